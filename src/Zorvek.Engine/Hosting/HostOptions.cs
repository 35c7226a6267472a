namespace Zorvek.Engine.Hosting;

/// <summary>What the command line asks of a host.</summary>
public sealed class HostOptions
{
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    public int TargetFps { get; set; } = 60;
    /// <summary>Stop after this many frames (0 = run until closed).</summary>
    public int Frames { get; set; }
    /// <summary>Save the last frame as a PNG here at exit.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Input played into the input layer frame by frame.</summary>
    public InputScript? Script { get; set; }
    public string Title { get; set; } = "Zorvek";
    /// <summary>The window's icon, a PNG file's bytes; null leaves the system's.</summary>
    public byte[]? IconPng { get; set; }
    /// <summary>The monitor a headless host pretends to have (0×0: unknown); a window asks the real one.</summary>
    public int MonitorWidth { get; set; }
    public int MonitorHeight { get; set; }

    /// <summary>A recorded run played in place of the host's clock and input (<c>--replay</c>,
    /// <c>--verify-replay</c>).</summary>
    public Replay.ReplayPlayer? Playback { get; set; }

    /// <summary>Each window frame advances exactly <see cref="HeadlessHost.FrameStep"/> whatever the
    /// wall clock says, so a script plays the same in the window as headless.</summary>
    public bool FixedStep { get; set; }

    private readonly FrameTimeGrid _grid = new();

    /// <summary>The real time a frame advances: the measured frame time on the replay's grid (what
    /// is cut off is carried to the next frame), or the fixed step.</summary>
    public float FrameDelta(float measured) => FixedStep ? HeadlessHost.FrameStep : _grid.Next(measured);
}
