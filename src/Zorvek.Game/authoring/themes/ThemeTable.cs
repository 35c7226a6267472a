using Zorvek.Game.Authoring.Tuning;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>One theme as the table lists it: its name (and so its files NAME.theme and
/// NAME.scenery), whether a restart's turn comes to it, what it does with the beach's waves, the
/// ambience it starts, the picture of its card on the worlds panel and the card's caption.</summary>
public sealed record ThemeRow(string Name, bool Restarts, EnvManager.WavesRule Waves, EnvManager.AmbienceKind Ambience, string Picture, UiTextKey Caption);

/// <summary>
/// The themes, in the order of the game's theme index (content/themes/themes.table): how many there
/// are, their order, their files and their values, in one place. The table and
/// <see cref="EnvManager.EnvType"/> name the same themes in the same order, or the table is refused.
/// </summary>
public sealed class ThemeTable
{
    public const string FileName = "themes.table";
    private const string Shape = "name, restarts, waves, ambience, picture, caption";

    private static readonly string[] s_waves = ["keep", "show", "hide"];
    private static readonly string[] s_ambiences = ["none", "beach", "volcano", "industrial"];

    private static readonly Lazy<ThemeTable> s_game = new(() => Parse(FileName, ThemeLibrary.ReadGameFile(FileName), Ui.WorldPictures.Exists));

    private readonly ThemeRow[] _rows;
    private readonly string[] _names;

    private ThemeTable(ThemeRow[] rows, int restartCount)
    {
        _rows = rows;
        _names = Array.ConvertAll(rows, r => r.Name);
        RestartCount = restartCount;
    }

    /// <summary>The game's own table, read once from the file built into the game.</summary>
    public static ThemeTable Game => s_game.Value;

    public IReadOnlyList<ThemeRow> Rows => _rows;
    public int Count => _rows.Length;

    /// <summary>The themes' names, by theme index.</summary>
    public string[] Names => _names;

    /// <summary>How many themes a restart turns through: the first ones, from each to the next and
    /// from the last back to the first; from a theme after them it goes on at index (its own + 1)
    /// mod this count.</summary>
    public int RestartCount { get; }

    /// <summary>The theme of index <paramref name="envIndex"/>; any other index is refused.</summary>
    public ThemeRow this[int envIndex] => envIndex >= 0 && envIndex < _rows.Length
        ? _rows[envIndex]
        : throw new ArgumentOutOfRangeException(nameof(envIndex), envIndex, "a theme index is " + EnvManager.DescribeThemes());

    /// <summary>Reads the table; <paramref name="pictureExists"/> says whether a card picture is known.</summary>
    public static ThemeTable Parse(string source, string text, Func<string, bool> pictureExists)
    {
        ArgumentNullException.ThrowIfNull(pictureExists);
        var file = TuningFile.Parse(source, text);
        var section = file.Section("themes");
        var cells = section.Rows(6, Shape);
        var members = Enum.GetValues<EnvManager.EnvType>();
        var rows = new ThemeRow[cells.Count];
        int restartCount = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            string name = c.Text(0);
            if (i >= members.Length)
                throw c.Error($"'{name}' is theme {i}, and EnvManager.EnvType has no theme {i}: add '{name} = {i},' to it");
            if (name != members[i].ToString())
                throw c.Error($"theme {i} is '{members[i]}' in EnvManager.EnvType, not '{name}': the rows follow its order");
            bool restarts = c.Switch(1, "restarts column");
            if (restarts && restartCount < i)
                throw c.Error($"'{name}' restarts but comes after a theme that does not: the themes a restart turns through come first");
            if (restarts) restartCount++;
            string picture = c.Text(4);
            if (!pictureExists(picture)) throw c.Error($"there is no card picture '{picture}'");
            if (!Enum.TryParse<UiTextKey>(c.Text(5), ignoreCase: false, out var caption) || !Enum.IsDefined(caption) || c.Text(5) != caption.ToString())
                throw c.Error($"there is no caption '{c.Text(5)}' (a key of UiText)");
            rows[i] = new ThemeRow(name, restarts,
                (EnvManager.WavesRule)c.Choice(2, "waves column", s_waves),
                (EnvManager.AmbienceKind)c.Choice(3, "ambience column", s_ambiences),
                picture, caption);
        }
        if (rows.Length < members.Length)
            throw new FormatException($"{source}:{section.Line}: EnvManager.EnvType has theme {rows.Length} '{members[rows.Length]}' and the table has no row for it");
        if (restartCount == 0) throw new FormatException($"{source}:{section.Line}: no theme restarts; the first one at least must");
        file.EnsureAllRead();
        return new ThemeTable(rows, restartCount);
    }
}
