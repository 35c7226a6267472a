using Zorvek.Engine;
using Zorvek.Engine.Replay;
using Zorvek.Engine.Storage;

namespace Zorvek.Game;

/// <summary>
/// Records every run the player plays. A recording starts where the scene that holds the run starts
/// to be built (the clock, the generator and the surviving panels as they are then, the record and
/// settings once the build is done) and ends where that scene goes: the restart or the way home after
/// the last game over, or the end of the game. So the menu's frames before the run, its pauses,
/// count-downs, revives and tutorial prompts are all in it, and a replay rebuilds it from the same
/// start. A recording in which no run was played to a death, an attract run, and a replay being
/// watched are not kept; the rest go to the replay shelf (the best run and the last 20).
/// </summary>
public sealed class RunRecording : IDisposable
{
    private readonly Runtime _runtime;
    private readonly ReplayRecorder _recorder;
    private readonly RunOutcome _outcome = new();
    private readonly ReplayShelf? _shelf;
    private readonly Action<string> _onLoading, _onBuilding, _onLoaded;
    private readonly RunTicketRequest _tickets = new();
    private string? _scene;
    private bool _firstLoad;
    private RunHeader? _header;
    private RunTicket? _ticket;
    private bool _ticketAsked;

    /// <param name="dataFolder">Where the shelf is; null keeps the recordings in memory only.</param>
    public RunRecording(Runtime runtime, string? dataFolder)
    {
        _runtime = runtime;
        _recorder = new ReplayRecorder(runtime, () => RunStateHash.Of(runtime)) { FrameCompleted = OnFrameCompleted };
        _shelf = dataFolder == null ? null : new ReplayShelf(dataFolder);
        _onLoading = _ => { Finish(); WatchIfAsked(); };
        _onBuilding = OnBuilding;
        _onLoaded = OnLoaded;
        runtime.Scenes.Loading += _onLoading;
        runtime.Scenes.Building += _onBuilding;
        runtime.Scenes.Loaded += _onLoaded;
        runtime.AddInputSource(_recorder, ReplayRecorder.Order);
    }

    /// <summary>The last run kept (also when there is no shelf), or null.</summary>
    public ReplayFile? LastRun { get; private set; }
    /// <summary>Where the last run was saved, or null.</summary>
    public string? LastPath { get; private set; }
    public ReplayRecorder Recorder => _recorder;
    /// <summary>The ticket of the last run kept, or null when it had none (it cannot be verified).</summary>
    public RunTicket? LastTicket { get; private set; }
    /// <summary>The ticket of the recording under way, once its seed went in.</summary>
    public RunTicket? Ticket => _ticket;
    public static RunRecording? Current { get; private set; }

    /// <summary>The recorder of this process's game (the game-over panel's Watch asks it).</summary>
    public static RunRecording Attach(Runtime runtime, string? dataFolder) => Current = new RunRecording(runtime, dataFolder);

    private void OnBuilding(string scene)
    {
        _header = null;
        if (ReplayBooking.Active) return;
        _scene = scene;
        _firstLoad = UIController.__instance__ == null;
        _outcome.Reset();
        // A recording starts unsalted; its ticket, when it comes, salts it.
        _runtime.Random.Salt = 0;
        _recorder.Begin();
        // A ticket for this recording is asked for at its first frame the game can ask at; its
        // seed goes in once it comes, if the run has not started by then.
        _ticket = null;
        _ticketAsked = false;
        Submission = null;
        _tickets.Drop();
    }

    private void OnLoaded(string scene)
    {
        if (_recorder.Recording) _header = RunHeader.Capture(scene, _firstLoad, _shelf?.HasBest ?? false);
    }

    private void OnFrameCompleted()
    {
        _outcome.Observe();
        if (!_ticketAsked && _recorder.Recording && !_outcome.Started) _ticketAsked = _tickets.Ask();
        if (!_tickets.Arrived) return;
        if (_tickets.Take(_runtime.Log) is not { } taken || _ticket != null || !_recorder.Recording) return;
        // Once the runner has left the start, the track is partly known: that run goes unverified.
        if (_outcome.Started) return;
        _ticket = new RunTicket(taken.Id, taken.Seed, _recorder.Frames);
        _ticket.MixInto(_runtime.Random);
    }

    /// <summary>The submission of the recording under way, once its run was sent; null before and
    /// for a run without a ticket.</summary>
    public RunSubmission? Submission { get; private set; }

    /// <summary>The run is over for good: a run with a ticket is sent to the server to be verified,
    /// its replay being the recording up to the end of this frame (the recording goes on to the way
    /// home). A ticket carries one submission, so a second call returns the first's. Null, sending
    /// nothing, for a run without a ticket, an attract run and a replay.</summary>
    public RunSubmission? Submit()
    {
        if (ReplayBooking.Active) return null;
        if (Submission != null) return Submission;
        if (_ticket is not { } ticket || _header == null || !_recorder.Recording || _outcome.Attract) return null;
        if (GameController.__instance__ is not { } game) return null;
        var submission = new RunSubmission(game.Username(), game.HashCode(), game.Token(), ticket.Id, _runtime.Log);
        Submission = submission;
        Snapshot(submission.Send);
        game.StartTask(submission.Run());
        return submission;
    }

    /// <summary>The recording as it stands at the end of this frame, as a replay of its own (its
    /// final hash that frame's), given to <paramref name="taken"/> once the frame is complete; the
    /// recording goes on. Nothing comes when nothing worth keeping is recording.</summary>
    public void Snapshot(Action<ReplayFile> taken)
    {
        if (_header is not { } header || !_recorder.Recording) return;
        var ticket = _ticket;
        _recorder.SnapshotAtFrameEnd(BuildId.Current, () => (header with { Ticket = ticket }).Encode(), () => _outcome.Summary().Encode(), taken);
    }

    /// <summary>Ends the recording under way; a run worth keeping is kept.</summary>
    public void Finish()
    {
        if (!_recorder.Recording) return;
        _tickets.Drop();
        if (_outcome.Attract || _header == null || _scene == null) { _recorder.Abandon(); return; }
        var ticket = _ticket;
        var file = _recorder.End(BuildId.Current, (_header with { Ticket = ticket }).Encode(), () => _outcome.Summary().Encode());
        if (file == null || !_outcome.Started || _outcome.Deaths == 0) return;
        LastRun = file;
        LastTicket = ticket;
        if (_shelf == null) return;
        try
        {
            LastPath = _shelf.Save(file.Encode(), _outcome.Distance, DistanceOf);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Warning($"The run's replay could not be saved in {_shelf.Directory}: {e.Message}");
        }
    }

    // The game-over panel's Watch: the way home has just ended the run's recording.
    private void WatchIfAsked()
    {
        if (!ReplayWatch.WatchLastRunAtHome) return;
        ReplayWatch.WatchLastRunAtHome = false;
        if (LastRun != null) ReplayWatch.StartInGame(_runtime, LastRun.Encode());
    }

    private static float? DistanceOf(byte[] replay)
    {
        try { return RunSummary.Decode(ReplayFile.Decode(replay).GameSummary).Distance; }
        catch (ReplayFormatException) { return null; }
    }

    public void Dispose()
    {
        Finish();
        _runtime.Scenes.Loading -= _onLoading;
        _runtime.Scenes.Building -= _onBuilding;
        _runtime.Scenes.Loaded -= _onLoaded;
        _runtime.RemoveInputSource(_recorder);
        if (Current == this) Current = null;
    }
}
