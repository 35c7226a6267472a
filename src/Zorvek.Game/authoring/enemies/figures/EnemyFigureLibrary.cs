namespace Zorvek.Game.Authoring.Enemies.Figures;

/// <summary>The enemy figures written as text (content/figures/*.figure), by name, read once per
/// process from the game's content folder.</summary>
public static class EnemyFigureLibrary
{
    private const string Folder = "figures";
    private const string Extension = ".figure";

    private static readonly Lazy<IReadOnlyDictionary<string, EnemyFigureFile>> s_game = new(ReadAll);

    /// <summary>Every figure file of the game by name; a mistake in one is a <see cref="FormatException"/>
    /// naming the file and the line.</summary>
    public static IReadOnlyDictionary<string, EnemyFigureFile> Game => s_game.Value;

    /// <summary>The names of the game's figure files.</summary>
    public static IEnumerable<string> BuiltInNames()
    {
        foreach (var file in GameContent.Names(Folder, Extension)) yield return file[..^Extension.Length];
    }

    /// <summary>One figure file's text, from the game's content folder.</summary>
    public static string ReadGameFile(string name) => GameContent.Read(Folder, name + Extension);

    private static Dictionary<string, EnemyFigureFile> ReadAll()
    {
        var all = new Dictionary<string, EnemyFigureFile>(StringComparer.Ordinal);
        foreach (var name in BuiltInNames()) all[name] = EnemyFigureFile.Parse(name + Extension, ReadGameFile(name));
        return all;
    }
}
