/*
 * Checks the rules for player names, the complaints about unusable options, and how settings reach
 * the standalone server. The configuration tests fill a ConfigurationManager, let AddGameNames put
 * the game's flags and environment names on top where needed, and turn the result into options
 * with Read. Problems() then lists what is wrong with such options, and an empty list means they
 * can be used. Two tests go further and try to start a server that must refuse.
 */
using Microsoft.Extensions.Configuration;
using Zorvek.Server.Endpoints;
using Zorvek.Server.Hosting;

namespace Zorvek.Server.Tests;

/// <summary>The name rules, the options' checks and where the standalone server's settings come from.</summary>
public class SettingsTests
{
    /// <summary>
    /// The lengths 3 and 15 are both allowed, 2 and 16 are not, and a space counts as a character,
    /// so " ab" passes. Spaces alone fail the character rule although their length is fine, while
    /// the empty text fails on length.
    /// </summary>
    [Theory]
    [InlineData("abc", null)]
    [InlineData(" ab", null)]
    [InlineData("Max Power 2000", null)]
    [InlineData("abcdefghijklmno", null)]
    [InlineData("ab", "Use minimum 3 characters for username")]
    [InlineData("", "Use minimum 3 characters for username")]
    [InlineData("abcdefghijklmnop", "Use maximum 15 characters for username")]
    [InlineData("   ", "Just you alphanumeric characters")]
    [InlineData("a-b", "Just you alphanumeric characters")]
    [InlineData("ab\tc", "Just you alphanumeric characters")]
    [InlineData("ÄBC", "Just you alphanumeric characters")]
    [InlineData("x!", "Just you alphanumeric characters")] // the character rule comes before the length rule
    public void Names_follow_the_game_rules_in_the_game_order(string name, string? problem) =>
        Assert.Equal(problem, NameRules.Problem(name));

