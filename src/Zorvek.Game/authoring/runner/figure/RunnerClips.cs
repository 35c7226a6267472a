using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>
/// The runner's body clips, built once per process and shared by every figure. Idle clips begin and
/// end on the same standing pose holding the puzzle; the start clip ends on the run cycle's first
/// pose; jumps and dashes begin from a running stance, so instant switches stay small.
/// </summary>
internal static class RunnerClips
{
    public const float RunCycle = 0.44f;
    /// <summary>Share of the run cycle where the near (R) foot strikes; the far foot half a cycle later.</summary>
    public const float StrikePhase = 0.3f;

    private static readonly Lazy<AnimationClip[]> s_clips = new(BuildAll);

    public static AnimationClip[] All => s_clips.Value;

    private static AnimationClip[] BuildAll() =>
    [
        IdleBreath(), IdleLegShift(), IdleVexil(), StartRunning(), Run(),
        Suspend(), Jump(), GroundDash1(), GroundDash2(), AirDash2(),
    ];

    // ---- poses ---------------------------------------------------------------------------------

    /// <summary>Standing at ease, the puzzle held in front of the belly, eyes on it.</summary>
    public static RunnerPose Stand() => new RunnerPose()
        .Shift(0f, -0.015f)
        .Torso(-2f, -3f, -16f)
        .Arm(Side.R, 14f, spread: -2f, elbow: 80f, inward: 24f)
        .Arm(Side.L, 14f, spread: -2f, elbow: 80f, inward: 24f)
        .PlantBoth(spread: 0.01f);

    /// <summary>The run cycle at phase 0..1 (the near leg's phase; the far leg is half a cycle on).</summary>
    public static RunnerPose RunAt(float phase)
    {
        float w = MathF.Tau * phase;
        // Lowest at each mid-stance, highest in the flight between strides.
        float bounce = DetMath.Cos(2f * MathF.Tau * (phase - 0.7f));
        var pose = new RunnerPose()
            .Shift(0.01f, -0.055f + 0.022f * bounce)
            .Rot(RunnerBone.Hips, -2f * DetMath.Cos(w), 7f * DetMath.Sin(w), 0f)
            .Rot(RunnerBone.Spine, 0f, 0f, -16f)
            .Rot(RunnerBone.Chest, 0f, -13f * DetMath.Sin(w), -3f + 2f * bounce)
            .Rot(RunnerBone.Head, 0f, 6f * DetMath.Sin(w), 11f - 2f * bounce);
        RunArm(pose, Side.R, phase);
        RunArm(pose, Side.L, phase + 0.5f);
        RunLeg(pose, Side.R, phase);
        RunLeg(pose, Side.L, phase + 0.5f);
        return pose;
    }

    // The swing leg follows its key table; through the stance the foot is held on the ground,
    // sliding back under the body, its heel rising for the push.
    private static void RunLeg(RunnerPose pose, Side side, float phase)
    {
        float q = phase - MathF.Floor(phase);
        var swing = RunLegKeys.Evaluate(q);
        pose.Leg(side, swing.X, swing.Y, swing.Z);

        float stance = Window(q, StrikePhase - 0.04f, StrikePhase + 0.02f, 0.6f, 0.66f);
        if (stance <= 0f) return;
        float along = Math.Clamp((q - StrikePhase) / (0.64f - StrikePhase), 0f, 1f);
        float heel = Smooth(Math.Clamp((q - 0.48f) / 0.16f, 0f, 1f));
        var planted = pose.Copy().Plant(side, new Vector3(0.17f - 0.42f * along, 0.045f * heel, 0.01f), pitch: 6f * (1f - along) - 30f * heel);
        planted.SolvePlants();
        foreach (var bone in new[] { RunnerSkeleton.Thigh(side), RunnerSkeleton.Shin(side), RunnerSkeleton.Foot(side) })
            pose[bone] = DetMath.Lerp(pose[bone], planted[bone], stance);
    }

