namespace Zorvek.Game.Authoring.Themes;

/// <summary>The four themes as their files give them (content/themes/), in the order of the game's
/// theme index: beach, volcano, industrial, underwater.</summary>
public sealed class ThemeLibrary
{
    /// <summary>The themes' names, by theme index; each has a NAME.theme and a NAME.scenery file.</summary>
    public static readonly string[] Names = ["beach", "volcano", "industrial", "underwater"];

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

    /// <summary>The theme of index <paramref name="envIndex"/> (0 beach … 3 underwater).</summary>
    public ThemeDefinition this[int envIndex] => envIndex >= 0 && envIndex < _themes.Length
        ? _themes[envIndex]
        : throw new ArgumentOutOfRangeException(nameof(envIndex), envIndex, "a theme index is 0 (beach), 1 (volcano), 2 (industrial) or 3 (underwater)");

    /// <summary>Reads every theme's two files through <paramref name="read"/> (file name → text).</summary>
    public static ThemeLibrary Load(Func<string, string> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var themes = new ThemeDefinition[Names.Length];
        for (int i = 0; i < Names.Length; i++)
        {
            string look = Names[i] + ".theme", sceneryFile = Names[i] + ".scenery";
            var scenery = SceneryParser.Parse(sceneryFile, read(sceneryFile));
            themes[i] = ThemeParser.Parse(Names[i], look, read(look), scenery, ThemeTextures.Exists);
        }
        return new ThemeLibrary(themes);
    }

    /// <summary>One of the game's own theme files, from the content folder.</summary>
    public static string ReadGameFile(string file) => GameContent.Read("themes", file);
}
