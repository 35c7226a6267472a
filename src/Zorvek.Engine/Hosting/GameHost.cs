namespace Zorvek.Engine.Hosting;

/// <summary>
/// The frame, run the same way by every host (docs/ENGINE.md, "The frame"): the host's clock and
/// devices, the input script, the runtime's tick, drawing, sound, then the frame's input cleared.
/// <see cref="Stats"/> measure exactly that. A host differs only in its clock and devices
/// (<see cref="BeginFrame"/>), its drawing (<see cref="Draw"/>) and where its sound goes
/// (<see cref="PlayAudio"/>).
/// </summary>
public abstract class GameHost
{
    private readonly DebugOverlay _overlay = new();

    protected GameHost(Runtime? runtime, HostOptions? options, FrameStats? stats)
    {
        Runtime = runtime ?? new Runtime();
        Options = options ?? new HostOptions();
        Stats = stats ?? new FrameStats();
        Script = Options.Script ?? new InputScript();
        if (Options.Playback != null) Playback = Options.Playback;
    }

    public Runtime Runtime { get; }
    public HostOptions Options { get; }
    public FrameStats Stats { get; }
    /// <summary>Frames run so far; the next frame is <c>Frame + 1</c>.</summary>
    public int Frame { get; private set; }
    /// <summary>Input played into the frames (the options' script, or one scheduled from code).</summary>
    protected InputScript Script { get; }

    /// <summary>A recorded run played in place of the host's clock and input: each host frame runs
    /// the recorded frames it paces (one, headless), with their times and input.</summary>
    public Replay.ReplayPlayer? Playback { get => Runtime.Host.Playback; set => Runtime.Host.Playback = value; }

    public void RunFrame()
    {
        Stats.BeginFrame();
        Frame++;
        float realDelta = BeginFrame();
        Script.Apply(Frame, Runtime.Input, Runtime.Screen);
        if (Script.FullscreenToggled) Runtime.Host.SetFullscreen(!Runtime.Host.IsFullscreen);
        // A replay takes the frame's input as the watcher's controls and plays its own.
        if (Playback != null) Playback.RunHostFrame(Runtime, realDelta);
        else Runtime.Tick(realDelta);
        Draw();
        PlayAudio();
        Runtime.Input.ClearFrame();
        Stats.EndFrame();
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>The real seconds this frame advances, after reading the host's devices into
    /// <see cref="Runtime.Input"/> and <see cref="Runtime.Screen"/>.</summary>
    protected abstract float BeginFrame();

    /// <summary>Builds the UI draw list and runs the overlay pass, as a renderer does; a host with a
    /// window draws the scene and both instead.</summary>
    protected virtual void Draw()
    {
        Runtime.UI.BuildDrawList();
        _overlay.Clear();
        Runtime.RunGui(_overlay);
    }

    /// <summary>Mixes this frame's sound and hands it on (or throws it away).</summary>
    protected abstract void PlayAudio();
}
