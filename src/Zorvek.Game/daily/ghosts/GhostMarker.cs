using System.Globalization;

namespace Zorvek.Game;

/// <summary>How far a ghost is ahead of the runner (+) or behind it (-), in whole metres, as the
/// label shows it: every text made once, on first use, so the label changes without making one.
/// The sign is the plain hyphen-minus: the panels' font has no minus sign of its own.</summary>
public static class GhostMarker
{
    /// <summary>Farther than this shows as this far.</summary>
    public const int Reach = 999;

    private static string[]? s_texts;

    public static int Metres(float ghostX, float runnerX) => (int)Math.Clamp(MathF.Round(ghostX - runnerX), -Reach, Reach);

    public static string Text(int metres)
    {
        var texts = s_texts ??= Make();
        return texts[Math.Clamp(metres, -Reach, Reach) + Reach];
    }

    private static string[] Make()
    {
        var texts = new string[2 * Reach + 1];
        for (int m = -Reach; m <= Reach; m++)
            texts[m + Reach] = m switch
            {
                > 0 => "+" + m.ToString(CultureInfo.InvariantCulture) + " m",
                < 0 => "-" + (-m).ToString(CultureInfo.InvariantCulture) + " m",
                _ => "0 m",
            };
        return texts;
    }
}
