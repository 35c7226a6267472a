/*
 * Runs the server as a command-line program, from arguments to exit code. RunAsync answers --help
 * and --version first, then layers the configuration with AddGameNames, turns it into options with
 * Read, has the options checked, builds the app and board, and serves until shutdown. Exit code 0
 * means a normal end, 2 a setting that cannot be used, and 1 a failure to open the store or to
 * listen. The parsing helpers throw FormatException for text they cannot read, which RunAsync
 * turns into a message and code 2.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;

namespace Zorvek.Server.Hosting;

/// <summary>
/// The server run on its own. Settings come the usual way — appsettings.json, then environment
/// variables (Leaderboard__HashPrefix …), then the command line (--Leaderboard:HashPrefix …) —
/// and under the game's names too: ZORVEK_HASH_PREFIX / ZORVEK_HASH_SUFFIX over the environment
/// ones, --hash-prefix / --hash-suffix, --db FILE and --urls over everything.
/// </summary>
internal static class StandaloneServer
{
    /// <summary>
    /// Root of the setting keys used by s_switches, AddGameNames and Read. It is also the name
    /// users write in appsettings.json and before the double underscore in environment variables,
    /// so changing it breaks existing setups.
    /// </summary>
    public const string Section = "Leaderboard";

    /// <summary>
    /// Repeats facts kept elsewhere, such as the switches of s_switches and the database default in
    /// Read; a change there needs the same change here.
    /// </summary>
    public const string Usage = """
        Usage: dotnet run --project src/Zorvek.Server -- --hash-prefix TEXT --hash-suffix TEXT [--db FILE] [--urls http://HOST:PORT]

          --hash-prefix TEXT  the game's request-hash prefix, 23 printable ASCII characters
          --hash-suffix TEXT  the game's request-hash suffix, 15 printable ASCII characters
                              (or ZORVEK_HASH_PREFIX / ZORVEK_HASH_SUFFIX in the environment;
                              write --hash-prefix=TEXT when the text starts with '-')
          --db FILE           the SQLite database of the users (default leaderboard.db)
          --urls URL          where to listen (default http://127.0.0.1:5300; for other
                              machines, e.g. http://0.0.0.0:5300)
          --base-path PATH    the endpoints' path (default /zorvek/)
          --postgres CONN     keep the users in PostgreSQL instead of the SQLite file, e.g.
                              "Host=127.0.0.1;Port=5432;Database=zorvek;Username=zorvek"
                              (a password goes in Leaderboard__Postgres or a pgpass file,
                              not on the command line)
          --redis CONFIG      keep the rank order in Redis, e.g. 127.0.0.1:6379 (needs
                              --postgres): several server processes then share one board
          --version           print the server's version and stop
        More settings (rate limits, connection caps, time-outs, trusted proxies, metrics) under
        "Leaderboard" in appsettings.json; docs/SERVER.md lists them.
        """;

    /// <summary>
    /// Maps the short switches to full setting keys. Without its entry, "--db x" would be stored
    /// under the key "db", which Read does not look at. --urls needs no entry, because Read takes
    /// "urls" from the root of the configuration. The command-line provider requires each key here
    /// to start with a dash.
    /// </summary>
    private static readonly Dictionary<string, string> s_switches = new()
    {
        ["--hash-prefix"] = $"{Section}:HashPrefix",
        ["--hash-suffix"] = $"{Section}:HashSuffix",
        ["--db"] = $"{Section}:Database",
        ["--base-path"] = $"{Section}:BasePath",
        ["--postgres"] = $"{Section}:Postgres",
        ["--redis"] = $"{Section}:Redis",
    };

    public static async Task<int> RunAsync(string[] args)
    {
        // Checked before any configuration is read, so help works without valid settings. The
        // match is on whole arguments at any position, even where one stands as another switch's
        // value.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (args.Contains("--version"))
        {
            Console.WriteLine($"zorvek-server {ServerVersion.Text}");
            return 0;
        }
        // The content root is the program's own folder, so appsettings.json is found beside the
        // binaries whatever the current directory is.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Must come before Read, which sees only the sources added so far.
        AddGameNames(builder.Configuration, args, Environment.GetEnvironmentVariable);

        LeaderboardServerOptions options;
        // Read fails at the first text it cannot parse, so one such mistake is reported per start,
        // unlike the list of problems below.
        try { options = Read(builder.Configuration); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"zorvek-server: {e.Message}");
            return 2;
        }
        // Checks the parsed values before anything is opened, and prints all the problems found so
        // they can be mended in one go.
        var problems = options.Problems();
        if (problems.Count > 0)
        {
            foreach (var problem in problems) Console.Error.WriteLine($"zorvek-server: {problem}");
            Console.Error.WriteLine("(see --help)");
            return 2;
        }

        // Declared outside the try blocks because the serving block and its finally need both
        // after the build has succeeded.
        Microsoft.AspNetCore.Builder.WebApplication app;
        Ranking.Leaderboard board;
        // Only expected start-up failures become a short message; any other exception type leaves
        // RunAsync with its stack trace.
        try { (app, board) = await ServerApp.BuildAsync(builder, options, CancellationToken.None); }
        catch (Exception e) when (e is Stores.StoreUnavailableException or InvalidOperationException or ArgumentException)
        {
            // The store cannot be reached, holds a newer schema, or a connection setting is unreadable.
            Console.Error.WriteLine($"zorvek-server: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            // The SQLite file's folder cannot be made or written (a read-only or foreign folder).
            Console.Error.WriteLine($"zorvek-server: cannot open the database {options.DatabasePath}: {e.Message}");
            return 1;
        }
        try
        {
            // Returns once the host has been told to stop, for example by Ctrl+C. An address
            // already in use shows up here as an IOException, as listening starts only now, after
            // the store was opened.
            await app.RunAsync();
            return 0;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"zorvek-server: cannot listen on {options.Urls}: {e.Message}");
            return 1;
        }
        finally
        {
            // The app goes first, since its requests use the board. The board then stops its
            // verifiers and disposes of the index before closing the store. This runs on the
            // failed-to-listen path too.
            await app.DisposeAsync();
            await board.DisposeAsync();
        }
    }

    /// <summary>Adds the game's names above the usual sources (the later source wins).</summary>
    public static void AddGameNames(IConfigurationBuilder configuration, string[] args, Func<string, string?> environment)
    {
        // The environment comes in as a function, so a caller can supply values without touching
        // the process's real variables.
        var fromEnvironment = new Dictionary<string, string?>();
        // An empty variable counts as unset; otherwise it would hide a prefix given in a lower
        // source.
        if (environment("ZORVEK_HASH_PREFIX") is { Length: > 0 } prefix) fromEnvironment[$"{Section}:HashPrefix"] = prefix;
        if (environment("ZORVEK_HASH_SUFFIX") is { Length: > 0 } suffix) fromEnvironment[$"{Section}:HashSuffix"] = suffix;
        // Added after the builder's sources and so above all of them, including the builder's own
        // reading of the command line.
        configuration.AddInMemoryCollection(fromEnvironment);
        // Reads the arguments again, now with the short switches, and must stay last to put the
        // command line back on top: with ZORVEK_HASH_PREFIX set to A and --hash-prefix B, the
        // result is B.
        configuration.AddCommandLine(args, s_switches);
    }

    /// <summary>The options the configuration holds.</summary>
    /// <exception cref="FormatException">A number setting is not a whole number.</exception>
    public static LeaderboardServerOptions Read(IConfiguration configuration)
    {
        var section = configuration.GetSection(Section);
        // Made only to read the default values the options class gives its other properties, so
        // they are not repeated here; its three empty texts are not used.
        var defaults = new LeaderboardServerOptions { HashPrefix = "", HashSuffix = "", DatabasePath = "" };
        // Empty text counts as missing for settings with a default, and the two hash texts become
        // empty rather than null. LogEveryRequest and Metrics are on only for exactly "true" or
        // "True" (a JSON true arrives as "True"); other text, such as "1" or "TRUE", leaves them
        // off without an error. Key names ending in Seconds map to TimeSpan properties without
        // that ending.
        return new LeaderboardServerOptions
        {
            HashPrefix = section["HashPrefix"] ?? "",
            HashSuffix = section["HashSuffix"] ?? "",
            DatabasePath = section["Database"] is { Length: > 0 } db ? db : "leaderboard.db",
            Urls = configuration["urls"] is { Length: > 0 } urls ? urls : defaults.Urls,
            BasePath = section["BasePath"] is { Length: > 0 } basePath ? basePath : defaults.BasePath,
            RateLimitPerSecond = Number(section, "RateLimitPerSecond", defaults.RateLimitPerSecond),
            RateLimitBurst = Number(section, "RateLimitBurst", defaults.RateLimitBurst),
            MaxRequestBytes = Number(section, "MaxRequestBytes", defaults.MaxRequestBytes),
            MaxDistance = Number(section, "MaxDistance", defaults.MaxDistance),
            LogEveryRequest = section["LogEveryRequest"] is "true" or "True",
            Postgres = section["Postgres"] is { Length: > 0 } postgres ? postgres : null,
            Redis = section["Redis"] is { Length: > 0 } redis ? redis : null,
            RedisBoard = section["RedisBoard"] is { Length: > 0 } redisBoard ? redisBoard : defaults.RedisBoard,
            RegisterRateLimitPerMinute = Number(section, "RegisterRateLimitPerMinute", defaults.RegisterRateLimitPerMinute),
            RegisterRateLimitBurst = Number(section, "RegisterRateLimitBurst", defaults.RegisterRateLimitBurst),
            HeaderTimeout = Seconds(section, "HeaderTimeoutSeconds", defaults.HeaderTimeout),
            KeepAliveTimeout = Seconds(section, "KeepAliveTimeoutSeconds", defaults.KeepAliveTimeout),
            MaxConnections = Number(section, "MaxConnections", (int)defaults.MaxConnections),
            MaxConnectionsPerAddress = Number(section, "MaxConnectionsPerAddress", defaults.MaxConnectionsPerAddress),
            KnownProxies = List(section, "KnownProxies"),
            KnownNetworks = List(section, "KnownNetworks"),
            RefusalLogLinesPerSecond = Number(section, "RefusalLogLinesPerSecond", defaults.RefusalLogLinesPerSecond),
            Metrics = section["Metrics"] is "true" or "True",
            RedisRebuildLockTime = Seconds(section, "RedisRebuildLockSeconds", defaults.RedisRebuildLockTime),
            RedisRebuildBatch = Number(section, "RedisRebuildBatch", defaults.RedisRebuildBatch),
            StoreRankConcurrency = Number(section, "StoreRankConcurrency", defaults.StoreRankConcurrency),
            StoreRankDeadline = Seconds(section, "StoreRankDeadlineSeconds", defaults.StoreRankDeadline),
            RunTicketLifetime = Seconds(section, "RunTicketLifetimeSeconds", defaults.RunTicketLifetime),
            BoardMode = Mode(section["BoardMode"], defaults.BoardMode),
            VerifyWorkers = Number(section, "VerifyWorkers", defaults.VerifyWorkers),
            VerifyTimeLimit = Seconds(section, "VerifyTimeLimitSeconds", defaults.VerifyTimeLimit),
            MaxReplayBytes = Number(section, "MaxReplayBytes", defaults.MaxReplayBytes),
            KeptReplays = Number(section, "KeptReplays", defaults.KeptReplays),
            SubmitRateLimitPerMinute = Number(section, "SubmitRateLimitPerMinute", defaults.SubmitRateLimitPerMinute),
            SubmitRateLimitBurst = Number(section, "SubmitRateLimitBurst", defaults.SubmitRateLimitBurst),
            SubmitAddressRateLimitPerMinute = Number(section, "SubmitAddressRateLimitPerMinute", defaults.SubmitAddressRateLimitPerMinute),
            SubmitAddressRateLimitBurst = Number(section, "SubmitAddressRateLimitBurst", defaults.SubmitAddressRateLimitBurst),
            ClockSlack = Seconds(section, "ClockSlackSeconds", defaults.ClockSlack),
            SlowedTolerance = Fraction(section, "SlowedTolerance", defaults.SlowedTolerance),
        };
    }

    // "mark" or "required", in any case.
    private static BoardMode Mode(string? text, BoardMode fallback) => text switch
    {
        null or "" => fallback,
        _ when text.Equals("mark", StringComparison.OrdinalIgnoreCase) => BoardMode.Mark,
        _ when text.Equals("required", StringComparison.OrdinalIgnoreCase) => BoardMode.Required,
        _ => throw new FormatException($"the setting BoardMode must be mark or required, not '{text}'"),
    };

    // A list given as an array in appsettings ("KnownProxies": ["10.0.0.1"]) or as one text with
    // commas (Leaderboard__KnownProxies=10.0.0.1,10.0.0.2).
    private static string[] List(IConfigurationSection section, string key)
    {
        // An array has no value of its own but one child per item (KnownProxies:0,
        // KnownProxies:1), while a text with commas is the section's own value.
        var child = section.GetSection(key);
        // The single text wins when both forms are present, so an environment variable replaces an
        // array from appsettings as a whole instead of merging with it.
        var values = child.Value is { Length: > 0 } text ? text.Split(',') : child.GetChildren().Select(c => c.Value ?? "");
        return values.Select(v => v.Trim()).Where(v => v.Length > 0).ToArray();
    }

    /// <summary>
    /// Fractions are allowed, with a point whatever the machine's culture: "2.5" is two and a half
    /// seconds, while "2,5", "-1" and "1e3" are refused. "0" is a value of its own and does not
    /// bring back the fallback.
    /// </summary>
    private static TimeSpan Seconds(IConfigurationSection section, string key, TimeSpan fallback)
    {
        string? text = section[key];
        if (string.IsNullOrEmpty(text)) return fallback;
        // The upper bound keeps a huge number from overflowing in TimeSpan.FromSeconds, whose
        // OverflowException RunAsync does not catch.
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds) || seconds > TimeSpan.MaxValue.TotalSeconds)
            throw new FormatException($"{Section}:{key} must be a number of seconds, not '{text}'");
        return TimeSpan.FromSeconds(seconds);
    }

    /// <summary>
    /// Only parses and does not check the range: "-5" comes back as -5. "1.5", "1,000" and a number
    /// too large for an int, such as "3000000000", end in the exception.
    /// </summary>
    private static int Number(IConfigurationSection section, string key, int fallback)
    {
        string? text = section[key];
        if (string.IsNullOrEmpty(text)) return fallback;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            throw new FormatException($"{Section}:{key} must be a whole number, not '{text}'");
        return value;
    }

    /// <summary>
    /// Parses like Seconds, with a point as the decimal sign and no leading minus, but sets no
    /// upper bound: "0.25" gives 0.25 and "25" gives 25.
    /// </summary>
    private static double Fraction(IConfigurationSection section, string key, double fallback)
    {
        string? text = section[key];
        if (string.IsNullOrEmpty(text)) return fallback;
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double value))
            throw new FormatException($"{Section}:{key} must be a number such as 0.25, not '{text}'");
        return value;
    }
}
