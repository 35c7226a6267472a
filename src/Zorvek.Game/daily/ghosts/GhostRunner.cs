using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;

namespace Zorvek.Game;

/// <summary>
/// One ghost of a daily run: a see-through runner that stands, at the end of every frame, in the
/// pose its track holds for the run's own time (<see cref="RunClock"/>) — the last frame at or
/// before it; at the first frame's pose before the run sets off, at the last after its track ends.
/// It is not simulated: it reads the clock and the track and moves only its own transforms.
/// </summary>
[PhaseOrder(GamePhaseOrder.Ghosts)]
public sealed class GhostRunner : Component
{
    public string _name = "";
    public AnimationPlayer? _body;
    /// <summary>The figure's body object: hidden while the ghost lies in pieces.</summary>
    public SceneObject? _figure;

    private readonly RunClock _clock = new();
    private GhostTrack? _track;
    // The ghost's own clip for each clip the track names (null where its figure has none).
    private AnimationState?[] _clips = [];

    public GhostTrack? Track => _track;
    /// <summary>The track's frame the ghost stands in now.</summary>
    public int Frame { get; private set; } = -1;
    /// <summary>The run's time the ghost was last posed for.</summary>
    public double Seconds => _clock.Seconds;
    public GhostPose Pose { get; private set; }

    public void Follow(GhostTrack track)
    {
        _track = track;
        _clips = new AnimationState?[track.ClipNames.Count];
        for (int i = 0; i < _clips.Length; i++)
            _clips[i] = _body != null && _body.TryGetState(track.ClipNames[i], out var state) ? state : null;
        Frame = -1;
    }

    protected override void LateUpdate()
    {
        _clock.Observe(RunnerHandler._instance_, Time.DeltaTime);
        if (_track == null || _track.FrameCount == 0) return;
        int frame = _track.FrameAt(_clock.Started ? _clock.Seconds : 0);
        if (frame == Frame) return;
        Frame = frame;
        ShowPose(_track.PoseAt(frame));
    }

    private void ShowPose(GhostPose pose)
    {
        Pose = pose;
        Transform.Position = new Vector3(pose.X, pose.Y, -GhostFigure.DepthBehind);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, pose.Rotation * (180f / MathF.PI));
        if (_figure != null && _figure.ActiveSelf == pose.Collapsed) _figure.SetActive(!pose.Collapsed);
        if (pose.Clip >= 0 && pose.Clip < _clips.Length && _clips[pose.Clip] is { } clip && _body != null)
        {
            clip.Time = pose.ClipTime;
            _body.Sample(clip.Name);
        }
    }
}
