using System.Numerics;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>One body cube: the bone it rides, its rest centre in that bone's space and its size.</summary>
internal readonly record struct RunnerCubeSpec(string Name, RunnerBone Bone, Vector3 Position, Vector3 Size, bool Accent = false);

/// <summary>The runner's cubes, placed on the rest skeleton. Small gaps between the cubes keep the
/// figure reading as a stack of blocks; the joints overlap a little so bending opens no holes.</summary>
internal static class RunnerModel
{
    public static readonly RunnerCubeSpec[] Cubes = BuildCubes();

    private static RunnerCubeSpec[] BuildCubes()
    {
        var cubes = new List<RunnerCubeSpec>();

        // Head: a 2×2×2 block with a glowing visor across the front.
        const float h = 0.15f;
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++)
                for (int z = 0; z < 2; z++)
                    cubes.Add(new($"head{y}{x}{z}", RunnerBone.Head,
                        new(x == 0 ? -0.077f : 0.077f, 0.095f + y * 0.154f, z == 0 ? -0.077f : 0.077f), new(h)));
        cubes.Add(new("visor", RunnerBone.Head, new(0.162f, 0.2f, 0f), new(0.05f, 0.075f, 0.27f), Accent: true));

        // Torso: chest, a small pack on the back, belly, pelvis.
        cubes.Add(new("chestL", RunnerBone.Chest, new(0f, 0.09f, -0.09f), new(0.17f)));
        cubes.Add(new("chestR", RunnerBone.Chest, new(0f, 0.09f, 0.09f), new(0.17f)));
        cubes.Add(new("pack", RunnerBone.Chest, new(-0.15f, 0.075f, 0f), new(0.13f)));
        cubes.Add(new("bellyL", RunnerBone.Spine, new(0f, 0.075f, -0.08f), new(0.15f)));
        cubes.Add(new("bellyR", RunnerBone.Spine, new(0f, 0.075f, 0.08f), new(0.15f)));
        cubes.Add(new("pelvisL", RunnerBone.Hips, new(0f, 0.01f, -0.08f), new(0.15f)));
        cubes.Add(new("pelvisR", RunnerBone.Hips, new(0f, 0.01f, 0.08f), new(0.15f)));

        foreach (var side in new[] { Side.L, Side.R })
        {
            string s = side.ToString();
            var arm = RunnerSkeleton.Arm(side);
            var forearm = RunnerSkeleton.Forearm(side);
            cubes.Add(new("shoulder" + s, arm, new(0f, -0.045f, 0f), new(0.11f)));
            cubes.Add(new("upperArm" + s, arm, new(0f, -0.155f, 0f), new(0.1f)));
            cubes.Add(new("forearm" + s, forearm, new(0f, -0.055f, 0f), new(0.1f)));
            cubes.Add(new("hand" + s, forearm, new(0f, -0.165f, 0f), new(0.11f)));

            var thigh = RunnerSkeleton.Thigh(side);
            var shin = RunnerSkeleton.Shin(side);
            var foot = RunnerSkeleton.Foot(side);
            cubes.Add(new("hip" + s, thigh, new(0f, -0.085f, 0f), new(0.14f)));
            cubes.Add(new("thigh" + s, thigh, new(0f, -0.23f, 0f), new(0.135f)));
            cubes.Add(new("knee" + s, shin, new(0f, -0.075f, 0f), new(0.13f)));
            cubes.Add(new("shin" + s, shin, new(0f, -0.21f, 0f), new(0.12f)));
            cubes.Add(new("heel" + s, foot, new(-0.01f, -0.07f, 0f), new(0.12f)));
            cubes.Add(new("toe" + s, foot, new(0.1f, -0.08f, 0f), new(0.1f)));
        }
        return cubes.ToArray();
    }
}
