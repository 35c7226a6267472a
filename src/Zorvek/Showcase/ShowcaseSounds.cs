using Zorvek.Engine;

namespace Zorvek.Showcase;

/// <summary>The showcase's one sound, made in code.</summary>
public static class ShowcaseSounds
{
    /// <summary>A bright two-note chime with a soft echo.</summary>
    public static AudioClip Chime()
    {
        var env = new Adsr(0.005f, 0.12f, 0.25f, 0.25f);
        var low = Synth.Note("chime-low", "E5", 0.35f, Waveform.Triangle, env, 0.5f);
        var high = Synth.Note("chime-high", "B5", 0.45f, Waveform.Sine, env, 0.45f);
        return Synth.Concat("chime", low, high).Echo(0.11f, 0.35f, 0.3f).Normalize(0.8f);
    }
}