    /// <summary>The leg through one cycle (thigh swing, knee, foot), strike at 0.3, push off near 0.64.</summary>
    private static readonly PeriodicKeys RunLegKeys = new(
        (0.30f, new(26f, -14f, -6f)),
        (0.45f, new(2f, -38f, 36f)),
        (0.63f, new(-30f, -24f, 18f)),
        (0.76f, new(-26f, -75f, -22f)),
        (0.90f, new(14f, -115f, -12f)),
        (0.05f, new(46f, -92f, 2f)),
        (0.18f, new(40f, -38f, 4f)));

    private static void RunArm(RunnerPose pose, Side side, float phase)
    {
        float s = DetMath.Sin(MathF.Tau * phase);
        // The arm swings against the same side's leg, bends more going forward and crosses in a little.
        float forward = MathF.Max(0f, -s);
        pose.Arm(side, 6f - 50f * s, spread: 8f - 14f * forward, elbow: 86f + 20f * forward, inward: 12f);
    }

    /// <summary>Between strides: both legs under the body, what jumps and dashes start from.</summary>
    public static RunnerPose RunNeutral() => new RunnerPose()
        .Shift(0.01f, -0.06f)
        .Torso(-16f, -3f, 11f)
        .Arm(Side.R, 10f, spread: 6f, elbow: 90f, inward: 12f)
        .Arm(Side.L, -10f, spread: 6f, elbow: 85f, inward: 12f)
        .Plant(Side.R, new Vector3(0.1f, 0f, 0.01f))
        .Plant(Side.L, new Vector3(-0.14f, 0.03f, 0.01f), pitch: -22f);

    /// <summary>In the air: near leg reaching, far leg folded, arms out for balance.</summary>
    public static RunnerPose Hang(float drift)
    {
        float d = drift;
        return new RunnerPose()
            .Shift(0f, 0.02f + 0.012f * d)
            .Torso(-9f + 2f * d, -2f, 10f - 3f * d)
            .Arm(Side.R, 50f + 8f * d, spread: 55f + 5f * d, elbow: 40f - 6f * d, inward: 5f)
            .Arm(Side.L, -5f - 6f * d, spread: 50f - 4f * d, elbow: 45f, inward: 5f)
            .Leg(Side.R, 48f + 5f * d, -62f - 6f * d, -12f)
            .Leg(Side.L, -8f - 4f * d, -88f + 6f * d, -28f);
    }

    // ---- idle ----------------------------------------------------------------------------------

    private static AnimationClip IdleBreath()
    {
        const float length = 3f;
        return RunnerClipBuilder.FromFunction("IdleBreath", WrapMode.Once, length, t =>
        {
            float s = t / length;
            float breath = 0.5f - 0.5f * DetMath.Cos(MathF.Tau * s);
            float sway = DetMath.Sin(MathF.Tau * s);
            // A glance up from the puzzle in the middle of the breath.
            float glance = DetMath.Pow(DetMath.Sin(MathF.PI * s), 3f);
            var pose = Stand();
            pose.HipsShift += new Vector3(0f, 0.006f * breath, 0.014f * sway);
            pose[RunnerBone.Hips] = new Vector3(1.8f * sway, 0f, 0f);
            pose[RunnerBone.Spine] = new Vector3(-1.5f * sway, 0f, -2f + 2f * breath);
            pose[RunnerBone.Chest] = new Vector3(-0.8f * sway, 0f, -3f + 2.5f * breath);
            pose[RunnerBone.Head] = new Vector3(0f, 8f * glance, -16f + 10f * glance);
            pose.Arm(Side.R, 14f + 3f * breath, spread: -2f, elbow: 80f + 3f * breath, inward: 24f);
            pose.Arm(Side.L, 14f + 3f * breath, spread: -2f, elbow: 80f + 3f * breath, inward: 24f);
            return pose;
        }, new AnimationEvent(length, "SetNextAnim"));
    }

