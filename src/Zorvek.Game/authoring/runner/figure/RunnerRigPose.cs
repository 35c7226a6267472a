using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>A foot held to the ground: the ankle's place in body space and the sole's pitch in
/// degrees (negative lifts the heel).</summary>
internal readonly record struct FootPlant(Vector3 Ankle, float Pitch = 0f);

/// <summary>
/// A full pose of the runner: a shift of the hips from rest and every bone's local Euler angles in
/// degrees (Z swings in the walking plane: positive lifts a limb forward and leans the torso back;
/// X tilts sideways; Y turns). A planted foot has its leg solved so the ankle stays where it is put.
/// Limb helpers take the near (R) side's sense and mirror it for the far side.
/// </summary>
internal sealed class RunnerRigPose
{
    private readonly RunnerRig _rig;
    public Vector3 HipsShift;
    public readonly Vector3[] Angles;
    public readonly FootPlant?[] Plants = new FootPlant?[2];

    public RunnerRigPose(RunnerRig rig)
    {
        _rig = rig;
        Angles = new Vector3[rig.BoneCount];
    }

    public RunnerRig Rig => _rig;

    public Vector3 this[int bone]
    {
        get => Angles[bone];
        set => Angles[bone] = value;
    }

    public RunnerRigPose Copy()
    {
        var p = new RunnerRigPose(_rig) { HipsShift = HipsShift };
        Array.Copy(Angles, p.Angles, Angles.Length);
        Array.Copy(Plants, p.Plants, Plants.Length);
        return p;
    }

    public RunnerRigPose Shift(float x, float y, float z = 0f) { HipsShift = new Vector3(x, y, z); return this; }

    public RunnerRigPose Rot(int bone, float x, float y, float z) { this[bone] = new Vector3(x, y, z); return this; }

    /// <summary>Leans of the torso in the walking plane (negative bends forward).</summary>
    public RunnerRigPose Torso(float spine, float chest, float head)
    {
        this[_rig.Spine] = this[_rig.Spine] with { Z = spine };
        this[_rig.Chest] = this[_rig.Chest] with { Z = chest };
        this[_rig.Head] = this[_rig.Head] with { Z = head };
        return this;
    }

    /// <summary>An arm: swing forward, spread outward from the body, elbow bend, forearm turned inward.</summary>
    public RunnerRigPose Arm(Side side, float swing, float spread = 0f, float elbow = 0f, float inward = 0f)
    {
        this[_rig.Arm(side)] = Mirror(side, new Vector3(-spread, 0f, swing));
        this[_rig.Forearm(side)] = Mirror(side, new Vector3(0f, inward, elbow));
        return this;
    }

    /// <summary>A free leg: thigh swing forward, knee bend (negative), foot pitch, thigh spread outward.
    /// Clears any plant on that side.</summary>
    public RunnerRigPose Leg(Side side, float thigh, float knee, float foot, float spread = 0f)
    {
        this[_rig.Thigh(side)] = Mirror(side, new Vector3(-spread, 0f, thigh));
        this[_rig.Shin(side)] = new Vector3(0f, 0f, knee);
        this[_rig.Foot(side)] = new Vector3(0f, 0f, foot);
        Plants[(int)side] = null;
        return this;
    }

    /// <summary>Holds the foot on the ground, moved from its rest place by <paramref name="offset"/>
    /// (z outward from the body).</summary>
    public RunnerRigPose Plant(Side side, Vector3 offset = default, float pitch = 0f)
    {
        var o = side == Side.L ? offset with { Z = -offset.Z } : offset;
        Plants[(int)side] = new FootPlant(_rig.RestAnkle(side) + o, pitch);
        return this;
    }

    public RunnerRigPose PlantBoth(float spread = 0f) => Plant(Side.L, new Vector3(0, 0, spread)).Plant(Side.R, new Vector3(0, 0, spread));

    /// <summary>Blends the side's leg towards the foot planted at <paramref name="offset"/> by
    /// <paramref name="weight"/> (0 leaves the leg as it is, 1 plants it), for a stance that holds
    /// the foot down through part of a stride.</summary>
    public RunnerRigPose Stance(Side side, float weight, Vector3 offset, float pitch)
    {
        if (weight <= 0f) return this;
        var planted = Copy().Plant(side, offset, pitch);
        planted.SolvePlants();
        int thigh = _rig.Thigh(side), shin = _rig.Shin(side), foot = _rig.Foot(side);
        this[thigh] = DetMath.Lerp(this[thigh], planted[thigh], weight);
        this[shin] = DetMath.Lerp(this[shin], planted[shin], weight);
        this[foot] = DetMath.Lerp(this[foot], planted[foot], weight);
        return this;
    }

