namespace Zorvek.Engine.Animation;

/// <summary>What a clip does when playback reaches its end (or its start, played backwards).</summary>
public enum WrapMode
{
    /// <summary>Plays once and stops.</summary>
    Once,
    /// <summary>Starts over from the other end.</summary>
    Loop,
    /// <summary>Turns round and plays the other way.</summary>
    PingPong,
    /// <summary>Holds the last pose and keeps playing (IsPlaying stays true).</summary>
    ClampForever,
}

/// <summary>A named set of keyframed tracks and timed events. Build it once (content does) and add
/// it to any number of players.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a clip needs a name", nameof(name));
        if (!Enum.IsDefined(wrapMode)) throw new ArgumentOutOfRangeException(nameof(wrapMode));
        Name = name;
        WrapMode = wrapMode;
    }

    public string Name { get; }
    public WrapMode WrapMode { get; set; }
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;
    /// <summary>Events sorted by time; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;
    /// <summary>Bumped when tracks are added, so players re-resolve their targets.</summary>
    internal int Version { get; private set; }

    /// <summary>Seconds. Unless set, the time of the latest key or event.</summary>
    public float Length
    {
        get
        {
            if (_length is float fixedLength) return fixedLength;
            float length = 0f;
            for (int i = 0; i < _tracks.Count; i++) length = MathF.Max(length, _tracks[i].Length);
            if (_events.Count > 0) length = MathF.Max(length, _events[^1].Time);
            return length;
        }
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "clip length must be a finite number ≥ 0");
            _length = value;
        }
    }

    /// <summary>Goes back to deriving the length from the keys and events.</summary>
    public void ResetLength() => _length = null;

    public AnimationClip Add(AnimationTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        Version++;
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > animationEvent.Time) i--;
        _events.Insert(i, animationEvent);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public override string ToString() => Name;
}