    [Fact]
    public async Task The_hash_texts_are_required_and_the_complaint_names_which_one_without_showing_it()
    {
        // Both complaints must come from one call, so the check does not stop at the first
        // problem.
        var missingBoth = new LeaderboardServerOptions { HashPrefix = "", HashSuffix = "", DatabasePath = "x.db" }.Problems();
        Assert.Contains(missingBoth, p => p.Contains("hash prefix is missing", StringComparison.Ordinal));
        Assert.Contains(missingBoth, p => p.Contains("hash suffix is missing", StringComparison.Ordinal));

        const string shortSuffix = "sixteen?";
        var wrongSuffix = new LeaderboardServerOptions { HashPrefix = TestServer.Prefix, HashSuffix = shortSuffix, DatabasePath = "x.db" }.Problems();
        // Exactly one complaint also shows that the test prefix and the path raise none. The text
        // must not repeat the wrong suffix, because it can end up in a log.
        var problem = Assert.Single(wrongSuffix);
        Assert.Contains("hash suffix", problem, StringComparison.Ordinal);
        Assert.DoesNotContain(shortSuffix, problem, StringComparison.Ordinal);

        // Starting applies the same check: the complaint comes back as the message of an
        // ArgumentException.
        var ex = await Assert.ThrowsAsync<ArgumentException>(() => LeaderboardServer.StartAsync(new LeaderboardServerOptions { HashPrefix = TestServer.Prefix, HashSuffix = "", DatabasePath = "x.db" }));
        Assert.Contains("hash suffix is missing", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Command_line_beats_the_game_environment_names_which_beat_appsettings()
    {
        var file = new Dictionary<string, string?>
        {
            ["Leaderboard:HashPrefix"] = "from-file-prefix-23-chr",
            ["Leaderboard:HashSuffix"] = "from-file-15chr",
            ["Leaderboard:RateLimitPerSecond"] = "50",
        };
        // Each name is set in a different number of places: the prefix in file and environment, so
        // the environment wins; the suffix in all three, so the command line wins; the rate limit
        // in the file alone, so its 50 stays.
        var environment = new Dictionary<string, string> { ["ZORVEK_HASH_PREFIX"] = "from-env--prefix-23-chr", ["ZORVEK_HASH_SUFFIX"] = "from-env--15chr" };
        string[] args = ["--hash-suffix", "from-cli--15chr", "--db", "/tmp/x/board.db", "--urls", "http://127.0.0.1:6123"];

        var configuration = new ConfigurationManager();
        // The source added last wins in a ConfigurationManager, so the order of these calls
        // matters: AddGameNames comes last to override the file.
        configuration.AddInMemoryCollection(file);
        configuration.AddCommandLine(args); // as the web host adds it, without the game's names
        // The environment is passed in as a lookup function, so the test doesn't depend on or
        // change the variables of the machine.
        StandaloneServer.AddGameNames(configuration, args, name => environment.GetValueOrDefault(name));
        var o = StandaloneServer.Read(configuration);

        Assert.Equal("from-env--prefix-23-chr", o.HashPrefix);
        Assert.Equal("from-cli--15chr", o.HashSuffix);
        Assert.Equal("/tmp/x/board.db", o.DatabasePath);
        Assert.Equal("http://127.0.0.1:6123", o.Urls);
        Assert.Equal(50, o.RateLimitPerSecond);
        // The made-up texts are 23 and 15 characters long, lengths that the check accepts.
        Assert.Empty(o.Problems());
    }

    /// <summary>
    /// The first three rows are the valid setups: a SQLite file, PostgreSQL alone, and PostgreSQL
    /// with Redis. Redis beside a SQLite file is refused because the index needs the PostgreSQL
    /// store.
    /// </summary>
    [Theory]
    [InlineData("x.db", null, null, null)]
    [InlineData("", "Host=db", null, null)]
    [InlineData("", "Host=db", "redis:6379", null)]
    [InlineData("", null, null, "the database file is missing")]
    [InlineData("x.db", null, "redis:6379", "needs the PostgreSQL store")]
    public void The_three_set_ups_and_a_Redis_index_without_its_shared_store(string db, string? postgres, string? redis, string? problem)
    {
        var problems = new LeaderboardServerOptions { HashPrefix = TestServer.Prefix, HashSuffix = TestServer.Suffix, DatabasePath = db, Postgres = postgres, Redis = redis }.Problems();
        // Assert.Single makes sure that one mistake gives one complaint, not a chain of them.
        if (problem == null) Assert.Empty(problems);
        else Assert.Contains(problem, Assert.Single(problems), StringComparison.Ordinal);
    }

    [Fact]
    public void The_standalone_server_takes_the_store_and_index_from_flags_or_settings()
    {
        var configuration = new ConfigurationManager();
        configuration.AddInMemoryCollection(new Dictionary<string, string?> { ["Leaderboard:RedisBoard"] = "season2" });
        string[] args = ["--postgres", "Host=127.0.0.1;Database=zorvek", "--redis", "127.0.0.1:6379"];
        // The lookup answers null for every name, so the values can come only from the flags and
        // the settings above.
        StandaloneServer.AddGameNames(configuration, args, _ => null);
        var o = StandaloneServer.Read(configuration);
        Assert.Equal("Host=127.0.0.1;Database=zorvek", o.Postgres);
        Assert.Equal("127.0.0.1:6379", o.Redis);
        Assert.Equal("season2", o.RedisBoard);
        // With no settings at all Postgres stays null, so that store is used only when asked for.
        Assert.Null(StandaloneServer.Read(new ConfigurationManager()).Postgres);
    }
}

/// <summary>
/// Covers the settings for checking submitted runs: reading them with their units, their default
/// board mode, and the refusal of values that don't fit.
/// </summary>
public class VerificationSettingsTests
{
    [Fact]
    public void The_verification_settings_are_read_from_settings_and_a_wrong_board_mode_is_refused()
    {
        // The values differ from one another as far as possible so that a mixed-up key shows. Keys
        // ending in Seconds become TimeSpans, with fractions allowed: "2.5" gives 2.5 seconds.
        var configuration = new ConfigurationManager();
        configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Leaderboard:BoardMode"] = "Required", ["Leaderboard:VerifyWorkers"] = "3", ["Leaderboard:VerifyTimeLimitSeconds"] = "30",
            ["Leaderboard:MaxReplayBytes"] = "65536", ["Leaderboard:KeptReplays"] = "10", ["Leaderboard:SubmitRateLimitPerMinute"] = "2",
            ["Leaderboard:SubmitAddressRateLimitBurst"] = "4", ["Leaderboard:ClockSlackSeconds"] = "2.5", ["Leaderboard:SlowedTolerance"] = "0.1",
        });
        var o = StandaloneServer.Read(configuration);
        Assert.Equal((BoardMode.Required, 3, TimeSpan.FromSeconds(30), 65536, 10, 2, 4, TimeSpan.FromSeconds(2.5), 0.1),
            (o.BoardMode, o.VerifyWorkers, o.VerifyTimeLimit, o.MaxReplayBytes, o.KeptReplays, o.SubmitRateLimitPerMinute, o.SubmitAddressRateLimitBurst, o.ClockSlack, o.SlowedTolerance));
        Assert.Equal(BoardMode.Mark, StandaloneServer.Read(new ConfigurationManager()).BoardMode);

        // An unknown mode already fails in Read with a FormatException naming the allowed words;
        // it does not wait for Problems().
        var wrong = new ConfigurationManager();
        wrong.AddInMemoryCollection(new Dictionary<string, string?> { ["Leaderboard:BoardMode"] = "strict" });
        Assert.Contains("mark or required", Assert.Throws<FormatException>(() => StandaloneServer.Read(wrong)).Message, StringComparison.Ordinal);
        // The size is 64 << 20, or 67,108,864 bytes. The prefix, suffix and path pass without
        // complaint in the tests above, so the two problems come from the size and the tolerance.
        var tooBig = new LeaderboardServerOptions { HashPrefix = TestServer.Prefix, HashSuffix = TestServer.Suffix, DatabasePath = "x.db", MaxReplayBytes = 64 << 20, SlowedTolerance = 1 };
        Assert.Equal(2, tooBig.Problems().Count);
    }
}

/// <summary>
/// Runs the standalone entry point inside the test process, where an exception that got out of
/// RunAsync would fail the test instead of giving an exit code.
/// </summary>
public class StandaloneStartTests
{
    [Fact]
    public async Task A_database_folder_that_cannot_be_made_is_one_line_and_exit_code_1_not_a_crash()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zorvek-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A plain file stands where the database path needs a folder, so creating "board" beneath
        // it fails on every system and whatever rights the user has.
        string blocker = Path.Combine(dir, "a-file");
        await File.WriteAllTextAsync(blocker, "not a folder");
        try
        {
            int exit = await StandaloneServer.RunAsync(["--urls", "http://127.0.0.1:0", "--hash-prefix", TestServer.Prefix, "--hash-suffix", TestServer.Suffix,
                "--db", Path.Combine(blocker, "board", "leaderboard.db")]);
            Assert.Equal(1, exit);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
