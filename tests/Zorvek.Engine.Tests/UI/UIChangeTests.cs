/*
 * Builds a small panel with a label, a bar and an icon under one canvas group, then compares
 * DrawListVersion before and after edits to it. Readings go through Hud.Version, which runs a
 * frame and rebuilds the draw list first. The tests cover single edits that must move the version,
 * changes too small to cover another pixel, and a slide that must move it frame after frame.
 */
using System.Numerics;

namespace Zorvek.Engine.Tests.UI;

/// <summary>The draw list's version: a backend keeps the painted interface while it holds and
/// paints again when it moves, so every visible change must move it and nothing else may.</summary>
public class UIChangeTests
{
    private sealed class Hud
    {
        public readonly UIScene S = new();
        public readonly UILabel Label;
        public readonly UIImage Bar;
        public readonly UIImage Icon;
        public readonly SceneObject Panel;
        public readonly CanvasGroup Group;
        public readonly Texture2D Texture = new("icon", 2, 2);

        public Hud()
        {
            Panel = S.Node(S.Canvas(), "panel", 100, 100, 400, 200);
            Group = Panel.AddComponent<CanvasGroup>();
            Label = S.Node(Panel, "label", 0, 0, 200, 30).AddComponent<UILabel>();
            Label.Text = "12 m";
            Bar = S.Node(Panel, "bar", 0, 50, 100, 12).AddComponent<UIImage>();
            Icon = S.Node(Panel, "icon", 0, 80, 32, 32).AddComponent<UIImage>();
            Icon.Texture = Texture;
        }

        /// <summary>
        /// The draw list has to be rebuilt before the version is read, or an edit made since the
        /// last build would not be counted yet. Calling this twice without an edit must give the
        /// same number.
        /// </summary>
        public int Version()
        {
            S.Frame();
            S.UI.BuildDrawList();
            return S.UI.DrawListVersion;
        }
    }

    /// <summary>
    /// Applies one named edit; an unknown name throws, so a mistyped case fails with that name.
    /// </summary>
    private static void Change(Hud h, string what)
    {
        switch (what)
        {
            case "text": h.Label.Text = "13 m"; break;
            case "colour": h.Label.Color = new Color(1, 0, 0); break;
            case "group alpha": h.Group.Alpha = 0.5f; break;
            case "rect moves": h.Panel.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(101, 100); break;
            case "rect grows by a whole pixel": h.Bar.Layout.SizeDelta = new Vector2(101, 12); break;
            case "object turned off": h.Icon.SceneObject.SetActive(false); break;
            case "widget disabled": h.Bar.Enabled = false; break;
            case "turned": h.Label.Layout.Rotation = 5f; break;
            case "other texture": h.Icon.Texture = new Texture2D("other", 2, 2); break;
            // The icon keeps the same texture object here, so comparing references would miss the
            // change; the new pixels have to count after Apply.
            case "texture repainted": h.Texture.SetPixel(0, 0, new Color32(9, 9, 9)); h.Texture.Apply(); break;
            default: throw new ArgumentException(what);
        }
    }

    [Theory]
    [InlineData("text")]
    [InlineData("colour")]
    [InlineData("group alpha")]
    [InlineData("rect moves")]
    [InlineData("rect grows by a whole pixel")]
    [InlineData("object turned off")]
    [InlineData("widget disabled")]
    [InlineData("turned")]
    [InlineData("other texture")]
    [InlineData("texture repainted")]
    public void A_visible_change_moves_the_version_once(string what)
    {
        var h = new Hud();
        int before = h.Version();
        Assert.Equal(before, h.Version());
        Change(h, what);
        int after = h.Version();
        Assert.True(after != before, what);
        Assert.Equal(after, h.Version()); // and it holds while nothing else changes
    }

    [Fact]
    public void A_bar_growing_by_fractions_of_a_pixel_counts_when_it_covers_another_pixel()
    {
        var h = new Hud();
        // The panel starts at x 100, so the bar's right edge goes from 200.1 to 200.3 and then
        // 200.6. The first two fall short of the pixel centre at 200.5; the third passes it.
        h.Bar.Layout.SizeDelta = new Vector2(100.1f, 12);
        int v = h.Version();
        h.Bar.Layout.SizeDelta = new Vector2(100.3f, 12);
        Assert.Equal(v, h.Version());
        h.Bar.Layout.SizeDelta = new Vector2(100.6f, 12); // its right edge passes a pixel's centre
        Assert.NotEqual(v, h.Version());
    }

    [Fact]
    public void Sliding_in_moves_the_version_every_frame_of_the_slide()
    {
        var h = new Hud();
        var rect = h.Panel.GetComponent<UIRect>()!;
        int last = h.Version();
        for (int frame = 1; frame <= 30; frame++)
        {
            // Eases out from about 473.8 at frame 1 to 100 at frame 30, with steps that shrink
            // towards the end.
            rect.AnchoredPosition = new Vector2(100 + 400 * (1 - frame / 30f) * (1 - frame / 30f), 100);
            int v = h.Version();
            // The last step is left out because it goes from about 100.44 to 100, which can cover
            // the same pixels and so leave the version alone.
            if (frame < 30) Assert.NotEqual(last, v);
            last = v;
        }
        Assert.Equal(last, h.Version());
    }
}