    private static AnimationClip IdleLegShift()
    {
        // Weight onto the near leg, the far knee eases forward on its toes, then back through centre.
        var stand = Stand();
        var onNear = Stand().Shift(0f, -0.03f, 0.045f)
            .Rot(RunnerBone.Hips, -4f, 6f, 0f)
            .Rot(RunnerBone.Spine, 3f, -3f, -2f)
            .Rot(RunnerBone.Chest, 2f, -2f, -3f)
            .Rot(RunnerBone.Head, 3f, 10f, -10f)
            .Plant(Side.L, new Vector3(0.05f, 0.035f, 0f), pitch: -22f)
            .Plant(Side.R, new Vector3(0f, 0f, 0.01f));
        var settled = onNear.Copy().Shift(0f, -0.034f, 0.05f).Rot(RunnerBone.Head, 2f, 4f, -14f);
        var back = Stand().Shift(0f, -0.02f, -0.012f).Rot(RunnerBone.Hips, 1.5f, -2f, 0f);
        return new RunnerClipBuilder("IdleLegShift", WrapMode.Once)
            .Key(0f, stand)
            .Key(0.8f, onNear)
            .Key(1.9f, settled)
            .Key(2.6f, back)
            .Key(3.2f, stand)
            .Event(3.2f, "SetNextAnim")
            .Build();
    }

    private static AnimationClip IdleVexil()
    {
        // Leans in and works the puzzle fast (the prop clip twists it), then a pleased look up.
        const float length = 3f;
        return RunnerClipBuilder.FromFunction("IdleVexil", WrapMode.Once, length, t =>
        {
            float focus = Smooth(Math.Clamp(t / 0.4f, 0f, 1f)) * (1f - Smooth(Math.Clamp((t - 2.2f) / 0.4f, 0f, 1f)));
            float proud = MathF.Max(0f, DetMath.Sin(MathF.PI * Math.Clamp((t - 2.2f) / 0.8f, 0f, 1f)));
            // Wrist flicks on each twist: the prop twists at 0.5, 0.8, 1.1, 1.4, 1.7, 2.0 s.
            float flick = 0f;
            for (int i = 0; i < 6; i++) flick += Bump(t, 0.5f + 0.3f * i, 0.14f) * (i % 2 == 0 ? 1f : -1f);
            var pose = Stand();
            pose.HipsShift += new Vector3(0f, -0.012f * focus, 0f);
            pose.Torso(-2f - 6f * focus, -3f - 3f * focus, -16f - 10f * focus + 20f * proud);
            pose[RunnerBone.Head] = pose[RunnerBone.Head] with { X = 5f * focus * DetMath.Sin(t * 5f), Y = 6f * proud };
            pose.Arm(Side.R, 14f + 10f * focus + 5f * proud, spread: -2f, elbow: 80f + 14f * focus + 6f * proud + 8f * flick, inward: 24f + 6f * flick);
            pose.Arm(Side.L, 14f + 10f * focus + 5f * proud, spread: -2f, elbow: 80f + 14f * focus + 6f * proud - 8f * flick, inward: 24f - 6f * flick);
            return pose;
        }, new AnimationEvent(length, "SetNextAnim"));
    }

    // ---- start and run -------------------------------------------------------------------------

