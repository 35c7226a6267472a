/*
 * Aims clicks at the 3D runner, or presses Enter, and checks through the runner's status and the
 * UI's run trigger whether a run began. World points pass through the main camera to become click
 * positions, so the camera has to be settled first. A started run turns the trigger off, while a
 * miss or a click taken by a menu widget leaves it on and the runner idle.
 */
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Tests.UI;

/// <summary>Starting a run from the menu: a click on the runner (the run target), or Enter.</summary>
public class RunTargetTests
{
    /// <summary>
    /// Y is flipped against the screen height because the camera's point and the click count it
    /// from opposite edges: on a screen 720 high, y 200 becomes 520.
    /// </summary>
    private static Vector2 OnScreen(GameSession s, Vector3 world)
    {
        s.WaitForMainMenu(); // the camera settles on its idle framing meanwhile
        var p = Camera.MainOf(s.Runtime)!.WorldToScreenPoint(world);
        return new Vector2(p.X, s.Runtime.Screen.Height - p.Y);
    }

    [Fact]
    public void A_click_on_the_runner_starts_the_run_and_brings_the_hud()
    {
        using var s = new GameSession();
        var runner = RunnerHandler._instance_!;
        s.Host.Click(OnScreen(s, runner.Transform.Position + new Vector3(0f, 0.8f, 0f)));
        s.Host.RunFrame();
        Assert.Equal(RunnerHandler.Status.start, runner._status);
        Assert.False(s.UI._runTrigger);
        Assert.Equal("Run for 150 meters", s.DialogBox.LastMessage);
        Assert.Contains(s.Runtime.Audio.Plays, p => p.ClipName == s.Audio._musics[0].Name);
    }

    [Fact]
    public void A_click_beside_the_runner_does_nothing()
    {
        using var s = new GameSession();
        var runner = RunnerHandler._instance_!;
        // The point is 4.5 units above the runner's origin, against 0.8 in the test that hits, so
        // it clears the run target.
        s.Host.Click(OnScreen(s, runner.Transform.Position + new Vector3(0f, 4.5f, 0f)));
        s.Host.RunFrames(2);
        Assert.Equal(RunnerHandler.Status.idle, runner._status);
        Assert.True(s.UI._runTrigger);
    }

    [Fact]
    public void Enter_acts_as_a_tap_on_the_run_target_only_on_the_main_menu()
    {
        using var s = new GameSession();
        var runner = RunnerHandler._instance_!;
        // Setting the field by hand names another panel up without opening it, so the same key
        // meets both cases and only this value differs.
        s.UI._upUIPanel = UIController.UIPanel.settings;
        s.Host.PressKey(Key.Enter);
        s.Host.RunFrames(2);
        Assert.Equal(RunnerHandler.Status.idle, runner._status);
        s.UI._upUIPanel = UIController.UIPanel.mainMenu;
        s.Host.PressKey(Key.Enter);
        s.Host.RunFrames(2);
        Assert.Equal(RunnerHandler.Status.start, runner._status);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_on_a_colour_swatch_over_the_runner_recolours_it_and_does_not_start_a_run(bool touch)
    {
        using var s = new GameSession(device: touch ? DeviceKind.Handheld : DeviceKind.Desktop);
        s.WaitForMainMenu();
        s.Host.RunSeconds(1f); // the colours' bar has slid home
        var runner = RunnerHandler._instance_!;
        var green = s.UI._mainMenu!._panel!.Find("Colours/Colour4")!.GetComponent<UIButton>()!;
        var centre = green.Rect.Center;
        // The swatch really lies over the run target: without the panel the click would start a run.
        var ray = Camera.MainOf(s.Runtime)!.ScreenPointToRay(s.Runtime.UI.ReferenceToScreen(centre));
        Assert.True(s.Runtime.Physics.Raycast3D(ray, 50f, out _, s.UI._runTriggerMask));
        // The texture is compared by reference, so a recolouring has to swap the texture object to
        // be noticed.
        var before = runner._material!.MainTexture;

        if (touch) s.Host.Tap(centre);
        else s.Host.Click(centre);
        // The longer wait gives a run started by mistake time to show.
        s.Host.RunFrames(30);

        Assert.NotSame(before, runner._material.MainTexture);
        Assert.Equal(RunnerHandler.Status.idle, runner._status);
        Assert.True(s.UI._runTrigger);
        Assert.Equal(UIController.UIPanel.mainMenu, s.UI._upUIPanel);
    }
}
