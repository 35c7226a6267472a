using Zorvek.Engine;
using Zorvek.Engine.Replay;

namespace Zorvek.Game;

/// <summary>
/// The watcher's controls over a replay playing in the window. The game sees only the recorded
/// input; the watcher's own keys, buttons and clicks come here first: Space / P / the gamepad's A
/// pause and resume, Left / Right / the D-pad slow down and speed up (0.5×, 1×, 2×, 4×), Escape / B
/// leaves. Nothing of what is watched is booked.
/// </summary>
public sealed class ReplayWatch
{
    public static readonly float[] Speeds = [0.5f, 1f, 2f, 4f];

    private readonly ReplayPlayer _player;
    private readonly Action _leave;
    private int _speed = 1;

    private ReplayWatch(ReplayPlayer player, Action leave)
    {
        _player = player;
        _leave = leave;
    }

    public static ReplayWatch? Current { get; private set; }
    public ReplayPlayer Player => _player;
    public float Speed => Speeds[_speed];
    public bool Paused => _player.Paused;
    public bool Left { get; private set; }

    public static ReplayWatch Attach(Runtime runtime, ReplaySession session, Action leave)
    {
        var watch = new ReplayWatch(session.Player, leave);
        session.Player.HostInput = watch.Read;
        Current = watch;
        return watch;
    }

    public void Read(InputState input)
    {
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.P) || input.GetButtonDown(GamepadButton.FaceDown)) TogglePause();
        if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DpadLeft)) SetSpeed(_speed - 1);
        if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DpadRight)) SetSpeed(_speed + 1);
        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.FaceRight)) Leave();
    }

    public void TogglePause() => _player.Paused = !_player.Paused;

    public void SetSpeed(int index)
    {
        _speed = Math.Clamp(index, 0, Speeds.Length - 1);
        _player.Speed = Speeds[_speed];
    }

    public int SpeedIndex => _speed;

    public void Leave()
    {
        if (Left) return;
        Left = true;
        if (Current == this) Current = null;
        _leave();
    }
}
