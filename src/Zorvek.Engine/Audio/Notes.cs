namespace Zorvek.Engine;

/// <summary>
/// Note names and MIDI numbers in equal temperament with A4 = 440 Hz = MIDI 69. A name is a letter
/// A–G, any number of sharps ('#') or flats ('b'), and an octave from −1 to 9: "C4" (middle C, 60),
/// "F#3", "Bb5", "C-1" (0).
/// </summary>
public static class Notes
{
    private static readonly int[] LetterSemitone = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G
    private static readonly string[] SharpNames = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    /// <summary>MIDI number of a note name ("A4" → 69).</summary>
    public static int Midi(string name)
    {
        if (!TryMidi(name, out int midi)) throw new ArgumentException($"'{name}' is not a note name like C4, F#3 or Bb5 (MIDI 0..127)", nameof(name));
        return midi;
    }

    public static bool TryMidi(string? name, out int midi)
    {
        midi = 0;
        if (string.IsNullOrEmpty(name)) return false;
        var s = name.AsSpan().Trim();
        if (s.Length < 2) return false;
        char letter = char.ToUpperInvariant(s[0]);
        if (letter < 'A' || letter > 'G') return false;
        int semitone = LetterSemitone[letter - 'A'];
        int i = 1;
        for (; i < s.Length; i++)
        {
            if (s[i] == '#') semitone++;
            else if (s[i] == 'b') semitone--;
            else break;
        }
        if (!int.TryParse(s[i..], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)) return false;
        int m = (octave + 1) * 12 + semitone;
        if (m < 0 || m > 127) return false;
        midi = m;
        return true;
    }

    /// <summary>Frequency in Hz of a MIDI number (69 → 440).</summary>
    public static float Frequency(int midi)
    {
        if ((uint)midi > 127) throw new ArgumentOutOfRangeException(nameof(midi), midi, "MIDI numbers are 0..127");
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    /// <summary>Frequency in Hz of a note name ("A4" → 440).</summary>
    public static float Frequency(string name) => Frequency(Midi(name));

    /// <summary>Name of a MIDI number, with sharps (61 → "C#4").</summary>
    public static string Name(int midi)
    {
        if ((uint)midi > 127) throw new ArgumentOutOfRangeException(nameof(midi), midi, "MIDI numbers are 0..127");
        return SharpNames[midi % 12] + (midi / 12 - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
