/*
 * Checks that per-frame instance buckets, looked up by mesh and material, are filled without
 * allocating on the current thread, whether the material was long absent or its bucket was
 * reserved in advance. Both tests follow the order BeginFrame, For, then one Next per instance,
 * and compare the thread's allocated-byte counter around a frame. The second takes its reservation
 * from the counts that ReserveDrawing makes over a runtime's objects.
 */
using Zorvek.Engine.Raylib.Rendering;

namespace Zorvek.Engine.Tests.Backend;

public class InstanceBucketsTests
{
    [Fact]
    public void A_material_back_on_screen_after_a_long_absence_costs_no_allocation_and_an_absent_one_is_let_go()
    {
        var buckets = new InstanceBuckets();
        var shown = new Material("shown");
        var away = new Material("away");
        // Plays one whole frame that draws only m, so a bucket for another material goes unused
        // during it.
        void Frame(Material m, int instances)
        {
            buckets.BeginFrame();
            var b = buckets.For(Mesh.Cube, m);
            for (int i = 0; i < instances; i++) b.Next();
        }
        Frame(away, 500);
        for (int f = 0; f < 700; f++) Frame(shown, 10); // "away" goes unused for longer than a bucket is kept
        Assert.DoesNotContain(buckets.All, b => ReferenceEquals(b.Material, away));

        // The equality below allows not a single byte, so all 500 instances must fit in storage
        // that already exists.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame(away, 500);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Contains(buckets.All, b => ReferenceEquals(b.Material, away) && b.Count == 500);
    }

    [Fact]
    public void Buckets_sized_for_a_scene_count_fill_to_it_without_growing_and_are_kept_while_unused()
    {
        var rt = new Runtime();
        var block = new Material("block");
        var enemy = new Material("enemy");
        var track = rt.CreateObject("track");
        // i % 3 == 0 holds for 100 of the 300 indices (0, 3, up to 297), which gives the 100 enemy
        // and 200 block cubes expected below.
        for (int i = 0; i < 300; i++)
        {
            var cube = rt.CreateObject("cube" + i, track.Transform);
            cube.AddComponent(new MeshRenderer { SharedMaterial = i % 3 == 0 ? enemy : block });
        }
        var dust = rt.CreateObject("dust").AddComponent<ParticleSystem>();
        dust.MaxParticles = 150;
        track.SetActive(false); // counted off as well as on
        rt.Render.ReserveDrawing(rt.Objects);
        Assert.Equal(200, rt.Render.MeshReserve[(Mesh.Cube, block)]);
        Assert.Equal(100, rt.Render.MeshReserve[(Mesh.Cube, enemy)]);
        // No material was set on the dust, so its key holds null, and the count comes from
        // MaxParticles with no particle emitted.
        Assert.Equal(150, rt.Render.ParticleReserve[(Mesh.Cube, null)]);

        var buckets = new InstanceBuckets();
        buckets.Reserve(rt.Render.MeshReserve);
        for (int f = 0; f < 700; f++) buckets.BeginFrame(); // longer unused than an unreserved bucket is kept
        long before = GC.GetAllocatedBytesForCurrentThread();
        buckets.BeginFrame();
        var blocks = buckets.For(Mesh.Cube, block);
        for (int i = 0; i < 200; i++) blocks.Next();
        var enemies = buckets.For(Mesh.Cube, enemy);
        for (int i = 0; i < 100; i++) enemies.Next();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(200, blocks.Count);
        Assert.Equal(100, enemies.Count);
    }
}
