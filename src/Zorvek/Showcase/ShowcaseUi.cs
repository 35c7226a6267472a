/*
 * Builds the showcase's canvas and connects its controls to the director. Build creates the canvas
 * root, then the text panel, the button and the slider box, each placed by Child; Label builds on
 * Child to add text. Clicks go straight to the director, while a slider change goes to the
 * director and then updates the value label.
 */
using System.Globalization;
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Showcase;

/// <summary>The showcase's canvas: title, Persian line, a button and a slider with its value.</summary>
public static class ShowcaseUi
{
    public static void Build(Runtime rt, ShowcaseDirector director)
    {
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Stretch();

        // Anchor and pivot share a corner, so the position is the inset from it. The button and
        // slider box use (1, 0), hence their negative x.
        var panel = Child(rt, canvas, "Panel", new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 24), new Vector2(520, 210));
        panel.AddComponent(new UIImage { Color = new Color(0.06f, 0.08f, 0.12f, 0.62f), Roundness = 0.12f });

        Label(rt, panel, "Title", new Vector2(24, 18), new Vector2(472, 56), "ZORVEK  ·  engine showcase", 40, TextAlign.Left, Color.White);
        // Persian letters change form with their neighbours, so the text goes through the shaper
        // before it reaches the label.
        Label(rt, panel, "Persian", new Vector2(24, 76), new Vector2(472, 48),
            PersianShaper.Shape("زورک: دونده‌ی مکعب‌ها، همیشه سریع‌تر"), 34, TextAlign.Right, Color.FromHex("#FFD166"));
        Label(rt, panel, "Hint", new Vector2(24, 130), new Vector2(472, 30),
            "Press the button, drag the slider; F1 overlay, F11 full screen", 20, TextAlign.Left, new Color(0.8f, 0.85f, 0.9f));

        var button = Child(rt, canvas, "PlayButton", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 24), new Vector2(260, 72));
        button.AddComponent(new UIImage { Color = Color.FromHex("#2EC4B6"), Roundness = 0.4f });
        var click = button.AddComponent<UIButton>();
        click.OnClick.AddListener(director.OnPlayPressed);
        Label(rt, button, "Label", Vector2.Zero, new Vector2(260, 72), "Play sound", 30, TextAlign.Center, Color.White);

        // The y of 112 is the button's 24 inset plus its 72 height plus a gap of 16.
        var sliderBox = Child(rt, canvas, "AtmosphereBox", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 112), new Vector2(360, 96));
        sliderBox.AddComponent(new UIImage { Color = new Color(0.06f, 0.08f, 0.12f, 0.62f), Roundness = 0.2f });
        var value = Label(rt, sliderBox, "Value", new Vector2(16, 8), new Vector2(328, 32), "Atmosphere 1.0", 22, TextAlign.Left, Color.White);
        var sliderObj = Child(rt, sliderBox, "Slider", new Vector2(0, 0), new Vector2(0, 0), new Vector2(16, 52), new Vector2(328, 24));
        // The value is set before the listener is added, so the listener does not run for it; the
        // label text above therefore has to state 1.0 itself.
        var slider = sliderObj.AddComponent(new UISlider { MinValue = 0, MaxValue = 5, Value = 1 });
        slider.OnValueChanged.AddListener(v =>
        {
            director.OnAtmosphereChanged(v);
            // Invariant culture keeps the decimal point, so 2.5 reads "2.5" on a machine that
            // would write "2,5".
            value.Text = "Atmosphere " + v.ToString("0.0", CultureInfo.InvariantCulture);
        });
    }

    /// <summary>
    /// Creates an object under the parent and places its rectangle; size and position are in the
    /// parent's layout units.
    /// </summary>
    private static SceneObject Child(Runtime rt, SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = rt.CreateObject(name, parent.Transform);
        o.AddComponent<UIRect>().Place(anchor, pivot, pos, size);
        return o;
    }

    /// <summary>
    /// Returns the label component so that a caller can change its text later, as the slider does.
    /// </summary>
    private static UILabel Label(Runtime rt, SceneObject parent, string name, Vector2 pos, Vector2 size, string text, float fontSize, TextAlign align, Color color)
    {
        var o = Child(rt, parent, name, Vector2.Zero, Vector2.Zero, pos, size);
        return o.AddComponent(new UILabel { Text = text, FontSize = fontSize, Align = align, Color = color, Shadow = true });
    }
}
