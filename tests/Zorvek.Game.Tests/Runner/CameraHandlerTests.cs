/*
 * Checks how the camera rig eases towards its framings and follows its target, using the rig from
 * CameraRig.Build in a headless host. Choosing a framing copies its position, rotation, field of
 * view and damp into the handler's current fields, and the frames that follow move the pose
 * towards them by damp times game time. The camera holds the offset and the field of view, while
 * the pivot, which is the handler's own transform, holds the rotation and the followed position.
 * So the tests change fields, run frames of 1/60 second and compare the pose.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Game.Authoring;
using Zorvek.Game.Authoring.Runner;

namespace Zorvek.Game.Tests.Runner;

public class CameraHandlerTests
{
    /// <summary>A target and the real camera rig in a headless host, started and settled.</summary>
    private sealed class Rig
    {
        public readonly HeadlessHost Host = new();
        public readonly SceneObject Target;
        public readonly CameraHandler Handler;

        public Rig()
        {
            Target = Host.Runtime.CreateObject("Runner");
            Target.Transform.Position = new Vector3(1f, 0f, 0f);
            Handler = CameraRig.Build(Host.Runtime, Target.Transform);
            // One frame passes before a test touches the fields, so the start-up of the components
            // cannot fall between a change and its check.
            Host.RunFrame();
        }

        public Transform Pivot => Handler.Transform;
        public Camera Camera => Handler.GetComponentInChildren<Camera>()!;
        public Transform CameraTrs => Camera.Transform;
        /// <summary>
        /// The offset and rotation are local, so following the target does not alter them; the
        /// pivot position is the part that shows the following.
        /// </summary>
        public (Vector3 Position, Quaternion Rotation, float Fov, Vector3 Pivot) Pose =>
            (CameraTrs.LocalPosition, Pivot.LocalRotation, Camera.FieldOfView, Pivot.Position);
    }

    /// <summary>
    /// Gives degrees. A quaternion and its negative are the same rotation, hence the Abs, and the
    /// Clamp stops a dot product rounded above 1 from turning Acos into NaN. A dot product of
    /// 0.7071 gives 2 × 45 = 90 degrees.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * Mathf.Rad2Deg;

    public static TheoryData<string> Framings => new() { "idle", "run", "pause", "ads" };

    private static void Choose(CameraHandler h, string framing)
    {
        switch (framing)
        {
            case "idle": h.SetIdleCamera(); break;
            case "run": h.SetRunCamera(); break;
            case "pause": h.SetPasueCamera(); break;
            default: h.SetAdsCamera(); break;
        }
    }

    /// <summary>
    /// Must name the framings as Choose does, because an unknown name falls through to the ads
    /// framing in both. That framing alone has a damp of its own; the other three share the
    /// default.
    /// </summary>
    private static (Vector3, Vector3, float, float) Expected(CameraHandler h, string framing) => framing switch
    {
        "idle" => (h._idlePosition, h._idleRotation, h._idleFov, h._defaultDamp),
        "run" => (h._runPosition, h._runRotation, h._runFov, h._defaultDamp),
        "pause" => (h._pausePosition, h._pauseRotation, h._pauseFov, h._defaultDamp),
        _ => (h._adsPosition, h._adsRotation, h._adsFov, h._adsDamp),
    };

    [Fact]
    public void The_rig_starts_in_the_idle_framing_on_the_main_camera()
    {
        var rig = new Rig();
        var h = rig.Handler;
        Assert.Same(h, CameraHandler._instance_);
        Assert.Same(rig.Camera, Camera.MainOf(rig.Host.Runtime));
        Assert.Equal((Authoring.Tuning.TuningSet.Game.Camera.Idle.Position, Authoring.Tuning.TuningSet.Game.Camera.Idle.Rotation, Authoring.Tuning.TuningSet.Game.Camera.Idle.Fov), (h._position, h._rotation, h._fov));
        Assert.Equal(h._defaultDamp, h._damp);
        // Built already in the idle framing, so the menu does not open with a swoop.
        Assert.Equal(Authoring.Tuning.TuningSet.Game.Camera.Idle.Position, rig.CameraTrs.LocalPosition);
        // The tuning holds Euler angles and the pivot a quaternion, so the angles are converted
        // first and the two compared by angle rather than by components.
        Assert.True(AngleBetween(Transform.FromEuler(Authoring.Tuning.TuningSet.Game.Camera.Idle.Rotation), rig.Pivot.LocalRotation) < 0.01f);
    }

    [Theory]
    [MemberData(nameof(Framings))]
    public void Choosing_a_framing_copies_all_three_values_and_its_damp(string framing)
    {
        var rig = new Rig();
        var h = rig.Handler;
        // Distinct values everywhere, so a value copied from the wrong framing shows.
        h._idlePosition = new(1, 2, 3); h._idleRotation = new(-1, 10, 0); h._idleFov = 31;
        h._runPosition = new(4, 5, 6); h._runRotation = new(-2, 20, 0); h._runFov = 32;
        h._pausePosition = new(7, 8, 9); h._pauseRotation = new(-3, 30, 0); h._pauseFov = 33;
        h._adsPosition = new(10, 11, 12); h._adsRotation = new(-4, 40, 0); h._adsFov = 34;
        h._defaultDamp = 2.5f; h._adsDamp = 0.75f;
        // From a framing with the other damp, so the damp must be set, not left over.
        if (framing == "ads") h.SetRunCamera(); else h.SetAdsCamera();

        Choose(h, framing);
        // No frame has run since the choice, so the values must be copied by the call itself and
        // not by a later update.
        Assert.Equal(Expected(h, framing), (h._position, h._rotation, h._fov, h._damp));
    }

    [Theory]
    [MemberData(nameof(Framings))]
    public void A_damp_reaching_one_in_a_frame_lands_on_the_framing_at_once(string framing)
    {
        var rig = new Rig();
        var h = rig.Handler;
        h._defaultDamp = h._adsDamp = 60f; // t·damp = 1 at 1/60 s a frame
        Choose(h, framing);
        rig.Host.RunFrame();
        var (position, rotation, fov, _) = Expected(h, framing);
        Assert.True(Vector3.Distance(position, rig.CameraTrs.LocalPosition) < 1e-4f);
        // Acos is steep near 1: a dot product one float step short of 1 already reads as about
        // 0.04 degrees, which this limit lets through.
        Assert.True(AngleBetween(Transform.FromEuler(rotation), rig.Pivot.LocalRotation) < 0.05f);
        Assert.Equal(fov, rig.Camera.FieldOfView, 4);
    }

    /// <summary>
    /// The step is damp times game time, so a zero in either factor must stop it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]   // no damp
    [InlineData(2.5f, 0f)] // frozen clock
    public void Nothing_eases_without_damp_or_game_time(float damp, float timeScale)
    {
        var rig = new Rig();
        var h = rig.Handler;
        h.SetRunCamera();
        // Set after the framing is chosen, because choosing one overwrites the damp.
        h._damp = damp;
        rig.Host.Runtime.Time.TimeScale = timeScale;
        // The pose is still the idle one while the run framing is the goal, so there is a way to
        // go and any easing would show.
        var before = rig.Pose;
        rig.Host.RunFrames(30);
        var after = rig.Pose;
        Assert.Equal(before.Position, after.Position);
        Assert.Equal(before.Fov, after.Fov);
        Assert.True(AngleBetween(before.Rotation, after.Rotation) < 1e-3f);
    }

    [Fact]
    public void Eases_by_damp_times_game_time_each_frame()
    {
        var rig = new Rig();
        var h = rig.Handler;
        rig.Host.Runtime.Time.TimeScale = 2f;
        h.SetRunCamera();
        var from = rig.CameraTrs.LocalPosition;
        float fovFrom = rig.Camera.FieldOfView;
        rig.Host.RunFrame();
        // At time scale 2 a frame of 1/60 second is 2/60 of game time; with a damp of 2.5 that
        // would be a step of about 0.083. Easing by real time would go half as far and miss the
        // limits below.
        float k = 2f / 60f * h._defaultDamp;
        Assert.True(Vector3.Distance(Vector3.Lerp(from, h._runPosition, k), rig.CameraTrs.LocalPosition) < 1e-4f);
        Assert.Equal(fovFrom + (h._runFov - fovFrom) * k, rig.Camera.FieldOfView, 3);
    }

    [Fact]
    public void The_same_framing_twice_changes_nothing()
    {
        var once = new Rig();
        var twice = new Rig();
        once.Handler.SetAdsCamera();
        twice.Handler.SetAdsCamera();
        once.Host.RunFrames(20);
        twice.Host.RunFrames(20);
        twice.Handler.SetAdsCamera(); // mid-swing
        once.Host.RunFrames(20);
        twice.Host.RunFrames(20);
        // Both rigs ran the same 40 frames, so the poses can be compared exactly; a second choice
        // that restarted the swing would set them apart.
        Assert.Equal(once.Pose, twice.Pose);
    }

    [Fact]
    public void The_pivot_follows_the_target_at_the_follow_damp()
    {
        var rig = new Rig();
        var h = rig.Handler;
        var start = rig.Pivot.Position;
        var goal = new Vector3(10f, 2f, 0f);
        rig.Target.Transform.Position = goal;

        // With no follow damp the pivot has to stay put although the target has already moved
        // away.
        h.SetFollowDamp(0f);
        rig.Host.RunFrames(10);
        Assert.Equal(start, rig.Pivot.Position);

        h.SetFollowDamp(6f);
        rig.Host.RunFrame();
        // A damp of 6 covers 6/60, a tenth of the remaining way, in one frame.
        Assert.True(Vector3.Distance(Vector3.Lerp(start, goal, 6f / 60f), rig.Pivot.Position) < 1e-4f);

        // About 120 more frames leave 0.9 to the power of 120 of the way, a few millionths, well
        // inside the limit.
        rig.Host.RunSeconds(2f);
        Assert.True(Vector3.Distance(goal, rig.Pivot.Position) < 0.01f);
        Assert.True(Vector3.Distance(goal, rig.Target.Transform.Position) < 1e-6f); // the target is never pulled
    }

    [Fact]
    public void Only_the_second_rewind_line_shows_and_hiding_clears_both()
    {
        var rig = new Rig();
        var h = rig.Handler;
        var (line1, line2) = (h._rewindLine1!, h._rewindLine2!);
        Assert.False(line1.ActiveSelf);
        Assert.False(line2.ActiveSelf);

        h.ShowRewindLine();
        Assert.False(line1.ActiveSelf);
        Assert.True(line2.ActiveSelf);

        h.HideRewindLine();
        Assert.False(line1.ActiveSelf);
        Assert.False(line2.ActiveSelf);

        // ShowRewindLine leaves the first line off, so it is switched on by hand to prove that
        // hiding clears it too.
        line1.SetActive(true);
        h.ShowRewindLine();
        h.HideRewindLine();
        Assert.False(line1.ActiveSelf);
        Assert.False(line2.ActiveSelf);
    }

    [Fact]
    public void A_shown_rewind_line_wavers_above_its_rest_height_in_front_of_the_camera()
    {
        var rig = new Rig();
        var h = rig.Handler;
        var line = h._rewindLine2!;
        // Read before the line is shown, since the wavering changes this height from then on.
        float rest = line.Transform.LocalPosition.Y;
        h.ShowRewindLine();
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 240; i++)
        {
            rig.Host.RunFrame();
            var p = line.Transform.LocalPosition;
            Assert.Equal(0f, p.X);
            Assert.Equal(1f, p.Z);
            // The line may rise by up to 0.5 but must not sink below its rest height.
            Assert.InRange(p.Y, rest, rest + 0.5f);
            low = MathF.Min(low, p.Y);
            high = MathF.Max(high, p.Y);
        }
        Assert.True(high - low > 0.02f, "the line never moved");
        // The stored height still equals the rest height after 240 frames, so the waver is laid
        // over a fixed base and does not drift.
        Assert.Equal(rest, line.GetComponent<RewindLine>()!._offsetY);

        // In view: ahead of the camera (its local −z) and within its vertical field of view.
        var local = rig.CameraTrs.InverseTransformPoint(line.Transform.Position);
        Assert.True(local.Z < -rig.Camera.NearClip, $"line at camera-local {local}");
        // At distance d the view reaches d × tan(fov / 2) up and down from its middle; at 60
        // degrees and distance 1 that is about 0.58.
        Assert.True(MathF.Abs(local.Y) < -local.Z * MathF.Tan(rig.Camera.FieldOfView * Mathf.Deg2Rad / 2f));
    }
}