    private static AnimationClip StartRunning()
    {
        // Pockets the puzzle, sinks into a crouch leaning forward, drives off the far leg, then two
        // strides that land on the run cycle's first pose.
        var pocket = Stand().Torso(-4f, -2f, -2f)
            .Arm(Side.R, -6f, spread: 8f, elbow: 30f, inward: 10f)
            .Arm(Side.L, 4f, spread: 6f, elbow: 25f, inward: 5f);
        var crouch = new RunnerPose().Shift(-0.05f, -0.15f)
            .Torso(-30f, -8f, 24f)
            .Arm(Side.R, -40f, spread: 10f, elbow: 45f, inward: 10f)
            .Arm(Side.L, 35f, spread: 6f, elbow: 75f, inward: 15f)
            .Plant(Side.R, new Vector3(0.04f, 0f, 0.02f))
            .Plant(Side.L, new Vector3(-0.04f, 0f, 0.02f), pitch: -8f);
        var load = crouch.Copy().Shift(-0.02f, -0.19f)
            .Torso(-40f, -8f, 30f)
            .Arm(Side.R, -50f, spread: 10f, elbow: 40f, inward: 10f)
            .Arm(Side.L, 45f, spread: 6f, elbow: 85f, inward: 15f)
            .Plant(Side.L, new Vector3(-0.04f, 0.04f, 0.02f), pitch: -30f);
        var drive = new RunnerPose().Shift(0.06f, -0.09f)
            .Torso(-30f, -6f, 22f)
            .Arm(Side.R, 50f, spread: 4f, elbow: 95f, inward: 15f)
            .Arm(Side.L, -55f, spread: 10f, elbow: 60f, inward: 10f)
            .Leg(Side.R, 65f, -95f, 5f)
            .Plant(Side.L, new Vector3(-0.24f, 0.07f, 0.02f), pitch: -50f);
        var stride = RunAt(0.5f);
        var strideSpine = stride.Copy().Torso(-18f, -4f, 12f);
        return new RunnerClipBuilder("StartRunning", WrapMode.Once)
            .Key(0f, Stand())
            .Key(0.2f, pocket)
            .Key(0.45f, crouch)
            .Key(0.6f, load, hold: true)
            .Key(0.72f, drive)
            .Key(0.88f, strideSpine)
            .Key(1.1f, RunAt(0f))
            .Event(0.66f, "StartMoving")
            .Event(1.1f, "StartToRun")
            .Build();
    }

    private static AnimationClip Run() => RunnerClipBuilder.FromFunction("Run", WrapMode.Loop, RunCycle, t => RunAt(t / RunCycle),
        new AnimationEvent(StrikePhase * RunCycle, "PlayFootStep1"),
        new AnimationEvent((StrikePhase + 0.5f) * RunCycle, "PlayFootStep2"));

    private static AnimationClip Suspend() => RunnerClipBuilder.FromFunction("Suspend", WrapMode.Loop, 0.9f,
        t => Hang(DetMath.Sin(MathF.Tau * t / 0.9f)));

    // ---- air and dashes ------------------------------------------------------------------------

    private static AnimationClip Jump()
    {
        var spring = new RunnerPose().Shift(0.01f, 0.02f)
            .Torso(-6f, -2f, 14f)
            .Arm(Side.R, 135f, spread: 15f, elbow: 30f, inward: 5f)
            .Arm(Side.L, 115f, spread: 15f, elbow: 35f, inward: 5f)
            .Leg(Side.R, 40f, -15f, -30f)
            .Leg(Side.L, -18f, -12f, -40f);
        var tuck = new RunnerPose().Shift(0f, 0.1f)
            .Torso(-18f, -6f, 12f)
            .Arm(Side.R, 128f, spread: 36f, elbow: 30f, inward: 5f)
            .Arm(Side.L, 122f, spread: 36f, elbow: 30f, inward: 5f)
            .Leg(Side.R, 95f, -125f, -15f)
            .Leg(Side.L, 82f, -130f, -20f);
        var unfold = new RunnerPose().Shift(0f, 0.07f)
            .Torso(-12f, -3f, 12f)
            .Arm(Side.R, 70f, spread: 45f, elbow: 50f, inward: 5f)
            .Arm(Side.L, 20f, spread: 42f, elbow: 50f, inward: 5f)
            .Leg(Side.R, 75f, -100f, -12f)
            .Leg(Side.L, 35f, -110f, -25f);
        return new RunnerClipBuilder("Jump", WrapMode.ClampForever)
            .Key(0f, RunNeutral())
            .Key(0.07f, spring)
            .Key(0.22f, tuck)
            .Key(0.36f, unfold)
            .Key(0.5f, Hang(0f))
            .Build();
    }

