using Zorvek.Engine;
using Zorvek.Engine.Replay;

namespace Zorvek.Game;

/// <summary>
/// The game's part of a replay's header: what the run reads that the engine does not hold. Taken
/// when the scene that holds the run has been built, before its first frame.
/// <list type="bullet">
/// <item>the scene, and whether this was the game's first load (the splash, the panels built
///   afresh) or a reload after a run or an attract run (the panels kept);</item>
/// <item>the theme (0 beach … 3 underwater) and the revives used;</item>
/// <item>the player record whole (<see cref="GameDataCodec"/>: coins, upgrade levels, missions,
///   training flags, best distance), less the player's token;</item>
/// <item>whether a best run was kept on the machine (the main menu offers it);</item>
/// <item>every setting that is not secret (key bindings, label language, pause on focus loss,
///   reduced motion, the demo store and advertisements…), as name and value;</item>
/// <item>the server's ticket for the run, when one was mixed in (<see cref="RunTicket"/>);</item>
/// <item>the day's course, for a daily run (<see cref="DailyCourse"/>; last, and left out of an
///   ordinary run's header, so headers from before daily runs still read).</item>
/// </list>
/// </summary>
public sealed record RunHeader(string Scene, bool FirstLoad, int EnvIndex, int ReviveCounter, byte[] Record, IReadOnlyList<(string Name, string Value)> Settings, bool HasBestRun,
    RunTicket? Ticket = null, DailyCourse? Daily = null)
{
    private const byte Version = 2;

    public static RunHeader Capture(string scene, bool firstLoad, bool hasBestRun)
    {
        var game = GameController.__instance__;
        var settings = new List<(string, string)>();
        foreach (var key in SettingKeys.All)
            if (!key.Secret && GameConfig.Settings.Get(key) is { } value) settings.Add((key.Name, value));
        return new RunHeader(scene, firstLoad, game?.__env_index ?? 0, game?.__revive_counter ?? 0,
            RecordWithoutToken(game?.__game_data__ ?? new GameData()), settings, hasBestRun, Daily: game?.__daily_course);
    }

    // A replay is shared and sent to the server: it carries the record but never the player's token.
    private static byte[] RecordWithoutToken(GameData data)
    {
        string token = data.__token;
        data.__token = "";
        try { return GameDataCodec.Encode(data); }
        finally { data.__token = token; }
    }

    public byte[] Encode()
    {
        var w = new ByteWriter(Record.Length + 512);
        w.Byte(Version);
        w.Text(Scene);
        w.Byte(FirstLoad ? (byte)1 : (byte)0);
        w.VarUInt((uint)EnvIndex);
        w.VarUInt((uint)ReviveCounter);
        w.Bytes(Record);
        w.VarUInt((uint)Settings.Count);
        foreach (var (name, value) in Settings) { w.Text(name); w.Text(value); }
        w.Byte(HasBestRun ? (byte)1 : (byte)0);
        w.Byte(Ticket == null ? (byte)0 : (byte)1);
        if (Ticket != null)
        {
            w.Text(Ticket.Id);
            w.UInt64((ulong)Ticket.Seed);
            w.VarUInt((uint)Ticket.Frame);
        }
        if (Daily != null)
        {
            w.Text(Daily.DayText);
            w.UInt64((ulong)Daily.Seed);
            w.VarUInt((uint)Daily.EnvIndex);
        }
        return w.Written.ToArray();
    }

    /// <exception cref="ReplayFormatException">The header does not read as one.</exception>
    public static RunHeader Decode(byte[] bytes)
    {
        var r = new ByteReader(bytes, "the run's header");
        byte v = r.Byte();
        if (v != Version) throw new ReplayFormatException($"the run's header is version {v}; this game reads version {Version}");
        string scene = r.Text(64, "scene name");
        bool first = r.Byte() switch { 0 => false, 1 => true, _ => throw new ReplayFormatException("the run's header has a load that is neither first nor a reload") };
        int env = r.Count(EnvManager.ThemeCount - 1, "theme index");
        int revives = r.Count(1000, "revives");
        byte[] record = r.Bytes(1 << 20, "record bytes").ToArray();
        if (GameDataCodec.Decode(record, out var error) == null) throw new ReplayFormatException($"the run's player record is unreadable: {error}");
        int n = r.Count(256, "settings");
        var settings = new List<(string, string)>(n);
        for (int i = 0; i < n; i++) settings.Add((r.Text(64, "setting name"), r.Text(1024, "setting value")));
        bool best = r.Byte() switch { 0 => false, 1 => true, _ => throw new ReplayFormatException("the run's header says neither yes nor no to a best run") };
        RunTicket? ticket = r.Byte() switch
        {
            0 => null,
            1 => new RunTicket(r.Text(64, "ticket id"), (long)r.UInt64(), r.Count(ReplayFile.MaxFrames, "ticket frame")),
            _ => throw new ReplayFormatException("the run's header says neither yes nor no to a ticket"),
        };
        DailyCourse? daily = null;
        if (!r.AtEnd)
        {
            string dayText = r.Text(10, "daily course's day");
            if (!DailyCourse.TryParseDay(dayText, out var day)) throw new ReplayFormatException($"the run's daily course names no day ('{dayText}')");
            daily = new DailyCourse(day, (long)r.UInt64(), r.Count(EnvManager.ThemeCount - 1, "daily course's theme"));
        }
        if (!r.AtEnd) throw new ReplayFormatException("the run's header has bytes past its end");
        return new RunHeader(scene, first, env, revives, record, settings, best, ticket, daily);
    }

    /// <summary>The replay's settings, in memory only (no file behind them, so nothing is saved).</summary>
    /// <exception cref="ReplayFormatException">A setting is not one this game has or breaks its rule.</exception>
    public GameSettings ToSettings(EngineLog log)
    {
        var settings = GameSettings.Defaults();
        foreach (var (name, value) in Settings)
        {
            SettingKey? key = null;
            foreach (var k in SettingKeys.All) if (k.Name == name && !k.Secret) key = k;
            if (key == null) throw new ReplayFormatException($"the run's header names the setting \"{name}\", which this game does not have");
            if (key.Check(value) is { } problem) throw new ReplayFormatException($"the run's setting \"{name}\" {problem}");
            settings.Set(key, value, log);
        }
        return settings;
    }
}

