using Zorvek.Engine;
using Zorvek.Engine.Replay;
using Zorvek.Engine.Storage;

namespace Zorvek.Game;

/// <summary>
/// Watching a recorded run in the real scene. The game sees only the recorded input; the watcher's
/// own keys, buttons and clicks come here first: Space / P / the gamepad's A pause and resume, Left /
/// Right / the D-pad slow down and speed up (0.5×, 1×, 2×, 4×), Escape / B leave, and a click on the
/// bar's controls does the same. Nothing of what is watched is booked; leaving puts the player's own
/// record and settings back and returns to the main menu (or ends the game, for <c>--replay</c>).
/// </summary>
public sealed class ReplayWatch
{
    public static readonly float[] Speeds = [0.5f, 1f, 2f, 4f];

    private readonly Runtime _runtime;
    private readonly ReplaySession _session;
    private readonly Action _leave;
    private int _speed = 1;

    private ReplayWatch(Runtime runtime, ReplaySession session, Action leave)
    {
        _runtime = runtime;
        _session = session;
        _leave = leave;
    }

    public static ReplayWatch? Current { get; private set; }
    /// <summary>The game-over panel's Watch asked for this run: it plays once the way home has ended
    /// its recording.</summary>
    public static bool WatchLastRunAtHome { get; set; }
    public ReplayPlayer Player => _session.Player;
    public float Speed => Speeds[_speed];
    public int SpeedIndex => _speed;
    public bool Paused => _session.Player.Paused;
    public bool HasLeft { get; private set; }

    /// <summary>Watches a session opened on this runtime: the player paces itself by the window's
    /// clock, the bar goes up, the host plays the run from its next frame.</summary>
    public static ReplayWatch Attach(Runtime runtime, ReplaySession session, Action leave)
    {
        var watch = new ReplayWatch(runtime, session, leave);
        session.Player.Paced = true;
        session.Player.HostInput = watch.Read;
        runtime.Host.Playback = session.Player;
        Current = watch;
        Authoring.Ui.ReplayBarView.Build(runtime, watch);
        return watch;
    }

    // ---- in the game: from the game-over panel or the main menu --------------------------------

    /// <summary>Plays a kept replay in the running game; false, with the reason on the message box,
    /// when it cannot be played.</summary>
    public static bool StartInGame(Runtime runtime, byte[]? bytes)
    {
        if (Current != null || ReplayBooking.Active || GameController.__instance__ is not { } game) return false;
        if (bytes == null) return false;
        ReplayFile file;
        RunHeader header;
        try { (file, header) = ReplaySession.Read(bytes); }
        catch (ReplayFormatException e)
        {
            runtime.Log.Warning($"The replay cannot be played: {e.Message}");
            UIDialogBox._instance_?.Show(PersianShaper.Shape(UiText.Format(UiTextKey.ReplayUnplayable, e.Message)), UIDialogBox.MsgType.misc, 6f, true);
            return false;
        }
        var settings = GameConfig.Settings;
        int env = game.__env_index;
        game.BeginReplayWatch();
        ReplaySession session;
        try { session = ReplaySession.OpenInGame(runtime, file, header); }
        catch (ReplayFormatException e)
        {
            game.EndReplayWatch();
            runtime.Log.Warning($"The replay cannot be played: {e.Message}");
            return false;
        }
        Attach(runtime, session, () =>
        {
            runtime.Host.Playback = null;
            session.Dispose();
            GameConfig.Apply(settings);
            game.EndReplayWatch();
            game.ReloadForReplay(env);
        });
        return true;
    }

    public static bool HasBestRun(Runtime runtime) => new ReplayShelf(runtime.Host.DataFolder).HasBest;

    /// <summary>The best run kept on this machine, or null.</summary>
    public static byte[]? BestRun(Runtime runtime) => new ReplayShelf(runtime.Host.DataFolder).Best();

    // ---- the watcher's controls -----------------------------------------------------------------

    public void Read(InputState input)
    {
        if (HasLeft) return;
        ReplayBar.Instance?.Refresh();
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.P) || input.GetButtonDown(GamepadButton.FaceDown) || input.GetButtonDown(GamepadButton.Start)) TogglePause();
        if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DpadLeft)) SetSpeed(_speed - 1);
        if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DpadRight)) SetSpeed(_speed + 1);
        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.FaceRight)) Leave();
        if (input.MousePressed) ReplayBar.Instance?.Click(this, input.MousePosition, _runtime.Screen);
        else if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began) ReplayBar.Instance?.Click(this, input.GetTouch(0).Position, _runtime.Screen);
    }

    public void TogglePause() => _session.Player.Paused = !_session.Player.Paused;

    public void SetSpeed(int index)
    {
        _speed = Math.Clamp(index, 0, Speeds.Length - 1);
        _session.Player.Speed = Speeds[_speed];
    }

    public void Leave()
    {
        if (HasLeft) return;
        HasLeft = true;
        WatchLastRunAtHome = false;
        if (Current == this) Current = null;
        ReplayBar.Instance?.Close();
        _leave();
    }
}
