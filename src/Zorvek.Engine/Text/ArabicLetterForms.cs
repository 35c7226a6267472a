namespace Zorvek.Engine;

/// <summary>How a character takes part in cursive joining.</summary>
internal enum JoiningType : byte
{
    /// <summary>Never joins (spaces, Latin, digits, ZWNJ, hamza).</summary>
    None,
    /// <summary>Joins only the letter before it (alef, dal, reh, waw…): isolated and final forms.</summary>
    Right,
    /// <summary>Joins on both sides: all four forms.</summary>
    Dual,
    /// <summary>Draws a join without being a letter (tatweel, ZWJ).</summary>
    Causing,
    /// <summary>Marks (harakat) that sit on a letter and are skipped when deciding joins.</summary>
    Transparent,
}

/// <summary>The four presentation forms of one letter; 0 where the letter has no such form.</summary>
internal readonly record struct LetterForms(char Isolated, char Final, char Initial, char Medial)
{
    public JoiningType Joining => Initial != 0 ? JoiningType.Dual : Final != 0 ? JoiningType.Right : JoiningType.None;
}

/// <summary>
/// Presentation forms of the Arabic letters (Forms-B, U+FE70–U+FEFF) and the Persian letters and
/// alef wasla (Forms-A, U+FB50–U+FBFF), and the lam-alef ligatures.
/// </summary>
internal static class ArabicLetterForms
{
    private const char First = '\u0621';
    private const char Last = '\u06CC';

    // letter, isolated, final, initial, medial
    private static readonly (char Letter, char Isolated, char Final, char Initial, char Medial)[] Rows =
    {
        ('\u0621', '\uFE80', '\0', '\0', '\0'),          // hamza
        ('\u0622', '\uFE81', '\uFE82', '\0', '\0'),      // alef with madda
        ('\u0623', '\uFE83', '\uFE84', '\0', '\0'),      // alef with hamza above
        ('\u0624', '\uFE85', '\uFE86', '\0', '\0'),      // waw with hamza
        ('\u0625', '\uFE87', '\uFE88', '\0', '\0'),      // alef with hamza below
        ('\u0626', '\uFE89', '\uFE8A', '\uFE8B', '\uFE8C'), // yeh with hamza
        ('\u0627', '\uFE8D', '\uFE8E', '\0', '\0'),      // alef
        ('\u0628', '\uFE8F', '\uFE90', '\uFE91', '\uFE92'), // beh
        ('\u0629', '\uFE93', '\uFE94', '\0', '\0'),      // teh marbuta
        ('\u062A', '\uFE95', '\uFE96', '\uFE97', '\uFE98'), // teh
        ('\u062B', '\uFE99', '\uFE9A', '\uFE9B', '\uFE9C'), // theh
        ('\u062C', '\uFE9D', '\uFE9E', '\uFE9F', '\uFEA0'), // jeem
        ('\u062D', '\uFEA1', '\uFEA2', '\uFEA3', '\uFEA4'), // hah
        ('\u062E', '\uFEA5', '\uFEA6', '\uFEA7', '\uFEA8'), // khah
        ('\u062F', '\uFEA9', '\uFEAA', '\0', '\0'),      // dal
        ('\u0630', '\uFEAB', '\uFEAC', '\0', '\0'),      // thal
        ('\u0631', '\uFEAD', '\uFEAE', '\0', '\0'),      // reh
        ('\u0632', '\uFEAF', '\uFEB0', '\0', '\0'),      // zain
        ('\u0633', '\uFEB1', '\uFEB2', '\uFEB3', '\uFEB4'), // seen
        ('\u0634', '\uFEB5', '\uFEB6', '\uFEB7', '\uFEB8'), // sheen
        ('\u0635', '\uFEB9', '\uFEBA', '\uFEBB', '\uFEBC'), // sad
        ('\u0636', '\uFEBD', '\uFEBE', '\uFEBF', '\uFEC0'), // dad
        ('\u0637', '\uFEC1', '\uFEC2', '\uFEC3', '\uFEC4'), // tah
        ('\u0638', '\uFEC5', '\uFEC6', '\uFEC7', '\uFEC8'), // zah
        ('\u0639', '\uFEC9', '\uFECA', '\uFECB', '\uFECC'), // ain
        ('\u063A', '\uFECD', '\uFECE', '\uFECF', '\uFED0'), // ghain
        ('\u0641', '\uFED1', '\uFED2', '\uFED3', '\uFED4'), // feh
        ('\u0642', '\uFED5', '\uFED6', '\uFED7', '\uFED8'), // qaf
        ('\u0643', '\uFED9', '\uFEDA', '\uFEDB', '\uFEDC'), // kaf
        ('\u0644', '\uFEDD', '\uFEDE', '\uFEDF', '\uFEE0'), // lam
        ('\u0645', '\uFEE1', '\uFEE2', '\uFEE3', '\uFEE4'), // meem
        ('\u0646', '\uFEE5', '\uFEE6', '\uFEE7', '\uFEE8'), // noon
        ('\u0647', '\uFEE9', '\uFEEA', '\uFEEB', '\uFEEC'), // heh
        ('\u0648', '\uFEED', '\uFEEE', '\0', '\0'),      // waw
        ('\u0649', '\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9'), // alef maksura: dual-joining
        ('\u064A', '\uFEF1', '\uFEF2', '\uFEF3', '\uFEF4'), // yeh
        ('\u0671', '\uFB50', '\uFB51', '\0', '\0'),      // alef wasla
        ('\u067E', '\uFB56', '\uFB57', '\uFB58', '\uFB59'), // peh
        ('\u0686', '\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D'), // tcheh
        ('\u0698', '\uFB8A', '\uFB8B', '\0', '\0'),      // jeh
        ('\u06A9', '\uFB8E', '\uFB8F', '\uFB90', '\uFB91'), // keheh (Persian kaf)
        ('\u06AF', '\uFB92', '\uFB93', '\uFB94', '\uFB95'), // gaf
        // heh with yeh above: the font has no isolated form (U+FBA4), and the plain letter draws as one.
        ('\u06C0', '\u06C0', '\uFBA5', '\0', '\0'),
        ('\u06CC', '\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF'), // farsi yeh
    };

