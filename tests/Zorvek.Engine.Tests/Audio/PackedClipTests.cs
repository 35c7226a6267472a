using Zorvek.Engine;

namespace Zorvek.Engine.Tests.Audio;

/// <summary>A clip kept as 16-bit samples plays as its floats do, within one 16-bit step.</summary>
public class PackedClipTests
{
    /// <summary>A stereo clip with different left and right, reaching past full scale.</summary>
    private static AudioClip Stereo(int frames)
    {
        var s = new float[frames * 2];
        for (int k = 0; k < frames; k++)
        {
            s[2 * k] = MathF.Sin(k * 0.05f) * 1.1f;
            s[2 * k + 1] = MathF.Cos(k * 0.031f) * 0.4f;
        }
        return new AudioClip("stereo", s, 2);
    }

    [Theory]
    [InlineData(1, 1f, false)]
    [InlineData(1, 0.7f, true)]
    [InlineData(2, 1f, true)]
    [InlineData(2, 1.3f, false)]
    public void A_packed_clip_mixes_as_its_floats_do(int channels, float pitch, bool loop)
    {
        var floats = channels == 1 ? AudioFixture.Ramp(900, 0.001f) : Stereo(900);
        var packed = floats.ToPacked();
        float[] Play(AudioClip clip)
        {
            var fx = new AudioFixture();
            var source = fx.Source(clip: clip);
            source.Pitch = pitch;
            source.Loop = loop;
            source.Play();
            return fx.Mix(1500); // past the end: a one-shot ends, a loop wraps
        }

        // The mixer's 16-bit path against its float path on the same (rounded) samples.
        var expected = Play(new AudioClip("unpacked", packed.Samples, channels));
        var actual = Play(packed);

        Assert.True(packed.IsPacked);
        Assert.Equal((floats.FrameCount, floats.Channels, floats.Length), (packed.FrameCount, packed.Channels, packed.Length));
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], actual[i], 1e-6f);
        // Within one step of the floats, except where the floats went past full scale.
        var original = floats.Samples;
        var back = packed.Samples;
        for (int i = 0; i < original.Length; i++) Assert.Equal(Math.Clamp(original[i], -1f, 1f), back[i], AudioClip.PackedStep);
        Assert.Equal(MathF.Min(floats.Peak(), 1f), packed.Peak(), AudioClip.PackedStep);
        Assert.True(packed.WithName("again").IsPacked);
    }
}
