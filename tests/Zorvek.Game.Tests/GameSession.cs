using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Game.Authoring;

namespace Zorvek.Game.Tests;

/// <summary>
/// One start of the game on the real "zorvek" scene, headless, with its own data folder. Disposing
/// ends the game (every object goes, so the singletons let go); a new session on the same folder is
/// a restart of the app.
/// </summary>
public sealed class GameSession : HeadlessSession
{
    public const int Seed = 1234;

    /// <param name="beforeStart">Runs once the scene is registered and before it first loads (a
    /// recorder of runs that must see the first load).</param>
    /// <param name="expectedFrames">Frames the session will run, so the host's frame-time buffer is
    /// sized up front (a test counting allocating frames then sees only the game's).</param>
    public GameSession(string? dataFolder = null, ZorvekSceneOptions? options = null, DeviceKind device = DeviceKind.Desktop, InputScript? script = null, int seed = Seed, int expectedFrames = 4096, Action<Runtime>? beforeStart = null)
        : base(seed, dataFolder, device, new HostOptions { Script = script }, new FrameStats(expectedFrames))
    {
        ZorvekScene.Register(Runtime, options);
        beforeStart?.Invoke(Runtime);
        Start(ZorvekScene.Name);
    }

    public GameController Game => GameController.__instance__ ?? throw new InvalidOperationException("no game controller");
    public LevelManager Level => LevelManager._instance_ ?? throw new InvalidOperationException("no level manager");
    public MissionManager Missions => MissionManager._instance_ ?? throw new InvalidOperationException("no mission manager");
    public AudioController Audio => AudioController._instance_ ?? throw new InvalidOperationException("no audio controller");
    public UIController UI => UIController.__instance__ ?? throw new InvalidOperationException("no panel controller");
    public UIDialogBox DialogBox => UIDialogBox._instance_ ?? throw new InvalidOperationException("no message box");
    public int Writes => Game.DataFile!.WritesCompleted;
    public string RecordPath => Path.Combine(DataFolder, "gdata", "zorvek.dat");

    /// <summary>Restarts from the game's own restart and runs until the new scene has loaded.</summary>
    public void Restart()
    {
        Game.RestartGame();
        Host.RunFrames(2);
    }

    /// <summary>Runs frames until the main menu is fully up (it slides in after start-up and after
    /// every reload, once the loading cover has gone).</summary>
    public void WaitForMainMenu(float maxSeconds = 6f) =>
        WaitUntil(() => UI._upUIPanel == UIController.UIPanel.mainMenu, (int)MathF.Ceiling(maxSeconds * 60), "the main menu to come up");

    /// <summary>Keeps the main menu's attract run away for this scene (for tests that stand on the
    /// menu for more than its half minute while they drive the game themselves).</summary>
    public void NoAttractRun()
    {
        foreach (var o in Runtime.Objects)
            if (!o.IsDestroyed && o.GetComponent<Zorvek.Game.Bot.AttractMode>() is { } attract) attract.Enabled = false;
    }

    public int Count<T>() where T : Component
    {
        int n = 0;
        foreach (var o in Runtime.Objects)
            if (!o.IsDestroyed && o.GetComponent<T>() != null) n++;
        return n;
    }
}
