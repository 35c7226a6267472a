/*
 * Checks that text from the shaper can be drawn, by testing the same characters against the
 * codepoints loaded into the atlas and against the font file itself. For the second check the font
 * is found by walking up the folders, and its cmap table is parsed by hand into a set of
 * codepoints. All font numbers are big-endian, and offsets count bytes.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Zorvek.Engine.Tests.Text;

/// <summary>The atlas must load, and the font file must hold, every form the shaper can emit.</summary>
public class FontCoverageTests
{
    private static readonly char[] Sample =
        "ASCII 0-9 «» … – — ’ × · ° ۰۱۲۳۴۵۶۷۸۹ ٠١٢٣٤٥٦٧٨٩ ، ؛ ؟".ToCharArray();

    [Fact]
    public void Atlas_loads_every_emitted_form_and_no_zwnj()
    {
        foreach (char c in ArabicLetterForms.AllForms())
            Assert.True(FontCodepoints.Contains(c), $"U+{(int)c:X4} is emitted but not loaded");
        foreach (char c in Sample)
            Assert.True(FontCodepoints.Contains(c), $"U+{(int)c:X4} is used but not loaded");
        // U+200C only steers how letters join and is not drawn, so it needs no place in the atlas.
        Assert.False(FontCodepoints.Contains(0x200C));
    }

    [Fact]
    public void Font_file_has_a_glyph_for_every_emitted_form()
    {
        var cmap = ReadCmap(FindFont());
        foreach (char c in ArabicLetterForms.AllForms())
            Assert.True(cmap.Contains(c), $"the font has no glyph for U+{(int)c:X4}");
        foreach (char c in Sample)
            Assert.True(cmap.Contains(c), $"the font has no glyph for U+{(int)c:X4}");
        for (char c = ' '; c <= '~'; c++)
            Assert.True(cmap.Contains(c), $"the font has no glyph for '{c}'");
    }

    // Looked up from this source file, so it is found whatever folder the build writes to.
    private static string FindFont([CallerFilePath] string sourceFile = "")
    {
        // Climbs from the source file's folder to the drive root first, then from the folder the
        // tests run in; an empty start is skipped.
        foreach (var start in new[] { Path.GetDirectoryName(sourceFile), AppContext.BaseDirectory })
            for (var dir = string.IsNullOrEmpty(start) ? null : new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string path = Path.Combine(dir.FullName, "assets", "fonts", "Vazirmatn-Regular.ttf");
                if (File.Exists(path)) return path;
            }
        throw new FileNotFoundException("assets/fonts/Vazirmatn-Regular.ttf not found above " + sourceFile);
    }

    /// <summary>The BMP codepoints mapped to a real glyph by the font's format-4 Unicode cmap subtable.</summary>
    private static HashSet<int> ReadCmap(string path)
    {
        byte[] f = File.ReadAllBytes(path);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        int cmap = -1;
        for (int t = 0; t < tables; t++)
        {
            // Table records follow a 12-byte header, 16 bytes each, so the third starts at 12 + 32
            // = 44. The table's offset, 8 bytes in, counts from the start of the file.
            int rec = 12 + 16 * t;
            if (System.Text.Encoding.ASCII.GetString(f, rec, 4) == "cmap") cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8));
        }
        Assert.True(cmap >= 0, "font has no cmap table");

        int subtables = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(cmap + 2));
        for (int s = 0; s < subtables; s++)
        {
            int rec = cmap + 4 + 8 * s;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(rec));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(rec + 2));
            // Unlike the table's own offset, this one counts from the start of the cmap table.
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 4));
            bool unicodeBmp = (platform == 3 && encoding == 1) || platform == 0;
            if (unicodeBmp && BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at)) == 4) return ReadFormat4(f, at);
        }
        throw new InvalidDataException("font has no format-4 Unicode cmap");
    }

    private static HashSet<int> ReadFormat4(byte[] f, int at)
    {
        ushort U16(int offset) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(offset));
        int segments = U16(at + 6) / 2;
        // Four parallel arrays of 2-byte entries, with 2 padding bytes after the first. With 3
        // segments and at = 0 they start at 14, 22, 28 and 34.
        int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        var result = new HashSet<int>();
        for (int s = 0; s < segments; s++)
        {
            int end = U16(ends + 2 * s), start = U16(starts + 2 * s);
            int delta = U16(deltas + 2 * s), rangeOffset = U16(offsets + 2 * s);
            // 0xFFFF is left out because it only closes the segment list.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The mask wraps the sum to 16 bits, which lets a delta act as negative: 0x41 +
                // 0xFFE3 = 0x10024, giving glyph 0x24.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset is measured from its own slot in the offsets array, so the
                    // slot's address is part of the sum.
                    int g = U16(offsets + 2 * s + rangeOffset + 2 * (c - start));
                    // Zero means no glyph and must stay zero; adding the delta would make it look
                    // like a real one.
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) result.Add(c);
            }
        }
        return result;
    }
}
