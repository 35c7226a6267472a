namespace Zorvek.Game.Authoring.Enemies.Figures;

/// <summary>The enemy figures written as text (content/figures/*.figure), by name, read once per
/// process from the files built into the game.</summary>
public static class EnemyFigureLibrary
{
    private const string Prefix = "Zorvek.Game.figures.";
    private const string Extension = ".figure";

    private static readonly Lazy<IReadOnlyDictionary<string, EnemyFigureFile>> s_game = new(ReadAll);

    /// <summary>Every figure file of the game by name; a mistake in one is a <see cref="FormatException"/>
    /// naming the file and the line.</summary>
    public static IReadOnlyDictionary<string, EnemyFigureFile> Game => s_game.Value;

    /// <summary>The names of the figure files built into the game.</summary>
    public static IEnumerable<string> BuiltInNames()
    {
        foreach (var r in typeof(EnemyFigureLibrary).Assembly.GetManifestResourceNames())
            if (r.StartsWith(Prefix, StringComparison.Ordinal) && r.EndsWith(Extension, StringComparison.Ordinal))
                yield return r[Prefix.Length..^Extension.Length];
    }

    /// <summary>One figure file's text, as built into the game.</summary>
    public static string ReadGameFile(string name)
    {
        using var stream = typeof(EnemyFigureLibrary).Assembly.GetManifestResourceStream(Prefix + name + Extension)
            ?? throw new FileNotFoundException($"the game has no figure '{name}{Extension}'");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static Dictionary<string, EnemyFigureFile> ReadAll()
    {
        var all = new Dictionary<string, EnemyFigureFile>(StringComparer.Ordinal);
        foreach (var name in BuiltInNames()) all[name] = EnemyFigureFile.Parse(name + Extension, ReadGameFile(name));
        return all;
    }
}
