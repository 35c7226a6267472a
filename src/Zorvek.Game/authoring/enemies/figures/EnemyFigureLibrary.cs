using Zorvek.Game.Authoring.Runner;

namespace Zorvek.Game.Authoring.Enemies.Figures;

/// <summary>The figures written as text (content/figures/*.figure), by name, read once per process
/// from the game's content folder: the enemies' figures, and the runner's (the file that begins
/// with <see cref="RunnerFigureFile.RigLine"/>).</summary>
public static class EnemyFigureLibrary
{
    private const string Folder = "figures";
    private const string Extension = ".figure";

    /// <summary>The runner's figure file's name.</summary>
    public const string RunnerName = "runner";

    private static readonly Lazy<IReadOnlyDictionary<string, EnemyFigureFile>> s_game = new(ReadAll);
    private static readonly Lazy<RunnerFigureFile> s_runner = new(() => RunnerFigureFile.Parse(RunnerName + Extension, ReadGameFile(RunnerName)));

    /// <summary>The runner's figure; a mistake in it is a <see cref="FormatException"/> naming the line.</summary>
    public static RunnerFigureFile Runner => s_runner.Value;

    /// <summary>Every figure file of the game by name; a mistake in one is a <see cref="FormatException"/>
    /// naming the file and the line.</summary>
    public static IReadOnlyDictionary<string, EnemyFigureFile> Game => s_game.Value;

    /// <summary>The names of the game's enemy figure files (all but the runner's).</summary>
    public static IEnumerable<string> BuiltInNames()
    {
        foreach (var file in GameContent.Names(Folder, Extension))
            if (file[..^Extension.Length] is var name && name != RunnerName) yield return name;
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
