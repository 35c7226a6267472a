/*
 * Checks the figures of the walking enemies: how they are built, whether the default clip closes
 * its loop, and whether the cubes stay in bounds while it plays. The first two tests build a
 * figure in a bare runtime and sample the clip by hand. The last runs the instantiated template in
 * a headless host and measures each cube after every frame, using Lowest to find how far down it
 * reaches.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Zorvek.Engine.Hosting;
using Zorvek.Engine.Physics;
using Zorvek.Game.Authoring.Enemies;

namespace Zorvek.Game.Tests.Enemies;

/// <summary>The ground walkers' figures: built as the enemy code expects, looping cleanly, and
/// staying standing on the ground inside their box while they play.</summary>
public class WalkerFigureTests
{
    public static TheoryData<EnemyManager.EnemyType> Walkers => new(EnemyKinds.Game.All.Where(k => k.Moves == EnemyMoves.walks).Select(k => k.Type));

    [Theory, MemberData(nameof(Walkers))]
    public void The_figure_is_an_enemy_of_cubes_on_parts_of_the_root(EnemyManager.EnemyType type)
    {
        var root = EnemyFigures.Build(new Runtime(), type, new Material("t"));
        var enemy = root.GetComponent<EnemyHandler>()!;
        Assert.Equal("Enemy", root.Tag);
        Assert.Equal(type, enemy._type);
        Assert.InRange(enemy._cubeHandlers.Length, 12, 30);
        Assert.Single(enemy._cubeHandlers, c => c._reviveTrigger);
        var box = root.GetComponent<BoxCollider2D>()!;
        var half = box.Size * 0.5f;
        foreach (var cube in enemy._cubeHandlers)
        {
            var t = cube.Transform;
            Assert.Same(root.Transform, t.Parent?.Parent);
            Assert.Equal(Vector3.Zero, t.LocalPosition);
            // The root has not been moved from the origin, so this world position can be compared
            // directly with the box's offset.
            var p = t.Position;
            string where = $"{t.Parent!.SceneObject.Name} at {p}";
            Assert.True(MathF.Abs(p.X - box.Offset.X) <= half.X && MathF.Abs(p.Y - box.Offset.Y) <= half.Y, $"{where} is outside the trigger box");
        }
        // The box's lower edge lies at the root's own height, which the play test takes as the
        // ground.
        Assert.Equal(0f, box.Offset.Y - half.Y, 3);
    }

    [Theory, MemberData(nameof(Walkers))]
    public void The_default_clip_loops_and_ends_in_the_pose_it_starts_in(EnemyManager.EnemyType type)
    {
        var root = EnemyFigures.Build(new Runtime(), type, new Material("t"));
        var player = root.GetComponent<AnimationPlayer>()!;
        var clip = player.GetClip(EnemyHandler.DefaultClip)!;
        Assert.Equal(WrapMode.Loop, clip.WrapMode);
        Assert.InRange(clip.Length, 0.5f, 1.5f);
        var state = player[EnemyHandler.DefaultClip];
        state.Time = 0f;
        player.Sample(EnemyHandler.DefaultClip);
        var parts = root.Transform.Children;
        var first = new (Vector3 P, Quaternion R)[parts.Count];
        // Tuples of values are stored, not transforms, because the second sampling below moves the
        // same parts.
        for (int i = 0; i < parts.Count; i++) first[i] = (parts[i].LocalPosition, parts[i].LocalRotation);
        state.Time = clip.Length;
        player.Sample(EnemyHandler.DefaultClip);
        for (int i = 0; i < parts.Count; i++)
        {
            Assert.True(Vector3.Distance(first[i].P, parts[i].LocalPosition) < 1e-4f, $"{parts[i].SceneObject.Name} ends away from where it starts");
            // The absolute value accepts a quaternion and its negative as the same rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(first[i].R, parts[i].LocalRotation)) > 1f - 1e-5f, $"{parts[i].SceneObject.Name} ends turned from how it starts");
        }
    }

    [Theory, MemberData(nameof(Walkers))]
    public void Playing_two_cycles_keeps_every_cube_in_its_box_and_above_the_ground(EnemyManager.EnemyType type)
    {
        var host = new HeadlessHost();
        var root = EnemyFigures.Template(type, new Material("t")).Instantiate(host.Runtime);
        var enemy = root.GetComponent<EnemyHandler>()!;
        var player = root.GetComponent<AnimationPlayer>()!;
        var box = root.GetComponent<BoxCollider2D>()!;
        // The resting box widened by 0.3 on each side. The root is not moved in this test, so
        // world positions are tested against it as they are.
        var near = new Bounds2D(box.Offset - box.Size * 0.5f - new Vector2(0.3f), box.Offset + box.Size * 0.5f + new Vector2(0.3f));
        var rest = new Vector3[enemy._cubeHandlers.Length];
        for (int i = 0; i < rest.Length; i++) rest[i] = enemy._cubeHandlers[i].Transform.Position;
        float travel = 0f;
        int frames = (int)MathF.Ceiling(2f * player.GetClip(EnemyHandler.DefaultClip)!.Length / HeadlessHost.FrameStep);
        for (int f = 0; f < frames; f++)
        {
            host.RunFrame();
            for (int i = 0; i < rest.Length; i++)
            {
                var t = enemy._cubeHandlers[i].Transform;
                string name = t.Parent!.SceneObject.Name;
                Assert.True(near.Contains(new Vector2(t.Position.X, t.Position.Y)), $"{name} strays to {t.Position} at frame {f}");
                // The ground is at height zero; a corner may dip less than 0.05 below it.
                Assert.True(Lowest(t) > -0.05f, $"{name} sinks to {Lowest(t):0.###} at frame {f}");
                // Keeps the largest distance of any cube from its rest position, so one moving
                // cube is enough to show that the clip drives the figure.
                travel = MathF.Max(travel, Vector3.Distance(rest[i], t.Position));
            }
        }
        Assert.True(player.IsPlaying(EnemyHandler.DefaultClip));
        Assert.True(travel > 0.05f, "nothing moved");
        Assert.DoesNotContain(host.Log.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// Gives the world height of the cube's lowest corner. The centre less half a side would not do
    /// for a turned cube: a unit cube rolled by 45° reaches about 0.71 below its centre, not 0.5.
    /// </summary>
    private static float Lowest(Transform cube)
    {
        var world = cube.LocalToWorld;
        float low = float.MaxValue;
        for (int c = 0; c < 8; c++)
        {
            // The three bits of c choose the side on x, y and z, so 0 to 7 covers all eight
            // corners of a unit cube. For example, 5 is binary 101 and gives (0.5, −0.5, 0.5).
            var corner = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
            low = MathF.Min(low, Vector3.Transform(corner, world).Y);
        }
        return low;
    }
}
