using System.Globalization;
using System.Text;

namespace Zorvek.Engine;

/// <summary>
/// Lays one right-to-left line out in display order by the Unicode bidirectional algorithm, for a
/// right-to-left paragraph with no explicit embeddings: each character gets its bidi class (a small
/// table for the Arabic, Latin, digit and punctuation characters the game writes), the weak types
/// are resolved (W1–W7: a number after Arabic letters is an Arabic number, separators and terminators
/// join the numbers beside them), then the neutrals (N0 bracket pairs, N1 and N2), then the levels
/// (1 for right to left, 2 for Latin and numbers). Level-2 runs are written forwards; everything at
/// level 1 is reversed, with its brackets mirrored. LRM and RLM steer the order and are dropped.
/// </summary>
internal static class RtlLineOrder
{
    // Bidi classes. After resolution only L and R are left.
    private const byte L = 0, R = 1, AL = 2, EN = 3, AN = 4, ES = 5, ET = 6, CS = 7, NSM = 8, BN = 9, S = 10, WS = 11, ON = 12;

    private const int MaxBracketDepth = 63;

    /// <summary>Appends <paramref name="line"/> (shaped, logical order) to <paramref name="sb"/> in
    /// display order. <paramref name="classes"/> is scratch space at least as long as the line.</summary>
    public static void Append(ReadOnlySpan<char> line, Span<byte> classes, StringBuilder sb)
    {
        int n = line.Length;
        var t = classes[..n];
        for (int i = 0; i < n; i++) t[i] = Classify(line[i]);
        ResolveWeak(t);
        ResolveBrackets(line, t);
        ResolveNeutrals(t);
        TrailingWhitespace(line, t);

        // Level 1 (R) reads right to left; a run at level 2 (L, numbers) is written forwards where it lands.
        int k = n - 1;
        while (k >= 0)
        {
            if (t[k] == R)
            {
                char c = line[k];
                if (char.IsLowSurrogate(c) && k > 0 && char.IsHighSurrogate(line[k - 1]))
                {
                    sb.Append(line[k - 1]).Append(c);
                    k -= 2;
                    continue;
                }
                if (!IsDirectionMark(c)) sb.Append(Mirror(c));
                k--;
                continue;
            }
            int start = k;
            while (start > 0 && t[start - 1] != R) start--;
            for (int j = start; j <= k; j++)
                if (!IsDirectionMark(line[j])) sb.Append(line[j]);
            k = start - 1;
        }
    }

    // ---- classes --------------------------------------------------------------------------------

