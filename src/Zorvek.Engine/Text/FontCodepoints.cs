namespace Zorvek.Engine;

/// <summary>
/// Every codepoint the game's font atlas loads; a codepoint missing here draws as "?". Covers
/// printable ASCII, the typographic marks the texts use, the Arabic block and both presentation-form
/// blocks that <see cref="PersianShaper"/> emits. ZWNJ is not here: the shaper removes it.
/// </summary>
public static class FontCodepoints
{
    // Latin-1 and general punctuation used by the texts: × · ° « » … – — ‘ ’ “ ” •
    private static readonly int[] Punctuation =
    {
        0x00D7, 0x00B7, 0x00B0, 0x00AB, 0x00BB, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022,
    };

    private static readonly (int First, int Last)[] Ranges =
    {
        (0x0020, 0x007E), // printable ASCII
        (0x0600, 0x06FF), // Arabic
        (0xFB50, 0xFBFF), // Arabic Presentation Forms-A (Persian letters)
        (0xFE70, 0xFEFF), // Arabic Presentation Forms-B
    };

    private static readonly int[] Codepoints = Build();

    /// <summary>The codepoints, ascending, no repeats.</summary>
    public static ReadOnlySpan<int> All => Codepoints;

    public static int Count => Codepoints.Length;

    /// <summary>A fresh copy, for APIs that take an array.</summary>
    public static int[] ToArray() => (int[])Codepoints.Clone();

    public static bool Contains(int codepoint) => Array.BinarySearch(Codepoints, codepoint) >= 0;

    private static int[] Build()
    {
        var set = new SortedSet<int>(Punctuation);
        foreach (var (first, last) in Ranges)
            for (int c = first; c <= last; c++) set.Add(c);
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }
}
