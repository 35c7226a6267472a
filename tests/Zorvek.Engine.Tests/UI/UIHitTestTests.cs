/*
 * Drives the pointer over small UI scenes and checks which widget receives a click. Most tests
 * give buttons a shared clicks list that records their names, so its contents show both who was
 * clicked and in what order. Two coordinate systems meet here: widgets and Raycast use canvas
 * reference units with y down, while input uses window pixels with y up, and UIScene.At converts
 * from the first to the second. The cases cover window shapes, stacking, blocking, press and
 * release pairs, touch and listeners that throw.
 */
using System.Numerics;

namespace Zorvek.Engine.Tests.UI;

public class UIHitTestTests
{
    // A button with its centre at reference (320, 180), and where that lands on screen (pixels,
    // origin bottom left) for each window: exact fit, a wide window (scale 10/9 by the height) and
    // a square one (scale 0.625 by the width). The canvas fills the window: no bars, no offset.
    [Theory]
    [InlineData(1280, 720, 320f, 540f)]
    [InlineData(1920, 800, 355.556f, 600f)]
    [InlineData(800, 800, 200f, 687.5f)]
    public void A_click_at_the_screen_position_of_a_buttons_centre_clicks_it(int width, int height, float sx, float sy)
    {
        var s = new UIScene(width, height);
        var clicks = new List<string>();
        var canvas = s.Canvas();
        s.Button(canvas, "a", 220, 130, 200, 100, clicks);
        s.Button(canvas, "elsewhere", 900, 500, 200, 100, clicks);

        s.Click(new Vector2(sx, sy));

        Assert.Equal(new[] { "a" }, clicks);
        // The pixel position must map back to the same reference point at any window shape. For
        // 800 × 800, 200 / 0.625 = 320 and (800 - 687.5) / 0.625 = 180.
        Assert.Equal(new Vector2(320, 180), s.UI.PointerPosition, new Vector2Comparer(0.01f));
    }

