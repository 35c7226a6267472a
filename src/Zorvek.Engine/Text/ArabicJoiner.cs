namespace Zorvek.Engine;

/// <summary>
/// Picks the contextual form of every letter of one line, still in logical order. Marks (harakat)
/// are skipped when deciding joins and dropped from the output: the font atlas draws glyphs side by
/// side with no mark placement, so a kept haraka would take a cell of its own. ZWNJ and ZWJ steer
/// the joins and draw nothing, so they are dropped as well; the direction marks (LRM, RLM, ALM) are
/// transparent to the joins and kept for the line order, which drops them.
/// </summary>
internal static class ArabicJoiner
{
    /// <summary>Writes the shaped line into <paramref name="output"/> (at least as long as the line)
    /// and returns its length.</summary>
    public static int Join(ReadOnlySpan<char> line, Span<char> output)
    {
        int n = 0;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (IsInvisible(c) || ArabicLetterForms.IsMark(c)) continue;
            if (ArabicLetterForms.IsDirectionMark(c)) { output[n++] = c; continue; }

            if (c == ArabicLetterForms.Lam)
            {
                int next = NextNonMark(line, i);
                char lig = next < line.Length ? ArabicLetterForms.LamAlefIsolated(line[next]) : '\0';
                if (lig != 0)
                {
                    output[n++] = JoinsBefore(line, i) ? (char)(lig + 1) : lig;
                    i = next; // the alef is drawn by the ligature
                    continue;
                }
            }

            if (!ArabicLetterForms.TryGet(c, out var forms))
            {
                output[n++] = c;
                continue;
            }
            var joining = forms.Joining;
            bool before = joining != JoiningType.None && JoinsBefore(line, i);
            bool after = joining == JoiningType.Dual && JoinsAfter(line, i);
            output[n++] = before
                ? (after ? forms.Medial : forms.Final)
                : (after ? forms.Initial : forms.Isolated);
        }
        return n;
    }

    /// <summary>Zero-width joining controls (ZWNJ, ZWJ) that draw nothing.</summary>
    public static bool IsInvisible(char c) => c is '\u200C' or '\u200D';

    /// <summary>Whether the character before <paramref name="i"/> (marks skipped) reaches forward to join it.</summary>
    private static bool JoinsBefore(ReadOnlySpan<char> line, int i)
    {
        for (int k = i - 1; k >= 0; k--)
        {
            var t = ArabicLetterForms.JoiningOf(line[k]);
            if (t == JoiningType.Transparent) continue;
            return t is JoiningType.Dual or JoiningType.Causing;
        }
        return false;
    }

    /// <summary>Whether the character after <paramref name="i"/> (marks skipped) joins back to it.</summary>
    private static bool JoinsAfter(ReadOnlySpan<char> line, int i)
    {
        int k = NextNonMark(line, i);
        if (k >= line.Length) return false;
        return ArabicLetterForms.JoiningOf(line[k]) is JoiningType.Dual or JoiningType.Right or JoiningType.Causing;
    }

    private static int NextNonMark(ReadOnlySpan<char> line, int i)
    {
        int k = i + 1;
        while (k < line.Length && ArabicLetterForms.JoiningOf(line[k]) == JoiningType.Transparent) k++;
        return k;
    }
}
