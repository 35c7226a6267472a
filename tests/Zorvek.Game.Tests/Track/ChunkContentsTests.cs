/*
 * Turns pooled track chunks on and off and checks what is placed on them, what is put back and
 * what is reused. The tests build a TrackFixture without a runner, many with the chances and the
 * box request set first; most then fetch the chunk with points, switch it on through Activate and
 * take it away with DeactiveChunk. Placement happens inside the switching on, so results are read
 * straight afterwards, and a chunk has to be taken away before it can be filled again. The request
 * for a box lives on the stream, not the chunk, so it outlasts chunks that can't take it.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Runner;
using Zorvek.Game.Authoring.Tuning;

namespace Zorvek.Game.Tests.Track;

public class ChunkContentsTests
{
    /// <summary>
    /// Single throws when the pool holds no chunk of this name, or two, so a renamed segment fails
    /// here and not in a later assertion.
    /// </summary>
    private static ChunkHandler PointsChunk(TrackFixture f) => f.Stream._chunkPool.Single(c => c.SceneObject.Name == "chunk:points");

    private static void Activate(TrackFixture f, ChunkHandler c)
    {
        // Moved before it is switched on, because the switch places the pick-ups at once and they
        // take their places from the chunk's locators.
        c.Transform.Position = new Vector3(200, 0, 0);
        c.SceneObject.SetActive(true);
    }

    [Fact]
    public void A_pending_box_goes_to_the_next_chunk_with_points_instead_of_a_power_up()
    {
        // With the chance at 1 a power-up would be certain, so an empty power-up list below can be
        // put down to the box taking its place.
        using var f = new TrackFixture(m => { m._insertQozBox = true; m._powerUpChance = 1f; m._qozBoxEveryChunks = 0; }, runner: false);
        var s = f.Stream;
        // The opening chunks have no points: the box is still waiting.
        Assert.True(s._insertQozBox);
        var chunk = PointsChunk(f);
        Activate(f, chunk);
        Assert.NotNull(chunk.PlacedBox);
        Assert.Equal("QozBox", chunk.PlacedBox!.Tag);
        Assert.Empty(chunk._powerups);
        // Placing the box uses up the request. That is why the same chunk gets a power-up the
        // second time it is turned on.
        Assert.False(s._insertQozBox);
        chunk.DeactiveChunk();
        Assert.True(chunk.PlacedBox == null);
        Activate(f, chunk);
        Assert.Null(chunk.PlacedBox);
        Assert.Single(chunk._powerups);
        Assert.Contains(chunk._powerups[0].Tag, new[] { "Magnet", "Shield", "PointMult" });
    }

    [Fact]
    public void With_no_chance_no_power_up_is_placed_but_the_box_still_is()
    {
        using var f = new TrackFixture(m => { m._insertQozBox = true; m._powerUpChance = 0f; }, runner: false);
        var chunk = PointsChunk(f);
        Activate(f, chunk);
        Assert.NotNull(chunk.PlacedBox);
        // One empty chunk would not tell a chance of zero from a small one, so the chunk is filled
        // ten times over.
        for (int i = 0; i < 10; i++)
        {
            chunk.DeactiveChunk();
            Activate(f, chunk);
            Assert.Empty(chunk._powerups);
        }
    }

    [Fact]
    public void Taking_a_chunk_away_takes_its_pick_ups_off_the_track_collected_or_not_and_puts_its_coins_back()
    {
        using var f = new TrackFixture(m => { m._insertQozBox = false; m._powerUpChance = 1f; }, runner: false);
        var chunk = PointsChunk(f);
        Activate(f, chunk);
        var placed = chunk._powerups[0];
        placed.SetActive(false); // collected
        var coin = chunk._coins[0];
        var home = coin.Transform.LocalPosition;
        f.Host.RunFrame();
        // The coin is both displaced and switched off, so taking the chunk away has to restore two
        // separate things. Its home was noted in local coordinates, which don't depend on where
        // the chunk stands.
        coin.Transform.Position += new Vector3(-3, 2, 0);
        coin.SceneObject.SetActive(false);
        chunk.DeactiveChunk();
        // Parked in the stream's pool for a later chunk: off, and no longer on this chunk.
        Assert.False(placed.ActiveSelf);
        Assert.NotSame(chunk.Transform, placed.Transform.Parent);
        Assert.Empty(chunk._powerups);
        Assert.Equal(home, coin.Transform.LocalPosition);
        // ActiveSelf is the coin's own flag. It can be true while the chunk that holds it is off,
        // and it lets the coin show as soon as the chunk is turned on again.
        Assert.True(coin.SceneObject.ActiveSelf);
        Assert.False(chunk.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Placing_pick_ups_over_and_over_reuses_one_of_each_kind_placed_fresh_on_the_chunk()
    {
        using var f = new TrackFixture(m => { m._insertQozBox = false; m._powerUpChance = 1f; }, runner: false);
        var chunk = PointsChunk(f);
        var seen = new HashSet<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            Activate(f, chunk);
            var p = Assert.Single(chunk._powerups);
            Assert.True(p.ActiveInHierarchy);
            Assert.Same(chunk.Transform, p.Transform.Parent);
            // World positions are compared exactly: a reused pick-up must be set on a locator
            // afresh, not keep the offset it had when it was parked.
            Assert.Contains(chunk._powerUpLocators, l => l.Position == p.Transform.Position);
            // Rounds 0, 3, 6 and so on leave the pick-up switched off, so the active check at the
            // top of a later round also covers one that comes back after being collected.
            if (i % 3 == 0) p.SetActive(false); // collected now and then
            seen.Add(p);
            f.Host.RunFrame();
            chunk.DeactiveChunk();
        }
        // Without reuse forty rounds would gather forty different objects. The set compares them
        // by identity, so a parked one that returns adds nothing.
        Assert.InRange(seen.Count, 1, 3); // magnet, shield, x2: one each at most
        Assert.All(seen, p => Assert.False(p.IsDestroyed));
    }

    [Fact]
    public void Turning_a_chunk_on_with_its_pick_up_and_off_again_allocates_nothing_once_each_kind_is_parked()
    {
        using var f = new TrackFixture(m => { m._insertQozBox = false; m._powerUpChance = 1f; m._qozBoxEveryChunks = 0; }, runner: false);
        var chunk = PointsChunk(f);
        // Runs one frame with the chunk on and one with it off, so work put off until the next
        // frame is measured too. Keep assertions and queries out of here, since whatever they
        // allocate would be counted against the track.
        void Cycle(int i)
        {
            Activate(f, chunk);
            if (i % 2 == 0) chunk._powerups[0].SetActive(false); // collected
            f.Host.RunFrame();
            chunk.DeactiveChunk();
            f.Host.RunFrame();
        }
        for (int i = 0; i < 30; i++) Cycle(i); // each kind made once, every collider's fixture made once
        int allocating = 0;
        for (int i = 0; i < 60; i++)
        {
            // The counter belongs to the current thread, so other tests running side by side don't
            // disturb it. Rounds that allocate are counted, not bytes, which makes a failure show
            // whether it happens now and then or constantly.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Cycle(i);
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
        }
        Assert.Equal(0, allocating);
    }

    [Fact]
    public void The_box_is_offered_again_every_so_many_chunks()
    {
        // With an interval of 3 the first two calls leave the request off and the third raises it.
        using var f = new TrackFixture(m => { m._insertQozBox = false; m._qozBoxEveryChunks = 3; }, runner: false);
        var s = f.Stream;
        s.OnGenerateNextChunk();
        s.OnGenerateNextChunk();
        Assert.False(s._insertQozBox);
        s.OnGenerateNextChunk();
        Assert.True(s._insertQozBox);
    }

    [Fact]
    public void Cubes_get_their_random_height_and_depth_once()
    {
        using var f = new TrackFixture(runner: false);
        var chunk = f.Stream._activeChunkList[0]!;
        f.Host.RunFrame();
        // Copied into an array at this moment. A query left unrun would read the cubes again at
        // the end and compare the new scales with themselves.
        var scales = chunk.Cubes.Select(c => c.Transform.LocalScale).ToArray();
        Assert.NotEmpty(scales);
        // Depth is the random part and height follows from it at 2.5 times: a depth of 1.2 gives a
        // height of 3. Width stays at 1, so the cubes keep to their columns.
        Assert.All(scales, s => { Assert.Equal(1f, s.X); Assert.InRange(s.Z, 1f, 2f); Assert.Equal(2.5f * s.Z, s.Y, 4); });
        chunk.DeactiveChunk();
        chunk.SceneObject.SetActive(true);
        f.Host.RunFrame();
        Assert.Equal(scales, chunk.Cubes.Select(c => c.Transform.LocalScale));
    }

    [Fact]
    public void A_billboard_stretch_swings_the_camera_wide_and_the_waves_aside_and_counts_on_the_way_out()
    {
        using var f = new TrackFixture(runner: false);
        // The game's camera as tuned: the billboard swing eases at its own slower rate, so the
        // damp tells the two framings apart as well as the framing does.
        var tuning = TuningSet.Game.Camera;
        // If tuning made these two equal, the damp checks below would pass in either framing, so
        // the test stops here instead.
        Assert.NotEqual(tuning.DefaultDamp, tuning.AdsDamp);
        var pivot = f.Runtime.CreateObject("pivot");
        f.Runtime.CreateObject("lens", pivot.Transform).AddComponent<Camera>();
        var cam = pivot.AddComponent<CameraHandler>();
        CameraRig.Apply(cam, tuning);
        // The beach waves, which make room for the billboards while the stretch lasts.
        var env = f.Runtime.CreateObject("env").AddComponent<EnvManager>();
        env._waves = f.Runtime.CreateObject("waves");
        var waves = env._waves.AddComponent<BeachWaves>();
        f.Host.RunFrame();
        cam.SetRunCamera();
        waves.SetRunningWaves();
        // Noted as values once the running pose is set. The same pair must differ inside the
        // stretch and match again after it.
        var runningWaves = (waves._wavesPosition, waves._wavesScale);
        var ads = f.Stream._chunkPool.Single(c => c.SceneObject.Name == "chunk:ads");
        Assert.NotNull(ads.SceneObject.Find("billboard"));
        Activate(f, ads);
        var probe = f.Runtime.CreateObject("probe");
        probe.Tag = "Runner";
        // Gravity is off so the probe stays where it is put. At a height of 0.7 its box, 1.4 tall,
        // spans 0 to 1.4 and so stands on the ground line.
        var body = probe.AddComponent(new Zorvek.Engine.Physics.Rigidbody2D { GravityScale = 0f });
        probe.AddComponent(new Zorvek.Engine.Physics.BoxCollider2D { Size = new Vector2(0.5f, 1.4f) });
        body.Position = new Vector2(ads._adsTrigger!.Transform.Position.X, 0.7f);
        // The probe is set down on the trigger instead of running into it, and the frames give
        // physics time to report the overlap.
        f.Host.RunFrames(2);
        Assert.Equal(tuning.AdsDamp, cam._damp);
        Assert.Equal(tuning.Ads.Position, cam._position);
        Assert.Equal(tuning.Ads.Fov, cam._fov);
        Assert.NotEqual(runningWaves, (waves._wavesPosition, waves._wavesScale));
        Assert.Contains(f.Runtime.Audio.Plays, p => p.ClipName == "adsShowUp");
        body.Position = new Vector2(ads._adsExit!.Transform.Position.X, 0.7f);
        f.Host.RunFrames(2);
        Assert.Equal(1, LevelManager._instance_!._adsChunkReached);
        Assert.Equal(tuning.DefaultDamp, cam._damp);
        Assert.Equal(tuning.Run.Position, cam._position);
        Assert.Equal(tuning.Run.Fov, cam._fov);
        Assert.Equal(runningWaves, (waves._wavesPosition, waves._wavesScale));
    }
}
