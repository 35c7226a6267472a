namespace Zorvek.Engine.Storage;

/// <summary>The game's own folder for the player record, settings and logs. Every file is named
/// relative to it; a name that would reach outside it is refused.</summary>
public sealed class DataFolder
{
    public DataFolder(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>The full path of a file under the folder ("gdata/zorvek.dat").</summary>
    /// <exception cref="ArgumentException">The name is empty, rooted, or climbs out of the folder.</exception>
    public string Resolve(string relative)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(relative);
        if (Path.IsPathRooted(relative)) throw new ArgumentException($"'{relative}' must be relative to the data folder", nameof(relative));
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
            throw new ArgumentException($"'{relative}' leads outside the data folder", nameof(relative));
        return full;
    }

    public bool Exists(string relative) => File.Exists(Resolve(relative));
}