    private static byte Classify(char c)
    {
        switch (c)
        {
            case '\u200E': return L;  // LRM
            case '\u200F': return R;  // RLM
            case '\u200C' or '\u200D': return BN;
            case '\u061C': return AL; // Arabic letter mark: strong Arabic, draws nothing
            case '\t': return S;
            case ' ': return WS;
            case '\u00A0': return CS; // no-break space
            case '+' or '-' or '\u2212': return ES;
            case '#' or '$' or '%' or '\u00B0' or '\u00B1' or '\u2030' or '\u2031' or '\u066A': return ET;
            case ',' or '.' or '/' or ':' or '\u060C': return CS; // Arabic comma is a separator
            case '\u066B' or '\u066C': return AN; // Arabic decimal and thousands separators
        }
        if (c >= '0' && c <= '9') return EN;
        if (c >= '\u06F0' && c <= '\u06F9') return EN; // Persian digits are European numbers to the algorithm
        if ((c >= '\u0660' && c <= '\u0669') || (c >= '\u0600' && c <= '\u0605')) return AN;
        if (ArabicLetterForms.IsMark(c)) return NSM;
        if (PersianShaper.IsArabicScript(c)) return AL;
        if (c >= '\u2000' && c <= '\u200A') return WS;
        return CharUnicodeInfo.GetUnicodeCategory(c) switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => NSM,
            UnicodeCategory.SpaceSeparator => WS,
            UnicodeCategory.CurrencySymbol => ET,
            UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => WS,
            UnicodeCategory.Control or UnicodeCategory.Format => BN,
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber
                or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse => L,
            _ => ON,
        };
    }

    // ---- weak types (W1–W7) ---------------------------------------------------------------------

    private static void ResolveWeak(Span<byte> t)
    {
        int n = t.Length;
        // Boundary-neutral controls are ignored: they take the class of what precedes them (X9), so
        // they never split a number or a neutral run.
        // W1: a mark takes the class of the character before it (the paragraph's R at the start).
        byte prev = R;
        for (int i = 0; i < n; i++)
        {
            if (t[i] == BN) { t[i] = prev; continue; }
            if (t[i] == NSM) t[i] = prev;
            prev = t[i];
        }
        // W2: a European number after Arabic letters is an Arabic number. W3: Arabic letters are R.
        byte strong = R;
        for (int i = 0; i < n; i++)
        {
            byte c = t[i];
            if (c is L or R or AL) strong = c;
            else if (c == EN && strong == AL) t[i] = AN;
        }
        for (int i = 0; i < n; i++) if (t[i] == AL) t[i] = R;
        // W4: one separator between two numbers of the same kind joins them (a plus or minus sign
        // between European numbers only).
        for (int i = 1; i < n - 1; i++)
        {
            byte a = t[i - 1], b = t[i + 1];
            if (t[i] == ES && a == EN && b == EN) t[i] = EN;
            else if (t[i] == CS && a == b && a is EN or AN) t[i] = a;
        }
        // W5: terminators (%, $, °…) next to a European number belong to it.
        for (int i = 0; i < n;)
        {
            if (t[i] != ET) { i++; continue; }
            int end = i;
            while (end < n && t[end] == ET) end++;
            if ((i > 0 && t[i - 1] == EN) || (end < n && t[end] == EN))
                for (int k = i; k < end; k++) t[k] = EN;
            i = end;
        }
        // W6: separators and terminators left over are neutral.
        for (int i = 0; i < n; i++) if (t[i] is ES or ET or CS) t[i] = ON;
        // W7: a European number after Latin reads as Latin.
        strong = R;
        for (int i = 0; i < n; i++)
        {
            byte c = t[i];
            if (c is L or R) strong = c;
            else if (c == EN && strong == L) t[i] = L;
        }
    }

    // ---- neutrals (N0–N2) -----------------------------------------------------------------------

    /// <summary>The direction a resolved class counts as among neutrals: numbers count as R; neutrals
    /// have none (0xFF).</summary>
    private static byte StrongOf(byte c) => c switch { L => L, R or EN or AN => R, _ => 0xFF };

    /// <summary>N0: a bracket pair takes one direction for both brackets: the paragraph's (R) when
    /// right-to-left text is inside; else, with only Latin inside, Latin if the text before the
    /// opening bracket is Latin too; untouched with nothing strong inside.</summary>
    private static void ResolveBrackets(ReadOnlySpan<char> line, Span<byte> t)
    {
        int n = line.Length;
        Span<int> stackPos = stackalloc int[MaxBracketDepth];
        Span<char> stackClose = stackalloc char[MaxBracketDepth];
        Span<(int Open, int Close)> pairs = stackalloc (int, int)[MaxBracketDepth * 2];
        int depth = 0, pairCount = 0;
        for (int i = 0; i < n && pairCount < pairs.Length; i++)
        {
            if (t[i] != ON) continue;
            char c = line[i];
            char close = ClosingOf(c);
            if (close != '\0')
            {
                if (depth == MaxBracketDepth) break; // too deep: stop pairing (BD16)
                stackPos[depth] = i;
                stackClose[depth] = close;
                depth++;
                continue;
            }
            if (!IsClosing(c)) continue;
            for (int d = depth - 1; d >= 0; d--)
            {
                if (stackClose[d] != c) continue;
                pairs[pairCount++] = (stackPos[d], i);
                depth = d;
                break;
            }
        }
        // In the order of the opening brackets.
        var found = pairs[..pairCount];
        found.Sort(static (a, b) => a.Open.CompareTo(b.Open));

        foreach (var (open, close) in found)
        {
            bool inR = false, inL = false;
            for (int k = open + 1; k < close; k++)
            {
                byte s = StrongOf(t[k]);
                if (s == R) inR = true;
                else if (s == L) inL = true;
            }
            byte dir;
            if (inR) dir = R;
            else if (inL)
            {
                byte before = R; // the start of the line counts as the paragraph's direction
                for (int k = open - 1; k >= 0; k--)
                {
                    byte s = StrongOf(t[k]);
                    if (s != 0xFF) { before = s; break; }
                }
                dir = before == L ? L : R;
            }
            else continue;
            t[open] = dir;
            t[close] = dir;
        }
    }

    /// <summary>N1: a run of neutrals between two characters of the same direction takes it
    /// (numbers count as R; the line's ends as R). N2: any other neutral takes R. Then numbers go
    /// left to right (level 2).</summary>
    private static void ResolveNeutrals(Span<byte> t)
    {
        int n = t.Length;
        int i = 0;
        while (i < n)
        {
            if (StrongOf(t[i]) != 0xFF) { i++; continue; }
            int end = i;
            while (end < n && StrongOf(t[end]) == 0xFF) end++;
            byte before = i > 0 ? StrongOf(t[i - 1]) : R;
            byte after = end < n ? StrongOf(t[end]) : R;
            byte dir = before == after ? before : R;
            for (int k = i; k < end; k++) t[k] = dir;
            i = end;
        }
        for (int k = 0; k < n; k++)
            if (t[k] is EN or AN) t[k] = L;
    }

    /// <summary>L1: spaces and tabs at the end of the line go back to the paragraph's level.</summary>
    private static void TrailingWhitespace(ReadOnlySpan<char> line, Span<byte> t)
    {
        for (int k = line.Length - 1; k >= 0; k--)
        {
            char c = line[k];
            if (!(c == '\t' || char.IsWhiteSpace(c) || IsDirectionMark(c))) break;
            t[k] = R;
        }
    }

    // ---- characters -----------------------------------------------------------------------------

    private static bool IsDirectionMark(char c) => ArabicLetterForms.IsDirectionMark(c);

    private static char ClosingOf(char c) => c switch { '(' => ')', '[' => ']', '{' => '}', _ => '\0' };

    private static bool IsClosing(char c) => c is ')' or ']' or '}';

    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '\u00AB' => '\u00BB',
        '\u00BB' => '\u00AB', // « »
        '\u2039' => '\u203A',
        '\u203A' => '\u2039', // ‹ ›
        _ => c,
    };
}
