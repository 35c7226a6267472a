namespace Zorvek.Engine.Storage;

/// <summary>A read-only folder of the game's content files (themes, segments, tuning …), named
/// relative to it as "tuning/runner.tuning". A name that would reach outside it is refused.</summary>
public sealed class ContentFolder
{
    private readonly DataFolder _names;

    public ContentFolder(string root)
    {
        _names = new DataFolder(root);
        Root = _names.Root;
    }

    public string Root { get; }

    public bool Exists => Directory.Exists(Root);

    private string Resolve(string relative)
    {
        try { return _names.Resolve(relative); }
        catch (ArgumentException) { throw new ArgumentException($"'{relative}' is not a name inside the content folder {Root}", nameof(relative)); }
    }

    /// <summary>The whole text of a file.</summary>
    /// <exception cref="FileNotFoundException">The folder has no such file; the message names the
    /// file as given and the folder.</exception>
    public string Read(string relative)
    {
        var path = Resolve(relative);
        if (!File.Exists(path)) throw new FileNotFoundException($"{relative}: no such content file in {Root}", path);
        return File.ReadAllText(path);
    }

    /// <summary>Every file of the folder and its subfolders, named relative to it with '/'
    /// ("tuning/runner.tuning"), in ordinal order.</summary>
    public IReadOnlyList<string> Everything()
    {
        if (!Exists) return [];
        var names = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
            names.Add(Path.GetRelativePath(Root, file).Replace(Path.DirectorySeparatorChar, '/'));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>The names of the files directly in a subfolder whose names end with the extension
    /// (".chunk"), in ordinal order; none when the subfolder is missing.</summary>
    public IReadOnlyList<string> Names(string subfolder, string extension)
    {
        var dir = Resolve(subfolder);
        if (!Directory.Exists(dir)) return [];
        var names = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir))
        {
            var name = Path.GetFileName(file);
            if (name.EndsWith(extension, StringComparison.Ordinal)) names.Add(name);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
