using System.Text;

namespace Zorvek.Engine;

/// <summary>
/// Lays one right-to-left line out in display order: Arabic-script runs read right to left, Latin
/// words and numbers keep their left-to-right order in place, brackets in right-to-left runs are
/// mirrored. A cut-down form of the Unicode bidi rules for one RTL paragraph with no embeddings:
/// a number after a Latin word counts as Latin; spaces and punctuation between two Latin or
/// number-and-Latin neighbours go with them, all other neutrals read right to left.
/// </summary>
internal static class RtlLineOrder
{
    private const byte Rtl = 0, Ltr = 1, Number = 2, Neutral = 3;

    /// <summary>Appends <paramref name="line"/> (shaped, logical order) to <paramref name="sb"/> in
    /// display order. <paramref name="classes"/> is scratch space at least as long as the line.</summary>
    public static void Append(ReadOnlySpan<char> line, Span<byte> classes, StringBuilder sb)
    {
        int n = line.Length;
        Classify(line, classes);
        ResolveNumbers(classes[..n]);
        ResolveNeutrals(classes[..n]);

        // Everything is reversed, except runs of left-to-right levels (Latin, numbers), which are
        // written forwards where they land.
        int i = n - 1;
        while (i >= 0)
        {
            if (classes[i] == Rtl)
            {
                char c = line[i];
                if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(line[i - 1]))
                {
                    sb.Append(line[i - 1]).Append(c);
                    i -= 2;
                    continue;
                }
                sb.Append(Mirror(c));
                i--;
                continue;
            }
            int start = i;
            while (start > 0 && classes[start - 1] != Rtl) start--;
            sb.Append(line[start..(i + 1)]);
            i = start - 1;
        }
    }

    private static void Classify(ReadOnlySpan<char> line, Span<byte> classes)
    {
        int n = line.Length;
        for (int i = 0; i < n; i++)
        {
            char c = line[i];
            classes[i] = IsDigit(c) ? Number
                : PersianShaper.IsArabicScript(c) ? Rtl
                : char.IsLetter(c) ? Ltr
                : Neutral;
        }
        // Separators between two digits belong to the number ("1403/01/05", "3.5", "12:30", "2020-2024").
        for (int i = 1; i < n - 1; i++)
            if (classes[i] != Number && IsNumberSeparator(line[i]) && IsDigit(line[i - 1]) && IsDigit(line[i + 1]))
                classes[i] = Number;
        // A percent sign next to a number is part of it, on either side ("50%", "٪۵۰").
        for (int i = 0; i < n; i++)
        {
            if (!IsPercent(line[i])) continue;
            if ((i > 0 && classes[i - 1] == Number) || (i + 1 < n && classes[i + 1] == Number)) classes[i] = Number;
        }
    }

    /// <summary>A number whose nearest strong neighbour before it is Latin reads as Latin.</summary>
    private static void ResolveNumbers(Span<byte> classes)
    {
        byte lastStrong = Rtl;
        for (int i = 0; i < classes.Length; i++)
        {
            byte c = classes[i];
            if (c == Rtl || c == Ltr) lastStrong = c;
            else if (c == Number && lastStrong == Ltr) classes[i] = Ltr;
        }
    }

    /// <summary>Neutrals take the direction of their neighbours when both agree (a number counts as
    /// right-to-left here), otherwise the line's right-to-left direction. Numbers end up left to right.</summary>
    private static void ResolveNeutrals(Span<byte> classes)
    {
        int n = classes.Length;
        int i = 0;
        while (i < n)
        {
            if (classes[i] != Neutral) { i++; continue; }
            int end = i;
            while (end < n && classes[end] == Neutral) end++;
            bool before = i > 0 && classes[i - 1] == Ltr;
            bool after = end < n && classes[end] == Ltr;
            byte dir = before && after ? Ltr : Rtl;
            for (int k = i; k < end; k++) classes[k] = dir;
            i = end;
        }
        for (int k = 0; k < n; k++)
            if (classes[k] == Number) classes[k] = Ltr;
    }

    private static bool IsDigit(char c) =>
        (c >= '0' && c <= '9') || (c >= '\u06F0' && c <= '\u06F9') || (c >= '\u0660' && c <= '\u0669');

    private static bool IsNumberSeparator(char c) =>
        c is '.' or ',' or ':' or '/' or '-' or '\u066B' or '\u066C'; // Arabic decimal and thousands separators

    private static bool IsPercent(char c) => c is '%' or '\u066A';

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(',
        '[' => ']', ']' => '[',
        '{' => '}', '}' => '{',
        '<' => '>', '>' => '<',
        '\u00AB' => '\u00BB', '\u00BB' => '\u00AB', // « »
        '\u2039' => '\u203A', '\u203A' => '\u2039', // ‹ ›
        _ => c,
    };
}
