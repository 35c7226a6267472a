using System.Diagnostics;
using Zorvek.Engine.Hosting;
using Zorvek.Engine.Raylib.Input;
using Zorvek.Engine.Raylib.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Zorvek.Engine.Raylib;

/// <summary>
/// Runs a <see cref="Runtime"/> in a desktop window until the window closes (which sets
/// <see cref="HostServices.QuitRequested"/>, as a quit the game asks for), the game asks to quit or <see cref="HostOptions.Frames"/> frames have run, and
/// returns the frame statistics:
/// <code>
/// FrameStats stats = DesktopHost.Run(runtime, options);   // NoDisplayException without a display
/// </code>
/// Each frame is <see cref="GameHost.RunFrame"/>'s, with the real frame time, the window's devices,
/// the scene drawn and the sound sent to the device. The stats measure exactly that work; the wait that holds
/// <see cref="HostOptions.TargetFps"/> (0 = unpaced) is outside it. At exit the last frame is saved to
/// <see cref="HostOptions.ScreenshotPath"/> (directories created), before the window closes.
/// F11 and Alt+Enter toggle fullscreen (borderless, at the monitor's size). The window can be resized
/// by dragging; a size that does not fit the monitor the window is on is reduced to fit, at start
/// (with a log line) and when the game asks for one. High-DPI windows draw at their pixel size.
/// </summary>
public static class DesktopHost
{
    public const string NoDisplayMessage = "no display: run under a desktop session or xvfb-run, or use --headless";

    /// <summary>False on Linux without DISPLAY or WAYLAND_DISPLAY, where opening a window would
    /// crash the process rather than fail.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <exception cref="NoDisplayException">No display to open a window on.</exception>
    /// <exception cref="InvalidOperationException">The window or its shaders failed to start.</exception>
    /// <param name="afterFrame">Called after each measured frame, outside its measurement, with the
    /// renderer and the frame number (the benchmark draws its yardstick frame here).</param>
    public static FrameStats Run(Runtime runtime, HostOptions options, FrameStats? stats = null, Action<RaylibRenderer, int>? afterFrame = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        if (options.WindowWidth <= 0 || options.WindowHeight <= 0)
            throw new ArgumentException($"window size must be positive, got {options.WindowWidth}×{options.WindowHeight}", nameof(options));
        if (options.Frames < 0) throw new ArgumentException("frames must be 0 (until closed) or more", nameof(options));
        if (options.TargetFps < 0) throw new ArgumentException("target fps must be 0 (unpaced) or more", nameof(options));
        if (!HasDisplay()) throw new NoDisplayException();

        OpenWindow(options);
        RaylibRenderer? renderer = null;
        var audio = new RaylibAudioDevice();
        try
        {
            FitToMonitor(options.WindowWidth, options.WindowHeight, runtime.Host, runtime.Log);
            if (options.Fullscreen) ToggleBorderlessWindowed();
            renderer = new RaylibRenderer(runtime);
            runtime.Host.MeasureText = renderer.Font.Measure;
            runtime.Host.OpenUrl = url =>
            {
                if (BrowserOpener.Available) OpenURL(url);
                // The game tells the player the address instead.
                else throw new InvalidOperationException("no browser opener on this machine (xdg-open)");
            };
            var window = new WindowRequests(runtime.Host);
            runtime.Host.Minimize = window.RequestMinimize;
            runtime.Host.SetFullscreen = window.RequestFullscreen;
            runtime.Host.SetWindowSize = window.RequestSize;
            audio.TryOpen(runtime.Log);
            var host = new WindowHost(runtime, options, stats, renderer, audio, window);
            host.DrawOpeningFrame();
            Loop(host, afterFrame);
            if (!string.IsNullOrWhiteSpace(options.ScreenshotPath)) SaveLastFrame(renderer, options.ScreenshotPath, runtime.Log);
            return host.Stats;
        }
        finally
        {
            audio.Close();
            renderer?.Dispose();
            CloseWindow();
        }
    }

