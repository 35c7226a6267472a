using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;

namespace Zorvek.Game.Tests;

/// <summary>
/// What every headless test session has: a runtime, the headless host that steps it, a data folder
/// (its own, deleted at the end, or one lent by the test), the waits, and disposal. The game, runner
/// and track sessions each add only their scene and what they look at.
/// <para>A wait runs frames until its condition holds and fails the test when its frame budget runs
/// out, naming the condition (its own source text unless a description is given), the frame it gave
/// up at and a line of the game's state. A test that needs the condition NOT to happen says so with
/// <see cref="NeverWithin"/>; one that takes either answer reads it from <see cref="HoldsWithin"/>.</para>
/// <para>When the session ends, every line the engine logged at error level fails the test, shown in
/// full, unless the test said it expects it with <see cref="ExpectLogError"/>. Within a test the
/// failure comes after the test's own (see <see cref="LogCheckAttribute"/>).</para>
/// </summary>
public abstract class HeadlessSession : IDisposable
{
    private readonly bool _ownsFolder;
    private readonly List<string> _expectedErrors = new();
    private bool _disposed;

    protected HeadlessSession(int seed, string? dataFolder = null, DeviceKind device = DeviceKind.Desktop, HostOptions? options = null, FrameStats? stats = null)
    {
        _ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? NewDataFolder();
        Runtime = new Runtime(seed: seed);
        Runtime.Host.DataFolder = DataFolder;
        Runtime.Host.DeviceKind = device;
        Host = new HeadlessHost(Runtime, options, stats);
    }

    public string DataFolder { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    /// <summary>Frames run so far.</summary>
    public int Frame => Host.Frame;

    /// <summary>Says the test expects error lines that contain <paramref name="text"/> (ordinal):
    /// the check at the end of the session passes over them.</summary>
    public void ExpectLogError(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        _expectedErrors.Add(text);
    }

    /// <summary>Loads the session's scene and runs the first frame of play on it.</summary>
    protected void Start(string scene)
    {
        Host.LoadScene(scene);
        Host.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>;
    /// fails the test naming <paramref name="what"/> if it never does.</summary>
    public void WaitUntil(Func<bool> condition, int maxFrames, [CallerArgumentExpression(nameof(condition))] string what = "") =>
        FramesUntil(condition, maxFrames, what);

    /// <summary>As <see cref="WaitUntil"/>, and gives the number of frames it took.</summary>
    public int FramesUntil(Func<bool> condition, int maxFrames, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        int frames = RunWhileNot(condition, maxFrames);
        if (frames < 0) throw GaveUp(what, $"{maxFrames} frames");
        return frames;
    }

    /// <summary>Runs <paramref name="frames"/> frames and fails the test, naming the frame, if
    /// <paramref name="condition"/> holds at any of them.</summary>
    public void NeverWithin(Func<bool> condition, int frames, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        if (RunWhileNot(condition, frames) >= 0)
            throw new WaitFailedException($"{Describe(what)} came true at frame {Frame}, within the {frames} frames it must not; {State()}");
    }

    /// <summary>For a test that takes either answer: runs frames until the condition holds or
    /// <paramref name="maxFrames"/> have gone, and says which.</summary>
    public bool HoldsWithin(Func<bool> condition, int maxFrames) => RunWhileNot(condition, maxFrames) >= 0;

    /// <summary>The failure of a wait on this session, for waits that keep their own budget (real
    /// time, or a step of their own between frames).</summary>
    public WaitFailedException GaveUp(string what, string budget) =>
        new($"waited {budget} for {Describe(what)}; gave up at frame {Frame}; {State()}");

    /// <summary>One line of what the game is doing, for a failed wait: the game clock, the panel up
    /// and the runner, as far as the scene has them.</summary>
    public virtual string State()
    {
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"game time {Runtime.Time.TimeAsDouble:0.00} s at ×{Runtime.Time.TimeScale:0.##}");
        if (UIController.__instance__ is { } ui) line.Append(CultureInfo.InvariantCulture, $", panel {ui._upUIPanel}");
        if (RunnerHandler._instance_ is { } runner && runner._rigidbody is { } body)
        {
            line.Append(CultureInfo.InvariantCulture, $", runner at ({body.Position.X:0.00}, {body.Position.Y:0.00}) {runner._status}");
            if (runner._dead) line.Append(", dead");
            if (runner._paused) line.Append(", paused");
        }
        AppendState(line);
        return line.ToString();
    }

    /// <summary>What a session adds to its state line.</summary>
    protected virtual void AppendState(StringBuilder line) { }

    /// <summary>A condition's source text as a description: its body, on one line.</summary>
    private static string Describe(string what)
    {
        var text = what.Trim();
        if (text.StartsWith("() =>", StringComparison.Ordinal)) text = text[5..].TrimStart();
        return string.Join(' ', text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <returns>The frames run before the condition held, or −1 if it did not within the budget.</returns>
    private int RunWhileNot(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Host.RunFrame();
        }
        return condition() ? maxFrames : -1;
    }

    public static string NewDataFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zorvek-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Ends the game (every object goes, so the singletons let go), deletes the data
    /// folder if the session made it, and checks the log for error lines the test did not expect.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { Runtime.Shutdown(); }
        finally
        {
            if (_ownsFolder)
            {
                try { Directory.Delete(DataFolder, recursive: true); }
                catch (IOException) { }
            }
            GC.SuppressFinalize(this);
        }
        var unexpected = UnexpectedErrors();
        if (unexpected.Count > 0) LogCheckAttribute.Fail(GetType().Name, unexpected);
    }

    private List<string> UnexpectedErrors()
    {
        var lines = new List<string>();
        foreach (var (level, message) in Host.Log.Lines)
            if (level >= LogLevel.Error && !_expectedErrors.Exists(e => message.Contains(e, StringComparison.Ordinal)))
                lines.Add(message);
        return lines;
    }
}

/// <summary>A wait in a test that did not end as it had to.</summary>
public sealed class WaitFailedException(string message) : Xunit.Sdk.XunitException(message);
