namespace Zorvek;

/// <summary>The window's icon: the 128-pixel PNG of the game's icon, carried inside the executable
/// so every package's window shows it wherever the game is installed.</summary>
public static class WindowIcon
{
    public const string ResourceName = "zorvek-window-icon.png";

    /// <summary>The PNG's bytes; null if the build carries none.</summary>
    public static byte[]? Png()
    {
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream(ResourceName);
        if (stream == null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
