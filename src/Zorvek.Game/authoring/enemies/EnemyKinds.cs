using System.Globalization;
using System.Numerics;
using Zorvek.Game.Authoring.Tuning;

namespace Zorvek.Game.Authoring.Enemies;

/// <summary>How an enemy kind keeps its place: on the ground walking or standing still, or in the air.</summary>
public enum EnemyMoves { walks, stands, flies }

/// <summary>One enemy kind as content/enemies/kinds.table gives it.</summary>
public sealed record EnemyKind(int Number, string Name, string Figure, EnemyMoves Moves, Vector2 Box, float KillUpForce, float KillForwardForce, int KillSpin)
{
    /// <summary>What it sounds when a tackle kills it.</summary>
    public EnemySound TackledSound { get; init; } = EnemySound.tackleHit;
    /// <summary>What it sounds when a dash kills it.</summary>
    public EnemySound DashedSound { get; init; } = EnemySound.dashHit;
    /// <summary>What it sounds when its cubes collapse, whatever killed it.</summary>
    public EnemySound CollapseSound { get; init; } = EnemySound.collapse;
    /// <summary>How many of it its pool holds before a run.</summary>
    public EnemyPoolRule Pool { get; init; } = EnemyPoolRule.Busiest;
    /// <summary>What the runner's tackle does to it.</summary>
    public EnemyTackle Tackle { get; init; } = EnemyTackle.kills;

    /// <summary>The kind's number, as the enemies and the segments' points carry it.</summary>
    public EnemyManager.EnemyType Type => (EnemyManager.EnemyType)Number;

    /// <summary>Whether it stands on a block (walking or still), so its point must lie on one.</summary>
    public bool OnGround => Moves != EnemyMoves.flies;

    /// <summary>The trigger box's offset: the box stands on the enemy's origin.</summary>
    public Vector2 BoxOffset => new(0f, Box.Y * 0.5f);
}

/// <summary>
/// The enemy kinds (content/enemies/kinds.table), numbered in the order of the rows: the enemy
/// pools, the segments' enemy points and the figures' templates all come from it, so a new kind is
/// a row and a figure. Read once per process; a mistake is a <see cref="FormatException"/> naming
/// the file and the line.
/// </summary>
public sealed class EnemyKinds
{
    public const string File = "kinds.table";
    private const int Columns = 13;

    /// <summary>The sounds' words in the table, by the sound each names.</summary>
    private static readonly (string Word, EnemySound Sound)[] SoundWords =
        [("tackle-hit", EnemySound.tackleHit), ("dash-hit", EnemySound.dashHit), ("collapse", EnemySound.collapse), ("none", EnemySound.none)];

    private static readonly Lazy<EnemyKinds> s_game = new(() => Parse(File, ReadGameFile()));

    private readonly EnemyKind[] _kinds;

    private EnemyKinds(EnemyKind[] kinds) => _kinds = kinds;

    /// <summary>The game's own kinds.</summary>
    public static EnemyKinds Game => s_game.Value;

    public IReadOnlyList<EnemyKind> All => _kinds;

    public int Count => _kinds.Length;

    public EnemyKind this[EnemyManager.EnemyType type] => _kinds[(int)type];

    /// <summary>Whether <paramref name="type"/> is one of the kinds.</summary>
    public bool Has(EnemyManager.EnemyType type) => (int)type >= 0 && (int)type < _kinds.Length;

    /// <summary>The kind of that name, or null.</summary>
    public EnemyKind? Named(string name)
    {
        foreach (var k in _kinds)
            if (k.Name == name) return k;
        return null;
    }

    /// <summary>The kinds' names in order, as a mistake lists them.</summary>
    public string Names => string.Join(' ', Array.ConvertAll(_kinds, k => k.Name));

    public static EnemyKinds Parse(string source, string text)
    {
        var file = TuningFile.Parse(source, text);
        var rows = file.Section("kinds").Rows(Columns, "kind, figure, moves, box width and height, kill up force, forward force and spin, the sounds tackled, dashed and at the collapse, pool, tackle");
        if (rows.Count == 0) throw new FormatException($"{source}: '[kinds]' lists no kind");
        var kinds = new EnemyKind[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            string name = row.Word(0);
            if (!IsName(name)) throw row.Error($"a kind's name is letters and digits, not '{name}'");
            for (int j = 0; j < i; j++)
                if (kinds[j].Name == name) throw row.Error($"the kind '{name}' is given twice (first on line {rows[j].Line})");
            if (i < NamedKinds.Length && NamedKinds[i] != name)
                throw row.Error($"kind {i} is '{NamedKinds[i]}' (the game's code and recorded runs know it by its number); a new kind goes after the last row");
            string figure = row.Word(1);
            if (!IsName(figure)) throw row.Error($"a figure's name is letters and digits, not '{figure}'");
            if (!Enum.TryParse(row.Word(2), ignoreCase: false, out EnemyMoves moves) || !Enum.IsDefined(moves))
                throw row.Error($"an enemy walks, stands or flies, not '{row.Word(2)}'");
            var box = new Vector2(row.Number(3, "box's width", 0.05f, 10f), row.Number(4, "box's height", 0.05f, 10f));
            kinds[i] = new EnemyKind(i, name, figure, moves, box,
                row.Number(5, "kill's up force", 0f, 100000f), row.Number(6, "kill's forward force", 0f, 100000f), row.WholeNumber(7, "kill's spin", 0, 1000))
            {
                TackledSound = Sound(row, 8, "tackled"),
                DashedSound = Sound(row, 9, "dashed"),
                CollapseSound = Sound(row, 10, "collapse"),
                Pool = row.Word(11) == "busiest" ? EnemyPoolRule.Busiest
                    : int.TryParse(row.Word(11), NumberStyles.None, CultureInfo.InvariantCulture, out int count) && count <= MaxPool ? new EnemyPoolRule(count)
                    : throw row.Error($"a pool holds 'busiest' (as many as the busiest chunks place at once) or a whole number from 0 to {MaxPool}, not '{row.Word(11)}'"),
                Tackle = row.Word(12) switch
                {
                    "kills" => EnemyTackle.kills,
                    "fails" => EnemyTackle.fails,
                    _ => throw row.Error($"a tackle kills or fails, not '{row.Word(12)}'"),
                },
            };
        }
        file.EnsureAllRead();
        if (kinds.Length < NamedKinds.Length)
            throw new FormatException($"{source}: '[kinds]' lists {kinds.Length} kinds; the first {NamedKinds.Length} are the game's own ({string.Join(' ', NamedKinds)})");
        return new EnemyKinds(kinds);
    }

    private const int MaxPool = 100;

    private static EnemySound Sound(TuningRow row, int column, string moment)
    {
        foreach (var (word, sound) in SoundWords)
            if (row.Word(column) == word) return sound;
        throw row.Error($"the {moment} sound is {string.Join(", ", Array.ConvertAll(SoundWords, w => w.Word))}, not '{row.Word(column)}'");
    }

    // The kinds the game's code names (EnemyManager.EnemyType), in their numbers' order.
    private static readonly string[] NamedKinds = Enum.GetNames<EnemyManager.EnemyType>();

    private static bool IsName(string s)
    {
        foreach (char c in s)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-') return false;
        return s.Length > 0 && char.IsAsciiLetter(s[0]);
    }

    /// <summary>The game's table, from the game's content folder.</summary>
    public static string ReadGameFile() => GameContent.Read("enemies", File);
}
