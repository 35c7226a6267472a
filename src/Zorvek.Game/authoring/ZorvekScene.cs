using Zorvek.Engine;
using Zorvek.Game.Authoring.Audio;
using Zorvek.Game.Authoring.Pickups;
using Zorvek.Game.Authoring.Runner;
using Zorvek.Game.Authoring.Themes;
using Zorvek.Game.Authoring.Track;
using Zorvek.Game.Authoring.Tuning;

namespace Zorvek.Game.Authoring;

/// <summary>
/// The start scene, "zorvek", rebuilt for every run. The controllers that live as long as the game
/// (game, audio, panels) come with every build; on a reload their copies find the first ones and
/// remove themselves. The managers of a run are built fresh each time.
/// </summary>
public static class ZorvekScene
{
    public const string Name = "zorvek";

    public static void Register(Runtime runtime, ZorvekSceneOptions? options = null)
    {
        var o = options ?? new ZorvekSceneOptions();
        // Read the tuning, the enemy kinds and figures now, so a mistake in their files stops the game
        // at start-up, not at a reload.
        _ = TuningSet.Game;
        _ = Enemies.EnemyKinds.Game;
        _ = Enemies.Figures.EnemyFigureLibrary.Game;
        runtime.Scenes.Register(Name, rt => Build(rt, o));
        // The sounds are needed when the scene is built; make them while the host gets ready.
        GameSoundSet.BuildInBackground();
        // The theme files too, read once (a mistake in them stops the first build).
        ThemeLibrary.ReadInBackground();
        // And every picture the panels and themes show, painted side by side on workers.
        PicturePainting.PaintInBackground();
    }

    // The pick-ups chunks place, made once for the life of the game.
    private static readonly Prefab[] s_powerUps =
        [PickupPrefabs.Magnet(PickupModels.Magnet), PickupPrefabs.Shield(PickupModels.Shield), PickupPrefabs.PointMult(PickupModels.PointMult)];
    private static readonly Prefab s_qozBox = PickupPrefabs.QozBox(PickupModels.QozBox);

    public static void Build(Runtime rt, ZorvekSceneOptions options)
    {
        var (built, audio) = BuildCoreWithoutSounds(rt, options);
        // The theme of this load: the surviving controller's after a restart, else the scene's own.
        int envIndex = (GameController.__instance__ ?? built).__env_index;
        var materials = new ThemeMaterials();
        ThemeScene.Build(rt, materials, envIndex);
        var parts = new ChunkBuilder.Parts { Cube = materials.Cube, CoinModel = PickupModels.Coin, Billboard = BillboardBuilder.DefaultFace, TrainingEnds = [] };
        TrackScene.Build(rt, options.Library ?? ChunkLibrary.Game, parts, s_powerUps, s_qozBox);
        rt.CreateObject("TrainingManager").AddComponent<TrainingManager>()._endTrainingTriggers = [.. parts.TrainingEnds];
        BuildEnemies(rt, materials.Enemy);
        var runner = RunnerPrefab.Build(rt, RunnerFigureFile.BuildGame, RunnerEffects.Build, PowerUps);
        CameraRig.Build(rt, runner.Transform);
        BuildRunTarget(rt, runner.Transform);
        rt.CreateObject("AttractMode").AddComponent<Bot.AttractMode>();
        rt.CreateObject("DailyGhosts").AddComponent<DailyGhosts>();
        // Last, so the sounds still being made on workers have the rest of the build to finish in.
        AssignClips(audio, GameSoundSet.Shared);
    }

    // The run target: a box around the runner in the menu; a tap or click on it starts a run.
    private static void BuildRunTarget(Runtime rt, Transform runner)
    {
        var target = rt.CreateObject("RunTarget");
        target.Layer = Layers.RunTarget;
        target.Transform.Position = runner.Position + new System.Numerics.Vector3(0f, 0.8f, 0f);
        target.AddComponent(new Zorvek.Engine.Physics.BoxTarget3D { Size = new System.Numerics.Vector3(1.6f, 2f, 1.6f) });
    }