    private static AnimationClip GroundDash1()
    {
        // A long low lunge: front foot planted far ahead, back knee skimming the ground, arms swept back.
        var lunge = new RunnerPose().Shift(0.02f, -0.27f)
            .Torso(-42f, -8f, 38f)
            .Arm(Side.R, -62f, spread: 16f, elbow: 30f, inward: 5f)
            .Arm(Side.L, -52f, spread: 16f, elbow: 30f, inward: 5f)
            .Plant(Side.R, new Vector3(0.3f, 0f, 0.02f), pitch: 4f)
            .Leg(Side.L, -14f, -78f, -70f);
        var deeper = lunge.Copy().Shift(0.03f, -0.3f).Torso(-46f, -8f, 40f)
            .Arm(Side.R, -70f, spread: 18f, elbow: 26f, inward: 5f)
            .Arm(Side.L, -60f, spread: 18f, elbow: 26f, inward: 5f)
            .Plant(Side.R, new Vector3(0.33f, 0f, 0.02f), pitch: 4f)
            .Leg(Side.L, -16f, -76f, -72f);
        return new RunnerClipBuilder("GroundDash1", WrapMode.ClampForever)
            .Key(0f, RunNeutral())
            .Key(0.1f, lunge)
            .Key(0.4f, deeper)
            .Build();
    }

    private static AnimationClip GroundDash2()
    {
        // A crouched shoulder charge: body low and tilted, knee driven, fist up, push leg long behind.
        var charge = new RunnerPose().Shift(0.05f, -0.2f)
            .Rot(RunnerBone.Hips, 0f, 8f, -15f)
            .Torso(-32f, -10f, 45f)
            .Arm(Side.R, 75f, spread: 5f, elbow: 105f, inward: 25f)
            .Arm(Side.L, -65f, spread: 14f, elbow: 40f, inward: 5f)
            .Leg(Side.R, 80f, -110f, 5f)
            .Leg(Side.L, -28f, -30f, -40f);
        var hold = charge.Copy().Shift(0.06f, -0.22f).Torso(-35f, -10f, 46f)
            .Arm(Side.R, 80f, spread: 5f, elbow: 108f, inward: 25f);
        return new RunnerClipBuilder("GroundDash2", WrapMode.ClampForever)
            .Key(0f, RunNeutral())
            .Key(0.1f, charge)
            .Key(0.4f, hold)
            .Build();
    }

    private static AnimationClip AirDash2()
    {
        // Flat out like a flying hero: body level, near fist leading, far arm and legs trailing.
        var fly = new RunnerPose().Shift(0f, 0.05f)
            .Rot(RunnerBone.Hips, 0f, 0f, -78f)
            .Torso(-4f, 0f, 58f)
            .Arm(Side.R, 165f, spread: -4f, elbow: 5f, inward: 0f)
            .Arm(Side.L, -15f, spread: 22f, elbow: 15f, inward: 5f)
            .Leg(Side.R, -8f, -15f, -40f)
            .Leg(Side.L, 8f, -55f, -35f);
        var stretch = fly.Copy().Shift(0f, 0.06f).Rot(RunnerBone.Hips, 0f, 0f, -80f)
            .Arm(Side.R, 170f, spread: -4f, elbow: 2f, inward: 0f)
            .Leg(Side.L, 6f, -50f, -35f);
        return new RunnerClipBuilder("AirDash2", WrapMode.ClampForever)
            .Key(0f, Hang(0f))
            .Key(0.12f, fly)
            .Key(0.4f, stretch)
            .Build();
    }

    /// <summary>0 outside [a, d], 1 inside [b, c], smooth ramps between.</summary>
    private static float Window(float t, float a, float b, float c, float d)
    {
        if (t <= a || t >= d) return 0f;
        if (t < b) return Smooth((t - a) / (b - a));
        if (t > c) return Smooth((d - t) / (d - c));
        return 1f;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Bump(float t, float centre, float halfWidth)
    {
        float x = (t - centre) / halfWidth;
        return x <= -1f || x >= 1f ? 0f : 0.5f + 0.5f * DetMath.Cos(MathF.PI * x);
    }
}
