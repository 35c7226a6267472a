/*
 * Checks the commands that a UI tree turns into: their order, rectangles, colours and font size.
 * Tests build a scene with UIScene, set widget properties or move the pointer, and read the list
 * that Draw returns. Position in that list is paint order, so an earlier command lies behind a
 * later one.
 */
using System.Numerics;

namespace Zorvek.Engine.Tests.UI;

public class UIDrawListTests
{
    /// <summary>
    /// The text equals the object's name, so the order of the drawn texts shows the order in which
    /// the tree was walked.
    /// </summary>
    private static UILabel Named(UIScene s, SceneObject parent, string name)
    {
        var label = s.Node(parent, name, 0, 0, 100, 30).AddComponent<UILabel>();
        label.Text = name;
        return label;
    }

    [Fact]
    public void Canvases_by_sort_order_then_each_tree_parent_first_siblings_in_order()
    {
        var s = new UIScene();
        // The front canvas is created first on purpose, so creation order alone would give the
        // wrong result.
        var front = s.Canvas(sortOrder: 1, "front");
        Named(s, front, "front");
        var back = s.Canvas(sortOrder: 0, "back");
        var panel = Named(s, back, "panel").SceneObject;
        var a = Named(s, panel, "a").SceneObject;
        Named(s, a, "a1");
        Named(s, panel, "hidden").SceneObject.SetActive(false);
        Named(s, panel, "b");
        var off = s.Canvas(sortOrder: 5, "off");
        Named(s, off, "off");
        // Disabling the Canvas component drops its whole tree, even though its sort order is the
        // highest; the stray label is left out because it has no canvas above it.
        off.GetComponent<Canvas>()!.Enabled = false;
        Named(s, s.Rt.CreateObject("no canvas"), "stray");

        var texts = s.Draw().ConvertAll(c => c.Text);

        Assert.Equal(new[] { "panel", "a", "a1", "b", "front" }, texts);
    }

    [Fact]
    public void Canvas_groups_multiply_their_alpha_down_the_tree()
    {
        var s = new UIScene();
        var panel = s.Node(s.Canvas(), "panel", 0, 0, 400, 400);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = s.Node(panel, "inner", 0, 0, 100, 100);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.AddComponent<UIImage>().Color = new Color(1, 0, 0, 0.8f);

        var cmd = Assert.Single(s.Draw());
        // The image's own alpha is multiplied by both groups, including the one on its own object:
        // 0.8 × 0.5 × 0.5 = 0.2. Red stays at 1 because groups affect alpha alone.
        Assert.Equal(0.2f, cmd.Color.A, 5);
        Assert.Equal(1f, cmd.Color.R);
    }

    [Fact]
    public void A_label_is_a_line_centred_in_its_rect_with_its_shadow_behind_it()
    {
        var s = new UIScene();
        var parent = s.Node(s.Canvas(), "parent", 100, 100, 400, 200);
        parent.GetComponent<UIRect>()!.LocalScale = new Vector2(2);
        var label = s.Node(parent, "title", 0, 0, 150, 30).AddComponent<UILabel>();
        label.Text = "Zorvek";
        label.FontSize = 10;
        label.Shadow = true;
        label.ShadowOffset = new Vector2(1, 1);

        var cmds = s.Draw();

        Assert.Equal(2, cmds.Count);
        // The label's rect is (100, 100, 300, 60) after the ×2; a 20 px line centred in it.
        UIRectTests.AssertRect(new RectF(102, 122, 300, 20), cmds[0].Rect, "shadow");
        // The text top is 100 + (60 - 20) / 2 = 120. The parent's scale doubles the font size from
        // 10 to 20 and the shadow offset from 1 to 2, which puts the shadow at (102, 122).
        UIRectTests.AssertRect(new RectF(100, 120, 300, 20), cmds[1].Rect, "text");
        Assert.Equal(20f, cmds[1].FontSize);
        Assert.Equal(label.ShadowColor, cmds[0].Color);
    }

    [Fact]
    public void A_button_tints_its_image_by_hover_press_and_interactable()
    {
        var s = new UIScene();
        var button = s.Button(s.Canvas(), "a", 100, 100, 200, 100, new List<string>());
        button.HoverColor = new Color(0.9f, 0.9f, 0.9f);
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        button.DisabledColor = new Color(0.3f, 0.3f, 0.3f, 0.5f);
        // Assert.Single also checks that the button paints one command, so the tint replaces the
        // image colour and adds no overlay.
        Color Drawn() => Assert.Single(s.Draw()).Color;

        s.Hover(s.At(900, 600));
        Assert.Equal(button.NormalColor, Drawn());
        s.Hover(s.At(200, 150));
        Assert.Equal(button.HoverColor, Drawn());
        s.Press(s.At(200, 150));
        Assert.Equal(button.PressedColor, Drawn());
        // Still held, but outside the button: the pressed tint needs the pointer inside as well.
        s.Drag(s.At(900, 600));
        Assert.Equal(button.NormalColor, Drawn());
        s.Release(s.At(900, 600));
        button.Interactable = false;
        // The pointer is over the button, so this shows that the disabled tint wins over the hover
        // tint.
        s.Hover(s.At(200, 150));
        Assert.Equal(button.DisabledColor, Drawn());
    }

    [Fact]
    public void A_slider_draws_track_fill_to_the_value_and_a_handle_on_it()
    {
        var s = new UIScene();
        var slider = s.Node(s.Canvas(), "s", 100, 300, 1000, 20).AddComponent<UISlider>();
        slider.HandleSize = new Vector2(30, 30);
        slider.Value = 0.25f;

        var cmds = s.Draw();

        Assert.Equal(3, cmds.Count);
        UIRectTests.AssertRect(new RectF(100, 300, 1000, 20), cmds[0].Rect, "track");
        // A quarter of the 1000 wide track is 250, so the fill ends at x 350.
        UIRectTests.AssertRect(new RectF(100, 300, 250, 20), cmds[1].Rect, "fill");
        // The handle is centred on the end of the fill and on the track's middle: 350 - 15 = 335
        // and 310 - 15 = 295.
        UIRectTests.AssertRect(new RectF(335, 295, 30, 30), cmds[2].Rect, "handle");
    }
}
