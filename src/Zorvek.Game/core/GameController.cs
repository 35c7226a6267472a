using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// The one component that lives as long as the game: it owns the player record, starts a run,
/// ends it when the runner has died, revives, and restarts by reloading the start scene with the
/// next theme. Upgrades, coins, settings and the mission index are in its other part files.
/// </summary>
public sealed partial class GameController : Component
{
    public const int __mission_count = 13;

    public static GameController? __instance__;

    /// <summary>Theme of the current scene (0 beach, 1 volcano, 2 industrial, 3 underwater); not saved.</summary>
    public int __env_index;
    /// <summary>How many themes a restart turns through: the first ones of <see cref="EnvManager.EnvType"/>.</summary>
    public int _restartThemeCount = 3;
    public GameData __game_data__ = new();
    public PurchaseCoinPack __coin_pack_1 = new();
    public PurchaseCoinPack __coin_pack_2 = new();
    public PurchaseCoinPack __coin_pack_3 = new();
    public UpgradeClass[] __magnet_upgrd_table = [];
    public UpgradeClass[] __shield_upgrd_table = [];
    public UpgradeClass[] __pointMult_upgrd_table = [];
    public int __upgrade_count = 6;
    public int __revive_count = 2;
    public int __revive_counter;
    public int __revive_coin_count;
    public bool __isHandheld = true;

    private GameDataFile? _dataFile;
    private bool _initScenePending;
    private readonly Action<string> _onSceneLoaded;

    public GameController() => _onSceneLoaded = OnSceneLoaded;

    /// <summary>The player record's file (null on a copy that destroyed itself).</summary>
    public GameDataFile? DataFile => _dataFile;

    protected override void Awake()
    {
        // The copy that comes with a reloaded scene: the first controller and its record stay.
        if (!Singleton.Claim(ref __instance__, this)) return;
        Runtime.Scenes.DontDestroyOnLoad(SceneObject);
        __isHandheld = Runtime.Host.DeviceKind == DeviceKind.Handheld;
        // A replay plays on its own copy of the record, with no file to write it to.
        if (ReplayBooking.Active) { __game_data__ = ReplayBooking.Record(); return; }
        _dataFile = new GameDataFile(Runtime.Host.DataFolder, Log);
        if (_dataFile.Exists) LoadGameData();
        else InitiateGameData();
    }

    protected override void OnDestroy()
    {
        if (!Singleton.Release(ref __instance__, this)) return;
        Runtime.Scenes.Loaded -= _onSceneLoaded;
        if (Runtime.Host.QuitRequested) SaveForExit();
    }

    // ---- the run ------------------------------------------------------------------------------

    /// <summary>The player tapped the run area: the runner starts and the mission is announced.</summary>
    public void OnRun()
    {
        RunnerHandler._instance_?.Run();
        var mission = MissionManager._instance_;
        UIDialogBox._instance_?.Show(mission?._missionText ?? "", UIDialogBox.MsgType.mission, 3f, true);
    }

    /// <summary>The runner's collapse has ended: keep the best distance, bank the coins, show the
    /// results and save. Runs again for a later death after a revive.</summary>
    public void GameOver()
    {
        // An attract run books nothing: its end is the way back to the menu.
        if (__attract_run) { EndAttractRun(); return; }
        var level = LevelManager._instance_;
        if (level != null)
        {
            if (level._distanceRan.IsIntact) SetMaxDistance(level._distanceRan);
            else Log.Warning("The run's distance was changed from outside the game; it is not kept as a best distance.");
        }
        if (IsRegistered()) UIController.__instance__?._leaderboard?.UpdateMyRecord();
        if (level != null)
        {
            if (level._coinGathered.IsIntact) __game_data__.__total_coin += level._coinGathered;
            else Log.Warning("The run's coin count was changed from outside the game; its coins are not banked.");
            level._coinGathered.Set(0);
        }
        UIController.__instance__?.GameOver();
        // With no revive to take, the run is over for good and goes to be verified now; with one,
        // when the player leaves the panel without it (a ticket carries one submission).
        UIController.__instance__?._gameOver?.Follow(CanRevive() ? null : RunRecording.Current?.Submit());
        SaveGameData();
    }

