#pragma warning disable RS0030 // replaced on the tuning branch
using Zorvek.Engine;
using static Zorvek.Game.Authoring.Audio.SoundKit;

namespace Zorvek.Game.Authoring.Audio;

/// <summary>The runner's body: steps, moves, hits, breaking into cubes, the rewind, and its idle fidgets.</summary>
internal static class RunnerSounds
{
    /// <summary>A soft tick: a little low knock under a short scuff of noise.</summary>
    public static AudioClip Footstep(string name, double pitch, int seed)
    {
        var knock = Decay(Glide(Waveform.Sine, 150 * pitch, 90 * pitch, 0.07), 0.018);
        var scuff = Decay(Sweep(Noise(seed, 0.07), _ => 2200 * pitch, 1.2), 0.01, 0.0005);
        return Finish(name, Mix(knock, Scale(scuff, 0.6f)), 0.45f);
    }

    public static AudioClip FootGround(string name)
    {
        var thump = Decay(Glide(Waveform.Sine, 150, 48, 0.22), 0.07, 0.001);
        var grit = Decay(Sweep(Noise(41, 0.22), Path(1400, 500), 0.9), 0.03, 0.0005);
        return Finish(name, Mix(thump, Scale(grit, 0.5f)), 0.8f, 0.03);
    }

    /// <summary>A rising blip with a breath of air under it.</summary>
    public static AudioClip Jump(string name)
    {
        var blip = Decay(Glide(Waveform.Square, 330, 920, 0.17, 0.3f), 0.08, 0.002);
        var air = Swell(Sweep(Noise(43, 0.17), Path(900, 3500), 2.0), 0.4);
        return Finish(name, Mix(LowPass(blip, 4500), Scale(air, 0.5f)), 0.75f, 0.02);
    }

    /// <summary>A dive: a swoosh falling through the band, with a tone dropping underneath.</summary>
    public static AudioClip Tackle(string name)
    {
        var swoosh = Swell(Sweep(Noise(44, 0.3), Path(3800, 350), 2.2), 0.25);
        var drop = Decay(Glide(Waveform.Triangle, 700, 110, 0.3), 0.12, 0.004);
        return Finish(name, Mix(swoosh, Scale(drop, 0.5f)), 0.8f, 0.03);
    }

    /// <summary>In the air: a bright airy whoosh that opens and closes, with a shimmer rising through it.</summary>
    public static AudioClip AirDash(string name)
    {
        var whoosh = Swell(Sweep(Noise(45, 0.32), Path(1500, 5200, 2000, 0.35), 3.0), 0.3);
        var shimmer = Swell(Glide(Waveform.Sine, 900, 1900, 0.32), 0.2);
        return Finish(name, Mix(whoosh, Scale(shimmer, 0.25f)), 0.75f, 0.03);
    }

    /// <summary>On the ground: a lower, grittier burst with a revving growl.</summary>
    public static AudioClip GroundDash(string name)
    {
        var rush = Swell(Sweep(Noise(46, 0.3), Path(350, 1800, 700, 0.3), 1.4), 0.15);
        var growl = Decay(LowPass(Glide(Waveform.Saw, 85, 210, 0.3), 1100), 0.14, 0.004);
        return Finish(name, Mix(rush, Scale(growl, 0.45f)), 0.8f, 0.03);
    }

    /// <summary>A thud with a crack on top; variants differ in weight, pitch and crack.</summary>
    public static AudioClip RunnerHit(string name, int variant)
    {
        double p = 1 + 0.12 * (variant - 1);
        var thud = Decay(Glide(Waveform.Sine, 190 * p, 45 * p, 0.34), 0.09, 0.001);
        var crack = Decay(Sweep(Noise(50 + variant, 0.34), _ => 2600 + 900 * variant, 1.0, Pass.High), 0.012, 0.0003);
        var crunch = Decay(LowPass(Glide(Waveform.Square, 110 * p, 60 * p, 0.34), 900), 0.05, 0.001);
        return Finish(name, Mix(thud, Scale(crack, 0.55f), Scale(crunch, 0.3f)), 0.85f, 0.04);
    }

    /// <summary>Little hollow "tok"s of cubes knocking together, falling quicker and softer like bounces.</summary>
    public static float[] Clatter(int seed, double seconds, int count, double firstGap, double lowHz = 900, double highHz = 2300)
    {
        var rng = new Random(seed);
        var s = Buffer(seconds);
        double t = 0, gap = firstGap;
        float level = 1;
        for (int i = 0; i < count && t < seconds - 0.04; i++)
        {
            double hz = lowHz + (highHz - lowHz) * rng.NextDouble();
            var tok = Partials(hz, 0.04, (1, 1f, 0.012), (2.7, 0.35f, 0.006));
            var tick = Decay(Sweep(Noise(seed * 31 + i, 0.01), _ => hz * 2, 1.5), 0.002, 0.0002);
            Add(s, Mix(tok, Scale(tick, 0.4f)), t, level * (0.7f + 0.3f * (float)rng.NextDouble()));
            t += gap * (0.6 + 0.8 * rng.NextDouble());
            gap *= 0.82;
            level *= 0.9f;
        }
        return s;
    }

    public static AudioClip CubeCollapse(string name, int variant)
    {
        var s = Clatter(60 + variant, 0.5, 7 + variant, 0.07 + 0.01 * variant, 800 + 120 * variant, 2000 + 150 * variant);
        return Finish(name, s, 0.7f, 0.03);
    }

