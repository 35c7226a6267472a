/*
 * Checks the figures of the enemies that do not walk: their structure, trigger box, looping clip
 * and motion in play. The first three tests build a figure straight into a bare runtime and
 * inspect it without running frames, with Pose sampling the clip at a chosen time. The last test
 * instantiates the template in a headless host, so that the handler starts the clip itself, and
 * follows the cubes frame by frame. Cubes finds the cubes through the hierarchy, independently of
 * the handler's own list.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Zorvek.Engine.Hosting;
using Zorvek.Engine.Physics;
using Zorvek.Game.Authoring.Enemies;

namespace Zorvek.Game.Tests.Enemies;

/// <summary>The four fliers and two stationary enemies: built the way the pools and the kill code
/// expect, with a default clip that loops seamlessly and stays in its box.</summary>
public class FlierFigureTests
{
    /// <summary>
    /// Takes every kind whose movement is not walking, so a new kind added to the table with
    /// another movement is tested here without a change.
    /// </summary>
    public static readonly TheoryData<EnemyManager.EnemyType> Kinds = new(EnemyKinds.Game.All.Where(k => k.Moves != EnemyMoves.walks).Select(k => k.Type));

    /// <summary>
    /// Looks exactly two levels down, root to part to cube. A cube hung directly on the root or
    /// deeper than that is not found.
    /// </summary>
    private static List<Transform> Cubes(SceneObject root)
    {
        var cubes = new List<Transform>();
        foreach (var part in root.Transform.Children)
            foreach (var child in part.Children)
                if (child.SceneObject.GetComponent<CubeHandler>() != null) cubes.Add(child);
        return cubes;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Figure_is_built_as_the_enemy_code_expects(EnemyManager.EnemyType type)
    {
        var rt = new Runtime();
        var root = EnemyFigures.Build(rt, type, new Material("t"));
        var handler = root.GetComponent<EnemyHandler>()!;

        Assert.Equal("Enemy", root.Tag);
        Assert.Equal(type, handler._type);
        Assert.InRange(handler._cubeHandlers.Length, 10, 30);
        Assert.Single(handler._cubeHandlers, c => c._reviveTrigger);

        var names = new HashSet<string>();
        foreach (var part in root.Transform.Children)
            Assert.True(names.Add(part.SceneObject.Name), $"two parts are named {part.SceneObject.Name}; a track would drive only one");
        foreach (var c in handler._cubeHandlers)
        {
            var cube = c.Transform;
            // The clip moves parts while a collapse moves cubes, so each cube needs a part of its
            // own between it and the root, and must rest at zero on it.
            Assert.Same(root.Transform, cube.Parent!.Parent);
            Assert.Equal(Vector3.Zero, cube.LocalPosition);
            Assert.Equal(Quaternion.Identity, cube.LocalRotation);
        }
        // The loop above shows that listed cubes are in the hierarchy; the count catches a cube in
        // the hierarchy that the handler's list leaves out.
        Assert.Equal(handler._cubeHandlers.Length, Cubes(root).Count);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Collider_covers_every_cube_at_rest(EnemyManager.EnemyType type)
    {
        var rt = new Runtime();
        var root = EnemyFigures.Build(rt, type, new Material("t"));
        var box = root.GetComponent<BoxCollider2D>()!;
        Assert.True(box.IsTrigger);
        var min = box.Offset - box.Size / 2f;
        var max = box.Offset + box.Size / 2f;
        // The origin is the box's bottom middle.
        Assert.Equal(0f, min.Y, 3);
        Assert.Equal(0f, (min.X + max.X) / 2f, 3);
        foreach (var cube in Cubes(root))
        {
            // Cubes sit at zero on their parts, so the part's position is the cube's centre. Only
            // centres are compared with the box, not corners.
            var p = cube.Parent!.LocalPosition;
            Assert.True(p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y,
                $"{cube.Parent.SceneObject.Name} at {p} is outside the trigger box {min}..{max}");
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Default_clip_loops_back_to_its_first_pose(EnemyManager.EnemyType type)
    {
        var rt = new Runtime();
        var root = EnemyFigures.Build(rt, type, new Material("t"));
        var player = root.GetComponent<AnimationPlayer>()!;
        var clip = player.GetClip(EnemyHandler.DefaultClip)!;
        Assert.Equal(WrapMode.Loop, clip.WrapMode);
        Assert.InRange(clip.Length, 0.4f, 1.5f);

        var first = Pose(player, 0f);
        // Both lists come from the same walk over the same hierarchy, so equal indexes mean the
        // same transform. They hold values, so this second sampling leaves the first list as it
        // was.
        var last = Pose(player, clip.Length);
        Assert.Equal(first.Count, last.Count);
        for (int i = 0; i < first.Count; i++)
        {
            Assert.True(Vector3.Distance(first[i].Position, last[i].Position) < 1e-4f, $"{first[i].Name} ends away from where it starts");
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // dot product is the cosine of half the angle between them, so 0.99999 allows a turn
            // of about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(first[i].Rotation, last[i].Rotation)) > 0.99999f, $"{first[i].Name} ends turned from how it starts");
            Assert.True(Vector3.Distance(first[i].Scale, last[i].Scale) < 1e-4f, $"{first[i].Name} ends another size");
        }
    }

    /// <summary>
    /// Sets the clip's time and applies it at once, without running a frame, then reads every
    /// transform below the root.
    /// </summary>
    private static List<(string Name, Vector3 Position, Quaternion Rotation, Vector3 Scale)> Pose(AnimationPlayer player, float time)
    {
        player[EnemyHandler.DefaultClip].Time = time;
        player.Sample(EnemyHandler.DefaultClip);
        var pose = new List<(string, Vector3, Quaternion, Vector3)>();
        Collect(player.SceneObject.Transform, "", pose);
        return pose;
    }

    private static void Collect(Transform t, string path, List<(string, Vector3, Quaternion, Vector3)> pose)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            // The sibling index keeps paths distinct even where two siblings share a name.
            string p = path + "/" + c.SceneObject.Name + i;
            pose.Add((p, c.LocalPosition, c.LocalRotation, c.LocalScale));
            Collect(c, p, pose);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Playing_two_cycles_stays_near_the_body_and_binds_every_track(EnemyManager.EnemyType type)
    {
        var host = new HeadlessHost();
        // Built as a pool builds it, so the handler starts its clip when it wakes.
        var root = EnemyFigures.Template(type, new Material("t")).Instantiate(host.Runtime);
        root.Transform.Position = new Vector3(5f, 2f, 0f);
        var player = root.GetComponent<AnimationPlayer>()!;
        var box = root.GetComponent<BoxCollider2D>()!;
        // Room for limbs to swing past the resting box, added on each side.
        const float Margin = 0.6f;
        var min = box.Offset - box.Size / 2f - new Vector2(Margin);
        var max = box.Offset + box.Size / 2f + new Vector2(Margin);
        var cubes = Cubes(root);
        var start = cubes.ConvertAll(c => c.Position);

        float length = player.GetClip(EnemyHandler.DefaultClip)!.Length;
        // Two cycles rounded up, plus one frame: a 1 s clip at 60 frames a second gives about 121.
        int frames = (int)MathF.Ceiling(2f * length / HeadlessHost.FrameStep) + 1;
        bool moved = false;
        for (int f = 0; f < frames; f++)
        {
            host.RunFrame();
            Assert.True(player.IsPlaying(EnemyHandler.DefaultClip));
            for (int i = 0; i < cubes.Count; i++)
            {
                // The box is given relative to the root, which stands at (5, 2), so world
                // positions must be brought back first: a cube at (5, 2.5) is tested as (0, 0.5).
                var p = root.Transform.InverseTransformPoint(cubes[i].Position);
                Assert.True(p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && MathF.Abs(p.Z) <= 1.2f,
                    $"{cubes[i].Parent!.SceneObject.Name} strays to {p} at frame {f}");
                if (Vector3.Distance(cubes[i].Position, start[i]) > 0.01f) moved = true;
            }
        }
        Assert.True(moved, "the clip moves nothing");
        // A single line at any level but info fails the test. This is the check behind the track
        // binding in the test's name.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level != LogLevel.Info);
    }
}
