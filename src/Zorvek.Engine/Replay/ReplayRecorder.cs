namespace Zorvek.Engine.Replay;

/// <summary>
/// Writes down a run frame by frame as it is played: added as the last input source, it takes the
/// input every other source has settled, and at the next frame (or at <see cref="End"/>) that
/// frame's clamped real time; every <see cref="ReplayFile.CheckpointEvery"/>th frame it keeps the
/// state hash. Its buffers are made once, with room for an hour of play, so recording allocates
/// nothing frame by frame.
/// </summary>
public sealed class ReplayRecorder : IInputSource
{
    public const int Order = int.MaxValue;

    private readonly Runtime _runtime;
    private readonly Func<ulong> _hash;
    private readonly ByteWriter _bytes = new(256 * 1024);
    private readonly FrameCodec.Writer _writer;
    private readonly FrameInput _pending = new();
    private uint[] _checkpoints = new uint[4096];
    private int _checkpointCount;
    private bool _framePending;

    /// <param name="hash">The state hash of the run as it stands.</param>
    public ReplayRecorder(Runtime runtime, Func<ulong> hash)
    {
        _runtime = runtime;
        _hash = hash;
        _writer = new FrameCodec.Writer(_bytes);
    }

    public bool Recording { get; private set; }
    public ReplayStart? Start { get; private set; }
    /// <summary>Frames written down since <see cref="Begin"/>.</summary>
    public int Frames { get; private set; }
    public int EncodedBytes => _bytes.Length;
    /// <summary>Called once each frame is complete, with the state as that frame left it.</summary>
    public Action? FrameCompleted { get; set; }

    /// <summary>Starts a recording from the runtime as it stands (a scene about to be built).</summary>
    public void Begin()
    {
        Start = ReplayStart.Capture(_runtime);
        _bytes.Clear();
        _writer.Reset();
        _checkpointCount = 0;
        _framePending = false;
        _snapshot = null;
        Frames = 0;
        Recording = true;
    }

    /// <summary>Drops the recording under way.</summary>
    public void Abandon()
    {
        Recording = false;
        _framePending = false;
        _snapshot = null;
    }

    public void Feed(InputState input, ScreenInfo screen)
    {
        if (!Recording) return;
        CompletePendingFrame();
        _pending.CaptureFrom(input, screen, _runtime.Host);
        _framePending = true;
    }

    private void CompletePendingFrame()
    {
        if (!_framePending) return;
        _framePending = false;
        _writer.Write(_pending, _runtime.Time.UnscaledDeltaTime);
        Frames++;
        FrameCompleted?.Invoke();
        if (Frames % ReplayFile.CheckpointEvery == 0)
        {
            if (_checkpointCount == _checkpoints.Length) Array.Resize(ref _checkpoints, _checkpoints.Length * 2);
            _checkpoints[_checkpointCount++] = (uint)_hash();
        }
        CompleteSnapshotNow();
    }

    private sealed record SnapshotAsk(string BuildId, Func<byte[]> GameHeader, Func<byte[]> GameSummary, Action<ReplayFile> Taken);

    private SnapshotAsk? _snapshot;

    /// <summary>Asks for the recording as it stands at the end of the frame under way, the recording
    /// going on: a replay of those frames, whose final hash is that frame's. <paramref name="taken"/>
    /// gets it once the frame is complete (at <see cref="End"/> at the latest); nothing comes when the
    /// recording is abandoned first, or when nothing is recording. A later ask replaces an earlier.</summary>
    public void SnapshotAtFrameEnd(string buildId, Func<byte[]> gameHeader, Func<byte[]> gameSummary, Action<ReplayFile> taken)
    {
        if (!Recording) return;
        _snapshot = new SnapshotAsk(buildId, gameHeader, gameSummary, taken);
        if (!_framePending) CompleteSnapshotNow();
    }

    // At a frame's end, or between frames: the frames completed so far are the snapshot's.
    private void CompleteSnapshotNow()
    {
        if (_snapshot is not { } asked) return;
        _snapshot = null;
        asked.Taken(Copy(asked.BuildId, asked.GameHeader(), asked.GameSummary()));
    }

    // The frames completed so far as a replay, the writer's held-back stretch included.
    private ReplayFile Copy(string buildId, byte[] gameHeader, byte[] gameSummary)
    {
        var frames = new ByteWriter(_bytes.Length + 8);
        frames.Raw(_bytes.Written);
        _writer.WriteHeld(frames);
        return new ReplayFile
        {
            BuildId = buildId,
            Start = Start!,
            GameHeader = gameHeader,
            FrameCount = Frames,
            Frames = frames.Written.ToArray(),
            Checkpoints = _checkpoints.AsSpan(0, _checkpointCount).ToArray(),
            FinalHash = _hash(),
            GameSummary = gameSummary,
        };
    }

    /// <summary>Ends the recording after the last frame that ran and returns it (null when nothing
    /// was recording).</summary>
    public ReplayFile? End(string buildId, byte[] gameHeader, Func<byte[]> gameSummary)
    {
        if (!Recording || Start == null) return null;
        CompletePendingFrame();
        Recording = false;
        _writer.Flush();
        return new ReplayFile
        {
            BuildId = buildId,
            Start = Start,
            GameHeader = gameHeader,
            FrameCount = Frames,
            Frames = _bytes.Written.ToArray(),
            Checkpoints = _checkpoints.AsSpan(0, _checkpointCount).ToArray(),
            FinalHash = _hash(),
            GameSummary = gameSummary(),
        };
    }
}