    /// <summary>Opens the window (resizable, high-DPI, vsync as asked); Escape is left to the game
    /// and the loop paces itself.</summary>
    private static void OpenWindow(HostOptions options)
    {
        SetTraceLogLevel(RL.TraceLogLevel.Warning);
        var flags = RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.HighDpiWindow;
        if (options.VSync) flags |= RL.ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!IsWindowReady()) throw new InvalidOperationException("the window did not open (see the raylib warnings above)");
        if (options.IconPng != null) SetIcon(options.IconPng);
        SetExitKey(RL.KeyboardKey.Null); // Escape belongs to the game (the back key)
        SetTargetFPS(0);                 // paced in the loop, so the measured frame excludes the wait
    }

    /// <summary>The window's icon from a PNG; raylib keeps its own copy, so the image goes at once.</summary>
    private static unsafe void SetIcon(byte[] png)
    {
        RL.Image image;
        fixed (byte* data = png)
        {
            fixed (byte* type = ".png\0"u8) image = LoadImageFromMemory((sbyte*)type, data, png.Length);
        }
        if (image.Data == null) return;
        SetWindowIcon(image);
        UnloadImage(image);
    }

    private static void Loop(WindowHost host, Action<RaylibRenderer, int>? afterFrame)
    {
        var options = host.Options;
        double frameBudget = options.TargetFps > 0 ? 1.0 / options.TargetFps : 0;
        while (true)
        {
            // The window's close button is a quit like the game's own: the game ends as it does then.
            if (WindowShouldClose())
            {
                host.Runtime.Host.QuitRequested = true;
                break;
            }
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            afterFrame?.Invoke(host.Renderer, host.Frame);
            if (host.Runtime.Host.QuitRequested || (options.Frames > 0 && host.Frame >= options.Frames)) break;

            if (frameBudget > 0)
            {
                double left = frameBudget - Stopwatch.GetElapsedTime(start).TotalSeconds;
                if (left > 0) WaitTime(left);
            }
        }
    }

    /// <summary>The game's frame in the window: the real clock, the window and its devices read
    /// first; the scene drawn; the sound handed to the device.</summary>
    private sealed class WindowHost(Runtime runtime, HostOptions options, FrameStats? stats,
        RaylibRenderer renderer, RaylibAudioDevice audio, WindowRequests window) : GameHost(runtime, options, stats)
    {
        private readonly RaylibInput _input = new();

        public RaylibRenderer Renderer => renderer;

        /// <summary>Draws what the game put up before its first tick (its opening look, while the
        /// first tick builds the scene) as the window's first frame; nothing when it put up nothing.</summary>
        public void DrawOpeningFrame()
        {
            if (Runtime.Objects.Count == 0) return;
            Stats.BeginFrame();
            ReadScreen();
            Draw();
            Stats.EndFrame();
        }

        private void ReadScreen()
        {
            Runtime.Screen.Width = Math.Max(1, GetScreenWidth());
            Runtime.Screen.Height = Math.Max(1, GetScreenHeight());
        }

        protected override float BeginFrame()
        {
            float dt = Options.FrameDelta(GetFrameTime());
            var rt = Runtime;
            ReadScreen();
            // The monitor changes only when the window is moved to another; asking costs a round
            // trip to the window system, so twice a second is enough.
            if (Frame % 30 == 0 || IsWindowResized()) ReadMonitor(rt.Host);

            _input.Poll(rt.Input, rt.Screen.Height);
            if (_input.FullscreenToggleRequested) ToggleBorderlessWindowed();
            window.Apply();
            rt.Host.IsFocused = IsWindowFocused();
            rt.Host.IsMinimized = IsWindowMinimized();
            rt.Host.IsFullscreen = IsWindowState(RL.ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();
            return dt;
        }

        protected override void Draw()
        {
            BeginDrawing();
            renderer.Draw();
            EndDrawing();
        }

        protected override void PlayAudio() => audio.Pump(Runtime.Audio);
    }

    /// <summary>The monitor's size in the units window sizes are given in: raylib reports it in
    /// pixels, while a high-DPI window on Windows and Linux is sized in units of the scale factor
    /// (macOS already reports both in points).</summary>
    private static void ReadMonitor(HostServices host)
    {
        int m = GetCurrentMonitor();
        float scale = OperatingSystem.IsMacOS() ? 1f : GetWindowScaleDPI().X;
        if (!(scale >= 1f)) scale = 1f;
        host.MonitorWidth = Math.Max(0, (int)(GetMonitorWidth(m) / scale));
        host.MonitorHeight = Math.Max(0, (int)(GetMonitorHeight(m) / scale));
    }

    /// <summary>A window opened larger than its monitor (a size saved on a bigger screen) is brought
    /// down to fit and centred, so every corner of the game stays reachable.</summary>
    /// <remarks>Judged by the size asked for: some window systems clip a new window to the screen
    /// by themselves.</remarks>
    private static void FitToMonitor(int w, int h, HostServices host, EngineLog log)
    {
        ReadMonitor(host);
        var (fw, fh) = WindowFit.Reduce(w, h, host.MonitorWidth, host.MonitorHeight);
        if ((fw, fh) == (w, h)) return;
        log.Warning($"window size {w}x{h} does not fit the monitor ({host.MonitorWidth}x{host.MonitorHeight}); reduced to {fw}x{fh}");
        SetWindowSize(fw, fh);
        var origin = GetMonitorPosition(GetCurrentMonitor());
        SetWindowPosition((int)origin.X + (host.MonitorWidth - fw) / 2, (int)origin.Y + (host.MonitorHeight - fh) / 2);
    }

    /// <summary>The back buffer is undefined after a swap, so the last frame is drawn once more (no
    /// tick in between: the same picture) and read before its own swap.</summary>
    private static void SaveLastFrame(RaylibRenderer renderer, string path, EngineLog log)
    {
        BeginDrawing();
        renderer.Draw();
        RL.Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
#pragma warning disable RS0030 // the screenshot goes to the file the player names on the command line (--screenshot)
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
#pragma warning restore RS0030
        var image = LoadImageFromScreen();
        bool ok = ExportImage(image, full);
        UnloadImage(image);
        EndDrawing();
        if (ok) log.Info($"screenshot saved to {full}");
        else log.Error($"could not save the screenshot to {full}");
    }

    /// <summary>What the game asked of the window during a frame, carried out before the next one
    /// (never in the middle of a tick).</summary>
    private sealed class WindowRequests(HostServices host)
    {
        private bool _minimize;
        private bool? _fullscreen;
        private (int W, int H)? _size;

        public void RequestMinimize() => _minimize = true;
        public void RequestFullscreen(bool on) => _fullscreen = on;
        public void RequestSize(int width, int height)
        {
            if (width >= WindowFit.MinWidth && height >= WindowFit.MinHeight)
                _size = WindowFit.Reduce(width, height, host.MonitorWidth, host.MonitorHeight);
        }

        public void Apply()
        {
            if (_fullscreen is { } on)
            {
                if (on != IsWindowState(RL.ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
                _fullscreen = null;
            }
            if (_size is { } size)
            {
                if (!IsWindowState(RL.ConfigFlags.BorderlessWindowMode)) SetWindowSize(size.W, size.H);
                _size = null;
            }
            if (_minimize)
            {
                MinimizeWindow();
                _minimize = false;
            }
        }
    }

    /// <summary>Whether the desktop can open an address in a browser: always on Windows and macOS;
    /// on Linux and BSD raylib hands the address to xdg-open, which must be on the PATH.</summary>
    private static class BrowserOpener
    {
        public static readonly bool Available = !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || OnPath("xdg-open");

        private static bool OnPath(string name)
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
#pragma warning disable RS0030 // looks for a program on the PATH; reads no file
                if (File.Exists(Path.Combine(dir, name))) return true;
#pragma warning restore RS0030
            return false;
        }
    }
}