    /// <summary>The body breaking up: a low thud, then a cascade of cube clicks tumbling away.</summary>
    public static AudioClip RunnerCollapse(string name)
    {
        var thud = Decay(Glide(Waveform.Sine, 170, 38, 0.45), 0.13, 0.001);
        var crack = Decay(Sweep(Noise(70, 0.1), _ => 3000, 1.0, Pass.High), 0.015, 0.0003);
        var cascade = Mix(Clatter(71, 0.85, 14, 0.05), Clatter(72, 0.85, 10, 0.07, 600, 1500));
        var s = Mix(thud, Scale(crack, 0.4f), Buffer(0.9));
        Add(s, cascade, 0.04, 0.55f);
        return Finish(name, s, 0.85f, 0.06);
    }

    /// <summary>Dive into an enemy: a heavy punch and its cubes scattering.</summary>
    public static AudioClip EnemyTackleHit(string name)
    {
        var punch = Decay(Glide(Waveform.Sine, 170, 50, 0.4), 0.08, 0.001);
        var snap = Decay(Sweep(Noise(80, 0.05), _ => 1800, 0.8), 0.012, 0.0003);
        var crunch = Decay(LowPass(Glide(Waveform.Square, 230, 100, 0.4), 1500), 0.04, 0.001);
        var s = Mix(punch, Scale(snap, 0.6f), Scale(crunch, 0.35f));
        Add(s, Clatter(81, 0.35, 6, 0.04), 0.03, 0.45f);
        return Finish(name, s, 0.85f, 0.04);
    }

    /// <summary>Dash through an enemy: a whip crack, a ring of metal, a lighter thump and the scatter.</summary>
    public static AudioClip EnemyDashHit(string name)
    {
        var whip = Decay(Sweep(Noise(82, 0.4), Path(6000, 1500), 1.2, Pass.High), 0.02, 0.0005);
        var ping = Partials(1400, 0.4, (1, 0.5f, 0.07), (2.41, 0.25f, 0.04));
        var thump = Decay(Glide(Waveform.Sine, 220, 70, 0.4), 0.06, 0.001);
        var s = Mix(Scale(whip, 0.6f), Scale(ping, 0.4f), thump);
        Add(s, Clatter(83, 0.35, 6, 0.035, 1100, 2600), 0.025, 0.4f);
        return Finish(name, s, 0.85f, 0.04);
    }

    /// <summary>Time running backwards: a warbling tone and a band of noise climbing, stuttering faster
    /// and faster, like tape spooling back.</summary>
    public static AudioClip Rewind(string name)
    {
        const double seconds = 1.5;
        var tone = new AudioClip("part", Glide(Waveform.Saw, 180, 1300, seconds)).Vibrato(17, 1.2f).LowPass(2500).Samples;
        var hiss = Sweep(Noise(90, seconds), Path(500, 6000), 2.0);
        var s = Mix(Scale(tone, 0.45f), hiss);
        double phase = 0;
        for (int k = 0; k < s.Length; k++)
        {
            double u = k / (double)s.Length;
            phase += (7 + 26 * u * u) / Rate;   // the stutter speeds up as the tape winds
            double chop = 0.55 + 0.45 * Math.Cos(2 * Math.PI * phase);
            double shape = Math.Min(1, u / 0.1) * Math.Min(1, (1 - u) / 0.12);
            s[k] *= (float)(chop * shape);
        }
        return Finish(name, s, 0.75f, 0.02);
    }

    // ---- idles in the menu ----------------------------------------------------------------------

    public static AudioClip Breath(string name)
    {
        var s = Swell(Sweep(Pink(95, 0.9), Path(500, 900, 400, 0.4), 0.8), 0.4);
        return Finish(name, s, 0.3f, 0.05);
    }

    public static AudioClip Shuffle(string name)
    {
        var s = Buffer(0.4);
        for (int i = 0; i < 3; i++)
            Add(s, Swell(Sweep(Noise(96 + i, 0.11), _ => 1500 + 300 * i, 0.9), 0.3), 0.04 + 0.12 * i, 1 - 0.2f * i);
        return Finish(name, s, 0.3f, 0.03);
    }

    /// <summary>Twisting the little puzzle toy: two plastic clicks.</summary>
    public static AudioClip ToyClick(string name)
    {
        var s = Buffer(0.16);
        Add(s, Partials(2500, 0.03, (1, 1f, 0.005), (1.9, 0.5f, 0.003)), 0.0);
        Add(s, Partials(1900, 0.03, (1, 1f, 0.005), (2.3, 0.4f, 0.003)), 0.085, 0.8f);
        return Finish(name, s, 0.35f, 0.01);
    }

    /// <summary>A hummed little three-note tune.</summary>
    public static AudioClip Hum(string name)
    {
        var hum = new Instrument { Wave = Waveform.Triangle, Volume = 0.5f, Envelope = new(0.06f, 0.1f, 0.8f, 0.12f), VibratoRate = 5, VibratoDepth = 0.15f, LowPassHz = 700 };
        var seq = new StepSequencer(165, 1);
        seq.AddTrack(hum, "E4 - - - G4 - - A4 - - - - - - . .");
        var s = seq.Render("part").Samples;
        return Finish(name, s, 0.3f, 0.05);
    }
}
