using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Audio;

/// <summary>
/// Small building blocks for the game's sounds, on plain mono sample arrays at the engine's rate:
/// tones and noise from <see cref="Synth"/>, decays, sweeping filters, placing parts into a buffer, and
/// the finishing pass every clip gets (no DC, short fades, one peak level). Build-time code only.
/// </summary>
internal static class SoundBuilder
{
    public const int Rate = Synth.SampleRate;

    public static int Frames(double seconds) => Math.Max(1, (int)Math.Round(seconds * Rate));
    public static float[] Buffer(double seconds) => new float[Frames(seconds)];

    // ---- sources --------------------------------------------------------------------------------

    /// <summary>A tone gliding from one pitch to another (evenly in pitch), at full level.</summary>
    public static float[] Glide(Waveform wave, double fromHz, double toHz, double seconds, float duty = 0.5f)
        => Synth.Sweep("part", wave, (float)fromHz, (float)toHz, (float)seconds, SweepCurve.Exponential, 1f, duty).Samples;

    public static float[] Tone(Waveform wave, double hz, double seconds, float duty = 0.5f)
        => Synth.Tone("part", wave, (float)hz, (float)seconds, 1f, duty).Samples;

    public static float[] Noise(int seed, double seconds) => Synth.WhiteNoise("part", (float)seconds, seed, 1f).Samples;
    public static float[] Pink(int seed, double seconds) => Synth.PinkNoise("part", (float)seconds, seed, 1f).Samples;

    /// <summary>Sum of sine partials (ratio to <paramref name="hz"/>, level, decay time), each decaying on
    /// its own: bells, chimes and metal.</summary>
    public static float[] Partials(double hz, double seconds, params (double Ratio, float Level, double Tau)[] partials)
    {
        var s = Buffer(seconds);
        foreach (var (ratio, level, tau) in partials)
        {
            double w = 2 * Math.PI * hz * ratio / Rate;
            double fall = Math.Exp(-1.0 / (tau * Rate));
            double g = level;
            for (int k = 0; k < s.Length; k++)
            {
                s[k] += (float)(g * Math.Sin(w * k));
                g *= fall;
            }
        }
        return s;
    }

    // ---- shaping --------------------------------------------------------------------------------

    /// <summary>Fast rise over <paramref name="attack"/> seconds then an exponential fall with time
    /// constant <paramref name="tau"/> (in place).</summary>
    public static float[] Decay(float[] s, double tau, double attack = 0.001)
    {
        int a = Math.Max(1, (int)(attack * Rate));
        double fall = Math.Exp(-1.0 / (tau * Rate)), g = 1;
        for (int k = 0; k < s.Length; k++)
        {
            float rise = k < a ? (float)k / a : 1f;
            s[k] *= (float)g * rise;
            if (k >= a) g *= fall;
        }
        return s;
    }

    /// <summary>A smooth hump: rises over the first <paramref name="rise"/> fraction, falls over the rest.</summary>
    public static float[] Swell(float[] s, double rise = 0.3)
    {
        int n = s.Length;
        for (int k = 0; k < n; k++)
        {
            double u = k / (double)Math.Max(1, n - 1);
            double e = u < rise ? Math.Sin(0.5 * Math.PI * u / rise) : Math.Cos(0.5 * Math.PI * (u - rise) / (1 - rise));
            s[k] *= (float)(e * e);
        }
        return s;
    }

    public static float[] Scale(float[] s, float gain)
    {
        for (int k = 0; k < s.Length; k++) s[k] *= gain;
        return s;
    }

    public static float[] LowPass(float[] s, double hz) => new AudioClip("part", s).LowPass((float)hz).Samples;
    public static float[] HighPass(float[] s, double hz) => new AudioClip("part", s).HighPass((float)hz).Samples;

    /// <summary>Which output of the state-variable filter to keep.</summary>
    public enum Pass { Low, Band, High }

    /// <summary>Two-pole state-variable filter whose cutoff follows <paramref name="hzAt"/> (given the
    /// position 0..1 through the clip): the whooshes and swooshes are noise through a moving band.</summary>
    public static float[] Sweep(float[] s, Func<double, double> hzAt, double q = 1.5, Pass pass = Pass.Band)
    {
        var o = new float[s.Length];
        double low = 0, band = 0, damp = 1 / q;
        double last = Math.Max(1, s.Length - 1);
        for (int k = 0; k < s.Length; k++)
        {
            // Kept below a sixth of the rate, where this form of the filter stays stable.
            double hz = Math.Clamp(hzAt(k / last), 20, Rate / 6.5);
            double f = 2 * Math.Sin(Math.PI * hz / Rate);
            low += f * band;
            double high = s[k] - low - damp * band;
            band += f * high;
            o[k] = (float)(pass == Pass.Low ? low : pass == Pass.Band ? band : high);
        }
        return o;
    }

    /// <summary>Exponential path from <paramref name="a"/> to <paramref name="b"/> as u goes 0..1.</summary>
    public static Func<double, double> Path(double a, double b) => u => a * Math.Pow(b / a, u);

    /// <summary>Exponential path through three points (start, middle at <paramref name="at"/>, end).</summary>
    public static Func<double, double> Path(double a, double mid, double b, double at = 0.5)
        => u => u < at ? a * Math.Pow(mid / a, u / at) : mid * Math.Pow(b / mid, (u - at) / (1 - at));

    // ---- placing --------------------------------------------------------------------------------

