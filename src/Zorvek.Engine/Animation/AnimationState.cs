namespace Zorvek.Engine.Animation;

/// <summary>A player's playback of one clip: its time, speed and whether it is playing.</summary>
public sealed class AnimationState
{
    private float _time;
    private float _speed = 1f;
    private WrapMode _wrapMode;

    internal AnimationState(AnimationClip clip)
    {
        Clip = clip;
        _wrapMode = clip.WrapMode;
    }

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Clip.Length;

    /// <summary>This player's wrap mode for the clip; starts as the clip's.</summary>
    public WrapMode WrapMode
    {
        get => _wrapMode;
        set => _wrapMode = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Playback rate: 1 is normal, negative plays backwards, 0 freezes.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "speed must be a finite number");
    }

    /// <summary>Position in the clip in seconds, 0..Length. Setting it jumps there without firing the
    /// events in between; events exactly at the new time fire on the next advance.</summary>
    public float Time
    {
        get => _time;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time must be a finite number");
            MoveTo(Math.Clamp(value, 0f, Length));
        }
    }

    /// <summary>Time as a share of the length, 0..1.</summary>
    public float NormalizedTime
    {
        get { float length = Length; return length > 0 ? _time / length : 0f; }
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "normalized time must be a finite number");
            Time = value * Length;
        }
    }

    /// <summary>Whether the clip is playing. Setting true plays on from the current time without
    /// stopping other clips; false pauses it where it is.</summary>
    public bool Enabled
    {
        get => IsEnabled;
        set
        {
            if (IsEnabled == value) return;
            // Which events at the current time are still due is kept as it was: a pause fires nothing
            // twice and drops nothing.
            IsEnabled = value;
            Generation++;
        }
    }

    // ---- playback bookkeeping, driven by the player ----------------------------------------------

    internal bool IsEnabled;
    /// <summary>Events exactly at the current time are still due (never played, just started, rewound or moved).</summary>
    internal bool StartInclusive = true;
    /// <summary>+1 on the way out, −1 on the way back of a ping-pong.</summary>
    internal int PingPongDirection = 1;
    /// <summary>Bumped by every outside change of time or playing state, so event dispatch in
    /// progress can tell that a handler took over.</summary>
    internal int Generation;
    /// <summary>Was playing when the player's update began (clips started during it wait a frame).</summary>
    internal bool DueThisFrame;
    /// <summary>Per-track targets, resolved from the player's object on first use.</summary>
    internal object?[]? Targets;
    internal int BoundVersion = -1;

    internal float RawTime { get => _time; set => _time = value; }

    internal void MoveTo(float time)
    {
        _time = time;
        StartInclusive = true;
        Generation++;
    }

    /// <summary>Starts from the start, or from the end when playing backwards.</summary>
    internal void StartFromBeginning()
    {
        PingPongDirection = 1;
        MoveTo(_speed < 0 ? Length : 0f);
        IsEnabled = true;
        DueThisFrame = false;
    }

    internal void StopAndRewind()
    {
        IsEnabled = false;
        PingPongDirection = 1;
        MoveTo(0f);
    }

    /// <summary>A Once clip sitting at the end it plays towards (its events there already fired).</summary>
    internal bool AtFinish => _wrapMode == WrapMode.Once && (_speed < 0 ? _time <= 0f : _time >= Length);

    public override string ToString() => $"{Name} t={_time:0.###} speed={_speed} {(IsEnabled ? "playing" : "stopped")}";
}
