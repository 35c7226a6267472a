using Zorvek.Engine;
using Zorvek.Engine.Storage;

namespace Zorvek.Game.Tests.Core;

/// <summary>What the player is told on screen about the record's file: a damaged record set aside,
/// a save that failed. Each is said once, in the label language.</summary>
public class RecordNoticeTests
{
    public static TheoryData<LabelLanguage> Languages => new() { LabelLanguage.English, LabelLanguage.Persian };

    private static void InLanguage(LabelLanguage language, Action body)
    {
        UiText.SetLanguage(language);
        try { body(); }
        finally { UiText.SetLanguage(LabelLanguage.Persian); }
    }

    // The notice that a save failed: its first line, then the reason on the second.
    private static void AssertSaveFailureNotice(GameSession s)
    {
        var lines = s.DialogBox.LastMessage.Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Equal(PersianShaper.Shape(UiText.Get(UiTextKey.RecordNotSaved).Split('\n')[0]), lines[0]);
        Assert.NotEqual("", lines[1].Trim());
        Assert.Equal(UIDialogBox.MsgType.misc, s.DialogBox.LastType);
        Assert.True(s.DialogBox._panel!.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_damaged_record_is_said_over_the_main_menu_once_naming_the_file_kept_aside(LabelLanguage language) => InLanguage(language, () =>
    {
        using var folder = new TempFolder();
        using (var first = new GameSession(folder.Path)) first.Game.AddTotalCoin(500);
        var path = System.IO.Path.Combine(folder.Path, "gdata", "zorvek.dat");
        File.WriteAllBytes(path, [1, 2, 3]);

        using var s = new GameSession(folder.Path);
        s.ExpectLogError("is unreadable"); // the damaged record set aside
        var aside = Assert.Single(Directory.GetFiles(System.IO.Path.GetDirectoryName(path)!, "zorvek.dat.unreadable-*"));
        Assert.Equal(0, s.DialogBox.ShownCount); // nothing under the loading cover
        s.WaitForMainMenu();
        Assert.Equal(PersianShaper.Shape(UiText.Format(UiTextKey.RecordSetAside, System.IO.Path.GetFileName(aside))), s.DialogBox.LastMessage);
        Assert.True(s.DialogBox._panel!.ActiveSelf);

        // The menu's next coming up (after a run, a restart) says nothing more.
        int shown = s.DialogBox.ShownCount;
        s.NoAttractRun();
        s.Restart();
        s.WaitForMainMenu();
        Assert.Equal(shown, s.DialogBox.ShownCount);
    });

    [Fact]
    public void A_record_read_whole_says_nothing()
    {
        using var folder = new TempFolder();
        using (var first = new GameSession(folder.Path)) first.Game.AddTotalCoin(500);
        using var s = new GameSession(folder.Path);
        s.WaitForMainMenu();
        Assert.Null(s.Game.PendingRecordNotice);
        Assert.Equal(0, s.DialogBox.ShownCount);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_failed_save_is_said_once_until_a_save_works_again(LabelLanguage language) => InLanguage(language, () =>
    {
        using var s = new GameSession();
        s.ExpectLogError("Saving the player record"); // each failed save
        s.NoAttractRun();
        s.WaitForMainMenu();
        // A folder where the save's temporary file must go makes every write fail.
        var blocker = s.RecordPath + AtomicFile.TempSuffix;
        Directory.CreateDirectory(blocker);
        int before = s.DialogBox.ShownCount;
        s.Game.AddTotalCoin(5);
        Assert.Equal(before + 1, s.DialogBox.ShownCount);
        AssertSaveFailureNotice(s);
        string notice = s.DialogBox.LastMessage;

        // The settings panel closing writes three times: still only the one notice.
        s.Game.SetMusicVolume(0.4f);
        s.Game.SetSoundFxVolume(0.4f);
        s.Game.SetNotificationStat(true);
        Assert.Equal(before + 1, s.DialogBox.ShownCount);

        // Saving works again, then fails again: said again.
        Directory.Delete(blocker);
        s.Game.AddTotalCoin(1);
        Directory.CreateDirectory(blocker);
        s.Game.AddTotalCoin(1);
        Assert.Equal(before + 2, s.DialogBox.ShownCount);
        Assert.Equal(notice, s.DialogBox.LastMessage);
    });

    [Fact]
    public void A_failed_save_at_the_game_over_is_said_over_the_game_over_panel()
    {
        using var s = new GameSession();
        s.ExpectLogError("Saving the player record");
        s.NoAttractRun();
        s.WaitForMainMenu();
        s.Game.OnRun();
        s.UI.OnHudUp();
        s.Host.RunSeconds(1f);
        Directory.CreateDirectory(s.RecordPath + AtomicFile.TempSuffix);
        RunnerHandler._instance_!.Dead(RunnerHandler.DeadType.deadByFalling);
        s.WaitUntil(() => s.UI._upUIPanel == UIController.UIPanel.gameOver, 600, "the game over");
        AssertSaveFailureNotice(s);
    }
}
