namespace Zorvek.Game.Authoring.Themes;

/// <summary>The themes as their files give them (content/themes/), in the order of the game's theme
/// index, as the themes' table lists them.</summary>
public sealed class ThemeLibrary
{
    /// <summary>The themes' names, by theme index; each has a NAME.theme and a NAME.scenery file.</summary>
    public static string[] Names => ThemeTable.Game.Names;

    private static readonly Lazy<ThemeLibrary> s_game = new(() => Load(ReadGameFile));

    private readonly ThemeDefinition[] _themes;

    private ThemeLibrary(ThemeDefinition[] themes) => _themes = themes;

    /// <summary>The game's own themes, read once from the content folder (<see cref="GameContent"/>).</summary>
    public static ThemeLibrary Game => s_game.Value;

    private static int s_backgroundStarted;

    /// <summary>Starts reading the game's themes on a pool thread, so the first scene build finds them
    /// read. A mistake in a file is kept and thrown where <see cref="Game"/> is first asked for.</summary>
    public static void ReadInBackground()
    {
        if (Interlocked.Exchange(ref s_backgroundStarted, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try { _ = s_game.Value; }
            catch (Exception e) when (e is FormatException or FileNotFoundException) { }
        }, null);
    }

    public IReadOnlyList<ThemeDefinition> Themes => _themes;

    /// <summary>The theme of index <paramref name="envIndex"/>; any other index is refused.</summary>
    public ThemeDefinition this[int envIndex] => envIndex >= 0 && envIndex < _themes.Length
        ? _themes[envIndex]
        : throw new ArgumentOutOfRangeException(nameof(envIndex), envIndex, "a theme index is " + EnvManager.DescribeThemes());

    /// <summary>Reads the themes' table and every theme's two files through <paramref name="read"/>
    /// (file name → text).</summary>
    public static ThemeLibrary Load(Func<string, string> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var table = ThemeTable.Parse(ThemeTable.FileName, read(ThemeTable.FileName), Ui.WorldPictures.Exists);
        var themes = new ThemeDefinition[table.Count];
        for (int i = 0; i < table.Count; i++)
        {
            string name = table[i].Name, look = name + ".theme", sceneryFile = name + ".scenery";
            var scenery = SceneryParser.Parse(sceneryFile, read(sceneryFile));
            themes[i] = ThemeParser.Parse(name, look, read(look), scenery, ThemeTextures.Exists);
        }
        return new ThemeLibrary(themes);
    }

    /// <summary>One of the game's own theme files, from the content folder.</summary>
    public static string ReadGameFile(string file) => GameContent.Read("themes", file);
}
