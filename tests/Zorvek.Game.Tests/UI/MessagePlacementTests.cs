/*
 * Opens one panel at a given window size, shows a message and checks that the banner stays inside
 * the canvas and overlaps nothing the player must still see. Screens supplies the names and sizes,
 * BringUp turns a name into the controller call or the run that leads to that panel, and KeptAreas
 * walks the scene's objects for the rectangles to keep free. BringUp lets the panel settle before
 * the message is shown, and the rectangles are compared once, as they stand after that.
 */
using Zorvek.Engine;
using Zorvek.Game.Tests.Training;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.UI;

/// <summary>The message box finds a place that covers no control, no panel's title or header and
/// not the tutorial's card, on every panel and at both a wide and a 4:3 window.</summary>
public class MessagePlacementTests
{
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        // Eleven names at two sizes make 22 cases. A name added here needs its own case in
        // BringUp, or the test would measure the main menu under that name.
        foreach (var panel in (string[])["main menu", "settings", "store", "upgrade", "register", "controls", "worlds", "hud", "pause", "game over", "tutorial"])
            foreach (var (w, h) in ((int, int)[])[(1280, 720), (1024, 768)])
                data.Add(panel, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_banner_covers_no_control_title_or_tutorial_card(string panel, int width, int height)
    {
        using var s = new GameSession();
        s.Runtime.Screen.Width = width;
        s.Runtime.Screen.Height = height;
        s.WaitForMainMenu();
        s.NoAttractRun();
        BringUp(s, panel);
        var box = s.DialogBox;
        box.Show("Not enough coin to upgrade super coin", UIDialogBox.MsgType.pointMult, 3f, true);
        s.Host.RunSeconds(0.6f);
        Assert.True(box._panel!.ActiveSelf);

        var banner = box._banner!.Rect;
        var canvas = s.Runtime.UI.CanvasRect;
        Assert.True(banner.Y >= canvas.Y && banner.Bottom <= canvas.Bottom && banner.X >= canvas.X && banner.Right <= canvas.Right,
            $"the banner {banner} leaves the screen {canvas}");
        // Counts the areas compared, because a loop over none would pass without checking
        // anything; at least four are required.
        int kept = 0;
        foreach (var (name, rect) in KeptAreas(s))
        {
            kept++;
            Assert.False(Overlap(banner, rect), $"on the {panel} at {width}x{height} the banner {banner} covers {name} {rect}");
        }
        Assert.True(kept > 3, "the panel's controls were found");
    }

    private static void BringUp(GameSession s, string panel)
    {
        var ui = s.UI;
        switch (panel)
        {
            case "main menu": s.Host.RunFrames(30); return;
            case "settings": ui.OnSettingUp(); break;
            case "store": ui.OnStoreUp(); break;
            case "upgrade": ui.OnUpgradeUp(); break;
            case "register": ui.OnRegisterUp(); break;
            case "controls": ui.OnControlsUp(); break;
            case "worlds": ui.OnEnvSelectionUp(); break;
            // These three need a run: Enter starts one from the menu, and pause or game over is
            // only called once the HUD is named up.
            case "hud" or "pause" or "game over":
                s.Host.PressKey(Key.Enter);
                s.WaitUntil(() => ui._upUIPanel == UIPanel.hud, 240);
                if (panel == "pause") ui.OnPauseUp();
                if (panel == "game over") ui.GameOver();
                break;
            case "tutorial":
                TutorialPlay.StartRun(s);
                Assert.NotNull(TutorialPlay.ToNextPrompt(s));
                break;
        }
        s.Host.RunSeconds(1f);
    }

    // What the banner must leave visible: every control on screen, the panels' headers with their
    // titles and medallions, the main menu's title, the HUD's pills and the tutorial's card.
    private static IEnumerable<(string, RectF)> KeptAreas(GameSession s)
    {
        var box = s.DialogBox.SceneObject;
        foreach (var o in s.Runtime.Objects)
        {
            // Parts of the message box itself are skipped, or the banner would be compared with
            // its own contents.
            if (o.IsDestroyed || !o.ActiveInHierarchy || IsUnder(o, box)) continue;
            var rect = o.GetComponent<UIRect>();
            if (rect == null) continue;
            bool control = o.GetComponent<UISelectable>() is { Enabled: true };
            bool title = o.Name is "Header" or "IconRing" or "Logo" or "Coins" or "Distance" or "MissionTrack" or "MissionLabel";
            // The name alone is not enough: a Card counts only directly under TrainingHand.
            bool card = o.Name == "Card" && o.Transform.Parent?.SceneObject.Name == "TrainingHand";
            if (control || title || card) yield return (o.Name, rect.Rect);
        }
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        // The walk starts at the object itself, so the root counts as being under itself.
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: spans 0 to 10 and
    /// 10 to 20 fail at 10 &lt; 10.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