    // Buttons pinned to the four corners and the centre take a click a few pixels in from the
    // window's own corners and at its centre, at every shape from 4:3 to 21:9 and beyond.
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(800, 800)]
    [InlineData(720, 1280)]
    public void Buttons_anchored_to_corners_sit_in_the_windows_corners(int width, int height)
    {
        var s = new UIScene(width, height);
        var clicks = new List<string>();
        var canvas = s.Canvas();
        foreach (var (name, corner) in new[] { ("tl", new Vector2(0, 0)), ("tr", new Vector2(1, 0)), ("bl", new Vector2(0, 1)), ("br", new Vector2(1, 1)), ("c", new Vector2(0.5f, 0.5f)) })
        {
            var b = s.Button(canvas, name, 0, 0, 0, 0, clicks);
            // The same corner goes in twice, so the button's own corner sits on the canvas corner
            // and its body extends inwards. At the smallest scale here, 720 / 1280 = 0.5625, it
            // still covers about 34 × 22 pixels, enough for a click 6 pixels in.
            b.GetComponent<UIRect>()!.Place(corner, corner, Vector2.Zero, new Vector2(60, 40));
        }

        s.Click(new Vector2(6, height - 6));          // top left (screen y up)
        s.Click(new Vector2(width - 6, height - 6));  // top right
        s.Click(new Vector2(6, 6));                   // bottom left
        s.Click(new Vector2(width - 6, 6));           // bottom right
        s.Click(new Vector2(width / 2f, height / 2f));

        Assert.Equal(new[] { "tl", "tr", "bl", "br", "c" }, clicks);
        var canvasRect = s.UI.CanvasRect;
        // Neither side may fall below the design size, one must match it, and the aspect ratio
        // must equal the window's. Together these rule out bars and stretching.
        Assert.True(canvasRect.Width >= 1280 - 0.01f && canvasRect.Height >= 720 - 0.01f, $"canvas {canvasRect}");
        Assert.True(MathF.Abs(canvasRect.Width - 1280) < 0.01f || MathF.Abs(canvasRect.Height - 720) < 0.01f, "one side keeps the design size");
        Assert.Equal(width / (float)height, canvasRect.Width / canvasRect.Height, 3);
    }

    [Fact]
    public void The_later_of_two_overlapping_siblings_wins()
    {
        var s = new UIScene();
        var clicks = new List<string>();
        var canvas = s.Canvas();
        s.Button(canvas, "under", 100, 100, 200, 100, clicks);
        s.Button(canvas, "over", 250, 100, 200, 100, clicks);

        // The buttons span x 100 to 300 and 250 to 450, so 275 lies in both and 150 in the first
        // alone.
        s.Click(s.At(275, 150));
        s.Click(s.At(150, 150));

        Assert.Equal(new[] { "over", "under" }, clicks);
    }

    [Fact]
    public void The_canvas_with_the_higher_sort_order_is_on_top_whatever_the_creation_order()
    {
        var s = new UIScene();
        var clicks = new List<string>();
        var front = s.Canvas(sortOrder: 1, "front");
        s.Button(front, "front", 100, 100, 200, 100, clicks);
        var back = s.Canvas(sortOrder: 0, "back");
        s.Button(back, "back", 100, 100, 200, 100, clicks);

        s.Click(s.At(200, 150));
        // Raising the order between clicks must take effect on the next one, so the stacking
        // cannot be fixed when the canvas is created.
        back.GetComponent<Canvas>()!.SortOrder = 2;
        s.Click(s.At(200, 150));

        Assert.Equal(new[] { "front", "back" }, clicks);
    }

    public enum Blocker { NotInteractable, GroupWithoutRaycasts, GroupNotInteractable, InactiveObject }

    /// <summary>What a click on the top button does: only a group that doesn't block raycasts
    /// or a hidden panel lets it reach the button below; a disabled button swallows it, so a tap
    /// on a greyed-out control never reaches what lies behind it.</summary>
    [Theory]
    [InlineData(Blocker.NotInteractable, new string[0])]
    [InlineData(Blocker.GroupNotInteractable, new string[0])]
    [InlineData(Blocker.GroupWithoutRaycasts, new[] { "under" })]
    [InlineData(Blocker.InactiveObject, new[] { "under" })]
    public void A_top_button_that_cannot_take_the_click_passes_it_down_only_when_it_lets_rays_through(Blocker blocker, string[] expected)
    {
        var s = new UIScene();
        var clicks = new List<string>();
        var canvas = s.Canvas();
        s.Button(canvas, "under", 100, 100, 200, 100, clicks);
        // The groups go on this parent and not on the button, so these cases also check that a
        // group's settings reach its children.
        var panel = s.Node(canvas, "panel", 100, 100, 200, 100);
        var over = s.Button(panel, "over", 0, 0, 200, 100, clicks);
        switch (blocker)
        {
            case Blocker.NotInteractable: over.Interactable = false; break;
            case Blocker.GroupWithoutRaycasts: panel.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Blocker.GroupNotInteractable: panel.AddComponent<CanvasGroup>().Interactable = false; break;
            case Blocker.InactiveObject: panel.SetActive(false); break;
        }

        s.Click(s.At(200, 150));

        Assert.Equal(expected, clicks);
        // A button that could not take the click must not be left in the pressed state either.
        Assert.False(over.IsPressed);
    }

    [Fact]
    public void A_plain_image_on_top_blocks_the_click_and_counts_as_ui()
    {
        var s = new UIScene();
        var clicks = new List<string>();
        var canvas = s.Canvas();
        s.Button(canvas, "under", 100, 100, 200, 100, clicks);
        // Created after the button and as large as the design canvas, so it lies on top of it; an
        // image needs no click handler to stop a ray.
        var cover = s.Node(canvas, "cover", 0, 0, 1280, 720).AddComponent<UIImage>();

        s.Click(s.At(200, 150));
        Assert.Empty(clicks);
        Assert.True(s.UI.IsPointerOverUI);
        // Raycast takes reference units, so the point is passed without the At conversion that
        // clicks need.
        Assert.Same(cover, s.UI.Raycast(new Vector2(200, 150)));

        cover.RaycastTarget = false;
        s.Click(s.At(200, 150));
        Assert.Equal(new[] { "under" }, clicks);
    }

    [Fact]
    public void An_icon_inside_a_button_hands_its_hit_to_the_button()
    {
        var s = new UIScene();
        var clicks = new List<string>();
        var button = s.Button(s.Canvas(), "play", 100, 100, 200, 100, clicks);
        // The icon covers (110, 110) to (150, 150) on the canvas, so the first click lands on it;
        // the second lands within the caption's rectangle.
        s.Node(button.SceneObject, "icon", 10, 10, 40, 40).AddComponent<UIImage>();
        var caption = s.Node(button.SceneObject, "caption", 60, 10, 120, 80).AddComponent<UILabel>();
        caption.Text = "Play";

        s.Click(s.At(125, 125));
        s.Click(s.At(200, 150));

        Assert.Equal(new[] { "play", "play" }, clicks);
        // The result is the button and not the icon that was hit, so callers see the control that
        // will react. Over empty canvas the result is null.
        Assert.Same(button, s.UI.Raycast(new Vector2(125, 125)));
        Assert.Null(s.UI.Raycast(new Vector2(600, 600)));
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        var s = new UIScene();
        var clicks = new List<string>();
        var canvas = s.Canvas();
        var a = s.Button(canvas, "a", 100, 100, 200, 100, clicks);
        s.Button(canvas, "b", 400, 100, 200, 100, clicks);

        s.Press(s.At(200, 150));
        s.Drag(s.At(500, 150));
        // The press stays with the button where it began, even while the pointer is over another
        // one; IsPointerInside tracks the position separately.
        Assert.True(a.IsPressed);
        Assert.False(a.IsPointerInside);
        // Neither button clicks: a was pressed but not released on, and b was released on but not
        // pressed.
        s.Release(s.At(500, 150));
        Assert.Empty(clicks);
        Assert.False(a.IsPressed);

        // Leaving and coming back before the release still clicks, once.
        s.Press(s.At(200, 150));
        s.Drag(s.At(700, 600));
        s.Drag(s.At(210, 160));
        s.Release(s.At(210, 160));
        Assert.Equal(new[] { "a" }, clicks);
    }

    [Fact]
    public void Touch_zero_clicks_like_the_mouse()
    {
        var s = new UIScene();
        var clicks = new List<string>();
        s.Button(s.Canvas(), "a", 100, 100, 200, 100, clicks);

        // The phases are set by hand with a frame after each, so that the UI processes Began,
        // Moved and Ended in turn.
        s.Rt.Input.SetTouch(0, new Touch { Phase = TouchPhase.Began, Position = s.At(200, 150) });
        s.Frame();
        Assert.True(s.UI.IsPointerOverUI);
        s.Rt.Input.SetTouch(0, new Touch { Phase = TouchPhase.Moved, Position = s.At(205, 150) });
        s.Frame();
        s.Rt.Input.SetTouch(0, new Touch { Phase = TouchPhase.Ended, Position = s.At(205, 150) });
        s.Frame();
        Assert.Equal(new[] { "a" }, clicks);

        // A cancelled touch is no click.
        s.Rt.Input.SetTouch(0, new Touch { Phase = TouchPhase.Began, Position = s.At(200, 150) });
        s.Frame();
        // Canceled ends the press inside the button, where Ended would have clicked, so the list
        // must still hold one entry.
        s.Rt.Input.SetTouch(0, new Touch { Phase = TouchPhase.Canceled, Position = s.At(200, 150) });
        s.Frame();
        Assert.Equal(new[] { "a" }, clicks);
    }

    [Fact]
    public void Game_code_in_Update_sees_this_frames_pointer_over_ui()
    {
        var s = new UIScene();
        s.Button(s.Canvas(), "a", 100, 100, 200, 100, new List<string>());
        var probe = s.Rt.CreateObject("probe").AddComponent<PointerProbe>();

        s.Press(s.At(200, 150));
        s.Release(s.At(200, 150));
        s.Press(s.At(900, 600));

        // One entry per press or release: the first two happen over the button, the last over
        // empty canvas. The pointer state must be up to date before Update runs for these to
        // match.
        Assert.Equal(new[] { true, true, false }, probe.Seen);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var s = new UIScene();
        var log = new CaptureLogSink();
        s.Rt.Log.AddSink(log);
        var clicks = new List<string>();
        var button = s.Button(s.Canvas(), "a", 100, 100, 200, 100, clicks);
        // Sits between the listener that records "a" and the one that adds "after", so the test
        // covers both sides of the exception. Click must return normally, with the message going
        // to the log.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));

        s.Click(s.At(200, 150));

        Assert.Equal(new[] { "a", "after" }, clicks);
        Assert.True(log.Contains("boom"));
    }

    private sealed class PointerProbe : Component
    {
        public readonly List<bool> Seen = new();
        /// <summary>
        /// Samples on press and release frames alone, which keeps the list independent of how many
        /// other frames run.
        /// </summary>
        protected internal override void Update() { if (Input.MousePressed || Input.MouseReleased) Seen.Add(Runtime.UI.IsPointerOverUI); }
    }
}

/// <summary>
/// Compares by distance, with the tolerance itself counted as equal, because scaling between pixels
/// and canvas units leaves rounding errors.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal can differ in their bits, so a hash of the components would
    /// break the rule that equal values share a hash code; a constant keeps it.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
