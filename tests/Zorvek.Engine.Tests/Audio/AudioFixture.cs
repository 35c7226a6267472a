using Zorvek.Engine;

namespace Zorvek.Engine.Tests.Audio;

/// <summary>A real runtime with sound sources on objects, and clips whose samples are easy to predict.</summary>
internal sealed class AudioFixture
{
    public readonly Runtime Runtime = new();
    public readonly CaptureLogSink Log = new();

    public AudioFixture() => Runtime.Log.AddSink(Log);

    public AudioSystem Mixer => Runtime.Audio;

    public AudioSource Source(string name = "speaker", AudioClip? clip = null)
    {
        var source = Runtime.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>Mono ramp: sample k is k × <paramref name="slope"/>, so linear interpolation is exact.</summary>
    public static AudioClip Ramp(int frames, float slope = 0.0005f, int rate = 44100, string name = "ramp")
    {
        var s = new float[frames];
        for (int k = 0; k < frames; k++) s[k] = k * slope;
        return new AudioClip(name, s, 1, rate);
    }

    /// <summary>A constant level, so overlapping voices add up to a known sum.</summary>
    public static AudioClip Level(float value, int frames, string name = "level")
    {
        var s = new float[frames];
        Array.Fill(s, value);
        return new AudioClip(name, s);
    }

    /// <summary>Mixes <paramref name="frames"/> frames and returns the stereo buffer.</summary>
    public float[] Mix(int frames)
    {
        var buffer = new float[frames * 2];
        Mixer.Mix(buffer);
        return buffer;
    }

    /// <summary>Mixes in small blocks, as the device does.</summary>
    public void MixFrames(int frames)
    {
        var block = new float[2 * 256];
        while (frames > 0)
        {
            int n = Math.Min(frames, 256);
            Mixer.Mix(block.AsSpan(0, 2 * n));
            frames -= n;
        }
    }
}
