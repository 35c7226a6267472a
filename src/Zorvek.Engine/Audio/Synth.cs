namespace Zorvek.Engine;

/// <summary>Oscillator shapes. <see cref="Noise"/> ignores pitch (white noise).</summary>
public enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>How a sweep moves between its frequencies: evenly in Hz, or evenly in pitch.</summary>
public enum SweepCurve { Linear, Exponential }

/// <summary>
/// Sound made in code. Generators here make clips (mono, 44100 Hz unless told); the effects in
/// <c>Synth.Effects</c> take a clip and return a new one, so they chain:
/// <code>Synth.Sweep("jump", Waveform.Square, 300, 900, 0.18f, duty: 0.25f).Envelope(Adsr.Pluck).LowPass(4000)</code>
/// Everything is deterministic (noise takes a seed) and works in plain loops over float arrays.
/// </summary>
public static partial class Synth
{
    public const int SampleRate = AudioClip.DefaultSampleRate;

    // ---- tones ----------------------------------------------------------------------------------

    /// <summary>A steady tone. <paramref name="duty"/> is the high fraction of a square's cycle.</summary>
    public static AudioClip Tone(string name, Waveform wave, float frequency, float seconds, float amplitude = 0.5f, float duty = 0.5f, int seed = 1)
        => Sweep(name, wave, frequency, frequency, seconds, SweepCurve.Linear, amplitude, duty, seed);

    public static AudioClip Sine(string name, float frequency, float seconds, float amplitude = 0.5f)
        => Tone(name, Waveform.Sine, frequency, seconds, amplitude);

    public static AudioClip Square(string name, float frequency, float seconds, float amplitude = 0.5f, float duty = 0.5f)
        => Tone(name, Waveform.Square, frequency, seconds, amplitude, duty);

    public static AudioClip Saw(string name, float frequency, float seconds, float amplitude = 0.5f)
        => Tone(name, Waveform.Saw, frequency, seconds, amplitude);

    public static AudioClip Triangle(string name, float frequency, float seconds, float amplitude = 0.5f)
        => Tone(name, Waveform.Triangle, frequency, seconds, amplitude);

    /// <summary>A tone at a named note ("A4") shaped by an envelope released at the end of the clip.</summary>
    public static AudioClip Note(string name, string note, float seconds, Waveform wave, Adsr envelope, float amplitude = 0.5f, float duty = 0.5f)
        => Tone(name, wave, Notes.Frequency(note), seconds, amplitude, duty).Envelope(envelope);

    /// <summary>A tone gliding from <paramref name="startHz"/> to <paramref name="endHz"/> over the clip
    /// (phase-continuous, so there are no clicks along the way).</summary>
    public static AudioClip Sweep(string name, Waveform wave, float startHz, float endHz, float seconds,
        SweepCurve curve = SweepCurve.Exponential, float amplitude = 0.5f, float duty = 0.5f, int seed = 1)
    {
        CheckFrequency(startHz, nameof(startHz));
        CheckFrequency(endHz, nameof(endHz));
        CheckAmplitude(amplitude);
        CheckDuty(duty);
        int frames = Frames(seconds);
        var s = new float[frames];
        var noise = new GameRandom(seed);
        double phase = 0;
        double last = Math.Max(1, frames - 1);
        double ratio = endHz / (double)startHz;
        for (int k = 0; k < frames; k++)
        {
            double u = k / last;
            double hz = curve == SweepCurve.Linear ? startHz + (endHz - startHz) * u : startHz * Math.Pow(ratio, u);
            s[k] = amplitude * (wave == Waveform.Noise ? WhiteSample(noise) : Oscillator(wave, phase, duty));
            phase += hz / SampleRate;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
        return new AudioClip(name, s);
    }

    /// <summary>One cycle of a waveform at <paramref name="phase"/> in [0, 1). Each shape starts at 0
    /// rising (the square starts high).</summary>
    internal static float Oscillator(Waveform wave, double phase, float duty)
    {
        switch (wave)
        {
            case Waveform.Sine: return (float)Math.Sin(2 * Math.PI * phase);
            case Waveform.Square: return phase < duty ? 1f : -1f;
            case Waveform.Saw:
            {
                double p = phase + 0.5;
                if (p >= 1) p -= 1;
                return (float)(2 * p - 1);
            }
            case Waveform.Triangle:
            {
                double p = phase + 0.25;
                if (p >= 1) p -= 1;
                return (float)(1 - 4 * Math.Abs(p - 0.5));
            }
            default: return 0f;
        }
    }

    // ---- noise ----------------------------------------------------------------------------------

    /// <summary>White noise, equally loud at every frequency; the same seed gives the same samples.</summary>
    public static AudioClip WhiteNoise(string name, float seconds, int seed, float amplitude = 0.5f)
    {
        CheckAmplitude(amplitude);
        var s = new float[Frames(seconds)];
        var noise = new GameRandom(seed);
        for (int k = 0; k < s.Length; k++) s[k] = amplitude * WhiteSample(noise);
        return new AudioClip(name, s);
    }

    /// <summary>Noise falling 3 dB per octave (softer, like wind or surf), peak-normalised to
    /// <paramref name="amplitude"/>; the same seed gives the same samples.</summary>
    public static AudioClip PinkNoise(string name, float seconds, int seed, float amplitude = 0.5f)
    {
        CheckAmplitude(amplitude);
        var s = new float[Frames(seconds)];
        var noise = new GameRandom(seed);
        // Three leaky integrators of white noise at spread time constants approximate the 1/f slope.
        float b0 = 0, b1 = 0, b2 = 0;
        for (int k = 0; k < s.Length; k++)
        {
            float w = WhiteSample(noise);
            b0 = 0.99765f * b0 + w * 0.0990460f;
            b1 = 0.96300f * b1 + w * 0.2965164f;
            b2 = 0.57000f * b2 + w * 1.0526913f;
            s[k] = b0 + b1 + b2 + w * 0.1848f;
        }
        ScaleToPeak(s, amplitude);
        return new AudioClip(name, s);
    }

    /// <summary>Silence of the given length.</summary>
    public static AudioClip Silence(string name, float seconds, int channels = 1)
        => AudioClip.Create(name, Frames(seconds), channels);

    // ---- checks and helpers ---------------------------------------------------------------------

    internal static int Frames(float seconds, int rate = SampleRate)
    {
        if (!(seconds > 0) || seconds > 3600) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "length must be > 0 and at most an hour");
        return Math.Max(1, (int)Math.Round(seconds * (double)rate));
    }

    private static void CheckFrequency(float hz, string name)
    {
        if (!(hz > 0) || hz > SampleRate / 2) throw new ArgumentOutOfRangeException(name, hz, $"frequency must be in (0, {SampleRate / 2}] Hz");
    }

    private static void CheckAmplitude(float amplitude)
    {
        if (!(amplitude >= 0) || amplitude > 1) throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "amplitude must be in 0..1");
    }

    private static void CheckDuty(float duty)
    {
        if (!(duty > 0 && duty < 1)) throw new ArgumentOutOfRangeException(nameof(duty), duty, "duty must be in (0, 1)");
    }

    /// <summary>One sample of white noise in [−1, 1], from the game's own generator.</summary>
    internal static float WhiteSample(GameRandom noise) => noise.Value * 2f - 1f;

    internal static void ScaleToPeak(float[] s, float peak)
    {
        float max = 0;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        if (max <= 0) return;
        float g = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i] * g, -peak, peak); // no rounding past the peak
    }
}
