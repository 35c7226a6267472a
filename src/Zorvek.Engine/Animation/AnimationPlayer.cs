namespace Zorvek.Engine.Animation;

/// <summary>
/// Plays named clips on its object and the children their tracks name, in game time, and delivers the
/// clips' events to the components of its object.
/// <para>Each frame (in Update) every playing clip moves by <c>Time.DeltaTime × Speed</c> (real time
/// with <see cref="UseUnscaledTime"/>, for menus that move while the game is paused), its pose is
/// applied, then the events it passed fire in playback order. A handler may Play, Stop or Rewind
/// clips: the clip it changed stops dispatching the rest of that frame's events, and a clip started
/// from a handler begins moving on the next frame.</para>
/// </summary>
public sealed class AnimationPlayer : Component
{
    private readonly List<AnimationState> _states = new();
    private readonly Dictionary<string, AnimationState> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject?> _paths = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedBindings = new(StringComparer.Ordinal);
    // Sized for a wrap or a ping-pong turn, so the first advance makes nothing.
    private readonly List<EventWindow> _windows = new(4);

    /// <summary>Advance by real time, whatever the time scale: a panel still slides in while the game
    /// is paused at time scale 0.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>A clip to play when the player first runs.</summary>
    public string? PlayOnStart { get; set; }

    public IReadOnlyList<AnimationState> States => _states;

    /// <summary>Any clip playing.</summary>
    public bool IsPlayingAny
    {
        get
        {
            for (int i = 0; i < _states.Count; i++) if (_states[i].IsEnabled) return true;
            return false;
        }
    }

    /// <summary>The playback of a clip by name; an unknown name is an <see cref="ArgumentException"/>.</summary>
    public AnimationState this[string name]
        => _byName.TryGetValue(name, out var s) ? s : throw new ArgumentException($"'{SceneObject?.Name}' has no clip named '{name}'", nameof(name));

    public bool TryGetState(string name, out AnimationState state) => _byName.TryGetValue(name, out state!);

