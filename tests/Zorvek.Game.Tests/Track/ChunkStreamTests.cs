/*
 * Exercises the chunk stream through a TrackFixture: which chunks it lays at the start, which ones
 * it draws for a distance, and when it takes old ones off the track. The pool is read as bands of
 * indices, with _mediumChunkIndx, _hardChunkIndx and _expertChunkIndx each the first index of the
 * next band. Tests that draw by hand build the fixture with runner: false, while the running test
 * waits on _chunkCounter, which rises as chunk ends are crossed. An active SceneObject marks a
 * chunk as placed, and the draws skip it.
 */
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Tests.Track;

public class ChunkStreamTests
{
    [Fact]
    public void The_opening_layout_places_three_chunks_end_to_end_from_the_start_point()
    {
        using var f = new TrackFixture();
        var placed = f.Stream._activeChunkList.Take(3).ToArray();
        Assert.Equal("chunk:open", placed[0]!.SceneObject.Name);
        Assert.Equal(new[] { -8f, 4f, 16f }, placed.Select(c => c!.Transform.Position.X));
        Assert.All(placed, c => Assert.True(c!.SceneObject.ActiveSelf));
        // The first chunk comes from the opening list, so only the two after it must lie in the
        // easy band, from 0 up to but not including _mediumChunkIndx.
        Assert.All(placed.Skip(1), c => Assert.InRange(f.IndexOf(c!), 0, f.Stream._mediumChunkIndx - 1));
        Assert.Equal((2, 0, 0), (f.Stream._frontIndx, f.Stream._rearIndx, f.Stream._chunkCounter));
        Assert.True(f.Runner._grounded);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(99.9f, 1)]
    [InlineData(100f, 2)]
    [InlineData(250f, 3)]
    [InlineData(300f, 4)]
    [InlineData(400f, 5)]
    [InlineData(-1f, 5)]
    public void The_distance_picks_the_band(float distance, int tier)
    {
        using var f = new TrackFixture(runner: false);
        var s = f.Stream;
        // Bounds indexed by tier, with slot 0 unused. A distance of 250 is tier 3, so the index
        // must run from _hardChunkIndx to _expertChunkIndx - 1. Tier 5, reached at 400 and also
        // below zero, allows the whole pool.
        int[] low = [0, 0, s._mediumChunkIndx, s._hardChunkIndx, s._expertChunkIndx, 0];
        int[] high = [0, s._mediumChunkIndx, s._hardChunkIndx, s._expertChunkIndx, s._chunkPool.Count, s._chunkPool.Count];
        for (int draw = 0; draw < 20; draw++)
        {
            LevelManager._instance_!._distanceRan.Set(distance);
            int i = f.IndexOf(s.GetNextChunk(System.Numerics.Vector3.Zero));
            Assert.InRange(i, low[tier], high[tier] - 1);
        }
    }

    [Fact]
    public void An_empty_opening_list_starts_with_a_random_easy_chunk()
    {
        using var f = new TrackFixture(m => m._firstChunkList = []);
        Assert.InRange(f.IndexOf(f.Stream._activeChunkList[0]!), 0, f.Stream._mediumChunkIndx - 1);
    }

    [Fact]
    public void Draws_in_the_same_second_repeat_their_sequence_and_pass_over_placed_chunks()
    {
        using var f = new TrackFixture(runner: false);
        var s = f.Stream;
        int a = s.GenNextIndx(2);
        // GenNextIndx only returns an index, so the test activates the chunk itself to make it
        // count as placed.
        s._chunkPool[a].SceneObject.SetActive(true);
        int b = s.GenNextIndx(2);
        Assert.NotEqual(a, b);
        s._chunkPool[a].SceneObject.SetActive(false);
        Assert.Equal(a, s.GenNextIndx(2)); // same whole second, same seed
    }

    [Fact]
    public void A_band_with_no_free_chunk_draws_from_the_nearest_one_and_says_so()
    {
        using var f = new TrackFixture(runner: false);
        var s = f.Stream;
        // Fills the whole hard band, so a tier 3 draw can only succeed outside it.
        for (int i = s._hardChunkIndx; i < s._expertChunkIndx; i++) s._chunkPool[i].SceneObject.SetActive(true);
        int got = s.GenNextIndx(3);
        Assert.False(got >= s._hardChunkIndx && got < s._expertChunkIndx);
        Assert.Contains(f.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no free chunk"));
    }

    [Fact]
    public void Running_on_the_first_two_ends_only_add_then_each_end_swaps_and_the_start_group_goes()
    {
        using var f = new TrackFixture();
        f.StartRun();
        // Held before the run, so the later checks follow these same objects whatever the stream
        // then keeps in its list.
        var startGroup = f.Stream._startChunkGrp!;
        var opener = f.Stream._activeChunkList[0]!;
        f.WaitUntil(() => f.Stream._chunkCounter == 2, 2000);
        // Three opening chunks plus one for each of the first two ends make five. From the third
        // end on, one goes for each that comes, so the count stays at five.
        Assert.Equal(5, f.Active.Count());
        Assert.True(startGroup.ActiveSelf);
        Assert.True(opener.SceneObject.ActiveSelf);
        f.WaitUntil(() => f.Stream._chunkCounter == 3, 2000);
        Assert.False(opener.SceneObject.ActiveSelf);
        Assert.False(startGroup.ActiveSelf);
        Assert.Equal(5, f.Active.Count());
        f.WaitUntil(() => f.Stream._chunkCounter == 8, 4000);
        Assert.Equal(5, f.Active.Count());
        Assert.False(f.Runner._dead);
        Assert.True(f.Runner._grounded);
    }

    [Fact]
    public void An_end_fires_once_per_activation()
    {
        using var f = new TrackFixture(runner: false);
        var end = f.Stream._activeChunkList[0]!._endTrigger!;
        var runner = f.Runtime.CreateObject("probe");
        runner.Tag = "Runner";
        // Without gravity the probe stays where the test puts it between frames.
        var body = runner.AddComponent(new Zorvek.Engine.Physics.Rigidbody2D { GravityScale = 0f });
        runner.AddComponent(new Zorvek.Engine.Physics.BoxCollider2D { Size = new Vector2(0.5f, 1.4f) });
        var endAt = new Vector2(end.Transform.Position.X, end.Transform.Position.Y);
        body.Position = endAt + new Vector2(-2f, 0.7f); // short of the end
        f.Host.RunFrames(2);
        foreach (var x in new[] { 0f, -2f, 0f })
        {
            body.Position = endAt + new Vector2(x, 0.7f); // across, back behind it (a rewind), across again
            f.Host.RunFrames(2);
        }
        Assert.Equal(1, f.Stream._chunkCounter);
    }
}
