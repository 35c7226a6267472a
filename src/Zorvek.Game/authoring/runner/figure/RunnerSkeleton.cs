using System.Numerics;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>The runner's bones, in parent-before-child order.</summary>
internal enum RunnerBone
{
    Hips, Spine, Chest, Head,
    ArmL, ForearmL, ArmR, ForearmR,
    ThighL, ShinL, FootL, ThighR, ShinR, FootR,
}

/// <summary>Which side of the body: L is the far side (−z), R the side facing the camera (+z).</summary>
internal enum Side { L, R }

/// <summary>
/// The runner's skeleton at rest: every bone's parent and its offset from it. The figure faces +x,
/// y is up, feet on y = 0; all rest rotations are identity, so a pose is the bones' rotations away
/// from standing straight with the arms hanging.
/// </summary>
internal static class RunnerSkeleton
{
    public const int BoneCount = 14;

    public const float ThighLength = 0.31f;
    public const float ShinLength = 0.30f;

    private static readonly (RunnerBone Bone, RunnerBone? Parent, Vector3 Offset)[] Bones =
    [
        (RunnerBone.Hips, null, new(0f, 0.76f, 0f)),
        (RunnerBone.Spine, RunnerBone.Hips, new(0f, 0.09f, 0f)),
        (RunnerBone.Chest, RunnerBone.Spine, new(0f, 0.16f, 0f)),
        (RunnerBone.Head, RunnerBone.Chest, new(0f, 0.19f, 0f)),
        (RunnerBone.ArmL, RunnerBone.Chest, new(0f, 0.15f, -0.235f)),
        (RunnerBone.ForearmL, RunnerBone.ArmL, new(0f, -0.215f, 0f)),
        (RunnerBone.ArmR, RunnerBone.Chest, new(0f, 0.15f, 0.235f)),
        (RunnerBone.ForearmR, RunnerBone.ArmR, new(0f, -0.215f, 0f)),
        (RunnerBone.ThighL, RunnerBone.Hips, new(0f, -0.02f, -0.085f)),
        (RunnerBone.ShinL, RunnerBone.ThighL, new(0f, -ThighLength, 0f)),
        (RunnerBone.FootL, RunnerBone.ShinL, new(0f, -ShinLength, 0f)),
        (RunnerBone.ThighR, RunnerBone.Hips, new(0f, -0.02f, 0.085f)),
        (RunnerBone.ShinR, RunnerBone.ThighR, new(0f, -ThighLength, 0f)),
        (RunnerBone.FootR, RunnerBone.ShinR, new(0f, -ShinLength, 0f)),
    ];

    private static readonly string[] Paths = BuildPaths();

    /// <summary>The bone's parent; null for the hips, which hang from the body object.</summary>
    public static RunnerBone? Parent(RunnerBone bone) => Bones[(int)bone].Parent;

    /// <summary>Offset from the parent bone (from the body object for the hips).</summary>
    public static Vector3 Offset(RunnerBone bone) => Bones[(int)bone].Offset;

    /// <summary>The bone object's name path from the body object, as animation tracks address it.</summary>
    public static string Path(RunnerBone bone) => Paths[(int)bone];

    public static string Name(RunnerBone bone) => bone.ToString();

    public static RunnerBone Thigh(Side side) => side == Side.L ? RunnerBone.ThighL : RunnerBone.ThighR;
    public static RunnerBone Shin(Side side) => side == Side.L ? RunnerBone.ShinL : RunnerBone.ShinR;
    public static RunnerBone Foot(Side side) => side == Side.L ? RunnerBone.FootL : RunnerBone.FootR;
    public static RunnerBone Arm(Side side) => side == Side.L ? RunnerBone.ArmL : RunnerBone.ArmR;
    public static RunnerBone Forearm(Side side) => side == Side.L ? RunnerBone.ForearmL : RunnerBone.ForearmR;

    /// <summary>Where the ankle sits, in body space, standing at rest.</summary>
    public static Vector3 RestAnkle(Side side)
    {
        var thigh = Offset(Thigh(side));
        return Offset(RunnerBone.Hips) + thigh + new Vector3(0f, -ThighLength - ShinLength, 0f);
    }

    private static string[] BuildPaths()
    {
        var paths = new string[BoneCount];
        for (int i = 0; i < BoneCount; i++)
        {
            if (Bones[i].Bone != (RunnerBone)i) throw new InvalidOperationException("bone table out of order");
            var parent = Bones[i].Parent;
            paths[i] = parent is RunnerBone p ? paths[(int)p] + "/" + Name((RunnerBone)i) : Name((RunnerBone)i);
        }
        return paths;
    }
}
