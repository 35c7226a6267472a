/*
 * Tests how the game's settings are put together from command line, environment, settings.json,
 * defaults and generated hash texts, and when the file is rewritten. Each test has its own folder
 * and log, and calls Load with just the sources it wants. The file on disk carries state from one
 * Load to the next: a first call may save generated texts that a second then reads. Bad values in
 * the file only bring warnings, while bad ones from the command line or environment throw.
 */
using System.Text;
using System.Text.Json.Nodes;
using Zorvek.Engine;
using Zorvek.Game;

namespace Zorvek.Game.Tests.Core;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a fresh Guid here keeps tests from
    /// seeing each other's settings file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zorvek-settings-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink _logLines = new();
    private readonly EngineLog _log = new();

    public GameSettingsTests()
    {
        Directory.CreateDirectory(_dir);
        _log.AddSink(_logLines);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SettingsPath => Path.Combine(_dir, GameSettings.FileName);

    /// <summary>
    /// Environment variables are looked up in the given dictionary alone, so a variable set on the
    /// machine running the tests cannot change a result.
    /// </summary>
    private GameSettings Load(SettingsOverrides? cli = null, Dictionary<string, string>? env = null) =>
        GameSettings.Load(_dir, cli ?? SettingsOverrides.None, name => env != null && env.TryGetValue(name, out var v) ? v : null, _log);

    /// <summary>
    /// Single throws if a name is missing or listed twice, so a mistyped row fails here and not in
    /// a later assertion.
    /// </summary>
    private static SettingKey Key(string name) => SettingKeys.All.Single(k => k.Name == name);

    // A valid value of the setting that shows which source it came from.
    private static string ValueFrom(SettingKey key, string source) => key.Name switch
    {
        "server_url" => $"http://{source.ToLowerInvariant()}.example:5300/zorvek/",
        "hash_prefix" => source.PadRight(23, '*'),
        _ => source.PadRight(15, '#'),
    };

    /// <summary>
    /// Going down the server_url rows, the strongest source is taken away each time and the next
    /// must win. With no source left, the URL has a default, whereas a hash text is generated.
    /// </summary>
    [Theory]
    [InlineData("server_url", true, true, true, SettingSource.CommandLine)]
    [InlineData("server_url", false, true, true, SettingSource.Environment)]
    [InlineData("server_url", false, false, true, SettingSource.File)]
    [InlineData("server_url", false, false, false, SettingSource.Default)]
    [InlineData("hash_prefix", true, true, true, SettingSource.CommandLine)]
    [InlineData("hash_prefix", false, true, true, SettingSource.Environment)]
    [InlineData("hash_suffix", false, false, true, SettingSource.File)]
    [InlineData("hash_suffix", false, false, false, SettingSource.Generated)]
    public void The_command_line_beats_the_environment_beats_the_file_beats_the_default(
        string name, bool onCommandLine, bool inEnvironment, bool inFile, SettingSource expected)
    {
        var key = Key(name);
        // A null entry counts as not given, which lets the key be listed in every row.
        var cli = new SettingsOverrides { [key] = onCommandLine ? ValueFrom(key, "CommandLine") : null };
        var env = new Dictionary<string, string>();
        if (inEnvironment) env[key.EnvironmentVariable] = ValueFrom(key, "Environment");
        if (inFile) File.WriteAllText(SettingsPath, new JsonObject { [key.Name] = ValueFrom(key, "File") }.ToJsonString());

        var settings = Load(cli, env);

        Assert.Equal(expected, settings.SourceOf(key));
        // A generated text cannot be known beforehand, so for that row only the source is checked.
        if (expected == SettingSource.Default) Assert.Equal(key.DefaultValue, settings.Get(key));
        else if (expected != SettingSource.Generated) Assert.Equal(ValueFrom(key, expected.ToString()), settings.Get(key));
        // Configured means coming from any source but the default.
        if (key == SettingKeys.ServerUrl) Assert.Equal(expected != SettingSource.Default, settings.ServerUrlConfigured);
    }

    [Fact]
    public void An_empty_environment_variable_counts_as_unset()
    {
        var settings = Load(env: new() { ["ZORVEK_SERVER_URL"] = "" });
        Assert.Equal(SettingSource.Default, settings.SourceOf(SettingKeys.ServerUrl));
    }

    [Fact]
    public void Generated_hash_texts_are_saved_and_read_back_unchanged()
    {
        var first = Load();
        Assert.Matches("^[A-Za-z0-9]{23}$", first.HashPrefix);
        Assert.Matches("^[A-Za-z0-9]{15}$", first.HashSuffix);
        Assert.Equal(SettingSource.Generated, first.SourceOf(SettingKeys.HashPrefix));
        // No ".saving" file may remain beside settings.json once the save is done.
        Assert.False(File.Exists(SettingsPath + ".saving"));

        var second = Load();
        Assert.Equal((first.HashPrefix, first.HashSuffix), (second.HashPrefix, second.HashSuffix));
        Assert.Equal(SettingSource.File, second.SourceOf(SettingKeys.HashSuffix));
        // The prefix in Defaults is fixed, so a generated one must differ from it.
        Assert.NotEqual(first.HashPrefix, GameSettings.Defaults().HashPrefix);
    }

    [Fact]
    public void A_rewrite_keeps_keys_the_game_does_not_know()
    {
        // The prefix is left out on purpose: Load must generate it and therefore rewrite the file.
        // The unknown keys hold a nested object, an array, a null and the number 2.50, which a
        // careless rewrite could lose or alter.
        var original = JsonNode.Parse("""
            { "window_title": "de", "extras": { "items": [1, 2.50, null], "note": "ä <&> +" },
              "server_url": "http://h:1/zorvek/", "hash_suffix": "abcdefghijklmno" }
            """)!.AsObject();
        File.WriteAllText(SettingsPath, original.ToJsonString());

        var settings = Load();

        var saved = JsonNode.Parse(File.ReadAllText(SettingsPath))!.AsObject();
        Assert.Equal(settings.HashPrefix, (string?)saved["hash_prefix"]);
        // Once the one added key is taken out, the whole tree must equal the original.
        saved.Remove("hash_prefix");
        Assert.True(JsonNode.DeepEquals(original, saved), saved.ToJsonString());
        // The tree comparison would also accept escaped characters, so the raw text is checked as
        // well. ToJsonString escaped them when the test wrote the file; the rewrite must put them
        // out readable.
        Assert.Contains("\"note\": \"ä <&> +\"", File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// The rows go from broken syntax, through a wrong root type and a doubled key, to single bad
    /// values: an https URL, a number in place of a string, and a prefix of 22 characters where 23
    /// are needed.
    /// </summary>
    [Theory]
    [InlineData("{ \"server_url\": ", "is not valid JSON")]
    [InlineData("[\"http://h/zorvek/\"]", "is not a JSON object")]
    [InlineData("{ \"hash_prefix\": \"a\", \"hash_prefix\": \"b\" }", "is not valid JSON")]
    [InlineData("{ \"server_url\": \"https://h/zorvek/\" }", "\"server_url\"")]
    [InlineData("{ \"server_url\": 5300 }", "must be a JSON string")]
    [InlineData("{ \"hash_prefix\": \"only-twenty-two-chars!\" }", "exactly 23")]
    public void A_broken_settings_file_warns_and_stays_exactly_as_it_was(string content, string warning)
    {
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(SettingsPath, bytes);

        var settings = Load();

        // Compared as bytes, so even a change of spacing or a repair of the bad value would fail.
        Assert.Equal(bytes, File.ReadAllBytes(SettingsPath));
        Assert.Contains(_logLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(warning, StringComparison.Ordinal));
        Assert.Contains(_logLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("not saved until", StringComparison.Ordinal));
        Assert.Equal(SettingKeys.ServerUrl.DefaultValue, settings.ServerUrl);
        // The game can still run: a prefix of the right length is made, but it is not written to
        // the file.
        Assert.Equal(23, settings.HashPrefix.Length);
    }

    [Fact]
    public void The_good_values_of_a_file_with_one_bad_value_still_count()
    {
        File.WriteAllText(SettingsPath, """{ "server_url": "http://h:1/zorvek/", "hash_prefix": "short", "hash_suffix": "abcdefghijklmno" }""");
        var settings = Load();
        Assert.Equal(("http://h:1/zorvek/", "abcdefghijklmno"), (settings.ServerUrl, settings.HashSuffix));
        // "short" has 5 characters, so only the prefix is replaced; its neighbours keep their file
        // values.
        Assert.Equal(SettingSource.Generated, settings.SourceOf(SettingKeys.HashPrefix));
    }

    [Theory]
    [InlineData("cli", "server_url", "https://h/zorvek/", "--server-url must be an absolute http:// URL")]
    [InlineData("cli", "server_url", "http://h/other/", "--server-url must be")]
    [InlineData("cli", "server_url", "http://h/xzorvek/", "--server-url must be")]
    [InlineData("env", "server_url", "h:5300/zorvek/", "ZORVEK_SERVER_URL must be")]
    [InlineData("env", "server_url", "http://h/zorvek/?a=1#zorvek/", "ZORVEK_SERVER_URL must be")]
    [InlineData("cli", "hash_prefix", "only-twenty-two-chars!", "--hash-prefix must be exactly 23 printable ASCII characters")]
    [InlineData("env", "hash_prefix", "twenty three with space", "ZORVEK_HASH_PREFIX must be exactly 23")]
    [InlineData("env", "hash_suffix", "fifteen-chärs!!", "ZORVEK_HASH_SUFFIX must be exactly 15")]
    [InlineData("cli", "hash_suffix", "", "--hash-suffix must be exactly 15")]
    public void A_bad_command_line_or_environment_value_is_refused_and_names_its_source(string source, string name, string value, string message)
    {
        var key = Key(name);
        var cli = new SettingsOverrides { [key] = source == "cli" ? value : null };
        var env = source == "env" ? new Dictionary<string, string> { [key.EnvironmentVariable] = value } : null;

        var e = Assert.Throws<FormatException>(() => Load(cli, env));

        Assert.Contains(message, e.Message);
        // A secret must not be repeated in the error text. The length check is needed because
        // every string contains the empty one, which would make the assertion fail.
        if (key.Secret && value.Length > 0) Assert.DoesNotContain(value, e.Message);
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void GameConfig_builds_the_request_urls_from_the_applied_settings()
    {
        var settings = Load(new SettingsOverrides { ServerUrl = "http://10.0.0.2:8080/games/zorvek/" });
        GameConfig.Apply(settings);

        Assert.Equal("http://10.0.0.2:8080/games/zorvek/", GameConfig.__server_url__);
        Assert.Equal("http://10.0.0.2:8080/games/zorvek/register_user/", GameConfig.__registration_url__);
        Assert.Equal("http://10.0.0.2:8080/games/zorvek/fetch_users/", GameConfig.__fetch_users_url__);
        Assert.Equal("http://10.0.0.2:8080/games/zorvek/fetch_my_user/", GameConfig.__fetch_my_user_url__);
        Assert.Equal("http://10.0.0.2:8080/games/zorvek/update_my_user/", GameConfig.__update_my_user_url__);
        Assert.Equal((settings.HashPrefix, settings.HashSuffix), (GameConfig.__hash_prefix__, GameConfig.__hash_suffix__));

        // GameConfig is static, so the defaults are put back for later tests. This also shows that
        // a second Apply rebuilds the URLs and does not keep the old ones.
        GameConfig.Apply(GameSettings.Defaults());
        Assert.Equal("http://127.0.0.1:5300/zorvek/update_my_user/", GameConfig.__update_my_user_url__);
    }

    [Fact]
    public void The_hash_texts_never_reach_the_log()
    {
        // Gathers every hash text the test meets, by each route it can take: generated and saved,
        // rejected from the file, generated without saving, and given on the command line.
        var secrets = new List<string>();
        var generated = Load();                       // made and saved
        secrets.Add(generated.HashPrefix); secrets.Add(generated.HashSuffix);
        secrets.Add("0123456789-bad-length");         // a bad one in the file
        // The bad prefix has 21 characters. The doubled dollar sign makes single braces plain
        // JSON, and only doubled ones insert a value.
        File.WriteAllText(SettingsPath, $$"""{ "hash_prefix": "{{secrets[^1]}}", "hash_suffix": "{{generated.HashSuffix}}" }""");
        var unsaved = Load();                         // made for this run only
        secrets.Add(unsaved.HashPrefix);
        File.WriteAllText(SettingsPath, "{ broken");
        var fromCli = Load(new SettingsOverrides { HashPrefix = "Cli-Given-Prefix-23-chr", HashSuffix = "Cli-Suffix-15ch" });
        secrets.Add(fromCli.HashPrefix); secrets.Add(fromCli.HashSuffix);

        // An empty log would pass the loop below without checking anything.
        Assert.NotEmpty(_logLines.Lines);
        foreach (var line in _logLines.Lines)
            foreach (var secret in secrets)
                Assert.DoesNotContain(secret, line.Message);
    }
}
