/*
 * Checks the runner's particle effects and the looks of its power-ups on a headless host. The
 * effect tests share the Fx helper, which builds the effects under a bare runner root, doubles the
 * clock and runs one frame before a test touches the handler. They call the handler directly and
 * then read emission rates, particle counts and the pose of the hit node. Timed tests note Now
 * before the call and step frames with RunUntil, so their limits are in game seconds. The power-up
 * test needs no effects and builds its own host.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Game.Authoring.Runner;

namespace Zorvek.Game.Tests.Runner;

public class RunnerFxTests
{
    /// <summary>A runner root with the real effects under it, started, the clock at double speed so
    /// game time and real time differ.</summary>
    private sealed class Fx
    {
        public readonly HeadlessHost Host = new();
        public readonly SceneObject Runner;
        public readonly RunnerFxHandler Handler;

        public Fx()
        {
            Runner = Host.Runtime.CreateObject("Runner");
            Handler = RunnerEffects.Build(Host.Runtime, Runner.Transform);
            Host.Runtime.Time.TimeScale = 2f;
            // One frame lets the components start, so tests see the handler as it is in play and
            // not half set up.
            Host.RunFrame();
        }

        public double Now => Host.Runtime.Time.TimeAsDouble;

        /// <summary>Runs frames until this many game seconds have passed since <paramref name="from"/>.</summary>
        public void RunUntil(double from, double seconds)
        {
            while (Now < from + seconds) Host.RunFrame();
        }
    }

    [Fact]
    public void Effects_start_silent_with_the_hit_node_beside_its_locators()
    {
        var fx = new Fx();
        var h = fx.Handler;
        Assert.Equal(0f, h._runFx!.EmissionRate);
        Assert.Equal(0f, h._groundDashTrailFx!.EmissionRate);
        Assert.Equal(0f, h._dashHitFx!.EmissionRate);
        // The handler copies a locator's local pose onto the hit node, so they must share a parent.
        Assert.Same(h._dashHitFxTrs!.Parent, h._frontDashLocator!.Parent);
        Assert.Same(h._dashHitFxTrs.Parent, h._bottomDashLocator!.Parent);
        Assert.Same(fx.Runner.Transform, h.Transform.Parent);
        // In world space a particle stays where it was emitted, so sparks trail behind the moving
        // runner and are not carried along with it.
        foreach (var ps in new[] { h._runFx, h._groundDashTrailFx, h._dashHitFx })
            Assert.Equal(ParticleSimulationSpace.World, ps.SimulationSpace);
    }

    [Fact]
    public void Run_sparks_fly_while_on_and_die_out_when_off()
    {
        var fx = new Fx();
        var h = fx.Handler;
        // Frames pass before the count is read, so zero means that nothing is emitted, not that
        // there was no time for it.
        fx.Host.RunFrames(10);
        Assert.Equal(0, h._runFx!.ParticleCount);

        h.ActivateRunSparks();
        Assert.Equal(h._runEmitRate, h._runFx.EmissionRate);
        fx.Host.RunFrames(15);
        Assert.True(h._runFx.ParticleCount > 0);

        h.DeactivateRunSparks();
        // Switching off only stops new sparks. Those in the air live out their time, so the count
        // reaches zero after a wait and not at once.
        fx.Host.RunSeconds(1f);
        Assert.Equal(0, h._runFx.ParticleCount);
    }

    [Theory]
    [InlineData(2, "bottom")]
    [InlineData(1, "front")]
    [InlineData(0, "stay")]
    public void A_dash_hit_bursts_at_the_locator_of_its_kind(int type, string where)
    {
        var fx = new Fx();
        var h = fx.Handler;
        var hit = h._dashHitFxTrs!;
        // A pose that is neither zero nor a locator's own lets the "stay" case tell a node left
        // alone from one that was reset. Type 0 must burst wherever the last hit put the node.
        var earlier = new Vector3(0.3f, 0.4f, 0f);
        var earlierTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        hit.LocalPosition = earlier;
        hit.LocalRotation = earlierTurn;

        h.EmitDashHit(type);

        var (position, rotation) = where switch
        {
            "bottom" => (h._bottomDashLocator!.LocalPosition, h._bottomDashLocator.LocalRotation),
            "front" => (h._frontDashLocator!.LocalPosition, h._frontDashLocator.LocalRotation),
            _ => (earlier, earlierTurn),
        };
        Assert.Equal(position, hit.LocalPosition);
        Assert.Equal(rotation, hit.LocalRotation);
        Assert.Equal(h._dashHitEmitRate, h._dashHitFx!.EmissionRate);
    }

    [Fact]
    public void The_front_and_bottom_locators_differ()
    {
        var h = new Fx().Handler;
        Assert.NotEqual(h._frontDashLocator!.LocalPosition, h._bottomDashLocator!.LocalPosition);
    }

    [Theory]
    [InlineData("hit", 0.1)]
    [InlineData("trail", 0.2)]
    public void A_burst_lasts_its_game_time_then_stops(string which, double seconds)
    {
        var fx = new Fx();
        var h = fx.Handler;
        var ps = which == "hit" ? h._dashHitFx! : h._groundDashTrailFx!;
        float rate = which == "hit" ? h._dashHitEmitRate : h._groundDashEmitRate;
        double start = fx.Now;
        if (which == "hit") h.EmitDashHit(1); else h.EmitGroundDashTrail();

        // RunUntil stops on the first frame at or past the mark. For a hit the checks fall at
        // about 0.05 and 0.12 s, for the trail at about 0.1 and 0.22 s, on either side of the
        // burst's end.
        fx.RunUntil(start, seconds * 0.5);
        Assert.Equal(rate, ps.EmissionRate);
        Assert.True(ps.ParticleCount > 0);
        // At double speed half as many real seconds pass: the burst must follow game time.
        fx.RunUntil(start, seconds + 0.02);
        // A burst timed in real seconds would fail here: 0.12 game seconds are only 0.06 real ones
        // at double speed, and the hit would still be emitting.
        Assert.Equal(0f, ps.EmissionRate);
    }

    [Fact]
    public void A_second_hit_within_the_burst_is_cut_short_by_the_first()
    {
        var fx = new Fx();
        var h = fx.Handler;
        double first = fx.Now;
        h.EmitDashHit(1);
        fx.RunUntil(first, 0.05);
        double second = fx.Now;
        h.EmitDashHit(2);

        // Each hit ends by its own timer, and the first timer sets the rate to zero without regard
        // to the second hit. With hits at 0 and 0.05 s, emission stops at 0.1 and not at 0.15.
        // Restarting the timer on a new hit would change this and fail the test.
        fx.RunUntil(first, 0.1 + 0.01);
        Assert.True(fx.Now < second + 0.1, "the check must fall inside the second burst");
        Assert.Equal(0f, h._dashHitFx!.EmissionRate);

        // The second timer runs out here too, and it must leave the rate at zero.
        fx.RunUntil(second, 0.12);
        Assert.Equal(0f, h._dashHitFx.EmissionRate);
    }

    [Fact]
    public void SetColor_shares_the_run_gradient_with_the_trail_and_gives_hits_their_own()
    {
        var h = new Fx().Handler;
        var run = Gradient.Between(Color.Red, Color.Blue);
        var hit = Gradient.Constant(Color.Green);
        h.SetColor(run, hit);
        // The gradients are held by reference, so the run sparks and the trail share one object
        // and a change to it shows in both.
        Assert.Same(run, h._runFx!.ColorOverLifetime);
        Assert.Same(run, h._groundDashTrailFx!.ColorOverLifetime);
        Assert.Same(hit, h._dashHitFx!.ColorOverLifetime);
    }

    [Fact]
    public void The_power_up_visuals_hang_hidden_under_the_runner()
    {
        var host = new HeadlessHost();
        var runner = host.Runtime.CreateObject("Runner");
        var (magnet, shield, pointMult) = PowerUpVisuals.Build(host.Runtime, runner.Transform);
        host.RunFrame();
        foreach (var o in new[] { magnet, shield, pointMult })
        {
            Assert.Same(runner.Transform, o.Transform.Parent);
            Assert.False(o.ActiveSelf);
            // The objects are switched off at this point, so inactive children must be searched
            // too. A collider among them would let a mere visual take part in the runner's
            // contacts.
            Assert.Null(o.GetComponentInChildren<Zorvek.Engine.Physics.Collider2D>(includeInactive: true));
        }
        // Only the shield is switched on, to show that something drawable appears under it once it
        // is active.
        shield.SetActive(true);
        host.RunFrames(5);
        Assert.NotNull(shield.GetComponentInChildren<MeshRenderer>());
    }
}
