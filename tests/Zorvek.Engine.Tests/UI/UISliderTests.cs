/*
 * Checks how a UISlider maps the pointer to a value, and which events it raises. The drag tests
 * use a track from x = 100 to 1100, so the value is (x - 100) / 1000 of the range, and send
 * pointer states through UIScene, one frame each. The remaining tests set Value directly to pin
 * down clamping, rounding and the refusal of NaN.
 */
using System.Numerics;

namespace Zorvek.Engine.Tests.UI;

public class UISliderTests
{
    [Fact]
    public void Dragging_a_whole_number_slider_reports_each_new_value_and_one_release()
    {
        var s = new UIScene();
        var slider = s.Node(s.Canvas(), "volume", 100, 300, 1000, 20).AddComponent<UISlider>();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var changes = new List<float>();
        var releases = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        slider.OnRelease.AddListener(releases.Add);

        s.Press(s.At(220, 310));   // 1.2 → 1
        s.Drag(s.At(240, 310));    // 1.4 → 1, no change
        s.Drag(s.At(450, 305));    // 3.5 → 4
        s.Drag(s.At(450, 305));    // held still
        // The pointer is now outside the track and even the window, so the slider must keep
        // following it from the press alone, with the value clamped at MaxValue.
        s.Drag(s.At(1500, 600));   // past the end, far off the track → 10
        s.Release(s.At(1500, 600));
        s.Hover(s.At(300, 310));   // moving after the release changes nothing

        Assert.Equal(new[] { 1f, 4f, 10f }, changes);
        Assert.Equal(new[] { 10f }, releases);
        Assert.Equal(10f, slider.Value);
    }

    /// <summary>
    /// Ways for a slider to go away while it is held down.
    /// </summary>
    public enum PressEnd { PanelDeactivated, SliderDisabled, SliderDestroyed }

    [Theory]
    [InlineData(PressEnd.PanelDeactivated)]
    [InlineData(PressEnd.SliderDisabled)]
    [InlineData(PressEnd.SliderDestroyed)]
    public void A_drag_cut_short_by_its_panel_going_away_still_reports_one_release(PressEnd end)
    {
        var s = new UIScene();
        var panel = s.Node(s.Canvas(), "settings", 0, 0, 1280, 720);
        var slider = s.Node(panel, "volume", 100, 300, 1000, 20).AddComponent<UISlider>();
        var releases = new List<float>();
        slider.OnRelease.AddListener(releases.Add);

        // (600 - 100) / 1000 = 0.5 of the default range, which is the value the release must
        // report.
        s.Press(s.At(600, 310));
        switch (end)
        {
            case PressEnd.PanelDeactivated: panel.SetActive(false); break;
            case PressEnd.SliderDisabled: slider.Enabled = false; break;
            default: slider.Destroy(slider.SceneObject); break;
        }
        // The button goes up only after the slider is gone. Whichever step reports the release,
        // the two together must report it once and leave nothing pressed.
        s.Release(s.At(600, 310));

        Assert.Equal(new[] { 0.5f }, releases);
        Assert.Null(s.UI.Pressed);
    }

    [Fact]
    public void The_handle_sticking_out_of_the_track_takes_the_press()
    {
        var s = new UIScene();
        var slider = s.Node(s.Canvas(), "slider", 100, 300, 1000, 20).AddComponent<UISlider>();
        slider.HandleSize = new Vector2(28, 28);
        // The value puts the handle's centre at (600, 310). At 28 px high it spans y = 296 to 324,
        // while the track begins at 300, so a press at 297 can hit only the handle.
        slider.Value = 0.5f;

        s.Press(s.At(600, 297)); // above the track, inside the handle

        Assert.True(slider.IsPressed);
    }

    /// <summary>
    /// Halves round away from zero: 3.5 gives 4 and -2.5 gives -3. With a range of 0.5 to 2.5, 2.6
    /// is clamped to 2.5, rounds to 3 and has to be brought back to 2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, true, 3.49f, 3f)]
    [InlineData(0f, 10f, false, 3.25f, 3.25f)]
    [InlineData(0f, 10f, true, -2f, 0f)]
    [InlineData(0f, 10f, true, 10.6f, 10f)]
    [InlineData(0.5f, 2.5f, true, 2.4f, 2f)]
    [InlineData(0.5f, 2.5f, true, 2.6f, 2.5f)] // rounding may not leave the range
    [InlineData(-5f, 5f, true, -2.5f, -3f)]
    public void Value_is_clamped_then_rounded(float min, float max, bool whole, float set, float expected)
    {
        var slider = new UIScene().Rt.CreateObject("s").AddComponent<UISlider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        // The range and rounding are set first, because they decide what this assignment stores.
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void A_non_finite_value_is_refused_and_the_old_one_kept()
    {
        var slider = new UIScene().Rt.CreateObject("s").AddComponent<UISlider>();
        slider.Value = 0.25f;
        Assert.Throws<ArgumentException>(() => slider.Value = float.NaN);
        Assert.Equal(0.25f, slider.Value);
    }
}
