using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The panels' colours: a dark card, light text, and one accent per panel.</summary>
public static class UiPalette
{
    public static readonly Color Card = new(0.063f, 0.094f, 0.15f, 0.96f);
    public static readonly Color CardInset = new(0.11f, 0.15f, 0.23f, 1f);
    public static readonly Color Text = Color.White;
    public static readonly Color TextDim = Color.FromHex("#9FB3C8");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color Coral = Color.FromHex("#F2545B");
    public static readonly Color Teal = Color.FromHex("#3CC8DC");
    public static readonly Color Green = Color.FromHex("#4CC266");
    public static readonly Color Purple = Color.FromHex("#9B6BFF");
    public static readonly Color Blue = Color.FromHex("#4C8DFF");
    public static readonly Color Slate = Color.FromHex("#3A4A63");
    public static readonly Color Orange = Color.FromHex("#FF8A3D");
    public static readonly Color LedOff = new(1f, 1f, 1f, 0.12f);

    /// <summary>Canvas sort orders, bottom to top.</summary>
    public const int HudOrder = 10, DimOrder = 20, PanelOrder = 30, MessageOrder = 50, AdOrder = 70, CoverOrder = 80, SplashOrder = 90;
}

/// <summary>Building blocks shared by the panels' layouts: rects, images, labels, rounded cards with
/// a header, buttons with an icon, sliders, and the "UIUp" / "UIDown" slides of a moving part.
/// Positions are in reference units, y down. The screen is 1280×720 of them at 16:9 and grows on its
/// longer side at other shapes (1280×960 at 4:3, about 1707×720 at 21:9), so place a piece by the
/// edge or corner it belongs to: a card centred on the screen stays centred, a corner piece follows
/// its corner, and a strip that spans the screen stretches between its anchors.</summary>
public static class PanelBuilder
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = Vector2.Zero;
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>A panel's root: its own canvas over the whole screen, and the panel object below it
    /// (inactive until the panel is brought up) with the panel's <see cref="FontFixer"/>.</summary>
    public static (SceneObject Root, SceneObject Panel, FontFixer Fixer) PanelRoot(Runtime rt, Transform parent, string name, int sortOrder = UiPalette.PanelOrder)
    {
        var root = rt.CreateObject(name, parent);
        root.AddComponent(new Canvas { SortOrder = sortOrder });
        root.AddComponent<UIRect>().Stretch();
        var panel = rt.CreateObject(name + "Panel", root.Transform);
        panel.AddComponent<UIRect>().Stretch();
        var fixer = root.AddComponent<FontFixer>();
        panel.SetActive(false);
        return (root, panel, fixer);
    }

    public static SceneObject Rect(Runtime rt, Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = rt.CreateObject(name, parent);
        o.AddComponent<UIRect>().Place(anchor, pivot, position, size);
        return o;
    }

    /// <summary>A band across the whole width of its parent, <paramref name="height"/> tall, on the
    /// edge <paramref name="edge"/> names (<see cref="TopCentre"/>, <see cref="Centre"/> or
    /// <see cref="BottomCentre"/>): pieces inside it anchored to its corners sit in the screen's.</summary>
    public static SceneObject Band(Runtime rt, Transform parent, string name, Vector2 edge, float height, float y = 0f)
    {
        var o = rt.CreateObject(name, parent);
        var rect = o.AddComponent<UIRect>().SetAnchors(new Vector2(0f, edge.Y), new Vector2(1f, edge.Y));
        rect.Pivot = new Vector2(0.5f, edge.Y);
        rect.AnchoredPosition = new Vector2(0f, y);
        rect.SizeDelta = new Vector2(0f, height);
        return o;
    }

    /// <summary>A rect at a point of its parent, centred on that point.</summary>
    public static SceneObject At(Runtime rt, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(rt, parent, name, anchor, anchor, position, size);

    public static UIImage Image(SceneObject o, Color color, float roundness = 0f, Texture2D? texture = null) =>
        o.AddComponent(new UIImage { Color = color, Roundness = roundness, Texture = texture });

    public static UIImage Icon(Runtime rt, Transform parent, Texture2D icon, Vector2 anchor, Vector2 position, float size)
    {
        var o = At(rt, parent, "Icon", anchor, position, new Vector2(size, size));
        var image = Image(o, Color.White, 0f, icon);
        image.RaycastTarget = false;
        return image;
    }

    public static UILabel Label(Runtime rt, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, TextAlign align = TextAlign.Center, Color? color = null, bool shadow = true)
    {
        var o = At(rt, parent, name, anchor, position, size);
        return o.AddComponent(new UILabel { FontSize = fontSize, Align = align, Color = color ?? UiPalette.Text, Shadow = shadow });
    }

    /// <summary>A label showing a table entry in the current language, kept by the fixer.</summary>
    public static UILabel Caption(Runtime rt, Transform parent, FontFixer fixer, UiTextKey key, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, TextAlign align = TextAlign.Center, Color? color = null)
    {
        var label = Label(rt, parent, key.ToString(), anchor, position, size, fontSize, align, color);
        fixer.Add(label, key);
        return label;
    }

    /// <summary>A rounded card centred on the screen with a coloured header strip carrying an icon
    /// and a title; returns the card (a moving part) and its body below the header.</summary>
    public static (SceneObject Card, Transform Body, Transform Header) Card(Runtime rt, Transform panel, FontFixer fixer, string name,
        Vector2 size, Color accent, Texture2D icon, UiTextKey title, Vector2? offset = null)
    {
        const float headerHeight = 76f;
        var card = At(rt, panel, name, Centre, offset ?? Vector2.Zero, size);
        // A soft drop shadow under the card.
        var shadow = At(rt, card.Transform, "Shadow", Centre, new Vector2(0f, 10f), size + new Vector2(24f, 24f));
        Image(shadow, new Color(0f, 0f, 0f, 0.35f), 0.16f).RaycastTarget = false;
        var face = At(rt, card.Transform, "Face", Centre, Vector2.Zero, size);
        KeepClearOf(Image(face, UiPalette.Card, 0.12f));

        var header = Rect(rt, card.Transform, "Header", TopCentre, TopCentre, Vector2.Zero, new Vector2(size.X, headerHeight));
        Image(header, accent, 0.5f).RaycastTarget = false;
        var band = Rect(rt, header.Transform, "Band", BottomCentre, BottomCentre, Vector2.Zero, new Vector2(size.X, headerHeight * 0.5f));
        Image(band, accent).RaycastTarget = false;
        var shade = Rect(rt, header.Transform, "Shade", BottomCentre, BottomCentre, Vector2.Zero, new Vector2(size.X, 6f));
        Image(shade, new Color(0f, 0f, 0f, 0.18f)).RaycastTarget = false;
        var iconRing = At(rt, header.Transform, "IconRing", TopCentre, new Vector2(0f, 0f), new Vector2(88f, 88f));
        var ring = Image(iconRing, UiPalette.Card, 1f);
        ring.RaycastTarget = false;
        KeepClearOf(ring);
        var iconDisc = At(rt, iconRing.Transform, "IconDisc", Centre, Vector2.Zero, new Vector2(76f, 76f));
        Image(iconDisc, accent, 1f).RaycastTarget = false;
        Icon(rt, iconDisc.Transform, icon, Centre, Vector2.Zero, 52f);
        Caption(rt, header.Transform, fixer, title, Centre, new Vector2(0f, 8f), new Vector2(size.X * 0.5f, 56f), 36);
        iconRing.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(-size.X * 0.5f + 70f, -22f);

        var body = Rect(rt, card.Transform, "Body", TopLeft, TopLeft, new Vector2(0f, headerHeight), new Vector2(size.X, size.Y - headerHeight));
        return (card, body.Transform, header.Transform);
    }

    /// <summary>A rounded button with an optional icon and caption; <paramref name="onClick"/> runs
    /// on a click. The caption is a table entry (kept in the current language) or a fixed text.</summary>
    public static UIButton Button(Runtime rt, Transform parent, FontFixer? fixer, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Action onClick, Texture2D? icon = null, UiTextKey? caption = null, string? text = null, float fontSize = 28f)
    {
        var o = At(rt, parent, name, anchor, position, size);
        var lip = At(rt, o.Transform, "Lip", Centre, new Vector2(0f, 5f), size);
        Image(lip, Darker(color, 0.6f), 0.5f).RaycastTarget = false;
        var faceObj = At(rt, o.Transform, "Face", Centre, Vector2.Zero, size);
        var face = Image(faceObj, color, 0.5f);
        face.RaycastTarget = false;
        var button = o.AddComponent(new UIButton { TargetImage = face });
        button.OnClick.AddListener(onClick);
        KeepClearOf(face);
        bool hasText = caption != null || text != null;
        float iconSize = MathF.Min(size.Y - 16f, 44f);
        if (icon != null)
        {
            var pos = hasText ? new Vector2(-size.X * 0.5f + 16f + iconSize * 0.5f, 0f) : Vector2.Zero;
            Icon(rt, faceObj.Transform, icon, Centre, pos, iconSize);
        }
        if (hasText)
        {
            float left = icon != null ? iconSize + 16f : 0f;
            var pos = new Vector2(left * 0.5f, 0f);
            var labelSize = new Vector2(size.X - left - 20f, size.Y);
            var label = Label(rt, faceObj.Transform, "Caption", Centre, pos, labelSize, fontSize);
            if (caption is { } key && fixer != null) fixer.Add(label, key);
            else label.Text = text!;
            s_captions.Add(button, label);
        }
        return button;
    }

    /// <summary>The label on a button built by <see cref="Button"/>.</summary>
    public static UILabel? CaptionOf(UIButton button) => s_captions.TryGetValue(button, out var label) ? label : null;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<UIButton, UILabel> s_captions = new();

    public static UISlider Slider(Runtime rt, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color accent)
    {
        var o = At(rt, parent, name, anchor, position, size);
        var slider = o.AddComponent(new UISlider
        {
            BackgroundColor = UiPalette.CardInset,
            FillColor = accent,
            HandleColor = Color.White,
            HandleSize = new Vector2(size.Y + 16f, size.Y + 16f),
        });
        KeepClearOf(slider);
        return slider;
    }

    /// <summary>Marks <paramref name="widget"/>'s rect as one the message box keeps off.</summary>
    public static T KeepClearOf<T>(T widget) where T : UIWidget
    {
        widget.SceneObject.AddComponent(new KeepClear { _widget = widget });
        return widget;
    }

    /// <summary>A pill with the coin icon and a number: the player's coins.</summary>
    public static UILabel CoinBadge(Runtime rt, Transform parent, Vector2 anchor, Vector2 position, float width = 190f)
    {
        var pill = At(rt, parent, "Coins", anchor, position, new Vector2(width, 52f));
        KeepClearOf(Image(pill, new Color(0f, 0f, 0f, 0.32f), 1f)).RaycastTarget = false;
        Icon(rt, pill.Transform, IconTextures.CoinIcon, Left, new Vector2(8f, 0f), 40f);
        return Label(rt, pill.Transform, "Value", Left, new Vector2(54f, 0f), new Vector2(width - 66f, 52f), 30, TextAlign.Center, UiPalette.Gold);
    }

    /// <summary>Makes <paramref name="part"/> a moving part of its panel: "UIUp" brings it from
    /// <paramref name="from"/> (an offset from its place) and from clear to its place; "UIDown"
    /// takes it back. It starts hidden.</summary>
    public static AnimationPlayer MovingPart(SceneObject part, Vector2 from, float seconds = 0.28f)
    {
        var rect = part.GetComponent<UIRect>() ?? throw new ArgumentException($"{part.Name} has no rect", nameof(part));
        var home = rect.AnchoredPosition;
        var group = part.GetComponent<CanvasGroup>() ?? part.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var player = part.AddComponent<AnimationPlayer>();
        player.AddClip(Move("UIUp", home + from, home, 0f, 1f, seconds));
        player.AddClip(Move("UIDown", home, home + from, 1f, 0f, seconds * 0.8f));
        return player;
    }

    /// <summary>Like <see cref="MovingPart"/>, but the part grows from nothing to its size.</summary>
    public static AnimationPlayer PoppingPart(SceneObject part, float seconds = 0.22f)
    {
        var group = part.GetComponent<CanvasGroup>() ?? part.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var player = part.AddComponent<AnimationPlayer>();
        player.AddClip(Pop("UIUp", 0.4f, 1f, 0f, 1f, seconds));
        player.AddClip(Pop("UIDown", 1f, 0.4f, 1f, 0f, seconds * 0.8f));
        return player;
    }

    private static AnimationClip Move(string name, Vector2 from, Vector2 to, float fromAlpha, float toAlpha, float seconds)
    {
        var clip = new AnimationClip(name, WrapMode.ClampForever);
        clip.Add(AnimationTrack.Float<UIRect>("", (r, t) => r.AnchoredPosition = DetMath.Lerp(from, to, t), Keyframe.Ease(0f, 0f), Keyframe.Ease(seconds, 1f)));
        clip.Add(AnimationTrack.Float<CanvasGroup>("", static (g, a) => g.Alpha = a, Keyframe.At(0f, fromAlpha), Keyframe.At(seconds * 0.7f, toAlpha)));
        return clip;
    }

    private static AnimationClip Pop(string name, float fromScale, float toScale, float fromAlpha, float toAlpha, float seconds)
    {
        var clip = new AnimationClip(name, WrapMode.ClampForever);
        // A small overshoot on the way in makes the pop read.
        var keys = toScale > fromScale
            ? new[] { Keyframe.Ease(0f, fromScale), Keyframe.Ease(seconds * 0.7f, toScale * 1.08f), Keyframe.Ease(seconds, toScale) }
            : new[] { Keyframe.Ease(0f, fromScale), Keyframe.Ease(seconds, toScale) };
        clip.Add(AnimationTrack.Float<UIRect>("", static (r, s) => r.LocalScale = new Vector2(s, s), keys));
        clip.Add(AnimationTrack.Float<CanvasGroup>("", static (g, a) => g.Alpha = a, Keyframe.At(0f, fromAlpha), Keyframe.At(seconds * 0.6f, toAlpha)));
        return clip;
    }

    public static Color Darker(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
