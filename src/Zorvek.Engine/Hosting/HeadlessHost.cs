using System.Numerics;

namespace Zorvek.Engine.Hosting;

/// <summary>
/// Runs a game with no window: the public way to drive the game in tests and in <c>--headless</c>.
/// <para>Each <see cref="GameHost.RunFrame"/> is the frame every host runs, with a fixed real step of
/// 1/60 s unless <see cref="FrameSeconds"/> says otherwise (so at time scale 1 a frame is 1/60 s of
/// game time and every third frame runs one extra 0.02 s fixed step): the UI draw list and the debug overlay are built as a renderer would (so widget
/// and overlay code runs), one frame of audio is mixed into a scratch buffer, and nothing is drawn.</para>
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
public sealed class HeadlessHost : GameHost
{
    public const float FrameStep = 1f / 60f;
    private float[] _audioScratch = ScratchFor(FrameStep);

    public HeadlessHost(Runtime? runtime = null, HostOptions? options = null, FrameStats? stats = null)
        : base(runtime, options, stats)
    {
        Runtime.Screen.Width = Options.WindowWidth;
        Runtime.Screen.Height = Options.WindowHeight;
        Runtime.Host.MonitorWidth = Options.MonitorWidth;
        Runtime.Host.MonitorHeight = Options.MonitorHeight;
        Runtime.Log.AddSink(Log);
        Runtime.Audio.RecordPlays = true;
    }

    public CaptureLogSink Log { get; } = new();

    /// <summary>The real time every frame advances: <see cref="FrameStep"/> unless a test runs the
    /// game at another frame rate (1/30 s, 1/144 s); positive.</summary>
    public float FrameSeconds
    {
        get => _frameSeconds;
        set
        {
            if (!(value > 0f && float.IsFinite(value)))
                throw new ArgumentOutOfRangeException(nameof(FrameSeconds), value, "a frame must last a positive number of seconds");
            _frameSeconds = value;
            _audioScratch = ScratchFor(value);
        }
    }
    private float _frameSeconds = FrameStep;

    // One frame of stereo audio at the mixer's rate (735 sample pairs at 60 a second).
    private static float[] ScratchFor(float frameSeconds) =>
        new float[2 * Math.Max(1, (int)MathF.Round(frameSeconds * AudioSystem.OutputSampleRate))];

    /// <summary>When set, the real time of each frame by its number (from 1), in place of
    /// <see cref="FrameSeconds"/>: a test plays frames that vary as a window's do. Sound is mixed for
    /// <see cref="FrameSeconds"/> whatever the frame lasts.</summary>
    public Func<int, float>? FrameTimes { get; set; }

    protected override float BeginFrame() => FrameTimes?.Invoke(Frame) ?? _frameSeconds;

    protected override void PlayAudio() => Runtime.Audio.Mix(_audioScratch);

    /// <summary>Runs for this many real seconds (rounded to whole frames).</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Round(seconds / _frameSeconds));

    /// <summary>Loads a registered scene and runs the frame that completes the load.</summary>
    public void LoadScene(string name)
    {
        Runtime.Scenes.LoadScene(name);
        RunFrame();
    }

    public void PressKey(Key key, bool shift = false) => Script.Key(Frame + 1, key, shift);
    /// <summary>A gamepad button pressed next frame and released the frame after.</summary>
    public void PressButton(GamepadButton button) => Script.Pad(Frame + 1, button);
    public void Swipe(float angleDegrees, float length) => Script.Swipe(Frame + 1, angleDegrees, length);
    public void Click(Vector2 reference) => Script.Click(Frame + 1, reference);
    public void Click(float x, float y) => Click(new Vector2(x, y));
    public void Tap(Vector2 reference) => Script.Tap(Frame + 1, reference);
    public void Type(string text) => Script.Type(Frame + 1, text);

    /// <summary>Runs frames until every scripted event has been played.</summary>
    public void RunScript() { while (Frame < Script.LastFrame + 1) RunFrame(); }
}
