/*
 * Checks the frame-counted waits mostly on a session with no scene, where the frame counter is all
 * that moves and each expected count is therefore exact. FramesUntil, WaitUntil, NeverWithin and
 * HoldsWithin get the same condition, "the frame has reached holdsFrom", so their ends can be
 * compared. Sessions with a runner, a track or the whole game then show what a failure message
 * reports. The last test drives LogCheckAttribute by hand around a disposed session and relies on
 * its static state, so its calls must keep their order.
 */
using Zorvek.Game.Tests.Runner;
using Zorvek.Game.Tests.Track;
using Zorvek.Game.Tests.Training;

namespace Zorvek.Game.Tests;

/// <summary>The sessions' waits: how many frames they run, and that one which runs out fails the
/// test saying what it waited for, where it gave up and what the game was doing; and the check of
/// the log when a session ends.</summary>
public class HeadlessSessionTests
{
    /// <summary>A session with no scene: its frames only move the clock.</summary>
    private sealed class BareSession() : HeadlessSession(seed: 1);

    /// <summary>
    /// A framesRun of -1 marks a wait that must fail. The condition is checked before the first
    /// frame and again after each one, so a budget of 30 still passes when it holds from frame 30.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]   // already holds: no frame is run
    [InlineData(12, 12)]
    [InlineData(30, 30)] // holds after the last frame of the budget
    [InlineData(31, -1)] // one frame too late
    public void A_wait_runs_frames_until_its_condition_holds_and_fails_when_the_budget_runs_out(int holdsFrom, int framesRun)
    {
        using var s = new BareSession();
        if (framesRun >= 0)
        {
            Assert.Equal(framesRun, s.FramesUntil(() => s.Frame >= holdsFrom, 30));
            Assert.Equal(framesRun, s.Frame);
            return;
        }
        // The message quotes the lambda as it is written here, so renaming holdsFrom or reshaping
        // the condition also changes the text expected below.
        var e = Assert.Throws<WaitFailedException>(() => s.WaitUntil(() => s.Frame >= holdsFrom, 30));
        Assert.Contains("s.Frame >= holdsFrom", e.Message);
        Assert.Contains("waited 30 frames", e.Message);
        Assert.Contains("gave up at frame 30", e.Message);
        Assert.Equal(30, s.Frame);
    }

    [Fact]
    public void A_wait_given_a_description_names_it_in_place_of_the_condition()
    {
        using var s = new BareSession();
        var e = Assert.Throws<WaitFailedException>(() => s.WaitUntil(() => false, 5, "the main menu to come up"));
        Assert.StartsWith("waited 5 frames for the main menu to come up; gave up at frame 5; game time", e.Message);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(12, false)]
    [InlineData(30, false)] // the check after the last frame counts
    [InlineData(31, true)]
    [InlineData(1000, true)]
    public void Never_within_runs_the_whole_span_and_fails_at_the_frame_the_condition_comes_true(int holdsFrom, bool passes)
    {
        // For 0 the wait fails before a frame is run; for 12 it stops at frame 12 and does not
        // finish the span.
        using var s = new BareSession();
        if (passes)
        {
            s.NeverWithin(() => s.Frame >= holdsFrom, 30);
            Assert.Equal(30, s.Frame);
            return;
        }
        var e = Assert.Throws<WaitFailedException>(() => s.NeverWithin(() => s.Frame >= holdsFrom, 30));
        Assert.StartsWith($"s.Frame >= holdsFrom came true at frame {holdsFrom}, within the 30 frames it must not", e.Message);
        Assert.Equal(holdsFrom, s.Frame);
    }

    [Theory]
    [InlineData(12, true, 12)]
    [InlineData(31, false, 30)]
    public void Holds_within_gives_either_answer_without_failing(int holdsFrom, bool holds, int framesRun)
    {
        using var s = new BareSession();
        // Running out is an answer here, not a failure: 31 gives false with all 30 frames spent,
        // 12 gives true with 18 left.
        Assert.Equal(holds, s.HoldsWithin(() => s.Frame >= holdsFrom, 30));
        Assert.Equal(framesRun, s.Frame);
    }

