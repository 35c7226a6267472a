namespace Zorvek.Game;

/// <summary>
/// The run's own time: game time from the frame the runner set off, with the frames it stood
/// paused through (paused at their start and at their end) left out. A ghost track is stamped with it and a ghost is shown by it, so a ghost and the player
/// race on one clock whoever paused, and a ghost's own pauses are not in its track's time.
/// Read once a frame, at its end.
/// </summary>
public sealed class RunClock
{
    private RunnerHandler? _runner;
    private bool _wasPaused;

    public bool Started { get; private set; }
    public double Seconds { get; private set; }

    /// <summary>The frame just ended, of <paramref name="deltaTime"/> seconds of game time. A runner
    /// other than the one that started (the scene built again) ends the run: the clock stops.</summary>
    public void Observe(RunnerHandler? runner, float deltaTime)
    {
        if (Stopped) return;
        if (!Started)
        {
            if (runner == null || runner._idle) return;
            _runner = runner;
            Started = true;
            Seconds = 0;
            _wasPaused = runner._paused;
            return;
        }
        if (runner != _runner) { Stopped = true; return; }
        bool paused = runner!._paused;
        if (!(paused && _wasPaused)) Seconds += deltaTime;
        _wasPaused = paused;
    }

    /// <summary>The run's runner went (its scene was left).</summary>
    public bool Stopped { get; private set; }
}