    private static Vector3 Mirror(Side side, Vector3 nearSide) => side == Side.R ? nearSide : new Vector3(-nearSide.X, -nearSide.Y, nearSide.Z);

    /// <summary>Solves the legs of planted feet in place.</summary>
    public void SolvePlants()
    {
        for (int s = 0; s < 2; s++)
            if (Plants[s] is FootPlant plant) SolveLeg((Side)s, plant);
    }

    // Two-bone leg: the thigh's X turn puts the leg's plane through the ankle, its Z swing and the
    // knee's bend reach it (knee forward), and the foot turns back to the sole's wanted pitch.
    private void SolveLeg(Side side, FootPlant plant)
    {
        const float deg = 180f / MathF.PI;
        var hipsRot = Transform.FromEuler(this[_rig.Hips]);
        var hipsPos = _rig.Offset(_rig.Hips) + HipsShift;
        var joint = hipsPos + DetMath.Rotate(_rig.Offset(_rig.Thigh(side)), hipsRot);
        var d = DetMath.Rotate(plant.Ankle - joint, DetMath.Inverse(hipsRot));

        float l1 = _rig.ThighLength(side), l2 = _rig.ShinLength(side);
        float down = MathF.Sqrt(d.Y * d.Y + d.Z * d.Z);
        float tilt = DetMath.Atan2(-d.Z, -d.Y);
        float reach = Math.Clamp(MathF.Sqrt(d.X * d.X + down * down), MathF.Abs(l1 - l2) + 1e-3f, (l1 + l2) * 0.9995f);
        float towards = DetMath.Atan2(d.X, down);
        float atHip = DetMath.Acos(Math.Clamp((l1 * l1 + reach * reach - l2 * l2) / (2f * l1 * reach), -1f, 1f));
        float atAnkle = DetMath.Acos(Math.Clamp((l2 * l2 + reach * reach - l1 * l1) / (2f * l2 * reach), -1f, 1f));

        var thigh = new Vector3(tilt * deg, 0f, (towards + atHip) * deg);
        var shin = new Vector3(0f, 0f, -(atHip + atAnkle) * deg);
        var leg = hipsRot * Transform.FromEuler(thigh) * Transform.FromEuler(shin);
        var sole = Transform.FromEuler(new Vector3(0f, 0f, plant.Pitch));
        this[_rig.Thigh(side)] = thigh;
        this[_rig.Shin(side)] = shin;
        this[_rig.Foot(side)] = Transform.ToEuler(Quaternion.Normalize(Quaternion.Inverse(leg) * sole));
    }

    // ---- flat form, for blending -------------------------------------------------------------

    public const int PlantStride = 4;

    /// <summary>How many values <see cref="Write"/> writes for a skeleton of <paramref name="bones"/>.</summary>
    public static int ValueCount(int bones) => 3 + bones * 3 + 2 * PlantStride;

    public void Write(Span<float> v)
    {
        int bones = Angles.Length;
        v[0] = HipsShift.X; v[1] = HipsShift.Y; v[2] = HipsShift.Z;
        for (int b = 0; b < bones; b++)
        {
            v[3 + b * 3] = Angles[b].X; v[4 + b * 3] = Angles[b].Y; v[5 + b * 3] = Angles[b].Z;
        }
        for (int s = 0; s < 2; s++)
        {
            int o = 3 + bones * 3 + s * PlantStride;
            var p = Plants[s] ?? default;
            v[o] = p.Ankle.X; v[o + 1] = p.Ankle.Y; v[o + 2] = p.Ankle.Z; v[o + 3] = p.Pitch;
        }
    }

    /// <summary>Reads blended values back; <paramref name="plantedL"/> and <paramref name="plantedR"/>
    /// say which feet keep a plant.</summary>
    public static RunnerRigPose Read(RunnerRig rig, ReadOnlySpan<float> v, bool plantedL, bool plantedR)
    {
        var pose = new RunnerRigPose(rig) { HipsShift = new Vector3(v[0], v[1], v[2]) };
        int bones = rig.BoneCount;
        for (int b = 0; b < bones; b++)
            pose.Angles[b] = new Vector3(v[3 + b * 3], v[4 + b * 3], v[5 + b * 3]);
        for (int s = 0; s < 2; s++)
        {
            if (!(s == 0 ? plantedL : plantedR)) continue;
            int o = 3 + bones * 3 + s * PlantStride;
            pose.Plants[s] = new FootPlant(new Vector3(v[o], v[o + 1], v[o + 2]), v[o + 3]);
        }
        return pose;
    }
}
