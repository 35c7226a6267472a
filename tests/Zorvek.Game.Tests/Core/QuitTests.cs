/*
 * Drives the main menu's quit button, or the quit itself, in a running session and then checks
 * what reached the disk. The tests of a successful save open a second session on the same folder,
 * and the first one must be disposed before that, hence the inner using blocks. PressQuit is the
 * shared way through the button. The write count, read before and after a quit, tells a save made
 * at once from one made when the session ends.
 */
using Zorvek.Engine;
using Zorvek.Engine.Storage;
using static Zorvek.Game.Tests.Controls.ControlsPlay;

namespace Zorvek.Game.Tests.Core;

/// <summary>Leaving the game: the main menu's Quit by mouse, keyboard or gamepad, and a quit from
/// outside (the window's close button, a signal) all end it with the record saved.</summary>
public class QuitTests
{
    public static TheoryData<string> Ways => new() { "mouse", "Tab and Enter", "arrows and Space", "D-pad and A" };

    /// <summary>
    /// The main menu must be up: the button is looked up on it, and the arrows way reads the
    /// focused control without a null check.
    /// </summary>
    private static void PressQuit(GameSession s, string way)
    {
        var quit = s.UI._mainMenu!._quitBttn!;
        switch (way)
        {
            case "mouse":
                s.Host.Click(quit.Rect.Center);
                s.Host.RunFrames(3);
                break;
            case "Tab and Enter":
                TabTo(s, quit);
                Press(s, Key.Enter);
                break;
            case "arrows and Space":
                // Steers by position: Up while the focused control's Y exceeds Quit's by more than
                // 30, otherwise Left. With Quit at 100, a focus at 140 presses Up and one at 120
                // presses Left. Twelve presses bound the search, so a focus that never arrives
                // fails at the assertion instead of looping forever.
                for (int i = 0; i < 12 && !ReferenceEquals(Focused(s), quit); i++)
                    Press(s, Focused(s)!.Rect.Center.Y > quit.Rect.Center.Y + 30f ? Key.Up : Key.Left, 1);
                Assert.Same(quit, Focused(s));
                Press(s, Key.Space);
                break;
            default:
                PadTo(s, quit);
                PressPad(s, GamepadButton.FaceDown);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Quit_on_the_main_menu_ends_the_loop_with_the_record_saved(string way)
    {
        using var folder = new TempFolder();
        using (var s = new GameSession(folder.Path))
        {
            s.NoAttractRun();
            s.WaitForMainMenu();
            s.Host.RunFrames(20);
            // Progress that waits for the next save.
            s.Game.SetTrainingFlag(2);
            s.Game.SetCurrentMission();
            // Read after both setters, so the difference below is what the press alone writes.
            int writes = s.Writes;
            PressQuit(s, way);
            Assert.True(s.Runtime.Host.QuitRequested, way);
            // One write carries both pending changes, and it happens on the press, before the
            // session is disposed.
            Assert.Equal(writes + 1, s.Writes);
            Assert.Contains(s.Runtime.Audio.Plays, p => p.ClipName == s.Audio._buttonClick!.Name);
        }
        using var again = new GameSession(folder.Path);
        Assert.True(again.Game.GetTrainingFlag(2));
        // One SetCurrentMission call on a new record leaves the mission at 1.
        Assert.Equal(1, again.Game.GetCurrentMission());
    }

    [Fact]
    public void A_quit_from_outside_the_game_saves_the_record_as_the_game_ends()
    {
        using var folder = new TempFolder();
        using (var s = new GameSession(folder.Path))
        {
            s.WaitForMainMenu();
            s.Game.SetTrainingFlag(1);
            int writes = s.Writes;
            // What the window's close button and SIGTERM / Ctrl+C do: ask, between frames.
            s.Runtime.Host.QuitRequested = true;
            // The request by itself writes nothing; the save comes when the using block disposes
            // the session.
            Assert.Equal(writes, s.Writes);
        }
        using var again = new GameSession(folder.Path);
        Assert.True(again.Game.GetTrainingFlag(1));
    }

    [Fact]
    public void Quit_during_an_attract_run_keeps_the_record_from_before_it()
    {
        using var folder = new TempFolder();
        using (var s = new GameSession(folder.Path))
        {
            s.WaitForMainMenu();
            s.Game.SetTrainingFlag(3);
            s.Game.BeginAttractRun();
            // Put straight into the live data while the attract run is on. The new session still
            // reads 1000 coins, so this 5 did not reach the file, while flag 3, set before the
            // attract run began, did.
            s.Game.__game_data__.__total_coin = 5;
            s.Game.Quit();
            Assert.True(s.Runtime.Host.QuitRequested);
        }
        using var again = new GameSession(folder.Path);
        Assert.Equal(1000, again.Game.GetTotalCoin());
        Assert.True(again.Game.GetTrainingFlag(3));
    }

    [Fact]
    public void A_quit_whose_save_fails_stays_to_say_so_and_the_next_quit_leaves()
    {
        using var s = new GameSession();
        s.ExpectLogError("Saving the player record");
        s.NoAttractRun();
        s.WaitForMainMenu();
        s.Host.RunFrames(20);
        // A directory under the temporary file's name blocks every save from here to the end of
        // the test.
        Directory.CreateDirectory(s.RecordPath + AtomicFile.TempSuffix);
        s.Game.AddTotalCoin(1); // a save already failed and was said
        // Counted after the first failure's notice, so the one more expected below is the quit's
        // own, shown although the failure was already reported.
        int shown = s.DialogBox.ShownCount;
        PressQuit(s, "mouse");
        Assert.False(s.Runtime.Host.QuitRequested);
        Assert.Equal(shown + 1, s.DialogBox.ShownCount);
        Assert.Equal(UIController.UIPanel.mainMenu, s.UI._upUIPanel);
        PressQuit(s, "mouse");
        // The directory is still in the way, so this second quit goes through without a successful
        // save.
        Assert.True(s.Runtime.Host.QuitRequested);
    }
}
