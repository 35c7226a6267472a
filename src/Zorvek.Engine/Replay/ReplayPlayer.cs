namespace Zorvek.Engine.Replay;

/// <summary>
/// Plays a recorded run back into a runtime: the start state is put back, the scene loads, and each
/// frame gets its recorded time and input in place of the host's (it is the first input source, so
/// every other source sees what the run saw). After every frame the state hash is checked at the
/// recorded checkpoints; the first that differs is kept in <see cref="Divergence"/>.
/// <para>A host runs it through <see cref="Hosting.GameHost.Playback"/>: headless, one recorded
/// frame per host frame, as fast as the machine goes; in a window, as many recorded frames as the
/// wall clock × <see cref="Speed"/> has room for, none while <see cref="Paused"/>.</para>
/// </summary>
public sealed class ReplayPlayer : IInputSource
{
    /// <summary>Asked before every other source.</summary>
    public const int Order = int.MinValue;
    /// <summary>Recorded frames one window frame may run at most (4× at 30 frames a second needs 8).</summary>
    public const int MaxFramesPerHostFrame = 12;

    private readonly ReplayFile _file;
    private readonly Func<ulong> _hash;
    private readonly FrameCodec.Reader _reader;
    private Runtime? _runtime;
    private bool _feedPending;
    private double _owed;

    public ReplayPlayer(ReplayFile file, Func<ulong> hash)
    {
        _file = file;
        _hash = hash;
        _reader = new FrameCodec.Reader(file.Frames);
    }

    public ReplayFile File => _file;
    /// <summary>Recorded frames played so far.</summary>
    public int Frame => _reader.Frame;
    public bool Done => _reader.Frame >= _file.FrameCount;
    public float Progress => _file.FrameCount == 0 ? 1f : (float)_reader.Frame / _file.FrameCount;
    /// <summary>The first checkpoint whose hash differs from the recording's, or null.</summary>
    public (int Frame, uint Recorded, uint Played)? Divergence { get; private set; }
    /// <summary>Pace by the host's clock (a window) rather than one recorded frame per host frame.</summary>
    public bool Paced { get; set; }
    public float Speed { get; set; } = 1f;
    public bool Paused { get; set; }
    /// <summary>Called at the start of each host frame with the host's own input, before the
    /// recorded input replaces it: a watcher's controls read it here.</summary>
    public Action<InputState>? HostInput { get; set; }
    /// <summary>Called after each recorded frame, with the state that frame left.</summary>
    public Action? FrameCompleted { get; set; }

    /// <summary>Called where the run's scene is about to be built, after the start state is back:
    /// the game puts back its own part of the start here.</summary>
    public Action? Starting { get; set; }
    /// <summary>The run's scene has begun to load and frame 1 has run or is running.</summary>
    public bool Started { get; private set; }
    /// <summary>Host frames run before the run's scene loads (a reload's warm-up).</summary>
    public int WarmUpFrames { get; private set; }
    public const int MaxWarmUpFrames = 1800;

    /// <summary>Makes the runtime ready to play the run: the player takes the input over, and
    /// <paramref name="load"/> asks for the load the run started with. With
    /// <paramref name="warmedUp"/>, plain frames of 1/60 s run first (no input) until it holds, for a
    /// run that started at a reload of a scene that was up already.</summary>
    public void Prepare(Runtime runtime, Action load, Func<bool>? warmedUp = null)
    {
        _runtime = runtime;
        _load = load;
        _warmedUp = warmedUp;
        runtime.AddInputSource(this, Order);
        runtime.Scenes.Building += OnBuilding;
        if (warmedUp == null) BeginLoad();
    }

    private Action? _load;
    private Func<bool>? _warmedUp;

    private void BeginLoad()
    {
        _warmedUp = null;
        Started = true;
        _load!();
    }

    private void OnBuilding(string scene)
    {
        if (!Started || _startApplied || _runtime == null) return;
        _startApplied = true;
        _runtime.Scenes.Building -= OnBuilding;
        _file.Start.ApplyTo(_runtime);
        Starting?.Invoke();
    }

    private bool _startApplied;

    public void Stop()
    {
        if (_runtime == null) return;
        _runtime.RemoveInputSource(this);
        _runtime.Scenes.Building -= OnBuilding;
    }

    public void Feed(InputState input, ScreenInfo screen)
    {
        if (!Started) { input.Reset(); return; }
        if (!_feedPending || _runtime == null) return;
        _feedPending = false;
        _reader.Current.ApplyTo(input, screen, _runtime.Host);
    }

    /// <summary>One host frame: the recorded frames its clock has room for.</summary>
    public void RunHostFrame(Runtime runtime, float hostSeconds)
    {
        HostInput?.Invoke(runtime.Input);
        if (!Started)
        {
            if (WarmUpFrames++ >= MaxWarmUpFrames || _warmedUp!()) BeginLoad();
            else runtime.Tick(1f / 60f);
            return;
        }
        if (!Paced) { if (!Done) Step(runtime); return; }
        if (Paused || Done) { _owed = 0; return; }
        _owed += Math.Clamp(hostSeconds, 0f, 0.1f) * Speed;
        for (int n = 0; n < MaxFramesPerHostFrame && !Done; n++)
        {
            float next = NextDelta();
            if (_owed + 1e-6 < next) break;
            _owed -= next;
            if (n > 0) runtime.Input.ClearFrame();
            Step(runtime);
        }
        if (_owed > 0.1) _owed = 0.1;
    }

    // Frame times change rarely: the last one stands for the next, so a frame of another length
    // plays a host frame early or late, never out of order.
    private float NextDelta() => float.IsNaN(_reader.Delta) ? 1f / 60f : _reader.Delta;

    private void Step(Runtime runtime)
    {
        _reader.Next();
        _feedPending = true;
        runtime.Tick(_reader.Delta);
        _feedPending = false;
        FrameCompleted?.Invoke();
        int f = _reader.Frame;
        if (f % ReplayFile.CheckpointEvery == 0 && Divergence == null)
        {
            uint recorded = _file.Checkpoints[f / ReplayFile.CheckpointEvery - 1];
            uint played = (uint)_hash();
            if (played != recorded) Divergence = (f, recorded, played);
        }
    }

    /// <summary>The state hash as it stands (the end's, once <see cref="Done"/>).</summary>
    public ulong Hash() => _hash();
}
