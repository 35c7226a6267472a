/*
 * Runs the message box of a fresh GameSession through Show, then reads its panel, text and icon
 * fields directly. Waits meant in game time are divided by the time scale, because RunSeconds
 * counts unscaled seconds.
 */
namespace Zorvek.Game.Tests.UI;

public class DialogBoxTests
{
    [Fact]
    public void A_message_slides_in_stays_its_time_and_slides_out()
    {
        using var s = new GameSession();
        var box = s.DialogBox;
        Assert.False(box._panel!.ActiveSelf);
        box.Show("Hello", UIDialogBox.MsgType.magnet, 2f, true);
        Assert.True(box._panel.ActiveSelf);
        Assert.Equal("Hello", box._messageTxt!.Text);
        Assert.Same(box._magnetSprt, box._icon!.Texture);
        // The panel must still be active 2.1 game seconds after Show and gone at 2.4, so the 2 s
        // stay and the slide out have to end between the two.
        s.Host.RunSeconds(2.1f / s.Runtime.Time.TimeScale);
        Assert.True(box._panel.ActiveSelf);
        s.Host.RunSeconds(0.3f / s.Runtime.Time.TimeScale);
        Assert.False(box._panel.ActiveSelf);
    }

    [Theory]
    [InlineData(UIDialogBox.MsgType.register)]
    [InlineData(UIDialogBox.MsgType.leaderboard)]
    [InlineData(UIDialogBox.MsgType.purchase)]
    [InlineData(UIDialogBox.MsgType.misc)]
    public void Kinds_without_an_icon_keep_the_one_before(UIDialogBox.MsgType kind)
    {
        using var s = new GameSession();
        var box = s.DialogBox;
        Assert.Same(box._missionSprt, box._icon!.Texture); // the scene's own
        // Moves the icon off the scene's own first; otherwise a kind that reset the icon to that
        // default would pass as one that kept it.
        box.Show("a", UIDialogBox.MsgType.shield, 2f, true);
        box.Show("b", kind, 2f, true);
        Assert.Same(box._shieldSprt, box._icon.Texture);
    }

    [Fact]
    public void A_mission_accomplished_right_after_the_run_starts_cuts_the_mission_text_short()
    {
        using var s = new GameSession();
        var box = s.DialogBox;
        s.Game.OnRun();
        s.Host.RunFrames(10);
        // The distance alone accomplishes the current mission, and after ten frames the text from
        // the run's start has not had its time yet.
        s.Level.OnDistanceRan(200f);
        Assert.Equal("Mission Accomplished", box._messageTxt!.Text);
        // The second message gets its own full three seconds.
        s.Host.RunSeconds(2.9f / s.Runtime.Time.TimeScale);
        // The 2.9 s count from the second message, so a hide still pending from the first one
        // could close the panel too early and fail here.
        Assert.True(box._panel!.ActiveSelf);
        Assert.Equal("Mission Accomplished", box._messageTxt.Text);
    }

    [Fact]
    public void Without_auto_hide_only_the_text_icon_and_slide_change()
    {
        using var s = new GameSession();
        var box = s.DialogBox;
        box.Show("stays", UIDialogBox.MsgType.env, 1f, false);
        Assert.Equal("stays", box._messageTxt!.Text);
        Assert.Same(box._envSprt, box._icon!.Texture);
        Assert.False(box._panel!.ActiveSelf);
        // Three seconds is well past the 1 s passed to Show, so a panel opened late or a timer
        // left running would have had time to show.
        s.Host.RunSeconds(3f);
        Assert.False(box._panel.ActiveSelf);
        Assert.Equal("stays", box._messageTxt.Text);
    }

    [Fact]
    public void A_second_box_arriving_with_a_reload_removes_itself()
    {
        using var s = new GameSession();
        var first = s.DialogBox;
        s.Restart();
        Assert.Same(first, UIDialogBox._instance_);
        Assert.Equal(1, s.Count<UIDialogBox>());
    }
}
