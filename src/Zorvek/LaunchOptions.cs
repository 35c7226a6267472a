/*
 * Turns the command line into one options object and hands it on in the shapes the host and the
 * settings need. Parse walks the arguments once, checks the number values as it meets them, then
 * checks the combinations, so a bad line ends in a FormatException before any option is used. It
 * opens no file: an input script is loaded only when ToHostOptions runs. For a normal run the
 * flags go through ToSettingsOverrides into the settings, and ToHostOptions reads the window back
 * from those, so the overrides must be applied first. A replay skips the settings and takes its
 * window from the flags or the recorded size.
 */
using System.Globalization;
using Zorvek.Engine.Hosting;
using Zorvek.Game;

namespace Zorvek;

/// <summary>The command line of the game, parsed.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// A raw string literal: the indentation of the closing quotes is cut from the start of each
    /// line, so a new line must be indented at least that far. The defaults and limits in the text
    /// are typed by hand, not taken from the code. The 600 headless frames, for instance, are set
    /// at the end of Parse, and a change there must be repeated here.
    /// </summary>
    public const string Usage = """
        Usage: dotnet run --project src/Zorvek -- [options]

          --data-dir DIR      folder for the player record, settings and logs
                              (default: the per-user application data folder, Zorvek/)
          --content-dir DIR   read the content files (themes, segments, tuning) from DIR,
                              a working copy, instead of content/ beside the game
          --windowed WxH      window size in pixels (default 1280x720, or the last size
                              chosen in the settings panel); reduced to fit the monitor
          --fullscreen        start full screen (F11 and Alt+Enter toggle)
          --touch             the mouse acts as a finger: swipes instead of arrow keys
          --headless          no window: fixed 1/60 s frames, nothing drawn, sound recorded
          --frames N          stop after N frames (headless default: 600)
          --screenshot FILE   save the last frame as a PNG at exit (window only)
          --input FILE        play an input script (see below) into the game
          --report            print one JSON line at exit: frames, median and p99 frame ms,
                              the run's state hash,
                              managed bytes allocated per frame after warm-up (with
                              --autoplay also runs, deaths, best and median distance)
          --autoplay          the game plays itself: runs from the main menu, revives for
                              coins while it can, then starts again (headless or window)
          --bot-reaction S    the playing bot's reaction time in seconds (default 0.2)
          --autoplay-runs N   with --autoplay, quit once N runs are over
          --fixed-step        each window frame advances exactly 1/60 s, as headless does,
                              so an input script plays the same in the window
          --record-input FILE write the input of the session to FILE as an input script
          --replay FILE       watch a recorded run (a .zrp file from replays/ in the data
                              folder) in the window: Space pause, Left/Right slower/faster,
                              Escape leave; nothing of it is booked
          --verify-replay FILE
                              re-simulate a recorded run headless as fast as it goes and
                              print one JSON line: frames, distance, coins, deaths,
                              state_hash, build_id, verdict ("ok" or what differs), ms;
                              exit 0 when ok, 1 when it differs, 2 when the file is refused
          --seed N            seed of the game's random generator (default: the clock), so a
                              recorded script replays the same track
          --env N             start theme: 0 beach, 1 volcano, 2 industrial, 3 underwater
          --server-url URL    leaderboard server, an http:// URL ending in /zorvek/
                              (default http://127.0.0.1:5300/zorvek/, served by the game
                              itself; with a URL set, the game starts no server)
          --hash-prefix TEXT  request-hash texts shared with the server: exactly 23 and 15
          --hash-suffix TEXT  printable ASCII characters; when none is given they are made
                              once and stored in settings.json in the data folder
          --label-language L  panel labels: fa (Persian, the default) or en (English)
          --demo-store        the store credits a coin pack without any payment
          --demo-ads          the game-over panel offers a placeholder advertisement
                              that revives the runner
          --version           print the game's version and stop
          --help              this text

        Input script: one event per line, "#" starts a comment; frames count from 1.
          120 key Up          press a key (Up Down Left Right Escape Enter Space Tab A…Z
                              Digit0…Digit9 F11 …); Shift+Tab holds Shift over it; F11
                              toggles full screen as the key does
          130 pad A           press a gamepad button: A B X Y, Up Down Left Right (the
                              D-pad), Start, or its own name
          200 swipe 90 120    swipe from the screen centre: angle (0 right, 90 up), length px
          300 click 640 360   mouse click at a reference point (1280x720 at 16:9)
          310 tap 640 360     touch tap at a reference point
          320 type hello      type characters

        Settings: each of --server-url, --hash-prefix, --hash-suffix may instead come from the
        environment (ZORVEK_SERVER_URL, ZORVEK_HASH_PREFIX, ZORVEK_HASH_SUFFIX) or from
        settings.json in the data folder (keys server_url, hash_prefix, hash_suffix); the
        command line wins over the environment, which wins over the file. The same holds for
        label_language, window_size, fullscreen, pause_on_focus_loss, demo_store and demo_ads
        (the settings panel writes the first four there).
        """;

    /// <summary>
    /// Null when the flag was not given, as with the other text options below. The setters are
    /// private, so outside this class an object returned by Parse can only be read.
    /// </summary>
    public string? DataDir { get; private set; }
    /// <summary>A working copy of the content folder; null for the one beside the game.</summary>
    public string? ContentDir { get; private set; }
    /// <summary>The window size asked for on the command line; null to use the settings.</summary>
    public int? Width { get; private set; }
    /// <summary>
    /// Set in the same step as Width, so after Parse either both are null or both hold a checked
    /// size.
    /// </summary>
    public int? Height { get; private set; }
    /// <summary>
    /// False means only that the flag was absent, not that a window was asked for;
    /// ToSettingsOverrides therefore passes null instead of "false".
    /// </summary>
    public bool Fullscreen { get; private set; }
    /// <summary>
    /// Kept as typed; Parse does not check that it is a known language.
    /// </summary>
    public string? LabelLanguage { get; private set; }
    public bool DemoStore { get; private set; }
    public bool DemoAds { get; private set; }
    public bool Touch { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// 0 means no limit was given. Parse refuses a typed 0, so the two cannot be confused, and with
    /// --headless it replaces 0 by 600.
    /// </summary>
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? InputFile { get; private set; }
    public bool Report { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>
    /// Starts at the bot's own default, so the value is usable without the flag; whether the flag
    /// was given cannot be told from it.
    /// </summary>
    public float BotReaction { get; private set; } = Zorvek.Game.Authoring.BotTuning.DefaultReactionSeconds;
    public bool FixedStep { get; private set; }
    /// <summary>
    /// 0 when not given, which Autoplay.Start takes as playing on without end.
    /// </summary>
    public int AutoplayRuns { get; private set; }
    public string? RecordInput { get; private set; }
    public string? Replay { get; private set; }
    public string? VerifyReplay { get; private set; }
    /// <summary>
    /// Nullable because 0 and negative numbers are seeds in their own right; only null means none
    /// was given.
    /// </summary>
    public int? Seed { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    /// <summary>The start theme: 0 beach, 1 volcano, 2 industrial, 3 underwater; null to let the game choose.</summary>
    public int? EnvIndex { get; private set; }
    public string? ServerUrl { get; private set; }
    public string? HashPrefix { get; private set; }
    public string? HashSuffix { get; private set; }

    /// <summary>Parses the arguments; a bad one throws <see cref="FormatException"/> naming it.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        // Flags are applied in the order they come, so when one is repeated the last value stands:
        // "--frames 50 --frames 80" gives 80.
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the current flag and moves the loop's own index past it, so
            // the value is not read as a flag in the next round. With "--frames 50 --report", i
            // goes from 0 to 1 here, and the loop's step then lands on --report at 2. Call it once
            // per flag: a second call would swallow another argument.
            string Value()
            {
                // A following flag is not taken as a value, so "--input --report" fails naming
                // --input. Only a double dash is refused, which lets "--seed -5" through. A file
                // whose name begins with two dashes has to be written with a path, as in ./--name.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            // Names must match exactly, case included, and a value must be its own argument:
            // "--frames=50" falls through to the unknown option error.
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--content-dir": o.ContentDir = Value(); break;
                // The braces give this case its own scope. The sections of a switch otherwise
                // share one, and the v and n declared in several cases would clash.
                case "--windowed":
                {
                    var v = Value();
                    // Lower-casing first lets "1280X720" split as well. "1280" gives one part and
                    // "1x2x3" three, and both are refused by the length test, which must come
                    // before parts[1] is read.
                    var parts = v.ToLowerInvariant().Split('x');
                    // NumberStyles.None accepts digits only, so signs, spaces and separators are
                    // refused; "x720" fails on its empty first part. Both ends of the ranges are
                    // allowed: 160 to 16384 wide, 120 to 16384 high.
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 160 || h < 120 || w > 16384 || h > 16384)
                        throw new FormatException($"--windowed wants WIDTHxHEIGHT (at least 160x120), not '{v}'");
                    o.Width = w; o.Height = h;
                    break;
                }
                case "--fullscreen": o.Fullscreen = true; break;
                case "--touch": o.Touch = true; break;
                case "--headless": o.Headless = true; break;
                case "--frames":
                {
                    var v = Value();
                    // A number too large for an int makes TryParse return false, so it gets the
                    // same message as text that is no number.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new FormatException($"--frames wants a positive whole number, not '{v}'");
                    o.Frames = n;
                    break;
                }
                case "--screenshot": o.Screenshot = Value(); break;
                case "--input": o.InputFile = Value(); break;
                case "--report": o.Report = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--autoplay-runs":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new FormatException($"--autoplay-runs wants a positive whole number, not '{v}'");
                    o.AutoplayRuns = n;
                    break;
                }
                case "--record-input": o.RecordInput = Value(); break;
                case "--replay": o.Replay = Value(); break;
                case "--verify-replay": o.VerifyReplay = Value(); break;
                case "--bot-reaction":
                {
                    var v = Value();
                    // The invariant culture keeps the decimal point a dot on every machine.
                    // IsFinite is needed for "NaN", which parses and then passes both range
                    // comparisons, since any comparison with NaN is false.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) || !float.IsFinite(r) || r < 0f || r > 5f)
                        throw new FormatException($"--bot-reaction wants seconds from 0 to 5, not '{v}'");
                    o.BotReaction = r;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // A leading minus is allowed here, unlike for the other whole numbers; the
                    // full int range is accepted.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                        throw new FormatException($"--seed wants a whole number, not '{v}'");
                    o.Seed = n;
                    break;
                }
                case "--env":
                {
                    var v = Value();
                    // No lower bound is tested because NumberStyles.None already refuses a minus
                    // sign. The upper bound follows ThemeCount.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n >= Zorvek.Game.EnvManager.ThemeCount)
                        throw new FormatException($"--env wants {Zorvek.Game.EnvManager.DescribeThemes()}, not '{v}'");
                    o.EnvIndex = n;
                    break;
                }
                // Checked where the settings are read, which knows every source's rules.
                case "--server-url": o.ServerUrl = Value(); break;
                case "--hash-prefix": o.HashPrefix = Value(); break;
                case "--hash-suffix": o.HashSuffix = Value(); break;
                case "--label-language": o.LabelLanguage = Value(); break;
                case "--demo-store": o.DemoStore = true; break;
                case "--demo-ads": o.DemoAds = true; break;
                // Only noted here: the rest of the line is still parsed, so "--help --nonsense"
                // throws.
                case "--help": case "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                default: throw new FormatException($"unknown option '{a}' (see --help)");
            }
        }
        // The combinations are checked after the loop, when every flag is known, so the order in
        // which they were typed does not matter.
        if (o.Replay != null && o.VerifyReplay != null) throw new FormatException("--replay and --verify-replay: one at a time");
        // At most one of the two is set by now, so the ?? picks whichever replay was asked for.
        if ((o.Replay ?? o.VerifyReplay) != null && (o.Autoplay || o.InputFile != null || o.RecordInput != null))
            throw new FormatException("a replay plays its own input: leave out --autoplay, --input and --record-input");
        if (o.Replay != null && o.Headless) throw new FormatException("--replay is watched in the window; --verify-replay plays a replay headless");
        // Done last so that "--frames 50 --headless" and "--headless --frames 50" both keep 50.
        // Without --headless the 0 stays.
        if (o.Headless && o.Frames == 0) o.Frames = 600;
        return o;
    }

    /// <summary>The host's options; the window comes from the settings (which already hold any
    /// --windowed or --fullscreen given here).</summary>
    public HostOptions ToHostOptions(GameSettings settings) => new()
    {
        WindowWidth = settings.WindowSize.Width,
        WindowHeight = settings.WindowSize.Height,
        Fullscreen = settings.GetBool(SettingKeys.Fullscreen),
        Frames = Frames,
        ScreenshotPath = Screenshot,
        Script = InputFile == null ? null : InputScript.Load(InputFile),
        FixedStep = FixedStep,
    };

    /// <summary>The window for watching a replay: the size and full screen given here, else the
    /// size the run was played at (no settings file is read for a replay).</summary>
    public HostOptions ToReplayHostOptions(int recordedWidth, int recordedHeight) => new()
    {
        WindowWidth = Width ?? recordedWidth,
        WindowHeight = Height ?? recordedHeight,
        Fullscreen = Fullscreen,
        Frames = Frames,
        ScreenshotPath = Screenshot,
        Title = $"Zorvek {Engine.ZorvekVersion.Text} — replay",
        IconPng = WindowIcon.Png(),
    };

    /// <summary>
    /// Carries only what was given on the command line; null marks an option that was not. The size
    /// is rebuilt from the parsed numbers, so "0800X600" becomes "800x600". The switches yield
    /// "true" or null, so a flag can turn a setting on but not off.
    /// </summary>
    public SettingsOverrides ToSettingsOverrides() => new()
    {
        ServerUrl = ServerUrl,
        HashPrefix = HashPrefix,
        HashSuffix = HashSuffix,
        [SettingKeys.WindowSize] = Width is { } w && Height is { } h ? $"{w}x{h}" : null,
        [SettingKeys.Fullscreen] = Fullscreen ? "true" : null,
        [SettingKeys.LabelLanguage] = LabelLanguage,
        [SettingKeys.DemoStore] = DemoStore ? "true" : null,
        [SettingKeys.DemoAds] = DemoAds ? "true" : null,
    };
}
