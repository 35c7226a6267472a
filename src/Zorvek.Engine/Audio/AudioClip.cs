namespace Zorvek.Engine;

/// <summary>
/// A sound as PCM samples in [−1, 1]: mono, or stereo interleaved (L R L R …). Clips are made in code
/// (see <see cref="Synth"/>) and may be shared by any number of sources. The samples are the clip's
/// own array; treat it as read-only once the clip is playing.
/// <para>A long clip can be kept packed (<see cref="ToPacked"/>): its samples as 16-bit integers, half
/// the memory of floats, which the mixer reads directly; its <see cref="Samples"/> is then a float
/// copy made on first use and kept (for tools and tests: the game never asks, so never holds it),
/// and writing into that copy changes nothing that plays.</para>
/// </summary>
public sealed class AudioClip
{
    /// <summary>The rate the game's sounds are made at (and the mixer's output rate).</summary>
    public const int DefaultSampleRate = 44100;

    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels != 1 && channels != 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 (mono) or 2 (stereo) channels");
        if (sampleRate < 1000 || sampleRate > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be 1000..384000 Hz");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not make whole {channels}-channel frames", nameof(samples));
        Name = name;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    private AudioClip(string name, short[] packed, int channels, int sampleRate)
    {
        Name = name;
        _packed = packed;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>One step of a packed sample: full scale is ±32,767.</summary>
    public const float PackedStep = 1f / 32767f;

    private readonly float[]? _samples;
    private readonly short[]? _packed;
    private float[]? _unpacked;

    /// <summary>A silent clip of <paramref name="frames"/> frames, to be written into.</summary>
    public static AudioClip Create(string name, int frames, int channels = 1, int sampleRate = DefaultSampleRate)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), frames, "frame count must be ≥ 0");
        if (channels != 1 && channels != 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 (mono) or 2 (stereo) channels");
        return new AudioClip(name, new float[frames * channels], channels, sampleRate);
    }

    public string Name { get; }
    /// <summary>Interleaved samples; <see cref="FrameCount"/> × <see cref="Channels"/> long (of a
    /// packed clip, a float copy made on first use).</summary>
    public float[] Samples => _samples ?? (_unpacked ??= Unpack(_packed!));
    /// <summary>The 16-bit samples of a packed clip (null for a clip of floats).</summary>
    public short[]? PackedSamples => _packed;
    public bool IsPacked => _packed != null;
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int FrameCount => (_samples?.Length ?? _packed!.Length) / Channels;
    /// <summary>Duration in seconds at the clip's own rate.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The same samples under another name (the array is shared, not copied).</summary>
    public AudioClip WithName(string name) => _packed != null ? new(name, _packed, Channels, SampleRate) : new(name, _samples!, Channels, SampleRate);

    /// <summary>The clip kept as 16-bit samples (rounded to the nearest step, clamped to ±1): half
    /// the memory, the difference far below hearing (−90 dB).</summary>
    public AudioClip ToPacked()
    {
        if (_packed != null) return this;
        var packed = new short[_samples!.Length];
        for (int i = 0; i < packed.Length; i++) packed[i] = (short)MathF.Round(Math.Clamp(_samples[i], -1f, 1f) * 32767f);
        return new AudioClip(Name, packed, Channels, SampleRate);
    }

    private static float[] Unpack(short[] packed)
    {
        var s = new float[packed.Length];
        for (int i = 0; i < s.Length; i++) s[i] = packed[i] * PackedStep;
        return s;
    }

    /// <summary>Largest absolute sample value.</summary>
    public float Peak()
    {
        float peak = 0;
        if (_packed != null)
        {
            for (int i = 0; i < _packed.Length; i++) peak = MathF.Max(peak, MathF.Abs(_packed[i] * PackedStep));
            return peak;
        }
        var s = _samples!;
        for (int i = 0; i < s.Length; i++)
        {
            float a = MathF.Abs(s[i]);
            if (a > peak) peak = a;
        }
        return peak;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