    /// <summary>Adds a clip under its name; a clip already there under that name is replaced (stopped).</summary>
    public AnimationState AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var state = new AnimationState(clip);
        if (_byName.TryGetValue(clip.Name, out var old))
        {
            // Stopped, not only dropped: an event dispatch in progress on it must end here.
            old.StopAndRewind();
            _states[_states.IndexOf(old)] = state;
        }
        else
            _states.Add(state);
        _byName[clip.Name] = state;
        return state;
    }

    /// <summary>Resolves every clip's targets now rather than at its first play (a pooled object
    /// set up before it is first shown).</summary>
    public void BindAll()
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Targets == null || _states[i].BoundVersion != _states[i].Clip.Version) Bind(_states[i]);
    }

    /// <summary>Readies every clip for its first play now: its targets resolved and the handler of
    /// each of its events looked up, so a clip first played mid-run makes nothing. With
    /// <paramref name="samplePoses"/> each clip's pose at its current time is applied too, which makes
    /// whatever its tracks make on first use (a renderer's own material); for a parked object whose
    /// clips start over when it is next shown.</summary>
    public void Prepare(bool samplePoses = false)
    {
        BindAll();
        for (int i = 0; i < _states.Count; i++)
        {
            var events = _states[i].Clip.Events;
            for (int e = 0; e < events.Count; e++) AnimationEventDispatch.Prepare(SceneObject, events[e]);
            if (samplePoses) Apply(_states[i], _states[i].RawTime);
        }
    }

    public AnimationClip? GetClip(string name) => _byName.TryGetValue(name, out var s) ? s.Clip : null;

    /// <summary>Plays a clip and stops the others. A stopped clip starts from its start (from its end
    /// when its speed is negative); a clip already playing carries on where it is, unless it is a Once
    /// clip sitting at its finish, which starts over. Unknown names are logged.</summary>
    public bool Play(string name)
    {
        if (!Lookup(name, "play", out var state)) return false;
        for (int i = 0; i < _states.Count; i++)
        {
            var other = _states[i];
            if (other != state && other.IsEnabled) other.StopAndRewind();
        }
        if (!state.IsEnabled || state.AtFinish) state.StartFromBeginning();
        return true;
    }

    /// <summary>Stops one clip, or all; a stopped clip is rewound to 0.</summary>
    public void Stop(string? name = null)
    {
        if (name == null)
        {
            for (int i = 0; i < _states.Count; i++) _states[i].StopAndRewind();
            return;
        }
        if (Lookup(name, "stop", out var state)) state.StopAndRewind();
    }

    /// <summary>Puts one clip, or all, back to time 0 without stopping them; events at 0 fire again.</summary>
    public void Rewind(string? name = null)
    {
        if (name == null)
        {
            for (int i = 0; i < _states.Count; i++) Restart(_states[i]);
            return;
        }
        if (Lookup(name, "rewind", out var state)) Restart(state);
    }

    public bool IsPlaying(string name) => _byName.TryGetValue(name, out var s) && s.IsEnabled;

    /// <summary>Applies the pose of every playing clip at its current time, now.</summary>
    public void Sample()
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].IsEnabled) Apply(_states[i], _states[i].RawTime);
    }

    /// <summary>Applies one clip's pose at its current time, playing or not.</summary>
    public void Sample(string name)
    {
        if (Lookup(name, "sample", out var state)) Apply(state, state.RawTime);
    }

    /// <summary>Forgets the resolved track targets (after the figure's children were rebuilt).</summary>
    public void Rebind()
    {
        _paths.Clear();
        _reportedBindings.Clear();
        for (int i = 0; i < _states.Count; i++) { _states[i].Targets = null; _states[i].BoundVersion = -1; }
    }

    protected internal override void Start()
    {
        if (PlayOnStart != null) Play(PlayOnStart);
    }

    protected internal override void Update() => Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Moves every playing clip by <paramref name="deltaTime"/> seconds of game time.</summary>
    internal void Advance(float deltaTime)
    {
        // Clips started by an event handler during this pass wait for the next frame.
        for (int i = 0; i < _states.Count; i++) _states[i].DueThisFrame = _states[i].IsEnabled;
        for (int i = 0; i < _states.Count; i++)
        {
            var state = _states[i];
            if (!state.DueThisFrame || !state.IsEnabled) continue;
            state.DueThisFrame = false;
            AdvanceState(state, deltaTime);
            if (IsDestroyed || !IsActiveAndEnabled) return;
        }
    }

    private void AdvanceState(AnimationState state, float deltaTime)
    {
        float delta = deltaTime * state.Speed;
        if (delta == 0f) { Apply(state, state.RawTime); return; }

        _windows.Clear();
        var step = PlaybackStep.Advance(state.RawTime, state.Length, state.WrapMode, state.PingPongDirection, state.StartInclusive, delta, _windows);
        state.RawTime = step.Time;
        state.PingPongDirection = step.PingPongDirection;
        state.StartInclusive = step.StartInclusive;
        int generation = state.Generation;

        Apply(state, step.Time);
        if (state.Clip.Events.Count > 0 && !FireEvents(state, generation)) return;

        if (step.Finished && state.Generation == generation)
        {
            state.IsEnabled = false;
            state.PingPongDirection = 1;
            state.MoveTo(0f);
        }
    }

    /// <summary>Fires the events in this advance's windows; false when a handler took over the clip
    /// (or the player went away) and the rest were dropped.</summary>
    private bool FireEvents(AnimationState state, int generation)
    {
        var events = state.Clip.Events;
        // Handlers cannot start another advance, so the window list stays ours; read its count live anyway.
        for (int w = 0; w < _windows.Count; w++)
        {
            var window = _windows[w];
            if (window.Forward)
            {
                for (int i = 0; i < events.Count; i++)
                {
                    var e = events[i];
                    if (e.Time > window.To) break;
                    if (window.Contains(e.Time) && !Fire(state, generation, e)) return false;
                }
            }
            else
            {
                for (int i = events.Count - 1; i >= 0; i--)
                {
                    var e = events[i];
                    if (e.Time < window.To) break;
                    if (window.Contains(e.Time) && !Fire(state, generation, e)) return false;
                }
            }
        }
        return true;
    }

    private bool Fire(AnimationState state, int generation, AnimationEvent e)
    {
        AnimationEventDispatch.Dispatch(SceneObject, e);
        return state.Generation == generation && !IsDestroyed && IsActiveAndEnabled;
    }

    private static void Restart(AnimationState state)
    {
        state.PingPongDirection = 1;
        state.MoveTo(0f);
    }

    private bool Lookup(string name, string action, out AnimationState state)
    {
        if (name != null && _byName.TryGetValue(name, out state!)) return true;
        Log.Error($"AnimationPlayer on '{SceneObject.Name}': cannot {action} '{name}', no clip of that name");
        state = null!;
        return false;
    }

    // ---- poses ------------------------------------------------------------------------------------

    private void Apply(AnimationState state, float time)
    {
        var clip = state.Clip;
        if (state.Targets == null || state.BoundVersion != clip.Version) Bind(state);
        var tracks = clip.Tracks;
        var targets = state.Targets!;
        for (int i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            if (target == null || IsGone(target)) continue;
            tracks[i].Apply(target, time);
        }
    }

    private static bool IsGone(object target) => target switch
    {
        Transform t => t.SceneObject.IsDestroyed,
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    private void Bind(AnimationState state)
    {
        var tracks = state.Clip.Tracks;
        var targets = new object?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var obj = Resolve(track.Path);
            if (obj == null)
            {
                Report(track.Path, $"AnimationPlayer on '{SceneObject.Name}': clip '{state.Name}' animates '{track.Path}', which is not a child of it");
                continue;
            }
            targets[i] = track.Bind(obj, out var problem);
            if (problem != null)
                Report(track.Path + "|" + track, $"AnimationPlayer on '{SceneObject.Name}': clip '{state.Name}' track {track}: {problem} on '{obj.Name}'");
        }
        state.Targets = targets;
        state.BoundVersion = state.Clip.Version;
    }

    private SceneObject? Resolve(string path)
    {
        if (path.Length == 0) return SceneObject;
        if (_paths.TryGetValue(path, out var found) && (found == null || !found.IsDestroyed)) return found;
        found = SceneObject.Find(path);
        _paths[path] = found;
        return found;
    }

    private void Report(string key, string message)
    {
        if (_reportedBindings.Add(key)) Log.Warning(message);
    }
}
