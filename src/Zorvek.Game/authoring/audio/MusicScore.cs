/*
 * Supplies the run music as text: an array with one entry per bar for each melodic part, and
 * tables of patterns for the drums. The part methods go through Write, which asks a function for
 * each bar's text; that function chooses by SectionOf, ChordAt or both. Spaces separate steps, a
 * plus joins notes struck together, a dot rests and a dash holds. MusicLoop renders equal bar
 * texts of a part once and lays them by index, so an array position is a time. LeadA must stay
 * declared above LeadA2, which reads it during static initialisation.
 */
using System.Text;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Audio;

/// <summary>
/// The notes of the run music: 36 bars in A minor at 132 beats a minute, 16 steps a bar.
/// Intro (4) → A (8) → B (8) → break (4) → build (4) → A again with variations (8) → back to the intro.
/// Each bar's chord drives the bass, pad and arpeggio; the lead lines are written out.
/// </summary>
internal static class MusicScore
{
    /// <summary>
    /// One step lasts 60 / 132 / 4, about 0.114 seconds, so the loop's 576 steps run for roughly
    /// 65.5 seconds.
    /// </summary>
    public const float Tempo = 132;
    public const int Bars = 36;
    /// <summary>
    /// The patterns are written out with 16 steps, so changing this alone would put their text at
    /// odds with the bar positions computed from it.
    /// </summary>
    public const int StepsPerBar = 16;

    public enum Section { Intro, A, B, Break, Build, A2 }

    /// <summary>
    /// Arms are tried in order, so each gives only its upper bound: bar 11 is A, bar 12 is B. Lead,
    /// LeadShadow and Bell subtract the starting bars 4, 12, 20 and 28 to index their tables, so a
    /// moved boundary needs those offsets and table lengths changed too.
    /// </summary>
    public static Section SectionOf(int bar) => bar switch
    {
        < 4 => Section.Intro,
        < 12 => Section.A,
        < 20 => Section.B,
        < 24 => Section.Break,
        < 28 => Section.Build,
        _ => Section.A2,
    };

    /// <summary>
    /// Needs an entry for every bar, each a key of Chords, or the lookup in ChordAt throws.
    /// </summary>
    private static readonly string[] ChordOfBar =
    {
        "Am", "F", "C", "G",
        "Am", "F", "C", "G", "Am", "F", "C", "G",
        "F", "G", "Em", "Am", "F", "G", "Am", "Am",
        "F", "C", "G", "Am",
        "F", "G", "F", "G",
        "Am", "F", "C", "G", "Am", "F", "C", "G",
    };

    private readonly record struct Chord(string Bass, string[] Pad, string[] Arp);

    /// <summary>
    /// Each arpeggio lists four rising tones because ArpOrder indexes 0 to 3. The pad voicings all
    /// stay between G3 and F4, so chords change without wide leaps.
    /// </summary>
    private static readonly Dictionary<string, Chord> Chords = new()
    {
        ["Am"] = new("A2", ["A3", "C4", "E4"], ["A4", "C5", "E5", "A5"]),
        ["F"] = new("F2", ["A3", "C4", "F4"], ["F4", "A4", "C5", "F5"]),
        ["C"] = new("C3", ["G3", "C4", "E4"], ["G4", "C5", "E5", "G5"]),
        ["G"] = new("G2", ["G3", "B3", "D4"], ["G4", "B4", "D5", "G5"]),
        ["Em"] = new("E2", ["G3", "B3", "E4"], ["E4", "G4", "B4", "E5"]),
    };

    private static Chord ChordAt(int bar) => Chords[ChordOfBar[bar]];

    // ---- lines ----------------------------------------------------------------------------------

    private static readonly string[] LeadA =
    {
        "A4 - . C5 . E5 - . D5 - C5 - . A4 - .",
        "C5 - . A4 . C5 - . F5 - E5 - . C5 - .",
        "E5 - . G5 . E5 - . D5 - C5 - . G4 - .",
        "D5 - - - B4 - . D5 - - - . . . . .",
        "A4 - . C5 . E5 - . A5 - G5 - . E5 - .",
        "F5 - . E5 . C5 - . A4 - C5 - . F5 - .",
        "G5 - . E5 . G5 - . C6 - B5 - . G5 - .",
        "B5 - A5 - G5 - . D5 - - - E5 - - - .",
    };