    private static readonly LetterForms[] Table = BuildTable();

    private static LetterForms[] BuildTable()
    {
        var table = new LetterForms[Last - First + 1];
        foreach (var r in Rows) table[r.Letter - First] = new LetterForms(r.Isolated, r.Final, r.Initial, r.Medial);
        return table;
    }

    /// <summary>The forms of <paramref name="c"/>, or false when it is not a shaped letter.</summary>
    public static bool TryGet(char c, out LetterForms forms)
    {
        if (c >= First && c <= Last)
        {
            forms = Table[c - First];
            return forms.Isolated != 0;
        }
        forms = default;
        return false;
    }

    public static JoiningType JoiningOf(char c)
    {
        if (TryGet(c, out var forms)) return forms.Joining;
        if (c == '\u0640' || c == '\u200D') return JoiningType.Causing; // tatweel, zero-width joiner
        // Marks and the direction marks (LRM, RLM, ALM) sit inside a word without breaking its joins.
        return IsMark(c) || IsDirectionMark(c) ? JoiningType.Transparent : JoiningType.None;
    }

    /// <summary>Combining marks of the Arabic block: harakat, Quranic marks, superscript alef.</summary>
    public static bool IsMark(char c) =>
        (c >= '\u064B' && c <= '\u065F') || c == '\u0670' || (c >= '\u0610' && c <= '\u061A')
        || (c >= '\u06D6' && c <= '\u06DC') || (c >= '\u06DF' && c <= '\u06E4')
        || c == '\u06E7' || c == '\u06E8' || (c >= '\u06EA' && c <= '\u06ED');

    /// <summary>LRM, RLM and the Arabic letter mark: they steer the line order and draw nothing.</summary>
    public static bool IsDirectionMark(char c) => c is '\u200E' or '\u200F' or '\u061C';

    public const char Lam = '\u0644';

    /// <summary>The isolated lam-alef ligature for lam followed by <paramref name="alef"/> (its final
    /// form is the next codepoint), or 0 when <paramref name="alef"/> does not ligate with lam.</summary>
    public static char LamAlefIsolated(char alef) => alef switch
    {
        '\u0622' => '\uFEF5', // with madda
        '\u0623' => '\uFEF7', // with hamza above
        '\u0625' => '\uFEF9', // with hamza below
        '\u0627' => '\uFEFB', // plain alef
        _ => '\0',
    };

    /// <summary>Every form the table can emit, for checking the font atlas covers them.</summary>
    internal static IEnumerable<char> AllForms()
    {
        foreach (var r in Rows)
        {
            yield return r.Isolated;
            if (r.Final != 0) yield return r.Final;
            if (r.Initial != 0) { yield return r.Initial; yield return r.Medial; }
        }
        for (char c = '\uFEF5'; c <= '\uFEFC'; c++) yield return c;
    }
}
