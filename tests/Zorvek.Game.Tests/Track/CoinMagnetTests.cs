/*
 * Checks which coins the magnet draws and how a drawn coin moves. Coin builds a fixture and puts
 * one coin at an offset from the standing runner; each test then switches the magnet on by setting
 * the runner's fields and runs frames.
 */
using System.Numerics;

namespace Zorvek.Game.Tests.Track;

public class CoinMagnetTests
{
    // The runner stands still at x = 0; coins laid out relative to it.
    private static (TrackFixture F, CointHandler Coin) Coin(float dx, float dy)
    {
        var f = new TrackFixture();
        // The first chunk may hold no coins, in which case one is made by hand.
        var coin = f.Stream._activeChunkList[0]!._coins.Length > 0 ? f.Stream._activeChunkList[0]!._coins[0] : MakeCoin(f);
        coin.Transform.Position = f.Runner.Transform.Position + new Vector3(dx, dy, 0f);
        return (f, coin);
    }

    private static CointHandler MakeCoin(TrackFixture f)
    {
        var o = f.Runtime.CreateObject("coin");
        o.Tag = "Coin";
        return o.AddComponent<CointHandler>();
    }

    /// <summary>
    /// Reach is tested along x alone and both limits are exclusive: 0 and 5 fail, while (3, 9) is
    /// drawn although it is about 9.5 away.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 0f, true)]
    [InlineData(5f, 0f, false)]
    [InlineData(0f, 0.5f, false)]
    [InlineData(-1f, 0f, false)]
    [InlineData(3f, 9f, true)]
    public void Only_coins_ahead_and_within_reach_along_x_are_drawn(float dx, float dy, bool drawn)
    {
        var (f, coin) = Coin(dx, dy);
        // The fixture arrives inside a tuple, so it needs a using variable of its own to be
        // disposed.
        using var _ = f;
        f.Runner._magnet = true;
        f.Runner._magnetDuration = 100f;
        f.Host.RunFrame();
        Assert.Equal(drawn, coin.Attracted);
    }

    [Fact]
    public void A_drawn_coin_flies_to_the_runner_and_stops_where_it_is_when_the_magnet_ends()
    {
        var (f, coin) = Coin(4f, 3f);
        using var _ = f;
        f.Runner._magnet = true;
        f.Runner._magnetDuration = 100f;
        f.Host.RunFrame();
        var from = coin.Transform.Position;
        f.Host.RunFrames(10);
        var mid = coin.Transform.Position;
        float travelled = Vector3.Distance(from, mid);
        // At 12 units a second and 60 frames a second, ten frames cover 2 units at time scale 1.
        // The range of 1.8 to 2.2 leaves room for one extra frame.
        Assert.InRange(travelled, 12f * 10 / 60f * 0.9f * f.Runtime.Time.TimeScale, 12f * 11 / 60f * f.Runtime.Time.TimeScale);
        f.Runner._magnet = false;
        f.Host.RunFrames(10);
        Assert.Equal(mid, coin.Transform.Position);
        Assert.False(coin.Attracted);
    }
}
