using System.Numerics;

namespace Zorvek.Engine.Hosting;

/// <summary>
/// Runs a game with no window: the public way to drive the game in tests and in <c>--headless</c>.
/// <para>Each <see cref="RunFrame"/> advances a fixed real step of 1/60 s (so at time scale 1 a frame is
/// 1/60 s of game time and every third frame runs one extra 0.02 s fixed step), applies the scripted
/// input due that frame, ticks the runtime, builds the UI draw list and the debug overlay as a renderer
/// would (so widget and overlay code runs), mixes one frame of audio into a scratch buffer, then clears
/// the frame's input. Nothing is drawn.</para>
/// <para>Input is scheduled for the next frame: <see cref="PressKey"/>, <see cref="Swipe"/> (one finger
/// from the screen centre, angle in degrees with 0 right and 90 up, length in pixels),
/// <see cref="Click"/> and <see cref="Tap"/> at points of the UI reference space (1280×720 in a 16:9 window), and
/// <see cref="Type"/>. Every log line is captured in <see cref="Log"/>; every sound played is recorded
/// by the runtime's audio system.</para>
/// <example><code>
/// var host = new HeadlessHost();
/// host.Runtime.Scenes.Register("demo", BuildDemo);
/// host.Runtime.Scenes.LoadScene("demo");
/// host.RunFrames(2);          // the load completes at the next frame
/// host.Swipe(90, 120);        // swipe up
/// host.RunFrames(10);
/// </code></example>
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameStep = 1f / 60f;
    private readonly float[] _audioScratch = new float[2 * 735];
    private readonly DebugOverlay _overlay = new();
    private InputScript _script;

    public HeadlessHost(Runtime? runtime = null, HostOptions? options = null, FrameStats? stats = null)
    {
        Stats = stats ?? new FrameStats();
        Runtime = runtime ?? new Runtime();
        Options = options ?? new HostOptions();
        Runtime.Screen.Width = Options.WindowWidth;
        Runtime.Screen.Height = Options.WindowHeight;
        Runtime.Host.MonitorWidth = Options.MonitorWidth;
        Runtime.Host.MonitorHeight = Options.MonitorHeight;
        _script = Options.Script ?? new InputScript();
        Runtime.Log.AddSink(Log);
        Runtime.Audio.RecordPlays = true;
    }

    public Runtime Runtime { get; }
    public HostOptions Options { get; }
    public CaptureLogSink Log { get; } = new();
    public FrameStats Stats { get; }
    /// <summary>Frames run so far; the next frame is <c>Frame + 1</c>.</summary>
    public int Frame { get; private set; }

    public void RunFrame()
    {
        Stats.BeginFrame();
        Frame++;
        _script.Apply(Frame, Runtime.Input, Runtime.Screen);
        Runtime.Tick(FrameStep);
        Runtime.UI.BuildDrawList();
        _overlay.Clear();
        Runtime.RunGui(_overlay);
        Runtime.Audio.Mix(_audioScratch);
        Runtime.Input.ClearFrame();
        Stats.EndFrame();
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Runs for this many real seconds (rounded to whole frames).</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Round(seconds / FrameStep));

    /// <summary>Loads a registered scene and runs the frame that completes the load.</summary>
    public void LoadScene(string name)
    {
        Runtime.Scenes.LoadScene(name);
        RunFrame();
    }

    public void PressKey(Key key, bool shift = false) => _script.Key(Frame + 1, key, shift);
    /// <summary>A gamepad button pressed next frame and released the frame after.</summary>
    public void PressButton(GamepadButton button) => _script.Pad(Frame + 1, button);
    public void Swipe(float angleDegrees, float length) => _script.Swipe(Frame + 1, angleDegrees, length);
    public void Click(Vector2 reference) => _script.Click(Frame + 1, reference);
    public void Click(float x, float y) => Click(new Vector2(x, y));
    public void Tap(Vector2 reference) => _script.Tap(Frame + 1, reference);
    public void Type(string text) => _script.Type(Frame + 1, text);

    /// <summary>Runs frames until every scripted event has been played.</summary>
    public void RunScript() { while (Frame < _script.LastFrame + 1) RunFrame(); }
}
