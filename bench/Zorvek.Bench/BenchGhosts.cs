using Zorvek.Engine;
using Zorvek.Game;

namespace Zorvek.Bench;

/// <summary>
/// Two ghosts for the track benchmark (<c>--ab ghosts</c>): once the run is under way, the day's
/// ghosts are given tracks that run at the cruise's speed about a metre ahead of and behind the
/// runner (the cruise sets off half a clip after the run starts, about 4.6 m behind a track's start),
/// playing the run clip, so both are in the picture with their labels. <see cref="Show"/> turns
/// them on and off between frames.
/// </summary>
public sealed class BenchGhosts : Component
{
    private readonly List<GhostRunner> _ghosts = new(2);
    private SceneObject? _labels;

    public bool Ready => _ghosts.Count == 2;

    protected override void Update()
    {
        if (Ready || RunnerHandler._instance_ is not { _idle: false } runner || DailyGhosts._instance_ is not { } ghosts) return;
        float x = runner.Transform.Position.X, y = runner.Transform.Position.Y, speed = runner._runSpeed;
        foreach (var (name, ahead, tint) in new[] { ("Leader", 6.2f, DailyGhosts.LeaderTint), ("You", 3.4f, DailyGhosts.OwnTint) })
        {
            var track = new GhostTrack();
            int run = track.ClipIndex("Run");
            // Twenty minutes of game time at 60 frames a second.
            for (int i = 0; i < 72_000; i++)
            {
                double t = i / 60.0;
                track.Add(t, new GhostPose(x + ahead + speed * (float)t, y, 0f, run, (float)(t % 0.6), false));
            }
            _ghosts.Add(ghosts.Add(name, track, tint));
        }
        _labels = Runtime.Find("Ghost labels");
    }

    public void Show(bool on)
    {
        foreach (var g in _ghosts) g.SceneObject.SetActive(on);
        _labels?.SetActive(on);
    }
}