    /// <summary>The enemy pools with a template per kind, drawn with the theme's enemy material.</summary>
    public static EnemyManager BuildEnemies(Runtime rt, Material enemyMaterial)
    {
        var manager = rt.CreateObject("EnemyManager").AddComponent<EnemyManager>();
        manager._enemyRoot = rt.CreateObject("Enemies").Transform;
        foreach (var kind in Enemies.EnemyKinds.Game.All)
            manager.SetTemplate(kind.Type, Enemies.EnemyFigures.Template(kind, enemyMaterial));
        manager._poolRules = [.. Enemies.EnemyKinds.Game.All.Select(k => k.Pool)];
        return manager;
    }

    private static (SceneObject, SceneObject, SceneObject)? PowerUps(Runtime rt, Transform root) => PowerUpVisuals.Build(rt, root);

    /// <summary>The controllers and managers every start scene has, without its stage and track.</summary>
    public static GameController BuildCore(Runtime rt, ZorvekSceneOptions options)
    {
        var (game, audio) = BuildCoreWithoutSounds(rt, options);
        AssignClips(audio, GameSoundSet.Shared);
        return game;
    }

    private static (GameController Game, AudioController Audio) BuildCoreWithoutSounds(Runtime rt, ZorvekSceneOptions options)
    {
        var game = BuildGameController(rt, options);
        var audio = BuildAudioController(rt);
        BuildPanels(rt);
        rt.CreateObject("LevelManager").AddComponent<LevelManager>();
        rt.CreateObject("MissionManager").AddComponent<MissionManager>();
        rt.Physics.IgnoreLayerCollision(Layers.RunnerCubes, Layers.Runner);
        rt.Physics.IgnoreLayerCollision(Layers.EnemyCubes, Layers.Runner);
        return (game, audio);
    }

    private static GameController BuildGameController(Runtime rt, ZorvekSceneOptions options)
    {
        var game = rt.CreateObject("GameController").AddComponent<GameController>();
        var core = TuningSet.Game.Core;
        var prices = TuningSet.Game.Prices;
        game.__env_index = options.EnvIndex ?? core.StartEnvIndex;
        game._restartThemeCount = Themes.ThemeTable.Game.RestartCount;
        game.__revive_count = core.ReviveCount;
        game.__revive_coin_count = prices.ReviveCoinCount;
        game.__magnet_upgrd_table = prices.MagnetTable();
        game.__shield_upgrd_table = prices.ShieldTable();
        game.__pointMult_upgrd_table = prices.PointMultTable();
        game.__coin_pack_1 = prices.CoinPack(1);
        game.__coin_pack_2 = prices.CoinPack(2);
        game.__coin_pack_3 = prices.CoinPack(3);
        return game;
    }

    private static AudioController BuildAudioController(Runtime rt)
    {
        var obj = rt.CreateObject("AudioController");
        // Music, sound effects, coin pick-ups, ambience: the controller takes them in this order.
        obj.AddComponent(new AudioSource { Loop = true });
        obj.AddComponent(new AudioSource());
        obj.AddComponent(new AudioSource());
        obj.AddComponent(new AudioSource { Loop = true });
        var audio = obj.AddComponent<AudioController>();
        obj.AddComponent<SoundSwitch>();
        return audio;
    }

