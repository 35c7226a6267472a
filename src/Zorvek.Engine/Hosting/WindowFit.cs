namespace Zorvek.Engine.Hosting;

/// <summary>Window sizes against the monitor the window is on. A monitor of 0×0 is unknown (no
/// window, or the platform would not say): then every size fits.</summary>
public static class WindowFit
{
    public const int MinWidth = 160, MinHeight = 120;

    public static bool Fits(int width, int height, int monitorWidth, int monitorHeight) =>
        !Known(monitorWidth, monitorHeight) || (width <= monitorWidth && height <= monitorHeight);

    /// <summary>The size itself when it fits; otherwise the largest size of the same shape that does
    /// (never below the smallest window).</summary>
    public static (int Width, int Height) Reduce(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (Fits(width, height, monitorWidth, monitorHeight)) return (width, height);
        double scale = Math.Min(monitorWidth / (double)width, monitorHeight / (double)height);
        return (Math.Max(MinWidth, (int)Math.Floor(width * scale)), Math.Max(MinHeight, (int)Math.Floor(height * scale)));
    }

    /// <summary>The sizes to offer, smallest first: those of <paramref name="standard"/> that fit,
    /// and the monitor's own size; all of <paramref name="standard"/> when the monitor is unknown.</summary>
    public static IReadOnlyList<(int Width, int Height)> Offered(IEnumerable<(int Width, int Height)> standard, int monitorWidth, int monitorHeight)
    {
        var sizes = standard.Where(s => Fits(s.Width, s.Height, monitorWidth, monitorHeight)).ToList();
        if (Known(monitorWidth, monitorHeight)) sizes.Add((monitorWidth, monitorHeight));
        return sizes.Distinct().OrderBy(s => (long)s.Width * s.Height).ThenBy(s => s.Width).ToList();
    }

    private static bool Known(int monitorWidth, int monitorHeight) => monitorWidth >= MinWidth && monitorHeight >= MinHeight;
}
