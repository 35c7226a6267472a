using System.Globalization;

namespace Zorvek.Game;

/// <summary>Whole numbers as text for the panels; the small ones come from a table made once.</summary>
public static class Numbers
{
    private static readonly string[] s_small = MakeSmall();

    private static string[] MakeSmall()
    {
        var t = new string[10000];
        for (int i = 0; i < t.Length; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
        return t;
    }

    public static string Text(int value) =>
        (uint)value < (uint)s_small.Length ? s_small[value] : value.ToString(CultureInfo.InvariantCulture);
}
