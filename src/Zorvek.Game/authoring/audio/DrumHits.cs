using Zorvek.Engine;
using static Zorvek.Game.Authoring.Audio.SoundBuilder;

namespace Zorvek.Game.Authoring.Audio;

/// <summary>The music's drum hits, and where a drum pattern puts them.</summary>
internal sealed class DrumHits
{
    public float[] Kick { get; private init; } = [];
    public float[] Snare { get; private init; } = [];
    public float[] Clap { get; private init; } = [];
    public float[] ClosedHat { get; private init; } = [];
    public float[] OpenHat { get; private init; } = [];
    public float[] Crash { get; private init; } = [];

    /// <summary>Makes every hit, side by side.</summary>
    public static DrumHits Make()
    {
        float[] kick = [], snare = [], clap = [], closed = [], open = [], crash = [];
        Parallel.Invoke(
            () => kick = MakeKick(), () => snare = MakeSnare(), () => clap = MakeClap(),
            () => closed = MakeHat(11, 0.014, 0.07), () => open = MakeHat(12, 0.09, 0.32), () => crash = MakeCrash());
        return new DrumHits { Kick = kick, Snare = snare, Clap = clap, ClosedHat = closed, OpenHat = open, Crash = crash };
    }

    /// <summary>
    /// Where a pattern's hits fall, one character a step: 'X' accent, 'x' normal, 'o' ghost, '.' rest
    /// (spaces and '|' are ignored). The pattern repeats over <paramref name="bars"/> bars from
    /// <paramref name="fromBar"/>. Gives each hit's step and level.
    /// </summary>
    public static List<(int Step, float Level)> Hits(string pattern, int fromBar, int bars, float gain, Func<int, float>? gainAtStep = null)
    {
        var steps = new List<float>();
        foreach (char c in pattern)
        {
            switch (c)
            {
                case 'X': steps.Add(1f); break;
                case 'x': steps.Add(0.7f); break;
                case 'o': steps.Add(0.4f); break;
                case '.': steps.Add(0f); break;
                case ' ': case '|': break;
                default: throw new ArgumentException($"'{c}' is not a drum step (X x o .)", nameof(pattern));
            }
        }
        var hits = new List<(int, float)>();
        int total = bars * MusicScore.StepsPerBar;
        for (int i = 0; i < total; i++)
        {
            float v = steps[i % steps.Count];
            if (v > 0) hits.Add((fromBar * MusicScore.StepsPerBar + i, gain * v * (gainAtStep?.Invoke(i) ?? 1f)));
        }
        return hits;
    }

    // A sine whose pitch drops fast from 160 Hz to 48 Hz, with a tiny click on top for the attack.
    private static float[] MakeKick()
    {
        var s = Buffer(0.42);
        double phase = 0;
        for (int k = 0; k < s.Length; k++)
        {
            double t = k / (double)Rate;
            double hz = 48 + 112 * Math.Exp(-t / 0.032);
            phase += hz / Rate;
            s[k] = (float)Math.Sin(2 * Math.PI * phase);
        }
        Decay(s, 0.16, 0.0015);
        var click = Decay(LowPass(Noise(3, 0.006), 3500), 0.0015);
        AddFrames(s, click, 0, 0.35f);
        Fade(s, 0, 0.02);
        return s;
    }

    private static float[] MakeSnare()
    {
        var body = Decay(Glide(Waveform.Sine, 230, 170, 0.22), 0.05, 0.001);
        var noise = Decay(Sweep(Noise(5, 0.22), _ => 5200, 0.9, Pass.High), 0.075, 0.001);
        var s = Mix(Scale(body, 0.6f), Scale(LowPass(noise, 9000), 0.8f));
        Fade(s, 0, 0.02);
        return s;
    }

    // Three quick bursts of band-limited noise, then a short tail: the "spread hands" of a clap.
    private static float[] MakeClap()
    {
        var noise = Sweep(Noise(7, 0.3), _ => 1500, 2.0, Pass.Band);
        var s = new float[noise.Length];
        for (int k = 0; k < s.Length; k++)
        {
            double t = k / (double)Rate;
            double env = t < 0.024 ? Math.Exp(-(t % 0.008) / 0.0025) : Math.Exp(-(t - 0.024) / 0.07);
            s[k] = (float)(noise[k] * env);
        }
        Fade(s, 0.0005, 0.02);
        return s;
    }

    private static float[] MakeHat(int seed, double tau, double seconds)
    {
        var s = Decay(Sweep(Noise(seed, seconds), _ => 6800, 1.2, Pass.High), tau, 0.0008);
        s = LowPass(s, 14000);
        Fade(s, 0, 0.01);
        return s;
    }

    private static float[] MakeCrash()
    {
        var noise = Decay(Sweep(Noise(13, 2.0), u => 5200 - 1500 * u, 0.8, Pass.High), 0.55, 0.002);
        var shimmer = Partials(420, 2.0, (1, 0.2f, 0.5), (2.41, 0.15f, 0.4), (3.77, 0.12f, 0.35), (5.13, 0.1f, 0.3));
        var s = Mix(LowPass(noise, 11000), HighPass(shimmer, 1200));
        Fade(s, 0, 0.3);
        return s;
    }
}
