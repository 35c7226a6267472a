using Zorvek.Engine;
using Zorvek.Engine.Storage;

namespace Zorvek.Game;

/// <summary>
/// The game's settings, each taken from the first of: the command line, the environment
/// (ZORVEK_…), settings.json in the data folder, its default. The request-hash texts have no
/// default: when nothing gives them they are generated once and saved to settings.json, so the
/// game and the server the operator copies them to keep agreeing.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    private readonly Dictionary<SettingKey, (string Value, SettingSource Source)> _values;

    private GameSettings(Dictionary<SettingKey, (string, SettingSource)> values, string? filePath)
    {
        _values = values;
        FilePath = filePath;
    }

    public string ServerUrl => Get(SettingKeys.ServerUrl)!;
    /// <summary>False while the server URL is only the built-in default.</summary>
    public bool ServerUrlConfigured => SourceOf(SettingKeys.ServerUrl) is SettingSource.File or SettingSource.Environment or SettingSource.CommandLine;
    public string HashPrefix => Get(SettingKeys.HashPrefix)!;
    public string HashSuffix => Get(SettingKeys.HashSuffix)!;

    /// <summary>The settings file these were read from; null for <see cref="Defaults"/>.</summary>
    public string? FilePath { get; }

    /// <summary>The window size to open with, in pixels.</summary>
    public (int Width, int Height) WindowSize =>
        SettingRules.TryWindowSize(Get(SettingKeys.WindowSize), out int w, out int h) ? (w, h) : (1280, 720);

    public bool GetBool(SettingKey key) => Get(key) == "true";

    /// <summary>A choice the player made in the game: kept for this run and written to
    /// settings.json beside everything else in it. A file that cannot be read is not written
    /// over (the choice then lasts this run only); every failure is logged, none is thrown.</summary>
    public bool Set(SettingKey key, string value, EngineLog log)
    {
        string? problem = key.Check(value);
        if (problem != null)
        {
            log.Warning($"settings: \"{key.Name}\" {problem}; not changed");
            return false;
        }
        _values[key] = (value, SettingSource.File);
        if (FilePath == null) return true;
        var file = SettingsFile.Read(FilePath);
        if (file.Problem != null)
        {
            log.Warning($"settings: {FilePath} {file.Problem}; \"{key.Name}\" is changed for this run only");
            return false;
        }
        try
        {
            file.Save([new(key.Name, value)]);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"settings: saving \"{key.Name}\" in {FilePath} failed ({e.Message}); it is changed for this run only");
            return false;
        }
    }

    public string? Get(SettingKey key) => _values.TryGetValue(key, out var v) ? v.Value : null;
    public SettingSource SourceOf(SettingKey key) => _values.TryGetValue(key, out var v) ? v.Source : SettingSource.None;

    /// <summary>Defaults with fresh random hash texts, touching no file (for tests and for a game
    /// that was never given settings).</summary>
    public static GameSettings Defaults()
    {
        var values = new Dictionary<SettingKey, (string, SettingSource)>();
        foreach (var key in SettingKeys.All)
        {
            if (key.DefaultValue != null) values[key] = (key.DefaultValue, SettingSource.Default);
            else if (key.Generated) values[key] = (key.Generate(), SettingSource.Generated);
        }
        return new GameSettings(values, null);
    }

    /// <summary>Reads the settings for this start.</summary>
    /// <param name="environment">Reads an environment variable (<see cref="Environment.GetEnvironmentVariable(string)"/>).</param>
    /// <exception cref="FormatException">A command-line or environment value breaks its rule;
    /// the message names the flag or variable.</exception>
    /// <remarks>A bad settings file only warns: its bad values (or all of it) are ignored for this
    /// run and the file is left exactly as it is.</remarks>
    public static GameSettings Load(string dataFolder, SettingsOverrides cli, Func<string, string?> environment, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(cli);
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(log);
        string path = new DataFolder(dataFolder).Resolve(FileName);

        // The command line and the environment are checked before the file is even read, so a
        // refused start changes nothing on disk.
        var values = new Dictionary<SettingKey, (string, SettingSource)>();
        foreach (var key in SettingKeys.All)
        {
            if (cli[key] is { } flagValue)
                values[key] = (Checked(key, flagValue, key.Flag), SettingSource.CommandLine);
            else if (environment(key.EnvironmentVariable) is { Length: > 0 } envValue)
                values[key] = (Checked(key, envValue, key.EnvironmentVariable), SettingSource.Environment);
        }

        var file = SettingsFile.Read(path);
        bool fileIntact = file.Problem == null;
        if (!fileIntact) log.Warning($"settings: {path} {file.Problem}; using the other settings sources for this run and leaving the file as it is");

        List<KeyValuePair<string, string>>? generated = null;
        foreach (var key in SettingKeys.All)
        {
            if (values.ContainsKey(key)) continue;
            var (fileValue, problem) = file.Get(key.Name);
            problem ??= fileValue == null ? null : key.Check(fileValue);
            if (problem != null)
            {
                log.Warning($"settings: \"{key.Name}\" in {path} {problem}; ignoring it for this run and leaving the file as it is");
                fileIntact = false;
            }
            else if (fileValue != null)
            {
                values[key] = (fileValue, SettingSource.File);
                continue;
            }
            if (key.DefaultValue != null) values[key] = (key.DefaultValue, SettingSource.Default);
            else if (key.Generated)
            {
                string value = key.Generate();
                values[key] = (value, SettingSource.Generated);
                (generated ??= new()).Add(new(key.Name, value));
            }
        }

        if (generated != null) SaveGenerated(file, fileIntact, generated, log);
        return new GameSettings(values, path);
    }

    private static string Checked(SettingKey key, string value, string source)
    {
        string? problem = key.Check(value);
        if (problem != null) throw new FormatException($"{source} {problem}");
        return value;
    }

    // Logs the names of what was made, never the values: the hash texts are secrets.
    private static void SaveGenerated(SettingsFile file, bool fileIntact, List<KeyValuePair<string, string>> generated, EngineLog log)
    {
        string names = string.Join(", ", generated.Select(g => g.Key));
        if (!fileIntact)
        {
            log.Warning($"settings: made new {names} for this run only; they are not saved until {file.Path} is fixed, so a server will not accept this game's requests");
            return;
        }
        try
        {
            file.Save(generated);
            log.Info($"settings: made new {names} and saved them in {file.Path}; copy them to the leaderboard server's settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"settings: made new {names} for this run only; saving them in {file.Path} failed ({e.Message})");
        }
    }
}
