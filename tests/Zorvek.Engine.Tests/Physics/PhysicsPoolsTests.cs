using System.Numerics;
using Zorvek.Engine.Physics;

namespace Zorvek.Engine.Tests.Physics;

/// <summary>Aether's pools and buffers sized ahead: a heap of cubes set loose makes nothing, in the
/// world that was sized and in every world after a reload, and moves exactly as it would without.</summary>
public class PhysicsPoolsTests
{
    private const string Scene = "heap";
    private const int Cubes = 60;

    [Fact]
    public void Aether_still_has_every_pool_and_buffer_the_engine_sizes() => Assert.Equal("", AetherPools.Missing);

    public enum Warmed { Not, ReservedForTheBodies, ByTheRunBeforeAReload }

    [Theory]
    [InlineData(Warmed.Not, true)]
    [InlineData(Warmed.ReservedForTheBodies, false)]
    [InlineData(Warmed.ByTheRunBeforeAReload, false)]
    public void Cubes_set_loose_heap_up_the_same_and_allocate_nothing_once_the_pools_are_sized(Warmed warmed, bool allocates)
    {
        var (coldBytes, coldPoses) = Play(Warmed.Not); // also warms the process's own caches
        var (bytes, poses) = Play(warmed);
        Assert.True(coldBytes > 0, "the heap never grew a pool: it shows nothing");
        Assert.Equal(allocates, bytes > 0);
        Assert.Equal(coldPoses, poses); // bit for bit
    }

    /// <summary>Loads the heap scene (again, for a run before a reload), sets its cubes loose and lets
    /// them fall and heap up on the floor; the bytes the steps allocated and where each cube lies.</summary>
    private static (long Bytes, float[] Poses) Play(Warmed warmed)
    {
        var rt = new Runtime();
        var cubes = new List<Rigidbody2D>();
        rt.Scenes.Register(Scene, r => Build(r, cubes));
        rt.Scenes.LoadScene(Scene);
        rt.Tick(PhysicsScene.Step);
        if (warmed == Warmed.ByTheRunBeforeAReload)
        {
            Fall(rt, cubes);
            cubes.Clear();
            rt.Scenes.LoadScene(Scene);
            rt.Tick(PhysicsScene.Step);
        }
        if (warmed == Warmed.ReservedForTheBodies) rt.Physics.ReserveForBodiesNow();
        long bytes = Fall(rt, cubes);
        var poses = new float[cubes.Count * 3];
        for (int i = 0; i < cubes.Count; i++)
            (poses[3 * i], poses[3 * i + 1], poses[3 * i + 2]) = (cubes[i].Position.X, cubes[i].Position.Y, cubes[i].Rotation);
        return (bytes, poses);
    }

    private static long Fall(Runtime rt, List<Rigidbody2D> cubes)
    {
        foreach (var c in cubes) c.BodyType = RigidbodyType2D.Dynamic;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 150; i++) rt.Tick(PhysicsScene.Step);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>A track of 400 half-metre blocks (as the game's chunks are many small static blocks)
    /// and, above it, cubes parked kinematic in a close grid, each a hair apart and leaning a little.</summary>
    private static void Build(Runtime rt, List<Rigidbody2D> cubes)
    {
        for (int i = 0; i < 400; i++)
        {
            var block = rt.CreateObject("block" + i);
            block.Transform.LocalPosition = new Vector3(-100f + i * 0.5f, 0f, 0f);
            block.AddComponent(new BoxCollider2D { Size = new Vector2(0.5f, 0.5f) });
        }
        for (int i = 0; i < Cubes; i++)
        {
            var cube = rt.CreateObject("cube" + i);
            cube.Transform.LocalPosition = new Vector3(-2.5f + i % 10 * 0.5f, 1f + i / 10 * 0.5f, 0f);
            cube.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f * (i % 7 - 3));
            var body = cube.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic });
            cube.AddComponent(new BoxCollider2D { Size = new Vector2(0.45f, 0.45f) });
            cubes.Add(body);
        }
    }
}
