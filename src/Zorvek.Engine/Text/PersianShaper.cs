using System.Buffers;
using System.Text;

namespace Zorvek.Engine;

/// <summary>
/// Turns Persian (and Arabic) text in logical order into what a plain glyph-by-glyph renderer should
/// draw left to right: contextual letter forms, the lam-alef ligature and right-to-left display order
/// with Latin words and numbers kept left to right.
/// <list type="bullet">
/// <item>Each line (split at '\n'; a trailing '\r' stays at its end) is shaped on its own. A line with
/// an Arabic-script character reads right to left; a line without one is copied as it is.</item>
/// <item>Harakat and other Arabic marks are dropped (the atlas renderer cannot place marks); they do not
/// break joins. ZWNJ breaks a join and, like ZWJ, is removed. LRM, RLM and ALM are transparent to
/// joins, steer the line order and are removed.</item>
/// <item>The line order follows the Unicode bidirectional algorithm for a right-to-left line (weak
/// types, bracket pairs, neutrals): Latin words and numbers read left to right, a number after
/// Persian letters is an Arabic number ("۱-۵" reads from the right), '%' and '٪' stay with the
/// number they belong to, a bracket pair keeps both brackets on the same side, and brackets in
/// right-to-left text are mirrored.</item>
/// <item>Text with no Arabic-script character comes back as the same instance.</item>
/// </list>
/// Shape once and cache the result; this is not meant for per-frame calls.
/// </summary>
public static class PersianShaper
{
    /// <summary>Whether <paramref name="text"/> holds any character of the Arabic script blocks.</summary>
    public static bool ContainsArabic(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return ContainsArabic(text.AsSpan());
    }

    public static string Shape(string logical)
    {
        ArgumentNullException.ThrowIfNull(logical);
        if (!ContainsArabic(logical.AsSpan())) return logical;

        int length = logical.Length;
        char[] shaped = ArrayPool<char>.Shared.Rent(length);
        byte[] classes = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            var sb = new StringBuilder(length);
            int lineStart = 0;
            for (int i = 0; i <= length; i++)
            {
                if (i < length && logical[i] != '\n') continue;
                AppendLine(logical.AsSpan(lineStart, i - lineStart), shaped, classes, sb);
                if (i < length) sb.Append('\n');
                lineStart = i + 1;
            }
            return sb.ToString();
        }
        finally
        {
            ArrayPool<char>.Shared.Return(shaped);
            ArrayPool<byte>.Shared.Return(classes);
        }
    }

    private static void AppendLine(ReadOnlySpan<char> line, char[] shaped, byte[] classes, StringBuilder sb)
    {
        bool carriageReturn = line.Length > 0 && line[^1] == '\r';
        if (carriageReturn) line = line[..^1];

        if (!ContainsArabic(line)) sb.Append(line);
        else
        {
            int n = ArabicJoiner.Join(line, shaped);
            RtlLineOrder.Append(shaped.AsSpan(0, n), classes, sb);
        }
        if (carriageReturn) sb.Append('\r');
    }

    internal static bool ContainsArabic(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (IsArabicScript(c)) return true;
        return false;
    }

    /// <summary>Arabic, Arabic Supplement, Arabic Extended-A and both presentation-form blocks.</summary>
    internal static bool IsArabicScript(char c) =>
        (c >= '\u0600' && c <= '\u06FF') || (c >= '\u0750' && c <= '\u077F') || (c >= '\u08A0' && c <= '\u08FF')
        || (c >= '\uFB50' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFE');
}
