using Zorvek.Engine;
using Zorvek.Engine.Replay;
using Zorvek.Game.Authoring;

namespace Zorvek.Game;

/// <summary>
/// A recorded run set up to play again in a runtime that has loaded nothing yet: the file is read and
/// checked against this build, the scene is registered in the run's theme, the settings and the
/// player record are the run's (booking nothing, <see cref="ReplayBooking"/>), and the player takes
/// the clock and the input over. A run that started at a reload first brings the game up to its main
/// menu, then reloads as the run did. The same session serves <c>--verify-replay</c> (headless, as
/// fast as it goes) and watching in the window.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    private readonly Runtime _runtime;
    private readonly RunOutcome _outcome = new();

    private ReplaySession(Runtime runtime, ReplayFile file, RunHeader header)
    {
        _runtime = runtime;
        File = file;
        Header = header;
        Claimed = RunSummary.Decode(file.GameSummary);
        Player = new ReplayPlayer(file, () => RunStateHash.Of(runtime)) { FrameCompleted = OnFrameCompleted, Starting = PutBackRun };
    }

    // The ticket's seed goes into the random state after the frame the run took it at, as it did then.
    private void OnFrameCompleted()
    {
        _outcome.Observe();
        if (Header.Ticket is not { } ticket) return;
        if (Player.Frame > ticket.Frame) SecondsSinceTicket += _runtime.Time.UnscaledDeltaTime;
        if (Player.Frame != ticket.Frame) return;
        TicketMixedBeforeStart = !_outcome.Started;
        ticket.MixInto(_runtime.Random);
    }

    /// <summary>The real time the frames after the ticket's seed went in add up to: what the run
    /// says passed between the ticket's coming and the end of the recording.</summary>
    public double SecondsSinceTicket { get; private set; }

    /// <summary>Whether the ticket's seed went in while the runner still stood at the start (false
    /// also when it has not gone in, or the run has no ticket).</summary>
    public bool TicketMixedBeforeStart { get; private set; }

    public ReplayFile File { get; }
    public RunHeader Header { get; }
    public ReplayPlayer Player { get; }
    /// <summary>What the recording says the run came to.</summary>
    public RunSummary Claimed { get; }
    /// <summary>What the frames played so far came to.</summary>
    public RunSummary Played => _outcome.Summary();
    public static ReplaySession? Current { get; private set; }

    /// <summary>Reads a replay and checks that this build can play it.</summary>
    /// <exception cref="ReplayFormatException">Unreadable, or recorded by another build: the message says which.</exception>
    public static (ReplayFile File, RunHeader Header) Read(ReadOnlySpan<byte> bytes)
    {
        var file = ReplayFile.Decode(bytes);
        if (file.BuildId != BuildId.Current)
            throw new ReplayFormatException($"the replay was recorded by build {file.BuildId} and this game is build {BuildId.Current}: a run re-simulated by other code would not be the run that was played, so it is not played");
        var header = RunHeader.Decode(file.GameHeader);
        if (header.Scene != ZorvekScene.Name) throw new ReplayFormatException($"the replay's run is in the scene \"{header.Scene}\", which this game does not play back");
        _ = RunSummary.Decode(file.GameSummary);
        return (file, header);
    }

    /// <summary>Sets the runtime up to play the run; the host then plays it through
    /// <see cref="Engine.Hosting.GameHost.Playback"/> = <see cref="Player"/>.</summary>
    /// <exception cref="ReplayFormatException">A setting of the run is not one this game has.</exception>
    public static ReplaySession Open(Runtime runtime, ReplayFile file, RunHeader header)
    {
        var session = new ReplaySession(runtime, file, header);
        GameConfig.Apply(header.ToSettings(runtime.Log));
        ReplayBooking.Begin(header.Record);
        ZorvekScene.Register(runtime, new ZorvekSceneOptions { EnvIndex = header.EnvIndex });
        Current = session;
        if (header.FirstLoad)
            session.Player.Prepare(runtime, () => runtime.Scenes.LoadScene(header.Scene));
        else
        {
            runtime.Scenes.LoadScene(header.Scene);
            session.Player.Prepare(runtime, () => GameController.__instance__?.ReloadForReplay(header.EnvIndex),
                () => UIController.__instance__ is { _upUIPanel: UIController.UIPanel.mainMenu } && GameController.__instance__ != null);
        }
        return session;
    }

    /// <summary>Sets the running game up to play the run: the scene is registered already and up,
    /// so the run's reload comes at once (a run that began at the game's first load is played from a
    /// reload too: the panels are up already).</summary>
    public static ReplaySession OpenInGame(Runtime runtime, ReplayFile file, RunHeader header)
    {
        var session = new ReplaySession(runtime, file, header);
        GameConfig.Apply(header.ToSettings(runtime.Log));
        ReplayBooking.Begin(header.Record);
        Current = session;
        session.Player.Prepare(runtime, () => GameController.__instance__?.ReloadForReplay(header.EnvIndex),
            () => UIController.__instance__ is { _upUIPanel: UIController.UIPanel.mainMenu } && !runtime.Scenes.IsLoadPending);
        return session;
    }

    // Where the run's scene is about to be built: the record and the revives as the run had them.
    private void PutBackRun()
    {
        _outcome.Reset();
        // Unsalted, as the recording began; the ticket's seed salts it at its frame.
        _runtime.Random.Salt = 0;
        if (GameController.__instance__ is not { } game) return;
        game.__game_data__ = ReplayBooking.Record();
        game.__env_index = Header.EnvIndex;
        game.__revive_counter = Header.ReviveCounter;
    }

    /// <summary>Where the played run stands against the recording: "ok", or what differs.</summary>
    public string Verdict()
    {
        if (Player.Divergence is { } d)
            return $"the state hash differs at frame {d.Frame}: recorded {d.Recorded:x8}, re-simulated {d.Played:x8}";
        if (!Player.Done) return $"the replay stopped at frame {Player.Frame} of {File.FrameCount}";
        ulong final = Player.Hash();
        if (final != File.FinalHash) return $"the final state hash differs: recorded {StateHasher.Hex(File.FinalHash)}, re-simulated {StateHasher.Hex(final)}";
        var played = Played;
        if (played != Claimed)
            return $"the run came to {played.Distance} m, {played.Coins} coins and {played.Deaths} deaths, but the replay claims {Claimed.Distance} m, {Claimed.Coins} coins and {Claimed.Deaths} deaths";
        return "ok";
    }

    public void Dispose()
    {
        Player.Stop();
        ReplayBooking.End();
        if (Current == this) Current = null;
    }
}