    // The return of the theme answers its phrases differently and climbs into the loop's restart.
    private static readonly string[] LeadA2 =
    {
        LeadA[0], LeadA[1], LeadA[2],
        "B4 - D5 - G5 - . B5 - - - A5 - G5 - .",
        LeadA[4], LeadA[5], LeadA[6],
        "D6 - - - B5 - - - G5 - - - E5 - - -",
    };

    /// <summary>
    /// Bars are rendered separately, so each opens on a note: a leading dash would have no earlier
    /// note to hold.
    /// </summary>
    private static readonly string[] LeadB =
    {
        "A5 - - - G5 - F5 - . . C5 - F5 - G5 -",
        "G5 - - - F5 - D5 - . . B4 - D5 - G5 -",
        "E5 - - - G5 - B5 - . . G5 - E5 - D5 -",
        "C5 - - - - - - - A4 - C5 - E5 - . .",
        "A5 - - - C6 - A5 - . . F5 - A5 - C6 -",
        "B5 - - - D6 - B5 - . . G5 - B5 - D6 -",
        "E6 - - - - - C6 - - - A5 - - - B5 -",
        "A5 - - - - - - - - - - - . . . .",
    };

    private static readonly string[] BellBreak =
    {
        "A5 - - - - - - - C6 - - - - - - -",
        "G5 - - - - - - - E5 - - - - - - -",
        "D5 - - - G5 - - - B5 - - - D6 - - -",
        "C6 - - - - - - - - - - - . . . .",
    };

    public static string?[] Lead() => Write(bar => SectionOf(bar) switch
    {
        Section.A => LeadA[bar - 4],
        Section.B => LeadB[bar - 12],
        Section.A2 => LeadA2[bar - 28],
        _ => null,
    });

    /// <summary>The returning theme doubled an octave down, for weight.</summary>
    public static string?[] LeadShadow() => Transpose(Write(bar => SectionOf(bar) == Section.A2 ? LeadA2[bar - 28] : null), -12);

    public static string?[] Bell() => Write(bar => SectionOf(bar) == Section.Break ? BellBreak[bar - 20] : null);

    public static string?[] Bass() => Write(bar =>
    {
        string r = ChordAt(bar).Bass, up = Transpose(r, 12);
        // Intro notes fall on steps 2, 6, 10 and 14, between the kicks. In the build, bars 24 and
        // 25 take eight note-and-rest pairs and bars 26 and 27 take sixteen notes, so the pace
        // doubles while both fill 16 steps.
        return SectionOf(bar) switch
        {
            Section.Intro => $". . {r} . . . {r} . . . {r} . . . {r} .",
            Section.A or Section.A2 => $"{r} - . {r} {up} . {r} . {r} - . {r} {up} . {r} {up}",
            Section.B => $"{r} - - {r} . {r} {up} - {r} - - {r} . {r} {up} -",
            Section.Break => $"{r} - - - - - - - - - - - - - . .",
            _ => bar < 26 ? Repeat($"{r} . ", 8) : Repeat($"{r} ", 16),
        };
    });

    public static string?[] Sub() => Transpose(Bass(), -12);

    public static string?[] Pad() => Write(bar => string.Join('+', ChordAt(bar).Pad) + Repeat(" -", 15));

    /// <summary>
    /// One index per step into the chord's Arp tones; Am begins A4 C5 E5 A5 E5 C5.
    /// </summary>
    private static readonly int[] ArpOrder = { 0, 1, 2, 3, 2, 1, 0, 1, 0, 1, 2, 3, 2, 3, 2, 1 };

    /// <summary>Chord tones climbing and falling in sixteenths; <paramref name="sections"/> picks where it plays.</summary>
    public static string?[] Arp(params Section[] sections) => Write(bar =>
    {
        if (Array.IndexOf(sections, SectionOf(bar)) < 0) return null;
        var a = ChordAt(bar).Arp;
        var sb = new StringBuilder();
        foreach (int i in ArpOrder) sb.Append(a[i]).Append(' ');
        return sb.ToString();
    });

    // ---- drums (one character a step) -------------------------------------------------------------

    public readonly record struct DrumLine(int FromBar, int Bars, string Pattern);

