using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// Writes the runner's drawn pose into a <see cref="GhostTrack"/> at the end of every frame of its
/// run, from the frame it set off to the frame its scene goes: the root's drawn position and turn,
/// the body clip playing and its time (the last one played while none plays: the figure holds that
/// pose), and whether it lies in pieces. It reads the game and changes nothing in it.
/// </summary>
public sealed class GhostRecorder(Runtime runtime)
{
    private readonly RunClock _clock = new();
    private int _lastClip = -1;
    private float _lastClipTime;

    public GhostTrack Track { get; } = new();

    /// <summary>The frame just ended.</summary>
    public void Observe()
    {
        var runner = RunnerHandler._instance_;
        _clock.Observe(runner, runtime.Time.DeltaTime);
        if (!_clock.Started || _clock.Stopped || runner == null) return;
        var drawn = runner.Transform.DrawnLocalToWorld;
        if (runner._animation is { } body)
        {
            var states = body.States;
            for (int i = 0; i < states.Count; i++)
            {
                if (!states[i].Enabled) continue;
                _lastClip = Track.ClipIndex(states[i].Name);
                _lastClipTime = states[i].Time;
                break;
            }
        }
        Track.Add(_clock.Seconds, new GhostPose(drawn.M41, drawn.M42, DetMath.Atan2(drawn.M12, drawn.M11), _lastClip, _lastClipTime, runner._dead));
    }
}
