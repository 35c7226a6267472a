/*
 * Drives ParticleSystem components by hand: each test builds a Runtime of its own, ticks it in
 * fixed steps of a sixtieth of a second, then reads the system's counts, flags and particles. Make
 * applies a test's settings before the first tick, and Frames is what moves time on, so an
 * expected figure follows from rate × frames / 60 and from the lifetimes. Emit, Play, Stop and a
 * lowered cap are checked directly after the call as well as after further ticks. Ranges stand
 * where emission may round by a particle, exact counts where bursts or caps decide.
 */
using System.Numerics;

namespace Zorvek.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// Sixty ticks make one simulated second, whatever the real time, so the frame counts below
    /// read as sixtieths of a second.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The defaults go in first and setUp last, so a test overrides only what it names. Nothing has
    /// ticked yet when this returns.
    /// </summary>
    private static (Runtime Runtime, ParticleSystem System) Make(int seed = 0, Action<ParticleSystem>? setUp = null)
    {
        var runtime = new Runtime(seed);
        var system = runtime.CreateObject("fx").AddComponent<ParticleSystem>();
        // Five seconds outlasts the runs of the tests that keep this value, so none of their
        // particles dies of age and counts only add up. With the rate at zero, each particle comes
        // from what the test itself asks for.
        system.StartLifetime = 5f;
        system.EmissionRate = 0f;
        setUp?.Invoke(system);
        return (runtime, system);
    }

    private static void Frames(Runtime runtime, int count)
    {
        for (int i = 0; i < count; i++) runtime.Tick(Frame);
    }

    [Fact]
    public void Emission_rate_gives_that_many_particles_per_second()
    {
        var (runtime, system) = Make(setUp: s => s.EmissionRate = 100f);

        Frames(runtime, 60);

        // 100 a second over 60 frames is 100; the two either way allow for fractions of a particle
        // carried between frames and for float time.
        Assert.InRange(system.ParticleCount, 98, 102);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_system_reserved_for_its_most_fills_up_to_it_allocating_nothing(bool local)
    {
        // A per-frame allocation shows in every fill; the runtime's own one-off work on this thread
        // (a method's first tiered recompile landing mid-measure) shows in one at most, so a fresh
        // system is filled up to three times and one clean fill is the proof.
        var measured = new List<long>();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var (runtime, system) = Make(setUp: s =>
            {
                // 600 a second is 10 a frame, so the cap of 300 is met about 30 frames in: the
                // measured second covers both filling up and running full.
                s.EmissionRate = 600f;
                s.MaxParticles = 300;
                s.SimulationSpace = local ? ParticleSimulationSpace.Local : ParticleSimulationSpace.World;
            });
            // First-tick set-up has to be over, and the reserve made, before the counter is read,
            // or their allocations would be counted as the fill's.
            Frames(runtime, 2);
            system.ReserveForMax();

            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(runtime, 60);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            // Without this check a system that emitted nothing would pass as allocating nothing.
            Assert.Equal(300, system.ParticleCount);
            measured.Add(bytes);
            if (bytes == 0) return;
        }
        Assert.Fail($"every fill allocated: {string.Join(", ", measured)} bytes");
    }

    [Fact]
    public void Rate_zero_stops_new_particles_and_the_living_ones_die_out()
    {
        var (runtime, system) = Make(setUp: s => { s.EmissionRate = 100f; s.StartLifetime = 0.5f; });
        // Half a second at 100 a second puts about 50 out, just as the first of them reach their
        // 0.5 s lifetime.
        Frames(runtime, 30);
        Assert.True(system.ParticleCount > 40);

        system.EmissionRate = 0f;
        int before = system.ParticleCount;
        // A quarter second is half a lifetime, so some must have died and some must remain.
        Frames(runtime, 15);
        Assert.InRange(system.ParticleCount, 1, before - 1); // the oldest have gone, none were added
        Assert.True(system.IsAlive);

        // 35 frames, about 0.58 s, have now passed since the rate went to zero: longer than the
        // 0.5 s even the youngest particle had left.
        Frames(runtime, 20);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive);
        Assert.True(system.IsPlaying); // still playing: a new rate resumes at once

        system.EmissionRate = 60f;
        // 60 a second is one a frame, so 10 frames give 10, give or take one. A backlog saved up
        // during the pause would break the range.
        Frames(runtime, 10);
        Assert.InRange(system.ParticleCount, 9, 11);
        Assert.True(system.IsAlive);
    }

    [Fact]
    public void Colour_over_lifetime_colours_a_half_life_particle_with_the_mid_colour()
    {
        var (runtime, system) = Make(setUp: s =>
        {
            s.StartLifetime = 1f;
            s.StartColor = new Color(1f, 1f, 1f, 0.5f);
            s.ColorOverLifetime = new Gradient(
                [new(Color.White, 0f), new(Color.Red, 0.5f), new(Color.Blue, 1f)],
                [new(1f, 0f), new(0f, 1f)]);
        });
        Frames(runtime, 1);
        system.Emit(1);

        // 30 frames are half of the 1 s life, which lands on the gradient's red key; alpha is
        // midway from 1 to 0 there, so 0.5 × 0.5 = 0.25.
        Frames(runtime, 30);

        var p = Assert.Single(system.Particles.ToArray());
        Assert.Equal(0.5f, p.Age, 3);
        Assert.Equal(1f, p.Color.R, 2);
        Assert.Equal(0f, p.Color.G, 2);
        Assert.Equal(0f, p.Color.B, 2);
        Assert.Equal(0.25f, p.Color.A, 2); // start alpha × the gradient's alpha at half life
    }

    [Fact]
    public void Size_over_lifetime_scales_the_start_size()
    {
        var (runtime, system) = Make(setUp: s =>
        {
            s.StartLifetime = 1f;
            s.StartSize = 2f;
            // The curve is worth 0.5 at half life, so the start size of 2 must read 1 after 30
            // frames.
            s.SizeOverLifetime = Zorvek.Engine.Animation.Curve.Linear(0f, 1f, 1f, 0f);
        });
        system.Emit(1);

        Frames(runtime, 30);

        Assert.Equal(1f, system.Particles[0].Size, 2);
    }

    [Fact]
    public void Max_particles_caps_emission_and_bursts()
    {
        var (runtime, system) = Make(setUp: s => { s.EmissionRate = 1000f; s.MaxParticles = 50; });

        Frames(runtime, 60);
        // The second before would have emitted 1000 uncapped, so the system is already full and
        // this burst must add none.
        system.Emit(100);

        Assert.Equal(50, system.ParticleCount);
        // Lowering the cap trims the living particles at once; no tick runs before the count is
        // read.
        system.MaxParticles = 20;
        Assert.Equal(20, system.ParticleCount);
    }

    [Fact]
    public void Same_seed_same_particles_other_seed_other_particles()
    {
        // Speed, lifetime and the spawn point in the sphere all vary by chance, so the positions
        // depend on the seed. 45 frames stay under the shortest lifetime of 1 s, so no particle
        // has died, and the arrays are compared without tolerance, in order.
        static Vector3[] Run(int seed)
        {
            var (runtime, system) = Make(seed, s =>
            {
                s.EmissionRate = 50f;
                s.StartSpeed = new FloatRange(1f, 4f);
                s.StartLifetime = new FloatRange(1f, 2f);
                s.Shape = ParticleShape.Sphere(1f);
                s.GravityModifier = 0.5f;
            });
            Frames(runtime, 45);
            var positions = new Vector3[system.ParticleCount];
            for (int i = 0; i < positions.Length; i++) positions[i] = system.Particles[i].Position;
            return positions;
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Bursts_fire_at_their_cycle_times_and_again_each_loop()
    {
        var (runtime, system) = Make(setUp: s =>
        {
            s.Duration = 1f;
            s.AddBurst(0f, 10);
            s.AddBurst(0.5f, 5);
        });

        // The run is read at 0.25 s, 0.75 s and 1.25 s, well away from the burst times, so
        // rounding of time can't shift a count. The totals are 10, then 10 + 5, then 15 + 10 as
        // the second cycle opens; its 0.5 s burst is not yet due.
        Frames(runtime, 15);
        Assert.Equal(10, system.ParticleCount);
        Frames(runtime, 30);
        Assert.Equal(15, system.ParticleCount);
        Frames(runtime, 30); // into the second cycle
        Assert.Equal(25, system.ParticleCount);
    }

    [Fact]
    public void A_non_looping_system_emits_for_its_duration_then_stops_when_empty()
    {
        var (runtime, system) = Make(setUp: s =>
        {
            s.Looping = false;
            s.Duration = 0.5f;
            s.EmissionRate = 100f;
            s.StartLifetime = 0.25f;
        });

        // Emission ends at frame 30 and the last particle lives 0.25 s more, to about frame 45.
        // Frame 40 falls between the two, and frame 60 after both.
        Frames(runtime, 40);
        Assert.True(system.IsPlaying); // the last particles are still out
        Assert.False(system.IsEmitting);

        Frames(runtime, 20);
        Assert.False(system.IsPlaying);
        Assert.False(system.IsAlive);
    }

    [Fact]
    public void A_non_looping_system_that_has_finished_emitting_plays_again_while_its_last_particles_are_out()
    {
        var (runtime, system) = Make(setUp: s =>
        {
            s.Looping = false;
            s.Duration = 0.5f;
            s.AddBurst(0f, 5);
        });
        // Past the 0.5 s duration but far within the 5 s lifetime: emission is over and all five
        // burst particles remain.
        Frames(runtime, 40);
        Assert.False(system.IsEmitting);
        Assert.Equal(5, system.ParticleCount);

        // Play restarts the cycle but keeps the living particles, hence 5 + 5 = 10 below.
        system.Play(); // a second coin picked up
        Frames(runtime, 1);

        Assert.Equal(10, system.ParticleCount); // the burst at 0 fired again
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // past its duration, its last particles still out
    public void A_play_on_awake_system_reactivated_from_a_pool_starts_afresh(bool looping)
    {
        var (runtime, system) = Make(setUp: s =>
        {
            s.Looping = looping;
            s.Duration = 0.3f;
            s.AddBurst(0f, 5);
        });
        // After 0.5 s the looping system has burst at 0 and 0.3 s and holds 10, the other holds 5.
        // In the second case a count of 5 could be the old particles, which is why ages are
        // checked too.
        Frames(runtime, 30);

        system.SceneObject.SetActive(false);
        system.SceneObject.SetActive(true);
        Frames(runtime, 1);

        Assert.Equal(5, system.ParticleCount); // the new burst, not last use's particles
        foreach (var p in system.Particles) Assert.True(p.Age <= Frame + 1e-4f, $"a particle {p.Age} s old survived");
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]  // emitted particles stay put
    [InlineData(ParticleSimulationSpace.Local, 5f)]  // they ride along with the emitter
    public void Simulation_space_decides_whether_particles_follow_the_emitter(ParticleSimulationSpace space, float expectedX)
    {
        var (runtime, system) = Make(setUp: s =>
        {
            s.SimulationSpace = space;
            // No speed and a single spawn point leave the emitter's own move as the one thing that
            // can change X. Position is read in world terms in both spaces, so local particles
            // show 5.
            s.StartSpeed = 0f;
            s.Shape = ParticleShape.Point();
        });
        system.Emit(3);

        system.Transform.LocalPosition = new Vector3(5, 0, 0);
        Frames(runtime, 1);

        foreach (var p in system.Particles) Assert.Equal(expectedX, p.Position.X, 4);
    }

    [Fact]
    public void Gravity_and_drag_act_on_velocity()
    {
        var (runtime, system) = Make(setUp: s => { s.StartSpeed = 0f; s.GravityModifier = 1f; });
        system.Emit(1);
        Frames(runtime, 60);
        // One second of free fall from rest gives -9.81 m/s.
        Assert.Equal(-9.81f, system.Particles[0].Velocity.Y, 1);

        var (dragRuntime, dragged) = Make(setUp: s => { s.StartSpeed = 10f; s.Drag = 1f; s.Shape = ParticleShape.Box(Vector3.Zero); });
        dragged.Emit(1);
        Frames(dragRuntime, 60);
        // Drag decays speed exponentially: 10 · e^-1 is about 3.68 after one second. The
        // zero-sized box sends the particle straight up, so all of its speed is in Y.
        Assert.Equal(10f * MathF.Exp(-1f), dragged.Particles[0].Velocity.Y, 1);
    }

    [Fact]
    public void Stop_and_play_reach_child_systems()
    {
        var (runtime, parent) = Make();
        var child = runtime.CreateObject("sparks", parent.Transform).AddComponent<ParticleSystem>();
        // The child is not built by Make, so it needs the long lifetime set here to keep its
        // particles through the test.
        child.StartLifetime = 5f;
        Frames(runtime, 1);
        parent.Emit(2);
        child.Emit(2);

        parent.Stop();
        Assert.False(parent.IsPlaying);
        Assert.False(child.IsPlaying);
        Assert.Equal(2, child.ParticleCount); // stopping lets them live out

        parent.Play();
        Assert.True(child.IsPlaying);

        parent.Stop(clear: true);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(child.IsAlive);
    }

    [Fact]
    public void Start_colour_picks_between_two_colours()
    {
        var (runtime, system) = Make(setUp: s => s.StartColor = new ColorRange(Color.Black, Color.White));
        system.Emit(200);
        Frames(runtime, 1);

        // Starting at the wrong ends makes the final check fail if no particle is seen. Equal red
        // and green show that one blend factor serves the channels, giving greys between black and
        // white.
        float min = 1f, max = 0f;
        foreach (var p in system.Particles) { min = MathF.Min(min, p.Color.R); max = MathF.Max(max, p.Color.R); Assert.Equal(p.Color.R, p.Color.G); }
        Assert.True(min < 0.1f && max > 0.9f);
    }

    [Fact]
    public void Bad_settings_are_refused()
    {
        var (_, system) = Make();
        // The setters refuse at assignment, so no tick is needed. NaN has a case of its own
        // because a plain "less than zero" test lets it through. Zero is a valid rate, as Make
        // uses it, but not a valid lifetime or duration.
        Assert.Throws<ArgumentOutOfRangeException>(() => system.EmissionRate = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.EmissionRate = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.StartLifetime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.MaxParticles = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.Duration = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.Emit(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => system.AddBurst(-1f, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => ParticleShape.Cone(90f, 1f));
    }
}
