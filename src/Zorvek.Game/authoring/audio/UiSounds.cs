/*
 * Synthesises the short interface sounds from tones, noise, chimes and blips, with no audio assets
 * read here. Each public method layers mono sample arrays, either stacked with Mix or placed in a
 * fixed-length buffer with Add at an offset in seconds, and passes the result to Finish. Finish
 * sets the peak, so the gains inside a method only balance its layers against each other, and the
 * third argument of Finish decides how loud the clip is. Add drops whatever runs past the buffer,
 * so moving or lengthening a part can mean enlarging the buffer too. Noise and Random take
 * constant seeds, and the methods share no state.
 */
#pragma warning disable RS0030 // replaced on the tuning branch
using Zorvek.Engine;
using static Zorvek.Game.Authoring.Audio.PickupSounds;
using static Zorvek.Game.Authoring.Audio.SoundKit;

namespace Zorvek.Game.Authoring.Audio;

/// <summary>Menus, purchases, missions, pausing and the countdown.</summary>
internal static class UiSounds
{
    public static AudioClip ButtonClick(string name)
    {
        // The second partial sits at 1900 * 2.6 = 4940 Hz and dies twice as fast as the first, so
        // the bright edge goes before the body of the click.
        var s = Mix(Partials(1900, 0.035, (1, 1f, 0.006), (2.6, 0.3f, 0.003)), Scale(Decay(Noise(130, 0.035), 0.002, 0.0002), 0.15f));
        return Finish(name, s, 0.6f, 0.005);
    }

    /// <summary>A few high pentatonic pings scattered with an echo.</summary>
    public static AudioClip ChangeColor(string name)
    {
        string[] notes = { "E6", "G6", "A6", "C7", "D7", "G6", "E7" };
        // Each ping draws twice, first its time jitter and then its gain, because arguments are
        // evaluated left to right. An extra draw anywhere changes the pings after it.
        var rng = new Random(131);
        var s = Buffer(0.5);
        // Jitter stays under 10 ms against a 35 ms step, so the notes keep their order; the last
        // one starts between 0.21 and 0.22 s.
        for (int i = 0; i < notes.Length; i++)
            Add(s, Chime(Notes.Frequency(notes[i]), 0.12, 0.035), 0.035 * i + 0.01 * rng.NextDouble(), 0.5f + 0.3f * (float)rng.NextDouble());
        var wet = new AudioClip("part", s).Echo(0.07f, 0.3f, 0.3f, extend: false).Samples;
        return Finish(name, wet, 0.6f, 0.08);
    }

    /// <summary>
    /// The filter path reaches its 3200 Hz top at 0.45 of the clip, the same point where Swell is
    /// loudest, so brightness and level peak together at 0.09 s.
    /// </summary>
    public static AudioClip PanelChange(string name)
        => Finish(name, Swell(Sweep(Noise(132, 0.2), Path(900, 3200, 1400, 0.45), 1.6), 0.45), 0.45f, 0.02);

    public static AudioClip MusicVolChange(string name) => Finish(name, Blip(Waveform.Triangle, "A5", 0.06, 0.02), 0.55f, 0.01);

    public static AudioClip SoundFxVolChange(string name) => Finish(name, Blip(Waveform.Square, "E6", 0.06, 0.018, 0.25f, 4000), 0.5f, 0.01);

    /// <summary>
    /// Sequence makes the buffer 0.05 + 0.08 = 0.13 s long; the tail has to cover the last chime or
    /// its end is cut.
    /// </summary>
    public static AudioClip NotifStatChange(string name)
        => Finish(name, Sequence(0.05, 0.08, Chime(Notes.Frequency("C6"), 0.06, 0.025), Chime(Notes.Frequency("G6"), 0.08, 0.03)), 0.55f, 0.01);

    /// <summary>A chord of brassy saw notes (low-passed), each a little detuned, rising to full in a few ms.</summary>
    private static float[] Brass(string[] notes, double seconds, double tau)
    {
        var s = Buffer(seconds);
        foreach (var n in notes)
        {
            double hz = Notes.Frequency(n);
            var a = Tone(Waveform.Saw, hz, seconds);
            // The 0.4 % detune makes the pair beat slowly: at 500 Hz the two saws are 2 Hz apart.
            var b = Tone(Waveform.Saw, hz * 1.004, seconds);
            var voice = LowPass(LowPass(Mix(a, b), 2600), 3500);
            // Dividing by the note count keeps a chord from peaking above its loudest single
            // voice, so callers can balance one note and four with the same gain scale.
            Add(s, Decay(voice, tau, 0.015), 0, 1f / notes.Length);
        }
        return s;
    }

    /// <summary>A billboard rolls in: a grace note and a bright major "ta-da" with a shimmer.</summary>
    public static AudioClip AdsShowUp(string name)
    {
        var s = Buffer(0.9);
        Add(s, Brass(["G4", "D5", "G5"], 0.1, 0.05), 0, 0.7f);
        // The grace chord ends at 0.1 s and this one enters 10 ms later, ending at 0.86 s, inside
        // the 0.9 s buffer.
        Add(s, Brass(["C5", "E5", "G5", "C6"], 0.75, 0.3), 0.11);
        Add(s, Chime(Notes.Frequency("C7"), 0.5, 0.15), 0.11, 0.15f);
        Add(s, Decay(Sweep(Noise(133, 0.6), _ => 6000, 1.5, Pass.High), 0.15, 0.01), 0.11, 0.12f);
        return Finish(name, s, 0.85f, 0.1);
    }

