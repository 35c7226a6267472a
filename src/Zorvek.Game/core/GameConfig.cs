namespace Zorvek.Game;

/// <summary>
/// The game's fixed configuration and the settings it runs with. The settings are applied once
/// at start-up (<see cref="Apply"/>, before any scene loads); if nothing was applied, the first
/// use takes <see cref="GameSettings.Defaults"/>.
/// </summary>
public static class GameConfig
{
    public const int __min_register_username_count__ = 3;
    public const int __max_register_username_count__ = 15;
    public const string __web_data_varName__ = "web_data";
    public const string __start_scene__ = "zorvek";

    private static Snapshot? s_current;

    public static string __server_url__ => Current.ServerUrl;
    public static string __registration_url__ => Current.RegistrationUrl;
    public static string __fetch_users_url__ => Current.FetchUsersUrl;
    public static string __fetch_my_user_url__ => Current.FetchMyUserUrl;
    public static string __update_my_user_url__ => Current.UpdateMyUserUrl;
    public static string __start_run_url__ => Current.StartRunUrl;
    public static string __submit_run_url__ => Current.SubmitRunUrl;
    public static string __run_verdict_url__ => Current.RunVerdictUrl;
    public static string __fetch_replay_url__ => Current.FetchReplayUrl;
    public static string __daily_url__ => Current.DailyUrl;
    public static string __fetch_daily_url__ => Current.FetchDailyUrl;
    public static string __hash_prefix__ => Current.Settings.HashPrefix;
    public static string __hash_suffix__ => Current.Settings.HashSuffix;

    /// <summary>The settings in force.</summary>
    public static GameSettings Settings => Current.Settings;

    /// <summary>Puts the settings in force; the executable calls it once before the first scene.</summary>
    public static void Apply(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Volatile.Write(ref s_current, new Snapshot(settings));
    }

    /// <summary>Sends the leaderboard requests to <paramref name="serverUrl"/> (a base URL ending
    /// in "zorvek/") while <paramref name="settings"/> are the ones in force: the game's own server,
    /// when it had to take another port than the settings name. False, and nothing changed, when
    /// other settings have been applied since.</summary>
    public static bool UseServer(GameSettings settings, string serverUrl)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentException.ThrowIfNullOrEmpty(serverUrl);
        var current = Current;
        if (!ReferenceEquals(current.Settings, settings)) return false;
        return ReferenceEquals(Interlocked.CompareExchange(ref s_current, new Snapshot(settings, serverUrl), current), current);
    }

    private static Snapshot Current
    {
        get
        {
            var current = Volatile.Read(ref s_current);
            if (current != null) return current;
            Interlocked.CompareExchange(ref s_current, new Snapshot(GameSettings.Defaults()), null);
            return s_current!;
        }
    }

    // The request URLs are built once per Apply, not on every read.
    private sealed class Snapshot(GameSettings settings, string serverUrl)
    {
        public Snapshot(GameSettings settings) : this(settings, settings.ServerUrl) { }

        public GameSettings Settings { get; } = settings;
        public string ServerUrl { get; } = serverUrl;
        public string RegistrationUrl { get; } = serverUrl + "register_user/";
        public string FetchUsersUrl { get; } = serverUrl + "fetch_users/";
        public string FetchMyUserUrl { get; } = serverUrl + "fetch_my_user/";
        public string UpdateMyUserUrl { get; } = serverUrl + "update_my_user/";
        public string StartRunUrl { get; } = serverUrl + "start_run/";
        public string SubmitRunUrl { get; } = serverUrl + "submit_run/";
        public string RunVerdictUrl { get; } = serverUrl + "run_verdict/";
        public string FetchReplayUrl { get; } = serverUrl + "fetch_replay/";
        public string DailyUrl { get; } = serverUrl + "daily/";
        public string FetchDailyUrl { get; } = serverUrl + "fetch_daily/";
    }
}
