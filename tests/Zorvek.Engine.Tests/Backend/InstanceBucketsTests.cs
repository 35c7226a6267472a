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
        void Frame(Material m, int instances)
        {
            buckets.BeginFrame();
            var b = buckets.For(Mesh.Cube, m);
            for (int i = 0; i < instances; i++) b.Next();
        }
        Frame(away, 500);
        for (int f = 0; f < 700; f++) Frame(shown, 10); // "away" goes unused for longer than a bucket is kept
        Assert.DoesNotContain(buckets.All, b => ReferenceEquals(b.Material, away));

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame(away, 500);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Contains(buckets.All, b => ReferenceEquals(b.Material, away) && b.Count == 500);
    }
}
