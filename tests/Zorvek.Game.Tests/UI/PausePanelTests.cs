/*
 * Drives the pause panel inside a headless game session: each test pauses a live run with the back
 * key, then leaves the panel by its resume button, its home button or the back key again. The
 * volumes are followed from the sliders to the audio sources and on to the record file, which is
 * decoded from disk to show what was really saved. PauseMidRun has to come first, since it starts
 * the run and waits for the panel to be up.
 */
using Zorvek.Engine;

namespace Zorvek.Game.Tests.UI;

public class PausePanelTests
{
    // The back key mid-run, as a player pauses.
    private static UIPause PauseMidRun(GameSession s)
    {
        PanelRun.Start(s);
        s.Host.PressKey(Key.Escape);
        s.WaitUntil(() => s.UI._upUIPanel == UIController.UIPanel.pause, 6000);
        Assert.True(RunnerHandler._instance_!._paused);
        return s.UI._pause!;
    }

    /// <summary>
    /// Sources are told apart only by their order on the audio object: 0 is compared with the music
    /// slider and 1 with the sound slider, so a source added ahead of them breaks these checks.
    /// </summary>
    private static AudioSource Source(GameSession s, int index)
    {
        var list = new List<AudioSource>();
        s.Audio.SceneObject.GetComponents(list);
        return list[index];
    }

    private static GameData Stored(GameSession s) => GameDataCodec.Decode(File.ReadAllBytes(s.RecordPath), out _)!;

    [Fact]
    public void Resume_counts_down_into_the_run_and_stores_the_volumes_heard_at_once()
    {
        using var s = new GameSession();
        var pause = PauseMidRun(s);
        var runner = RunnerHandler._instance_!;
        Assert.Equal(s.Game.MusicVolume(), pause._musicSlider!.Value);

        pause._musicSlider.Value = 0.3f;
        pause._soundFxSlider!.Value = 0.6f;
        Assert.Equal((0.3f, 0.6f), (Source(s, 0).Volume, Source(s, 1).Volume));
        int writes = s.Writes;
        s.Host.RunSeconds(0.5f);
        Assert.Equal(writes, s.Writes);

        pause._resumeBttn!.Click();
        Assert.True(s.Writes > writes);
        Assert.Equal((0.3f, 0.6f), (Stored(s).__music_volume, Stored(s).__soundFx_volume));
        Assert.True(UIHud._instance_!.CountingDown);
        Assert.True(runner._paused);
        PanelRun.WaitUntilRunningAgain(s);
        Assert.False(pause._panel!.ActiveSelf);
        Assert.Equal(0f, s.UI.BackDim);
    }

    [Fact]
    public void Going_home_from_the_pause_books_nothing_but_saves_a_moved_slider_first()
    {
        using var s = new GameSession();
        // The run must beat this 1 m record, as asserted below; otherwise an unchanged record
        // would not show that nothing was booked.
        s.Game.__game_data__.__max_distance = 1f;
        var pause = PauseMidRun(s);
        s.Level.OnCoinPickedUp(9);
        int coins = s.Game.GetTotalCoin(), inits = s.UI.InitCount;
        Assert.True(s.Level._distanceRan > 1f);

        pause._soundFxSlider!.Value = 0.15f;
        pause._gotoMainMenu!.Click();
        s.WaitUntil(() => s.UI.InitCount != inits, 6000);
        var stored = Stored(s); // as it was when the scene reloaded
        s.WaitUntil(() => s.UI._upUIPanel == UIController.UIPanel.mainMenu, 6000);

        Assert.Equal(0.15f, stored.__soundFx_volume);
        Assert.Equal(coins, stored.__total_coin);
        Assert.Equal(1f, stored.__max_distance);
        Assert.Equal((coins, 1), (s.Game.GetTotalCoin(), s.Game.MaxDistance()));
        Assert.Equal(inits + 1, s.UI.InitCount);
    }

    [Fact]
    public void The_back_key_on_the_pause_goes_home()
    {
        using var s = new GameSession();
        PauseMidRun(s);
        int inits = s.UI.InitCount;
        // This is the second back key, as PauseMidRun has already used one to pause.
        s.Host.PressKey(Key.Escape);
        s.WaitUntil(() => s.UI._upUIPanel == UIController.UIPanel.mainMenu && s.UI.InitCount == inits + 1, 6000);
        Assert.False(s.UI._pause!._panel!.ActiveSelf);
    }
}