/// <summary>What a run came to: the distance, the coins picked up and the deaths, as the last
/// frames of the recording left them.</summary>
public sealed record RunSummary(float Distance, int Coins, int Deaths)
{
    public byte[] Encode()
    {
        var w = new ByteWriter(16);
        w.Float(Distance);
        w.VarUInt((uint)Coins);
        w.VarUInt((uint)Deaths);
        return w.Written.ToArray();
    }

    public static RunSummary Decode(byte[] bytes)
    {
        var r = new ByteReader(bytes, "the run's summary");
        var s = new RunSummary(r.Float(), r.Count(int.MaxValue, "coins"), r.Count(int.MaxValue, "deaths"));
        if (!r.AtEnd || !float.IsFinite(s.Distance) || s.Distance < 0) throw new ReplayFormatException("the run's summary does not read as one");
        return s;
    }
}

/// <summary>Follows a run frame by frame: the farthest distance and most coins it reached (a restart
/// sets both back to zero before the scene goes), the deaths, whether it started, and whether it was
/// the attract run. Reads fields only, so it allocates nothing.</summary>
public sealed class RunOutcome
{
    private RunnerHandler.Status _last = RunnerHandler.Status.unknown;

    public float Distance { get; private set; }
    public int Coins { get; private set; }
    public int Deaths { get; private set; }
    public bool Started { get; private set; }
    public bool Attract { get; private set; }

    public void Reset()
    {
        _last = RunnerHandler.Status.unknown;
        Distance = 0; Coins = 0; Deaths = 0; Started = false; Attract = false;
    }

    public void Observe()
    {
        if (GameController.__instance__ is { __attract_run: true }) Attract = true;
        if (LevelManager._instance_ is { } level)
        {
            Distance = Math.Max(Distance, level._distanceRan.Value);
            Coins = Math.Max(Coins, level._coinPickedUp.Value);
        }
        if (RunnerHandler._instance_ is not { } runner) return;
        if (!runner._idle) Started = true;
        if (runner._status == RunnerHandler.Status.dead && _last != RunnerHandler.Status.dead) Deaths++;
        _last = runner._status;
    }

    public RunSummary Summary() => new(Distance, Coins, Deaths);
}
