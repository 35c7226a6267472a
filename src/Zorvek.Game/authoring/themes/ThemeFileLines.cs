using System.Globalization;
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>One meaningful line of a theme or scenery file: its number, its words, and the section
/// it stands in. Comments and blank lines are gone.</summary>
public sealed record ThemeFileLine(string File, int Number, string Section, string Text)
{
    /// <summary>The line's words, split on blanks.</summary>
    public string[] Words { get; } = Text.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);

    public FormatException Error(string what) => new($"{File}:{Number}: {what}");
}

/// <summary>
/// The shared reading of the theme files (content/README.md, "Themes"): sections in brackets,
/// <c>key = value</c> settings, and the value forms (numbers in a range, colours, points,
/// gradients). Every mistake is a <see cref="FormatException"/> naming the file and the line.
/// </summary>
public static class ThemeFileLines
{
    public static List<ThemeFileLine> Read(string file, string text)
    {
        var lines = new List<ThemeFileLine>();
        var raw = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        string section = "";
        for (int i = 0; i < raw.Length; i++)
        {
            var line = StripComment(raw[i]).Trim();
            if (line.Length == 0) continue;
            if (line.StartsWith('['))
            {
                if (!line.EndsWith(']')) throw new FormatException($"{file}:{i + 1}: a section heading ends with ']'");
                section = string.Join(' ', line[1..^1].Split(' ', StringSplitOptions.RemoveEmptyEntries));
                if (section.Length == 0) throw new FormatException($"{file}:{i + 1}: an empty section heading");
                lines.Add(new ThemeFileLine(file, i + 1, section, ""));
                continue;
            }
            lines.Add(new ThemeFileLine(file, i + 1, section, line));
        }
        return lines;
    }

    /// <summary>A comment starts at a '#' that begins the line or stands before a blank; a '#' with
    /// a word after it is a colour (#FFAA00).</summary>
    private static string StripComment(string line)
    {
        if (line.TrimStart().StartsWith('#')) return "";
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i + 1 == line.Length || char.IsWhiteSpace(line[i + 1]))) return line[..i];
        return line;
    }

    /// <summary>Splits a <c>key = value</c> line; null when the line has no '='.</summary>
    public static (string Key, string Value)? Setting(ThemeFileLine line)
    {
        int eq = line.Text.IndexOf('=', StringComparison.Ordinal);
        if (eq < 0) return null;
        var key = line.Text[..eq].Trim();
        if (key.Length == 0) throw line.Error("a setting needs a name before '='");
        return (key, line.Text[(eq + 1)..].Trim());
    }

    public static float Number(ThemeFileLine line, string what, string text, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw line.Error($"{what} wants a number, not '{text}'");
        if (v < min || v > max) throw line.Error($"{what} is {text}; it must be {Range(min, max)}");
        return v;
    }

    public static int Count(ThemeFileLine line, string what, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw line.Error($"{what} wants a whole number, not '{text}'");
        if (v < min || v > max) throw line.Error($"{what} is {text}; it must be from {min} to {max}");
        return v;
    }

    private static string Range(float min, float max) => (min, max) switch
    {
        (float.MinValue, _) => $"at most {Show(max)}",
        (_, float.MaxValue) => min == MinPositive ? "above 0" : $"at least {Show(min)}",
        _ => $"from {Show(min)} to {Show(max)}",
    };

    /// <summary>The smallest size or time a value "above 0" may take.</summary>
    public const float MinPositive = 1e-4f;

    private static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Three numbers: x y z.</summary>
    public static Vector3 Point(ThemeFileLine line, string what, string text)
    {
        var w = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length != 3) throw line.Error($"{what} wants three numbers (x y z), not '{text}'");
        return new Vector3(Number(line, what, w[0]), Number(line, what, w[1]), Number(line, what, w[2]));
    }

    /// <summary>
    /// A colour: <c>#RRGGBB</c> or <c>#RRGGBBAA</c>, or three or four numbers 0 to 1 (red green blue
    /// alpha), either form optionally followed by <c>alpha A</c>; <c>white</c> is #FFFFFF.
    /// </summary>
    public static Color Colour(ThemeFileLine line, string what, string text)
    {
        var w = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int n = w.Length;
        float? alpha = null;
        if (n >= 2 && w[n - 2] == "alpha")
        {
            alpha = Number(line, what + "'s alpha", w[n - 1], 0f, 1f);
            n -= 2;
        }
        Color c;
        if (n == 1 && w[0] == "white") c = Color.White;
        else if (n == 1 && w[0].StartsWith('#'))
        {
            var hex = w[0][1..];
            if (hex.Length is not (6 or 8) || !hex.All(char.IsAsciiHexDigit))
                throw line.Error($"{what} wants a colour #RRGGBB or #RRGGBBAA, not '{w[0]}'");
            c = Color.FromHex(w[0]);
        }
        else if (n is 3 or 4)
        {
            float Channel(int i) => Number(line, what, w[i], 0f, 1f);
            c = new Color(Channel(0), Channel(1), Channel(2), n == 4 ? Channel(3) : 1f);
        }
        else throw line.Error($"{what} wants a colour (#RRGGBB, or red green blue from 0 to 1), not '{text}'");
        return alpha is { } a ? c.WithAlpha(a) : c;
    }

    /// <summary>Colour keys of a gradient: <c>COLOUR at T, COLOUR at T, …</c>, times 0 to 1 rising.</summary>
    public static GradientColorKey[] ColourKeys(ThemeFileLine line, string what, string text)
    {
        var keys = Keys(line, what, text, (part, t) => new GradientColorKey(Colour(line, what, part), t));
        return keys;
    }

    /// <summary>Alpha keys of a gradient: <c>A at T, A at T, …</c>, alphas and times 0 to 1, times rising.</summary>
    public static GradientAlphaKey[] AlphaKeys(ThemeFileLine line, string what, string text) =>
        Keys(line, what, text, (part, t) => new GradientAlphaKey(Number(line, what, part, 0f, 1f), t));

    private static T[] Keys<T>(ThemeFileLine line, string what, string text, Func<string, float, T> make)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) throw line.Error($"{what} wants at least one key 'VALUE at TIME'");
        var keys = new T[parts.Length];
        float last = -1f;
        for (int i = 0; i < parts.Length; i++)
        {
            int at = parts[i].LastIndexOf(" at ", StringComparison.Ordinal);
            if (at < 0) throw line.Error($"{what}: key {i + 1} '{parts[i]}' wants the form 'VALUE at TIME'");
            float t = Number(line, $"{what}: key {i + 1}'s time", parts[i][(at + 4)..].Trim(), 0f, 1f);
            if (t <= last) throw line.Error($"{what}: key {i + 1}'s time {Show(t)} does not come after {Show(last)}");
            last = t;
            keys[i] = make(parts[i][..at].Trim(), t);
        }
        return keys;
    }
}
