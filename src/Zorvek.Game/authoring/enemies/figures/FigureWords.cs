using System.Globalization;

namespace Zorvek.Game.Authoring.Enemies.Figures;

/// <summary>The words every figure file is written in, read alike by the enemies' and the runner's
/// readers: names, numbers in a range, whole numbers. A bad word is a <see cref="FormatException"/>
/// saying what was wanted; the reader adds the file and the line.</summary>
internal static class FigureWords
{
    public static string Name(string s)
    {
        foreach (char c in s)
            if (!char.IsAsciiLetterOrDigit(c) && c is not '_' and not '-') throw new FormatException($"'{s}' is not a name (letters, digits, '_' and '-')");
        return s;
    }

    public static float Number(string s, string what, float min, float max)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < min || v > max)
            throw new FormatException($"{what} wants a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{s}'");
        return v;
    }

    public static int Whole(string s, string what, int min, int max)
    {
        if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new FormatException($"{what} wants a whole number from {min} to {max}, not '{s}'");
        return v;
    }
}
