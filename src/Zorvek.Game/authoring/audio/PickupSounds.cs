using Zorvek.Engine;
using static Zorvek.Game.Authoring.Audio.SoundBuilder;

namespace Zorvek.Game.Authoring.Audio;

/// <summary>Coins, the qoz box and the power-ups: picking them up and switching them on.</summary>
internal static class PickupSounds
{
    /// <summary>A clean chime: a sine with a soft octave and twelfth, decaying.</summary>
    public static float[] Chime(double hz, double seconds, double tau)
        => Partials(hz, seconds, (1, 1f, tau), (2, 0.3f, tau * 0.6), (3, 0.12f, tau * 0.4));

    /// <summary>A short pitched blip of a waveform, softened so it stays sweet when pitched up.</summary>
    public static float[] Blip(Waveform wave, string note, double seconds, double tau, float duty = 0.5f, double lowPassHz = 6000)
        => LowPass(Decay(Tone(wave, Notes.Frequency(note), seconds, duty), tau, 0.002), lowPassHz);

    /// <summary>Two quick rising notes (B5, E6). Kept to sines and a soft triangle so it stays clean when
    /// the game plays it up to twice as high for coin streaks.</summary>
    public static AudioClip Coin(string name)
    {
        var s = Buffer(0.22);
        Add(s, Mix(Chime(Notes.Frequency("B5"), 0.06, 0.04), Scale(Blip(Waveform.Triangle, "B5", 0.06, 0.04), 0.3f)), 0);
        Add(s, Mix(Chime(Notes.Frequency("E6"), 0.17, 0.06), Scale(Blip(Waveform.Triangle, "E6", 0.17, 0.06), 0.3f)), 0.05);
        return Finish(name, s, 0.8f, 0.02);
    }

    /// <summary>The box: a sparkling rising arpeggio into a ringing chord, with a shimmer of echo.</summary>
    public static AudioClip Qoz(string name)
    {
        string[] run = { "G5", "C6", "E6", "G6" };
        var s = Buffer(0.9);
        for (int i = 0; i < run.Length; i++)
            Add(s, Chime(Notes.Frequency(run[i]), 0.5, 0.12 + 0.06 * i), 0.07 * i, 0.6f);
        foreach (var n in new[] { "C5", "E5", "G5" })
            Add(s, Blip(Waveform.Square, n, 0.55, 0.2, 0.25f, 3000), 0.28, 0.18f);
        Add(s, Decay(Sweep(Noise(110, 0.5), _ => 6000, 2.0, Pass.High), 0.12, 0.05), 0.26, 0.12f);
        var wet = new AudioClip("part", s).Echo(0.11f, 0.35f, 0.35f, extend: false).Samples;
        return Finish(name, wet, 0.85f, 0.15);
    }

    /// <summary>Magnet: a wobbling "wub" climbing, then two bright notes.</summary>
    public static AudioClip MagnetPickUp(string name)
    {
        var wub = new AudioClip("part", Glide(Waveform.Square, 220, 520, 0.3, 0.4f)).Vibrato(14, 1.5f).LowPass(1800).Samples;
        var s = Buffer(0.55);
        Add(s, Swell(wub, 0.5), 0, 0.5f);
        Add(s, Blip(Waveform.Square, "D6", 0.12, 0.05, 0.25f, 4000), 0.22, 0.35f);
        Add(s, Blip(Waveform.Square, "A6", 0.3, 0.09, 0.25f, 4000), 0.3, 0.35f);
        return Finish(name, s, 0.8f, 0.04);
    }

    public static AudioClip MagnetActive(string name)
    {
        var zap = new AudioClip("part", Glide(Waveform.Saw, 180, 700, 0.28)).Vibrato(22, 1f).LowPass(2200).Samples;
        return Finish(name, Swell(zap, 0.6), 0.7f, 0.03);
    }

    /// <summary>Shield: a warm chord blooming upward over a force-field hum.</summary>
    public static AudioClip ShieldPickUp(string name)
    {
        var s = Buffer(0.7);
        string[] notes = { "E5", "G#5", "B5", "E6" };
        for (int i = 0; i < notes.Length; i++)
            Add(s, Mix(Chime(Notes.Frequency(notes[i]), 0.5, 0.2), Scale(Blip(Waveform.Triangle, notes[i], 0.5, 0.2), 0.4f)), 0.05 * i, 0.45f);
        var field = Swell(LowPass(Tone(Waveform.Saw, 165, 0.7), 900), 0.3);
        for (int k = 0; k < field.Length; k++) field[k] *= (float)(0.6 + 0.4 * Math.Sin(2 * Math.PI * 9 * k / Rate));
        Add(s, field, 0, 0.25f);
        return Finish(name, s, 0.8f, 0.1);
    }

    public static AudioClip ShieldActive(string name)
    {
        var vwom = Swell(Glide(Waveform.Sine, 300, 900, 0.3), 0.35);
        var air = Swell(Sweep(Noise(120, 0.3), Path(600, 2500), 1.5), 0.4);
        return Finish(name, Mix(vwom, Scale(air, 0.35f)), 0.7f, 0.03);
    }

    /// <summary>Coin doubler: two coin chimes a fifth apart and a quick major run.</summary>
    public static AudioClip DoubleCoinPickUp(string name)
    {
        var s = Buffer(0.6);
        var coin = Coin("part").Samples;
        Add(s, coin, 0, 0.6f);
        Add(s, Stretch(coin, 1.5), 0.12, 0.6f);
        string[] run = { "C5", "E5", "G5", "C6" };
        for (int i = 0; i < run.Length; i++) Add(s, Blip(Waveform.Square, run[i], 0.12, 0.05, 0.25f, 3500), 0.24 + 0.05 * i, 0.3f);
        return Finish(name, s, 0.8f, 0.05);
    }

    public static AudioClip DoubleCoinActive(string name)
    {
        var s = Buffer(0.26);
        Add(s, Chime(Notes.Frequency("E6"), 0.08, 0.03), 0, 0.6f);
        Add(s, Chime(Notes.Frequency("E7"), 0.18, 0.05), 0.07, 0.5f);
        return Finish(name, s, 0.7f, 0.02);
    }

    /// <summary>Plays a sound faster (and higher) by <paramref name="ratio"/>.</summary>
    public static float[] Stretch(float[] s, double ratio)
    {
        var o = new float[(int)(s.Length / ratio)];
        for (int k = 0; k < o.Length; k++)
        {
            double pos = k * ratio;
            int i = (int)pos;
            float t = (float)(pos - i);
            float a = s[i], b = i + 1 < s.Length ? s[i + 1] : 0f;
            o[k] = a + (b - a) * t;
        }
        return o;
    }
}
