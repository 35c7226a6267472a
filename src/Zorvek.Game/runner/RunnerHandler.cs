using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The player's character. This first cut carries the status and the two calls the game
/// controller makes; motion, input, contacts, cubes, power-ups and rewind join it with the runner.</summary>
public sealed class RunnerHandler : Component
{
    public enum Status
    {
        unknown = -1,
        idle = 0,
        start = 1,
        run = 2,
        suspend = 3,
        jump = 4,
        doubleJump = 5,
        tackleDash = 6,
        groundDash = 7,
        airDash = 8,
        dead = 9,
        revive = 10,
    }

    public static RunnerHandler? _instance_;

    public Status _status = Status.unknown;

    protected override void Awake() => _instance_ = this;

    protected override void OnDestroy()
    {
        if (_instance_ == this) _instance_ = null;
    }

    protected override void Start() => _status = Status.idle;

    /// <summary>Leaves the idle pose and starts running.</summary>
    public void Run() => _status = Status.start;

    /// <summary>Rewinds the collapsed runner along its path and resumes the run.</summary>
    public void Revive() => _status = Status.revive;
}
