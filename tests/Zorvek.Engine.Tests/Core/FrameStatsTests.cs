using Zorvek.Engine.Hosting;

namespace Zorvek.Engine.Tests.Core;

/// <summary>The benchmark's frame counts: frames behind a cover (a reload) counted apart from the
/// frames of play, and a fresh stretch measured from a restart.</summary>
public class FrameStatsTests
{
    /// <summary>Allocates in the frames it is told to.</summary>
    private sealed class Allocator : Component
    {
        public HashSet<int> AllocateOn = new();
        public object? Kept;
        protected internal override void Update()
        {
            if (AllocateOn.Contains(Time.FrameCount)) Kept = new byte[64];
        }
    }

    [Fact]
    public void Allocations_behind_the_cover_count_apart_and_a_restart_measures_afresh()
    {
        bool covered = false;
        var stats = new FrameStats(64) { WarmupFrames = 2, Covered = () => covered };
        var host = new HeadlessHost(new Runtime(), new HostOptions(), stats);
        var allocator = host.Runtime.CreateObject("allocator").AddComponent(new Allocator());
        host.RunFrames(3); // the warm-up and the first measured frame, nothing kept yet
        allocator.AllocateOn = [host.Runtime.Time.FrameCount + 1, host.Runtime.Time.FrameCount + 2, host.Runtime.Time.FrameCount + 4];

        covered = true;
        host.RunFrames(2); // two allocating frames behind the cover
        covered = false;
        host.RunFrames(3); // one in play

        Assert.Equal((1, 2, 6), (stats.AllocatingFrames, stats.CoveredAllocatingFrames, stats.MeasuredFrames));
        Assert.True(stats.CoveredAllocatedBytes >= 2 * 64);
        long firstFrameEnd = stats.FirstFrameEnd;

        stats.Restart(warmupFrames: 1);
        allocator.AllocateOn = [host.Runtime.Time.FrameCount + 1, host.Runtime.Time.FrameCount + 3];
        host.RunFrames(4); // the first (allocating) frame is the new warm-up; one allocating frame after it

        Assert.Equal((1, 0, 3), (stats.AllocatingFrames, stats.CoveredAllocatingFrames, stats.MeasuredFrames));
        Assert.Equal(firstFrameEnd, stats.FirstFrameEnd);
    }
}