    /// <summary>Adds <paramref name="part"/> into <paramref name="dest"/> from <paramref name="atSeconds"/>;
    /// what falls past the end is dropped, or wrapped to the start for a loop.</summary>
    public static void Add(float[] dest, float[] part, double atSeconds, float gain = 1f, bool wrap = false)
        => AddFrames(dest, part, (int)Math.Round(atSeconds * Rate), gain, wrap);

    public static void AddFrames(float[] dest, float[] part, int at, float gain = 1f, bool wrap = false)
    {
        int n = dest.Length;
        for (int k = 0; k < part.Length; k++)
        {
            int i = at + k;
            if (i >= n)
            {
                if (!wrap) break;
                i %= n;
            }
            dest[i] += part[k] * gain;
        }
    }

    /// <summary>Plays parts one after another, each <paramref name="step"/> seconds after the last.</summary>
    public static float[] Sequence(double step, double tail, params float[][] parts)
    {
        var s = Buffer(step * (parts.Length - 1) + tail);
        for (int i = 0; i < parts.Length; i++) Add(s, parts[i], i * step);
        return s;
    }

    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var s = new float[n];
        foreach (var p in parts) AddFrames(s, p, 0);
        return s;
    }

    // ---- finishing ------------------------------------------------------------------------------

    /// <summary>The last pass of every one-shot: mean removed, 1 ms fade in, a short fade out, and the
    /// peak set to <paramref name="peak"/>.</summary>
    public static AudioClip Finish(string name, float[] s, float peak = 0.85f, double fadeOut = 0.008)
    {
        RemoveMean(s);
        var window = new float[s.Length];
        Array.Fill(window, 1f);
        Fade(window, 0.001, fadeOut);
        // Fading shifts the mean a little; take that out in the shape of the fades so the ends stay at zero.
        double sum = 0, weight = 0;
        for (int k = 0; k < s.Length; k++)
        {
            s[k] *= window[k];
            sum += s[k];
            weight += window[k];
        }
        float c = weight > 0 ? (float)(sum / weight) : 0f;
        for (int k = 0; k < s.Length; k++) s[k] -= c * window[k];
        ScalePeak(s, peak);
        return new AudioClip(name, s);
    }

    public static void RemoveMean(float[] s)
    {
        double sum = 0;
        for (int k = 0; k < s.Length; k++) sum += s[k];
        float mean = (float)(sum / s.Length);
        for (int k = 0; k < s.Length; k++) s[k] -= mean;
    }

    public static void Fade(float[] s, double inSeconds, double outSeconds)
    {
        int a = Math.Min(s.Length, (int)(inSeconds * Rate)), b = Math.Min(s.Length, (int)(outSeconds * Rate));
        for (int k = 0; k < a; k++) s[k] *= (float)k / a;
        for (int k = 0; k < b; k++) s[s.Length - 1 - k] *= (float)k / b;
    }

    // ---- loops ----------------------------------------------------------------------------------

    /// <summary>Folds a render longer than the loop back onto its start with an equal-power crossfade,
    /// so the last frame runs straight on into the first: render <paramref name="loopFrames"/> plus the
    /// crossfade length, and get exactly <paramref name="loopFrames"/> back.</summary>
    public static float[] FoldLoop(float[] longer, int loopFrames)
    {
        int x = longer.Length - loopFrames;
        if (x <= 0) throw new ArgumentException("render the loop plus a crossfade tail", nameof(longer));
        var s = new float[loopFrames];
        Array.Copy(longer, s, loopFrames);
        for (int k = 0; k < x && k < loopFrames; k++)
        {
            double u = (k + 0.5) / x;
            s[k] = (float)(s[k] * Math.Sin(0.5 * Math.PI * u) + longer[loopFrames + k] * Math.Cos(0.5 * Math.PI * u));
        }
        return s;
    }

    /// <summary>One-pole high-pass around a loop, run twice so the filter's state at the start is the one
    /// it had at the end (takes the DC out without a step at the seam). Interleaved channels.</summary>
    public static void LoopHighPass(float[] s, int channels, double hz)
    {
        double rc = 1 / (2 * Math.PI * hz), dt = 1.0 / Rate;
        float alpha = (float)(rc / (rc + dt));
        for (int c = 0; c < channels; c++)
        {
            float y = 0, xPrev = s[s.Length - channels + c];
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = c; i < s.Length; i += channels)
                {
                    float x = s[i];
                    y = alpha * (y + x - xPrev);
                    xPrev = x;
                    if (pass == 1) s[i] = y;
                }
            }
        }
    }

    /// <summary>One-pole low-pass around a mono loop, in place: a first pass finds the state the filter
    /// ends in, so the start carries straight on from the end.</summary>
    public static void LoopLowPassInPlace(float[] s, double hz)
    {
        float a = (float)(1 - Math.Exp(-2 * Math.PI * hz / Rate));
        float y = 0;
        for (int k = 0; k < s.Length; k++) y += a * (s[k] - y);
        for (int k = 0; k < s.Length; k++)
        {
            y += a * (s[k] - y);
            s[k] = y;
        }
    }

    /// <summary>Scales in place so the loudest sample is <paramref name="peak"/>.</summary>
    public static void ScalePeak(float[] s, float peak)
    {
        float max = 0;
        foreach (float x in s) max = MathF.Max(max, MathF.Abs(x));
        if (max > 0) Scale(s, peak / max);
    }

    /// <summary>A loop scaled so its peak is <paramref name="peak"/>, without the fades a one-shot gets.</summary>
    public static AudioClip FinishLoop(string name, float[] s, int channels, float peak)
    {
        LoopHighPass(s, channels, 18);
        ScalePeak(s, peak);
        return new AudioClip(name, s, channels);
    }
}