    /// <summary>Clears the run, moves to the next theme and reloads the start scene; InitScene runs
    /// once when it has loaded.</summary>
    public void RestartGame()
    {
        var level = LevelManager._instance_;
        if (level != null)
        {
            level._distanceRan.Set(0);
            level._coinPickedUp.Set(0);
            level._qozBoxPickedUp.Set(0);
        }
        // The restarting themes in turn (beach, volcano, industrial); a theme after them (underwater)
        // only when a scene starts with it. A daily run is one try: the restart after it is an
        // ordinary run.
        __env_index = (__env_index + 1) % _restartThemeCount;
        __daily_course = null;
        ReloadStartScene();
    }

    /// <summary>Reloads the start scene in the theme of <see cref="__env_index"/>; InitScene runs once
    /// when it has loaded.</summary>
    /// <summary>A replay of a run that began at a reload: the start scene reloads in its theme, as
    /// the restart that began it did.</summary>
    public void ReloadForReplay(int envIndex)
    {
        __env_index = envIndex;
        ReloadStartScene();
    }

    private void ReloadStartScene()
    {
        Runtime.Scenes.LoadScene(GameConfig.__start_scene__);
        if (!_initScenePending)
        {
            _initScenePending = true;
            Runtime.Scenes.Loaded += _onSceneLoaded;
        }
    }

    private void OnSceneLoaded(string scene)
    {
        Runtime.Scenes.Loaded -= _onSceneLoaded;
        _initScenePending = false;
        InitScene(scene);
    }

    /// <summary>The start scene has loaded again after a restart.</summary>
    public void InitScene(string scene)
    {
        __revive_counter = 0;
        UIController.__instance__?.Init();
    }

    // ---- revives ------------------------------------------------------------------------------

    public bool HasRevive() => __revive_counter < __revive_count;

    /// <summary>A revive the game-over panel can give: one is left, and the coins or an advertisement pay for it.</summary>
    public bool CanRevive() => HasRevive() && (__game_data__.__total_coin >= __revive_coin_count || AdvertisementService.Current.IsAvailable);

    /// <summary>Pays the revive price and rewinds the runner; false, with nothing changed, when the
    /// player cannot pay. The payment reaches the file with the next save.</summary>
    public bool ReviveByCoin()
    {
        if (__game_data__.__total_coin < __revive_coin_count) return false;
        __game_data__.__total_coin -= __revive_coin_count;
        RunnerHandler._instance_?.Revive();
        __revive_counter += 1;
        return true;
    }

    /// <summary>Entry point for the advertisement service once an advertisement has been watched.</summary>
    public void ReviveByAd()
    {
        UIController.__instance__?.OnHudUp();
        AudioController._instance_?.PlayRewind();
        RunnerHandler._instance_?.Revive();
        __revive_counter += 1;
    }

    // ---- best distance, registration, training ------------------------------------------------

    public void SetMaxDistance(float levelDist)
    {
        if (levelDist > __game_data__.__max_distance) __game_data__.__max_distance = levelDist;
    }

    public int MaxDistance() => (int)__game_data__.__max_distance;

    public void SetRegistered(string username, string hash, string token = "")
    {
        __game_data__.__username = username;
        __game_data__.__hash_code = hash;
        __game_data__.__token = token;
        __game_data__.__registered = true;
        SaveGameData();
    }

    public bool IsRegistered() => __game_data__.__registered;
    public string Username() => __game_data__.__username;
    public string MobileNum() => __game_data__.__mobile_number;
    public string HashCode() => __game_data__.__hash_code;
    public string Token() => __game_data__.__token;

    public bool GetTrained() => __game_data__.__trained;
    public void SetTrained(bool trained) => __game_data__.__trained = trained;
    public void SetTrainingFlag(int id) => __game_data__.__training_flags[id] = true;
    public bool GetTrainingFlag(int id) => __game_data__.__training_flags[id];
    public int TrainingCount() => __game_data__.__training_count;

    private static string Shape(string text) => PersianShaper.Shape(text);
}
