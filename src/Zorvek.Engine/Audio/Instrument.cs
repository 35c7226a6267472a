namespace Zorvek.Engine;

/// <summary>
/// How a sequencer track sounds: an oscillator (or noise) through an envelope, with optional pitch
/// drop (kicks, toms), vibrato and low-pass; or a <see cref="Sample"/> played at the note's pitch
/// relative to <see cref="BaseNote"/>. A hit ("x" in a pattern) plays <see cref="BaseNote"/>.
/// </summary>
public sealed class Instrument
{
    public Waveform Wave { get; init; } = Waveform.Square;
    /// <summary>High fraction of a square's cycle, in (0, 1).</summary>
    public float Duty { get; init; } = 0.5f;
    /// <summary>Peak level of one note, 0..1.</summary>
    public float Volume { get; init; } = 0.3f;
    public Adsr Envelope { get; init; } = new(0.005f, 0.08f, 0.6f, 0.08f);
    /// <summary>The note of a hit, and the pitch a <see cref="Sample"/> was recorded at.</summary>
    public string BaseNote { get; init; } = "C4";
    /// <summary>Semitones the pitch falls over <see cref="DropSeconds"/> from the note start (0 = steady).</summary>
    public float PitchDrop { get; init; }
    public float DropSeconds { get; init; } = 0.1f;
    /// <summary>Vibrato wobbles per second (0 = none) and its swing in semitones.</summary>
    public float VibratoRate { get; init; }
    public float VibratoDepth { get; init; }
    /// <summary>One-pole low-pass cutoff in Hz (0 = open).</summary>
    public float LowPassHz { get; init; }
    /// <summary>Played instead of the oscillator when set (mono clips; stereo is folded to mono).</summary>
    public AudioClip? Sample { get; init; }

    internal void Validate()
    {
        if (!(Duty > 0 && Duty < 1)) throw new ArgumentOutOfRangeException(nameof(Duty), Duty, "duty must be in (0, 1)");
        if (!(Volume >= 0 && Volume <= 1)) throw new ArgumentOutOfRangeException(nameof(Volume), Volume, "volume must be in 0..1");
        if (!Notes.TryMidi(BaseNote, out _)) throw new ArgumentException($"base note '{BaseNote}' is not a note name", nameof(BaseNote));
        if (!float.IsFinite(PitchDrop) || !(DropSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(PitchDrop), "pitch drop must be finite over a positive time");
        if (!(VibratoRate >= 0) || !(VibratoDepth >= 0) || VibratoDepth > 12) throw new ArgumentOutOfRangeException(nameof(VibratoRate), "vibrato rate ≥ 0, depth 0..12 semitones");
        if (!(LowPassHz >= 0) || LowPassHz >= Synth.SampleRate / 2) throw new ArgumentOutOfRangeException(nameof(LowPassHz), LowPassHz, "low-pass cutoff must be 0 (open) or below half the sample rate");
        if (Sample != null && Sample.SampleRate != Synth.SampleRate) throw new ArgumentException($"sample '{Sample.Name}' must be at {Synth.SampleRate} Hz", nameof(Sample));
    }
}