    /// <summary>
    /// These hits also drive MusicLoop's ducking, so the kickless bars 20 to 25 leave the ducked
    /// parts at full level.
    /// </summary>
    public static readonly DrumLine[] Kick =
    {
        new(0, 20, "X...X...X...X..."),
        new(26, 1, "X...X...X...X..."),
        new(27, 1, "X...X...X.X.XXXX"),
        new(28, 7, "X...X...X...X..."),
        new(35, 1, "X...X...X...X.x."),
    };

    /// <summary>
    /// MusicLoop lays this table twice, as clap and as snare, so an edit moves both. Bars 11, 19
    /// and 35 add hits as fills into the next section.
    /// </summary>
    public static readonly DrumLine[] Clap =
    {
        new(2, 2, "....x.......x..."),
        new(4, 7, "....X.......X..."),
        new(11, 1, "....X.......X.xx"),
        new(12, 7, "....X.......X..."),
        new(19, 1, "....X...X...X.X."),
        new(28, 7, "....X.......X..."),
        new(35, 1, "....X.......XxXX"),
    };

    /// <summary>The build's snare roll: quarters, eighths, then two bars of sixteenths.</summary>
    public static readonly DrumLine[] Roll =
    {
        new(24, 1, "x...x...x...x..."),
        new(25, 1, "x.x.x.x.x.x.x.x."),
        new(26, 2, "xxxxxxxxxxxxxxxx"),
    };

    /// <summary>
    /// In bars 12 to 19 and 28 to 35, steps 2, 6, 10 and 14 are left empty for OpenHat, which hits
    /// there.
    /// </summary>
    public static readonly DrumLine[] ClosedHat =
    {
        new(0, 4, "..x...x...x...x."),
        new(4, 8, "xoxoxoXoxoxoxoXo"),
        new(12, 8, "xo.oxo.oxo.oxo.o"),
        new(22, 2, "..o...o...o...o."),
        new(24, 4, "x.x.x.x.x.x.x.x."),
        new(28, 8, "xo.oxo.oxo.oxo.o"),
    };

    public static readonly DrumLine[] OpenHat =
    {
        new(12, 8, "..X...X...X...X."),
        new(28, 8, "..X...X...X...X."),
    };

    /// <summary>
    /// Marks the first step of each section except the build.
    /// </summary>
    public static readonly DrumLine[] Crash =
    {
        new(0, 1, "X..............."),
        new(4, 1, "X..............."),
        new(12, 1, "X..............."),
        new(20, 1, "x..............."),
        new(28, 1, "X..............."),
    };

    // ---- pattern text -----------------------------------------------------------------------------

    /// <summary>The loop's steps bar by bar (null = a bar of rests).</summary>
    private static string?[] Write(Func<int, string?> bar)
    {
        var bars = new string?[Bars];
        for (int b = 0; b < Bars; b++) bars[b] = bar(b);
        return bars;
    }

    /// <summary>
    /// Null bars stay null, so indexes still match bar numbers.
    /// </summary>
    private static string?[] Transpose(string?[] bars, int semitones)
    {
        var moved = new string?[bars.Length];
        for (int b = 0; b < bars.Length; b++) moved[b] = bars[b] is { } steps ? Transpose(steps, semitones) : null;
        return moved;
    }

    private static string Repeat(string s, int n) => string.Concat(Enumerable.Repeat(s, n));

    public static string?[] PadHigh() => Transpose(Pad(), 12);

    /// <summary>Moves every note of a pattern by <paramref name="semitones"/>; other steps stay.</summary>
    public static string Transpose(string pattern, int semitones)
    {
        var tokens = pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < tokens.Length; i++)
        {
            var parts = tokens[i].Split('+');
            bool changed = false;
            for (int j = 0; j < parts.Length; j++)
            {
                // Rests and holds are not note names, so they pass through unchanged. Chord notes
                // move one by one: A3+C4+E4 up 12 becomes A4+C5+E5.
                if (!Notes.TryMidi(parts[j], out int midi)) continue;
                parts[j] = Notes.Name(midi + semitones);
                changed = true;
            }
            if (changed) tokens[i] = string.Join('+', parts);
        }
        return string.Join(' ', tokens);
    }
}
