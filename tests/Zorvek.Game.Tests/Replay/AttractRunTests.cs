/*
 * Shortens the idle wait so the game starts its own demonstration run, follows that run to its
 * death and back to the menu, and checks that the recorder kept no run yet went on recording.
 */
using Zorvek.Engine;

namespace Zorvek.Game.Tests.Replay;

/// <summary>The attract run is for show: it is never kept as a replay, though it dies and goes home
/// as a run does.</summary>
public class AttractRunTests
{
    [Fact]
    public void An_attract_run_is_not_kept()
    {
        RunRecording? recording = null;
        using var s = new GameSession(expectedFrames: 45000, beforeStart: rt => recording = new RunRecording(rt, null));
        try
        {
            s.WaitForMainMenu();
            foreach (var o in s.Runtime.Objects)
                if (!o.IsDestroyed && o.GetComponent<Zorvek.Game.Bot.AttractMode>() is { } attract) attract.IdleSeconds = 1f;
            s.WaitUntil(() => s.Game.__attract_run, 300, "the attract run to start");
            // Waits on either outcome so that a run ending early stops the wait; the next check
            // then tells the two apart, as the flag must still be set at the death.
            s.WaitUntil(() => RunnerHandler._instance_ is { _status: RunnerHandler.Status.dead } || !s.Game.__attract_run, 40000, "the attract run to die or end");
            Assert.True(s.Game.__attract_run, "the attract run ended before it died, so it would not be kept anyway");
            s.WaitUntil(() => !s.Game.__attract_run, 600, "the attract run to end");
            s.WaitForMainMenu();
            Assert.Null(recording!.LastRun);
            Assert.True(recording.Recorder.Recording, "the menu after the attract run is not being recorded");
        }
        finally { recording?.Dispose(); }
    }
}
