namespace Zorvek.Engine;

/// <summary>
/// A sound as PCM samples in [−1, 1]: mono, or stereo interleaved (L R L R …). Clips are made in code
/// (see <see cref="Synth"/>) and may be shared by any number of sources. The samples are the clip's
/// own array; treat it as read-only once the clip is playing.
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
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>A silent clip of <paramref name="frames"/> frames, to be written into.</summary>
    public static AudioClip Create(string name, int frames, int channels = 1, int sampleRate = DefaultSampleRate)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), frames, "frame count must be ≥ 0");
        if (channels != 1 && channels != 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 (mono) or 2 (stereo) channels");
        return new AudioClip(name, new float[frames * channels], channels, sampleRate);
    }

    public string Name { get; }
    /// <summary>Interleaved samples; <see cref="FrameCount"/> × <see cref="Channels"/> long.</summary>
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Duration in seconds at the clip's own rate.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The same samples under another name (the array is shared, not copied).</summary>
    public AudioClip WithName(string name) => new(name, Samples, Channels, SampleRate);

    /// <summary>Largest absolute sample value.</summary>
    public float Peak()
    {
        float peak = 0;
        var s = Samples;
        for (int i = 0; i < s.Length; i++)
        {
            float a = MathF.Abs(s[i]);
            if (a > peak) peak = a;
        }
        return peak;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
