#pragma warning disable RS0030 // replaced on the tuning branch
using Zorvek.Engine;
using static Zorvek.Game.Authoring.Audio.SoundKit;

namespace Zorvek.Game.Authoring.Audio;

/// <summary>
/// The themes' background loops (underwater has none). Noise beds are rendered a second past the loop
/// and folded back onto the start; steady tones make whole cycles over the loop; events wrap around. So
/// each loop runs on from its end into its start without a seam.
/// </summary>
internal static class Ambience
{
    private const double Fold = 1.0;

    /// <summary>Surf: slow swells of filtered noise breaking and drawing back, and a gull now and then.</summary>
    public static AudioClip Beach(string name)
    {
        const double seconds = 16;
        (double At, double Strength)[] waves = { (0.4, 1.0), (4.3, 0.8), (8.1, 0.95), (12.0, 0.75) };
        double Swell(double t)
        {
            double sum = 0;
            foreach (var (at, strength) in waves)
            {
                double d = t - at;
                if (d < -seconds / 2) d += seconds;
                if (d > seconds / 2) d -= seconds;
                // Builds for 1.3 s, breaks, then drains away over a few seconds.
                double e = d < -1.3 ? 0 : d < 0 ? Math.Pow(Math.Sin(0.5 * Math.PI * (d + 1.3) / 1.3), 2) : Math.Exp(-d / 1.4);
                sum += strength * e;
            }
            return sum;
        }
        double total = seconds + Fold;
        var bed = Pink(140, total);
        var surf = Sweep(bed, u => 350 + 2600 * Swell(u * total % seconds), 0.9, Pass.Low);
        for (int k = 0; k < surf.Length; k++) surf[k] *= (float)(0.22 + 0.8 * Swell(k / (double)Rate % seconds));
        var s = FoldLoop(surf, Frames(seconds));

        foreach (double at in new[] { 9.6, 9.85 })
        {
            var cry = new AudioClip("part", Glide(Waveform.Triangle, 1900, 1250, 0.2)).Vibrato(11, 0.5f).Samples;
            Add(s, LowPass(SoundKit.Swell(cry, 0.2), 3000), at, 0.05f, wrap: true);
        }
        return FinishLoop(name, s, 1, 0.5f);
    }

    /// <summary>A deep rumble breathing slowly, with bursts of crackle and lava bubbling up.</summary>
    public static AudioClip Volcano(string name)
    {
        const double seconds = 12;
        double total = seconds + Fold;
        var white = Noise(150, total);
        var brown = new float[white.Length];
        float y = 0;
        for (int k = 0; k < white.Length; k++) brown[k] = y = 0.996f * y + 0.06f * white[k];
        var rumble = LowPass(LowPass(brown, 160), 220);
        var s = FoldLoop(rumble, Frames(seconds));
        ScalePeak(s, 0.6f);
        for (int k = 0; k < s.Length; k++)
        {
            double u = k / (double)s.Length;
            double breathe = 0.7 + 0.2 * Math.Sin(2 * Math.PI * 2 * u) + 0.1 * Math.Sin(2 * Math.PI * 5 * u + 1);
            double sub = 0.12 * Math.Sin(2 * Math.PI * 36 * k / Rate) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * 3 * u));
            s[k] = (float)(s[k] * breathe + sub);
        }

        var rng = new Random(151);
        foreach (double burst in new[] { 1.2, 5.7, 9.3 })
        {
            for (int i = 0; i < 14; i++)
            {
                var crack = Decay(Sweep(Noise(152 + i, 0.012), _ => 2500 + 3000 * rng.NextDouble(), 1.2, Pass.High), 0.0015, 0.0002);
                Add(s, crack, burst + 0.9 * rng.NextDouble(), 0.08f + 0.12f * (float)rng.NextDouble(), wrap: true);
            }
        }
        foreach (double group in new[] { 3.1, 7.6, 10.9 })
        {
            for (int i = 0; i < 4; i++)
            {
                double lowHz = 150 + 80 * rng.NextDouble();
                var bloop = Decay(Glide(Waveform.Sine, lowHz, lowHz * 2.8, 0.08), 0.03, 0.004);
                Add(s, bloop, group + 0.11 * i + 0.05 * rng.NextDouble(), 0.18f, wrap: true);
            }
        }
        return FinishLoop(name, s, 1, 0.55f);
    }

    /// <summary>Machinery: a mains hum, clanks on a steady rhythm, a press thumping, and hiss.</summary>
    public static AudioClip Industrial(string name)
    {
        const double seconds = 12;
        int n = Frames(seconds);
        var s = new float[n];
        // Whole cycles over the loop (55 Hz × 12 s), so the hum needs no folding.
        for (int k = 0; k < n; k++)
        {
            double t = k / (double)Rate, u = k / (double)n;
            double hum = Math.Sin(2 * Math.PI * 55 * t) + 0.5 * Math.Sin(2 * Math.PI * 110 * t) + 0.22 * Math.Sin(2 * Math.PI * 165 * t) + 0.1 * Math.Sin(2 * Math.PI * 220 * t);
            s[k] = (float)(0.09 * hum * (0.85 + 0.15 * Math.Sin(2 * Math.PI * 6 * u)));
        }
        double total = seconds + Fold;
        var hiss = Sweep(Noise(160, total), _ => 4500, 0.7, Pass.High);
        var puffs = Buffer(total);
        foreach (double at in new[] { 3.5, 9.6 }) Add(puffs, Swell(Sweep(Noise(161, 1.0), _ => 3500, 0.8, Pass.High), 0.15), at);
        for (int k = 0; k < hiss.Length; k++) hiss[k] = 0.025f * hiss[k] + 0.09f * puffs[k];
        var folded = FoldLoop(hiss, n);
        AddFrames(s, folded, 0);

        for (int i = 0; i < 8; i++)
        {
            double hz = i % 2 == 0 ? 310 : 415;
            var clank = Partials(hz, 0.5, (1, 0.6f, 0.12), (2.76, 0.4f, 0.08), (5.4, 0.25f, 0.05), (8.93, 0.15f, 0.03));
            var hit = Decay(Sweep(Noise(162 + i, 0.02), _ => 3000, 1.0), 0.004, 0.0003);
            Add(s, Mix(clank, Scale(hit, 0.5f)), 0.75 + 1.5 * i, i % 2 == 0 ? 0.16f : 0.1f, wrap: true);
        }
        for (int i = 0; i < 4; i++)
            Add(s, Decay(Glide(Waveform.Sine, 90, 42, 0.35), 0.12, 0.003), 0.1 + 3 * i, 0.35f, wrap: true);
        return FinishLoop(name, s, 1, 0.5f);
    }
}
