namespace Zorvek.Engine;

/// <summary>Effects and combinators: each takes clips and returns a new clip (inputs are left as they are).</summary>
public static partial class Synth
{
    /// <summary>Shapes the clip with an envelope whose release ends exactly at the last frame (at zero).
    /// A release longer than the clip covers the whole clip.</summary>
    public static AudioClip Envelope(this AudioClip clip, Adsr envelope)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var src = clip.Samples;
        var s = new float[src.Length];
        int ch = clip.Channels, n = clip.FrameCount;
        double rate = clip.SampleRate;
        int releaseFrames = Math.Clamp((int)Math.Round(envelope.Release * rate), 1, Math.Max(1, n));
        int releaseStart = n - releaseFrames;
        float releaseFrom = envelope.HeldLevel(releaseStart / rate);
        for (int k = 0; k < n; k++)
        {
            // The release is counted in frames so it lands on exactly zero at the last one.
            float level = k < releaseStart
                ? envelope.HeldLevel(k / rate)
                : releaseFrames == 1 ? 0f : releaseFrom * (n - 1 - k) / (releaseFrames - 1);
            for (int c = 0; c < ch; c++) s[k * ch + c] = src[k * ch + c] * level;
        }
        return Like(clip, s);
    }

    /// <summary>Multiplies every sample by <paramref name="gain"/>.</summary>
    public static AudioClip Gain(this AudioClip clip, float gain)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(gain)) throw new ArgumentOutOfRangeException(nameof(gain), gain, "gain must be finite");
        var src = clip.Samples;
        var s = new float[src.Length];
        for (int i = 0; i < s.Length; i++) s[i] = src[i] * gain;
        return Like(clip, s);
    }

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/> (silence stays silent).</summary>
    public static AudioClip Normalize(this AudioClip clip, float peak = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(peak > 0 && peak <= 1)) throw new ArgumentOutOfRangeException(nameof(peak), peak, "peak must be in (0, 1]");
        var s = (float[])clip.Samples.Clone();
        ScaleToPeak(s, peak);
        return Like(clip, s);
    }

    /// <summary>Periodic pitch wobble: <paramref name="rateHz"/> wobbles a second, ±<paramref name="depthSemitones"/>.
    /// Works on any clip by reading it at a gently moving speed (the length is kept).</summary>
    public static AudioClip Vibrato(this AudioClip clip, float rateHz, float depthSemitones)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(rateHz > 0) || rateHz > 100) throw new ArgumentOutOfRangeException(nameof(rateHz), rateHz, "vibrato rate must be in (0, 100] Hz");
        if (!(depthSemitones >= 0) || depthSemitones > 12) throw new ArgumentOutOfRangeException(nameof(depthSemitones), depthSemitones, "vibrato depth must be 0..12 semitones");
        var src = clip.Samples;
        var s = new float[src.Length];
        int ch = clip.Channels, n = clip.FrameCount;
        double rate = clip.SampleRate;
        // Read position p(t) = t + A·sin(ωt) has speed 1 + Aω·cos(ωt); Aω is the pitch swing.
        double swing = Math.Pow(2, depthSemitones / 12.0) - 1;
        double w = 2 * Math.PI * rateHz;
        double amplitudeFrames = swing / w * rate;
        for (int k = 0; k < n; k++)
        {
            double pos = k + amplitudeFrames * Math.Sin(w * k / rate);
            if (pos < 0) pos = 0;
            int i = (int)pos;
            if (i >= n - 1) { i = n - 1; pos = i; }
            float t = (float)(pos - i);
            int j = Math.Min(i + 1, n - 1);
            for (int c = 0; c < ch; c++)
            {
                float a = src[i * ch + c], b = src[j * ch + c];
                s[k * ch + c] = a + (b - a) * t;
            }
        }
        return Like(clip, s);
    }

    /// <summary>One-pole low-pass: softens everything above <paramref name="cutoffHz"/> (6 dB per octave).</summary>
    public static AudioClip LowPass(this AudioClip clip, float cutoffHz)
    {
        ArgumentNullException.ThrowIfNull(clip);
        CheckCutoff(clip, cutoffHz);
        var src = clip.Samples;
        var s = new float[src.Length];
        int ch = clip.Channels;
        float a = OnePoleCoefficient(cutoffHz, clip.SampleRate);
        for (int c = 0; c < ch; c++)
        {
            float y = 0;
            for (int i = c; i < src.Length; i += ch)
            {
                y += a * (src[i] - y);
                s[i] = y;
            }
        }
        return Like(clip, s);
    }

    /// <summary>One-pole high-pass: thins out everything below <paramref name="cutoffHz"/> (6 dB per octave).</summary>
    public static AudioClip HighPass(this AudioClip clip, float cutoffHz)
    {
        ArgumentNullException.ThrowIfNull(clip);
        CheckCutoff(clip, cutoffHz);
        var src = clip.Samples;
        var s = new float[src.Length];
        int ch = clip.Channels;
        double rc = 1 / (2 * Math.PI * cutoffHz), dt = 1.0 / clip.SampleRate;
        float alpha = (float)(rc / (rc + dt));
        for (int c = 0; c < ch; c++)
        {
            float y = 0, xPrev = 0;
            for (int i = c; i < src.Length; i += ch)
            {
                float x = src[i];
                y = alpha * (y + x - xPrev);
                xPrev = x;
                s[i] = y;
            }
        }
        return Like(clip, s);
    }

    /// <summary>Feedback echo: repeats every <paramref name="delaySeconds"/>, each <paramref name="feedback"/>
    /// times the last, mixed in at <paramref name="wet"/>. With <paramref name="extend"/> the clip grows so
    /// the repeats can die away (to −60 dB, at most 4 s more).</summary>
    public static AudioClip Echo(this AudioClip clip, float delaySeconds, float feedback = 0.4f, float wet = 0.5f, bool extend = true)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(delaySeconds > 0) || delaySeconds > 5) throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "delay must be in (0, 5] s");
        if (!(feedback >= 0 && feedback < 1)) throw new ArgumentOutOfRangeException(nameof(feedback), feedback, "feedback must be in [0, 1)");
        if (!(wet >= 0 && wet <= 1)) throw new ArgumentOutOfRangeException(nameof(wet), wet, "wet must be in 0..1");
        int ch = clip.Channels, n = clip.FrameCount;
        int delay = Math.Max(1, (int)Math.Round(delaySeconds * (double)clip.SampleRate));
        int tail = 0;
        if (extend)
        {
            int repeats = feedback <= 0 ? 1 : (int)Math.Ceiling(Math.Log(0.001) / Math.Log(feedback));
            tail = (int)Math.Min((long)repeats * delay, 4L * clip.SampleRate);
        }
        int total = n + tail;
        var src = clip.Samples;
        var s = new float[total * ch];
        // The delay line is the wet signal itself: w[k] = x[k−d] + feedback·w[k−d].
        var wetLine = new float[total * ch];
        for (int k = 0; k < total; k++)
        {
            for (int c = 0; c < ch; c++)
            {
                int idx = k * ch + c;
                float x = k < n ? src[idx] : 0f;
                float w = 0f;
                if (k >= delay)
                {
                    int back = idx - delay * ch;
                    float xd = k - delay < n ? src[back] : 0f;
                    w = xd + feedback * wetLine[back];
                }
                wetLine[idx] = w;
                s[idx] = x + wet * w;
            }
        }
        return Like(clip, s);
    }

    /// <summary>Sums clips sample by sample; the result is as long as the longest and stereo if any input
    /// is. All must share one sample rate.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        int rate = CheckSet(clips, out int channels);
        int frames = 0;
        for (int i = 0; i < clips.Length; i++) frames = Math.Max(frames, clips[i].FrameCount);
        var s = new float[frames * channels];
        for (int i = 0; i < clips.Length; i++) AddInto(s, channels, 0, clips[i]);
        return new AudioClip(name, s, channels, rate);
    }

    /// <summary>Plays clips one after another; stereo if any input is. All must share one sample rate.</summary>
    public static AudioClip Concat(string name, params AudioClip[] clips)
    {
        int rate = CheckSet(clips, out int channels);
        int frames = 0;
        for (int i = 0; i < clips.Length; i++) frames += clips[i].FrameCount;
        var s = new float[frames * channels];
        int at = 0;
        for (int i = 0; i < clips.Length; i++)
        {
            AddInto(s, channels, at, clips[i]);
            at += clips[i].FrameCount;
        }
        return new AudioClip(name, s, channels, rate);
    }

    /// <summary>Adds <paramref name="clip"/> into <paramref name="dest"/> from frame <paramref name="atFrame"/>,
    /// spreading mono to both channels when <paramref name="channels"/> is 2.</summary>
    private static void AddInto(float[] dest, int channels, int atFrame, AudioClip clip)
    {
        var src = clip.Samples;
        int n = clip.FrameCount;
        if (clip.Channels == channels)
        {
            int offset = atFrame * channels;
            for (int i = 0; i < src.Length; i++) dest[offset + i] += src[i];
        }
        else
        {
            for (int k = 0; k < n; k++)
            {
                float x = src[k];
                dest[(atFrame + k) * 2] += x;
                dest[(atFrame + k) * 2 + 1] += x;
            }
        }
    }

    private static int CheckSet(AudioClip[] clips, out int channels)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (clips.Length == 0) throw new ArgumentException("give at least one clip", nameof(clips));
        channels = 1;
        int rate = 0;
        for (int i = 0; i < clips.Length; i++)
        {
            var c = clips[i] ?? throw new ArgumentException($"clip {i} is null", nameof(clips));
            if (rate == 0) rate = c.SampleRate;
            else if (c.SampleRate != rate) throw new ArgumentException($"clip '{c.Name}' is at {c.SampleRate} Hz, not {rate} Hz like the first", nameof(clips));
            if (c.Channels == 2) channels = 2;
        }
        return rate;
    }

    private static void CheckCutoff(AudioClip clip, float cutoffHz)
    {
        if (!(cutoffHz > 0) || cutoffHz >= clip.SampleRate / 2f) throw new ArgumentOutOfRangeException(nameof(cutoffHz), cutoffHz, $"cutoff must be in (0, {clip.SampleRate / 2}) Hz");
    }

    internal static float OnePoleCoefficient(float cutoffHz, int rate) => (float)(1 - Math.Exp(-2 * Math.PI * cutoffHz / rate));

    private static AudioClip Like(AudioClip clip, float[] samples) => new(clip.Name, samples, clip.Channels, clip.SampleRate);
}