    private static void AssignClips(AudioController a, GameSoundSet s)
    {
        a._musics = s.Musics;
        a._idles = s.Idles;
        a._footsteps = s.Footsteps;
        a._runnerHits = s.RunnerHits;
        a._cuebCollapses = s.CubeCollapses;
        a._footGround = s.FootGround;
        a._jump = s.Jump;
        a._tackle = s.Tackle;
        a._airDash = s.AirDash;
        a._groundDash = s.GroundDash;
        a._runnerCollapse = s.RunnerCollapse;
        a._enemyTackleHit = s.EnemyTackleHit;
        a._enemyDashHit = s.EnemyDashHit;
        a._coinPickUp = s.CoinPickUp;
        a._qozPickUp = s.QozPickUp;
        a._magnetPickUp = s.MagnetPickUp;
        a._magnetActive = s.MagnetActive;
        a._shieldPickUp = s.ShieldPickUp;
        a._shieldActive = s.ShieldActive;
        a._doubleCoinPickUp = s.DoubleCoinPickUp;
        a._doubleCoinActive = s.DoubleCoinActive;
        a._industrialAmbience = s.IndustrialAmbience;
        a._volcanoAmbience = s.VolcanoAmbience;
        a._beachAmbience = s.BeachAmbience;
        a._adsShowUp = s.AdsShowUp;
        a._buttonClick = s.ButtonClick;
        a._changeColor = s.ChangeColor;
        a._panelChange = s.PanelChange;
        a._musicVolChange = s.MusicVolChange;
        a._soundFxVolChange = s.SoundFxVolChange;
        a._notifStatChange = s.NotifStatChange;
        a._upgradeDone = s.UpgradeDone;
        a._upgradeComplete = s.UpgradeComplete;
        a._missionDone = s.MissionDone;
        a._gotoHome = s.GotoHome;
        a._pause = s.Pause;
        a._unpause = s.Unpause;
        a._countDown = s.CountDown;
        a._rewind = s.Rewind;
    }

    // The panel controller's object; every panel, the message box, the covers and the debug
    // overlay live under it and survive reloads with it.
    private static void BuildPanels(Runtime rt)
    {
        // A reload builds a copy of all this that destroys itself on waking; only the first build
        // chooses the language and the outside services.
        bool first = UIController.__instance__ == null;
        if (first) UiText.SetLanguage(UiText.FromCode(GameConfig.Settings.Get(SettingKeys.LabelLanguage)));
        var root = rt.CreateObject("UI");
        var ui = root.AddComponent<UIController>();
        ui._runTriggerMask = Layers.Mask(Layers.RunTarget);
        var t = root.Transform;
        // Each panel registers itself with the controller above it as it wakes.
        Ui.HudView.Build(rt, t);
        ui._backDimPanel = Ui.CoverViews.Dim(rt, t);
        Ui.MainMenuView.Build(rt, t);
        Ui.SettingsView.Build(rt, t);
        Ui.UpgradeView.Build(rt, t);
        Ui.StoreView.Build(rt, t);
        Ui.GameOverView.Build(rt, t);
        Ui.PauseView.Build(rt, t);
        Ui.ControlsView.Build(rt, t);
        Ui.LeaderboardView.Build(rt, t);
        Ui.RegisterView.Build(rt, t);
        Ui.RegisterView.BuildVerify(rt, t);
        Ui.EnvSelectionView.Build(rt, t);
        (ui._trainingHand, ui._trainingText) = Ui.TrainingView.Build(rt, t);
        Ui.DialogBoxView.Build(rt, t);
        Ui.CoverViews.Loading(rt, t);
        Ui.CoverViews.Splash(rt, t);
        rt.CreateObject("InfoUI", t).AddComponent<InfoUI>();
        root.AddComponent<FocusPause>();

        if (!first) return;
        rt.UI.FocusRingColor = Ui.UiPalette.Gold;
        rt.UI.SubmitDelay = 0.25f;
        ReducedMotion.Apply(rt);
        PurchaseService.Current = GameConfig.Settings.GetBool(SettingKeys.DemoStore) ? new DemoStore() : new NoPaymentProvider();
        AdvertisementService.Current = GameConfig.Settings.GetBool(SettingKeys.DemoAds) ? Ui.CoverViews.AdCard(rt, t) : new NoAdvertisements();
    }
}