    [Theory]
    [InlineData("runner", new[] { "runner at (", ") run" })]
    [InlineData("track", new[] { "runner at (", ") idle", ", chunk " })]
    [InlineData("game", new[] { "panel mainMenu", "runner at (", ") idle" })]
    public void A_failed_wait_tells_what_the_game_was_doing(string session, string[] state)
    {
        using HeadlessSession s = session switch
        {
            "runner" => new RunnerFixture(),
            "track" => new TrackFixture(),
            _ => new GameSession(),
        };
        // Only the runner fixture is set running, which is why its message is expected to say ")
        // run" and the other two ") idle".
        if (s is RunnerFixture runner) runner.StartRun();
        if (s is GameSession game) game.WaitForMainMenu();
        var e = Assert.Throws<WaitFailedException>(() => s.WaitUntil(() => RunnerHandler._instance_!._dead, 3));
        Assert.Contains("RunnerHandler._instance_!._dead", e.Message);
        foreach (var part in state) Assert.Contains(part, e.Message);
    }

    [Fact]
    public void The_tutorial_walks_fail_when_they_run_out_of_frames_short_of_their_mark()
    {
        using var s = new GameSession();
        TutorialPlay.StartRun(s);
        // Ten frames are far too few to reach x 1000, so the walk gives up. The second walk goes
        // on in the same run and waits for either of two ends, so its message must name both.
        var walk = Assert.Throws<WaitFailedException>(() => TutorialPlay.RunTo(s, 1000f, maxFrames: 10));
        Assert.StartsWith("waited 10 frames for the runner to reach x 1000.0", walk.Message);
        var prompt = Assert.Throws<WaitFailedException>(() => TutorialPlay.ToNextPrompt(s, untilX: 1000f, maxFrames: 10));
        Assert.StartsWith("waited 10 frames for a prompt, or the runner past x 1000.0", prompt.Message);
    }

    [Theory]
    [InlineData(new string[0], new[] { "Saving the player record failed", "no camera" })]
    [InlineData(new[] { "Saving the player record" }, new[] { "no camera" })]     // one expected, one not
    [InlineData(new[] { "Saving the player record", "no camera" }, new string[0])] // both expected: info and warnings never fail
    [InlineData(new[] { "saving the player record" }, new[] { "Saving the player record failed", "no camera" })] // case counts
    public void A_session_ending_with_error_lines_its_test_did_not_expect_fails_the_test_showing_them(string[] expected, string[] shown)
    {
        // The attribute keeps its pending lines and its in-test flag in static fields, so this
        // instance works on the same state as any other.
        var check = new LogCheckAttribute();
        var method = typeof(HeadlessSessionTests).GetMethod(nameof(A_session_ending_with_error_lines_its_test_did_not_expect_fails_the_test_showing_them))!;
        // There is no using here, because disposing the session is the step under test and must
        // come before After is called.
        var s = new BareSession();
        foreach (var text in expected) s.ExpectLogError(text);
        s.Runtime.Log.Info("Dead By Block");
        s.Runtime.Log.Warning("a warning is not a failure");
        s.Runtime.Log.Error("Saving the player record failed: the disk is full");
        s.Runtime.Log.Error("CameraHandler: no camera under the pivot");
        s.Dispose();
        // The session holds its lines for the end of the test: this test's own end is not yet.
        var failure = Record.Exception(() => check.After(method));
        // After has switched the in-test flag off. Before switches it on again ahead of the
        // asserts, so it is restored even when one of them fails.
        check.Before(method);
        if (shown.Length == 0)
        {
            Assert.Null(failure);
            return;
        }
        var e = Assert.IsType<UnexpectedLogErrorException>(failure);
        // The text stops at "line" so that it matches both "1 error line" and "2 error lines".
        Assert.Contains($"logged {shown.Length} error line", e.Message);
        foreach (var text in shown) Assert.Contains(text, e.Message);
        Assert.DoesNotContain("warning", e.Message);
    }
}
