/*
 * Checks how UIRect turns anchors, pivot, offset, size and scale into a rectangle in reference
 * pixels. The tests build small trees with UIScene, set the layout values and read Rect without
 * running a frame, so the result must follow from the values just set. The table-driven test also
 * compares the draw list, which ties the resolved rectangle to the drawn one. Comparisons go
 * through AssertRect, which allows for float rounding.
 */
using System.Numerics;

namespace Zorvek.Engine.Tests.UI;

public class UIRectTests
{
    // Parent: pinned at (100, 50) of the canvas, 400×200, pivot at its top-left corner.
    public static TheoryData<string, float, Vector2, Vector2, Vector2, Vector2, Vector2, float, RectF> Cases => new()
    {
        // name, parent scale, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, scale, expected
        { "centred on the parent's centre", 1, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 40), 1, new(250, 130, 100, 40) },
        { "top-left, offset moves right and down", 1, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 30), 1, new(110, 70, 50, 30) },
        { "bottom-right, pivot at its own corner", 1, Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(50, 30), 1, new(440, 210, 50, 30) },
        { "stretched with a 10 px inset", 1, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -20), 1, new(110, 60, 380, 180) },
        { "stretched across the top, pivot at top", 1, Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 10), new(0, 40), 1, new(100, 60, 400, 40) },
        { "stretched, moved by its offset", 1, Vector2.Zero, Vector2.One, Vector2.Zero, new(5, 5), Vector2.Zero, 1, new(105, 55, 400, 200) },
        { "scaled about a centre pivot", 1, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 40), 2, new(200, 110, 200, 80) },
        { "scaled about a corner pivot", 1, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 40), 0.5f, new(100, 50, 50, 20) },
        { "inside a parent scaled ×2", 2, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 30), 1, new(120, 90, 100, 60) },
        { "scaled ×2 inside a parent scaled ×2", 2, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 40), 2, new(300, 170, 400, 160) },
    };

    /// <summary>
    /// The anchors span a box in the parent; the size is that box plus sizeDelta, and the pivot
    /// point lands at the same fraction of the box plus the offset. Bottom-right case: the anchor
    /// is (500, 250), the offset gives (490, 240), and taking off 50×30 gives (440, 210). Scales
    /// multiply down the tree: in the last case the parent covers 800×400 with its centre at (500,
    /// 250), and the child is 100×2×2 by 40×2×2, so it starts at (300, 170).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolves_in_reference_space_and_draws_there(string name, float parentScale, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 position, Vector2 size, float scale, RectF expected)
    {
        var s = new UIScene();
        var parent = s.Node(s.Canvas(), "parent", 100, 50, 400, 200);
        parent.GetComponent<UIRect>()!.LocalScale = new Vector2(parentScale);
        var child = s.Rt.CreateObject("child", parent.Transform);
        var rect = child.AddComponent<UIRect>();
        rect.SetAnchors(anchorMin, anchorMax);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        rect.LocalScale = new Vector2(scale);
        var image = child.AddComponent<UIImage>();
        // Red marks the child's command, so that Find can pick it out of the draw list below.
        image.Color = Color.Red;

        AssertRect(expected, rect.Rect, name);
        AssertRect(expected, s.Draw().Find(c => c.Color == Color.Red).Rect, name + " (drawn)");
    }

    [Fact]
    public void A_grandchild_carries_both_scales()
    {
        var s = new UIScene();
        var parent = s.Node(s.Canvas(), "parent", 100, 50, 400, 200);
        // The parent's scale applies to the child's offset as well: 100 + 10×2 = 120 and 50 + 20×2
        // = 90. The grandchild then gets 120 + 10×1, 90 + 10×4 and a size of 20×1 by 5×4.
        parent.GetComponent<UIRect>()!.LocalScale = new Vector2(2);
        var child = s.Node(parent, "child", 10, 20, 50, 30);
        child.GetComponent<UIRect>()!.LocalScale = new Vector2(0.5f, 2);
        var grandchild = s.Node(child, "grandchild", 10, 10, 20, 5);

        // The child's corner sits at (120, 90) and scales about it by (1, 4) in total.
        AssertRect(new RectF(130, 130, 20, 20), grandchild.GetComponent<UIRect>()!.Rect, "grandchild");
    }

    [Fact]
    public void An_object_without_a_rect_passes_its_parents_rect_through()
    {
        var s = new UIScene();
        var panel = s.Node(s.Canvas(), "panel", 100, 50, 400, 200);
        // The group is made with CreateObject and not Node, so it has no UIRect, and the 10 px
        // inset of the inner object must be measured from the panel.
        var group = s.Rt.CreateObject("group", panel.Transform);
        var inner = s.Rt.CreateObject("inner", group.Transform);
        inner.AddComponent<UIRect>().Stretch(10);

        AssertRect(new RectF(110, 60, 380, 180), inner.GetComponent<UIRect>()!.Rect, "inner");
    }

    /// <summary>
    /// Each row has one bad component beside a valid one, so both must be checked. NaN needs its
    /// own row because it compares false with any bound and would slip past a plain "below 0 or
    /// above 1" test.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(float.NaN, 0f)]
    public void Anchors_outside_zero_to_one_are_refused(float x, float y)
    {
        var rect = new UIScene().Rt.CreateObject("o").AddComponent<UIRect>();
        Assert.Throws<ArgumentOutOfRangeException>(() => rect.AnchorMin = new Vector2(x, y));
        // The untouched default of 0.5 shows that the refusal happens before anything is stored.
        Assert.Equal(new Vector2(0.5f), rect.AnchorMin);
    }

    internal static void AssertRect(RectF expected, RectF actual, string what)
    {
        const float eps = 1e-3f;
        // A NaN in either rectangle makes its comparison false, so the assertion fails instead of
        // passing unnoticed.
        bool close = MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps
            && MathF.Abs(expected.Width - actual.Width) < eps && MathF.Abs(expected.Height - actual.Height) < eps;
        Assert.True(close, $"{what}: expected {expected}, got {actual}");
    }
}