    public static AudioClip UpgradeDone(string name)
    {
        string[] run = { "C5", "E5", "G5" };
        var s = Buffer(0.55);
        for (int i = 0; i < run.Length; i++) Add(s, Blip(Waveform.Square, run[i], 0.12, 0.05, 0.25f, 3000), 0.06 * i, 0.4f);
        // Lands at 0.18 s, the next 0.06 s step after the run's 0, 0.06 and 0.12.
        Add(s, Mix(Chime(Notes.Frequency("C6"), 0.37, 0.12), Scale(Blip(Waveform.Triangle, "C6", 0.37, 0.12), 0.4f)), 0.18, 0.6f);
        return Finish(name, s, 0.8f, 0.05);
    }

    /// <summary>Fully upgraded: a triplet pickup into a held chord with a low root and sparkle on top.</summary>
    public static AudioClip UpgradeComplete(string name)
    {
        var s = Buffer(1.3);
        string[] pickup = { "G4", "C5", "E5" };
        for (int i = 0; i < pickup.Length; i++) Add(s, Brass([pickup[i]], 0.1, 0.06), 0.08 * i, 0.5f);
        // Ends at 0.25 + 1.05 = 1.3 s, exactly the buffer length, so a longer chord needs a longer
        // buffer.
        Add(s, Brass(["C5", "E5", "G5", "C6"], 1.05, 0.45), 0.25);
        Add(s, Decay(Tone(Waveform.Triangle, Notes.Frequency("C3"), 1.0), 0.35, 0.01), 0.25, 0.35f);
        string[] sparkle = { "C7", "G6", "E7", "C7" };
        for (int i = 0; i < sparkle.Length; i++) Add(s, Chime(Notes.Frequency(sparkle[i]), 0.2, 0.05), 0.3 + 0.08 * i, 0.12f);
        return Finish(name, s, 0.85f, 0.15);
    }

    /// <summary>Mission accomplished: a short four-note fanfare resolving on a held chord, with a drum hit.</summary>
    public static AudioClip MissionDone(string name)
    {
        var s = Buffer(1.5);
        (string Note, double At, double Len)[] tune = { ("G4", 0, 0.12), ("C5", 0.13, 0.12), ("E5", 0.26, 0.12), ("G5", 0.39, 0.22), ("E5", 0.62, 0.1) };
        // Each note stops 10 to 20 ms before the next begins, for example 0.39 + 0.22 = 0.61
        // against 0.62, which keeps repeated attacks distinct.
        foreach (var (note, at, len) in tune) Add(s, Brass([note], len, 0.2), at, 0.55f);
        Add(s, Brass(["C5", "G5", "C6", "E6"], 0.75, 0.35), 0.74);
        Add(s, Decay(Glide(Waveform.Sine, 150, 55, 0.3), 0.1), 0.74, 0.4f);
        Add(s, Decay(Sweep(Noise(134, 0.7), _ => 5500, 1.2, Pass.High), 0.25, 0.002), 0.74, 0.12f);
        return Finish(name, s, 0.85f, 0.15);
    }

    public static AudioClip GotoHome(string name)
    {
        var swoosh = Swell(Sweep(Noise(135, 0.4), Path(4200, 600), 1.8), 0.3);
        var tone = Swell(Glide(Waveform.Triangle, 900, 300, 0.4), 0.2);
        return Finish(name, Mix(swoosh, Scale(tone, 0.35f)), 0.7f, 0.03);
    }

    public static AudioClip Pause(string name) => TwoNotes(name, "E5", "A4");
    public static AudioClip Unpause(string name) => TwoNotes(name, "A4", "E5");

    private static AudioClip TwoNotes(string name, string first, string second)
    {
        // The second note starts at 0.09 s; Pause passes the higher note first and so falls,
        // Unpause swaps them and rises.
        var s = Sequence(0.09, 0.2,
            Mix(Blip(Waveform.Triangle, first, 0.1, 0.05), Scale(Chime(Notes.Frequency(first), 0.1, 0.05), 0.5f)),
            Mix(Blip(Waveform.Triangle, second, 0.2, 0.08), Scale(Chime(Notes.Frequency(second), 0.2, 0.08), 0.5f)));
        return Finish(name, s, 0.7f, 0.03);
    }

    /// <summary>"3, 2, 1, go": three beeps a second apart, then one an octave higher and longer.</summary>
    public static AudioClip CountDown(string name)
    {
        var s = Buffer(3.3);
        for (int i = 0; i < 3; i++) Add(s, Beep(Notes.Frequency("E5"), 0.16), i);
        // Starts at 3 s and fills the remaining 0.3 s of the buffer exactly.
        Add(s, Beep(Notes.Frequency("E6"), 0.3), 3);
        return Finish(name, s, 0.75f, 0.01);
    }

    private static float[] Beep(double hz, double seconds)
    {
        var tone = Mix(Scale(LowPass(Tone(Waveform.Square, hz, seconds), 3000), 0.5f), Tone(Waveform.Sine, hz, seconds));
        // Finish fades only the two ends of the whole clip, so each beep needs its own attack and
        // release to start and stop without a click.
        var env = new AudioClip("part", tone).Envelope(new Adsr(0.004f, 0.05f, 0.7f, 0.05f)).Samples;
        return env;
    }
}
