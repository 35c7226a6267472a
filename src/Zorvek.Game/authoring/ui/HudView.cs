/*
 * Builds the in-run HUD's object tree in code and returns the UIHud component wired to it. Build
 * makes a root canvas, one panel stretched over it and the pieces inside that panel, then stores
 * in UIHud's fields the pieces it will need later; Rect, Label, Indicator and Slide are helpers
 * for repeated shapes. Positions grow rightwards and downwards, so a negative y lies above the
 * screen's top edge. The panel, the power-up rows, the count-down group and its digits are all
 * left inactive, so nothing shows until they are switched on.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The HUD's layout: coins at the top left, the distance at the top right, the mission bar
/// between them, the power-up indicators down the left side and the count-down in the middle. The
/// top bar slides down into view ("UIUp") and back up ("UIDown").</summary>
public static class HudView
{
    // Opaque: nothing of the scene behind a pill competes with its text.
    private static readonly Color Pill = new(0.07f, 0.1f, 0.16f, 1f);

    public static UIHud Build(Runtime rt, Transform parent)
    {
        var root = rt.CreateObject("Hud", parent);
        root.AddComponent(new Canvas { SortOrder = 10 });
        root.AddComponent<UIRect>().Stretch();
        // The panel is a child of the root, so switching it off hides the HUD while the root,
        // which carries UIHud and the FontFixer, stays active.
        var panel = rt.CreateObject("HudPanel", root.Transform);
        panel.AddComponent<UIRect>().Stretch();

        // The bar spans the screen's width, so its corner pieces sit in the screen's corners.
        var top = PanelBuilder.Band(rt, panel.Transform, "TopBar", PanelBuilder.TopCentre, 110f);
        var topPlayer = top.AddComponent<AnimationPlayer>();
        // The lift of 120 is more than the band's height of 110, so the bar leaves the screen
        // completely.
        topPlayer.AddClip(Slide("UIUp", -120f, 0f, 0.3f));
        topPlayer.AddClip(Slide("UIDown", 0f, -120f, 0.25f));

        var coins = Rect(rt, top.Transform, "Coins", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(24f, 20f), new Vector2(210f, 60f));
        KeepClear(coins.AddComponent(new UIImage { Color = Pill, Roundness = 1f }));
        var coinIcon = Rect(rt, coins.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(48f, 48f));
        coinIcon.AddComponent(new UIImage { Texture = IconTextures.CoinIcon });
        // The text starts after the icon, 8 + 48 plus a gap of 8, and ends at 200 inside the 210
        // wide pill.
        var coinTxt = Label(rt, coins.Transform, new Vector2(64f, 0f), new Vector2(136f, 60f), 34, TextAlign.Left);

        // Placed by its top right corner. The offset of 96 leaves room for the pause button: 24 of
        // margin, 60 of button and a gap of 12.
        var distance = Rect(rt, top.Transform, "Distance", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-96f, 20f), new Vector2(230f, 60f));
        KeepClear(distance.AddComponent(new UIImage { Color = Pill, Roundness = 1f }));
        // Aligned right so that the figure grows leftwards from 168 and the unit, fixed at 174,
        // never has to move.
        var distanceTxt = Label(rt, distance.Transform, new Vector2(18f, 0f), new Vector2(150f, 60f), 34, TextAlign.Right);
        var unit = Label(rt, distance.Transform, new Vector2(174f, 4f), new Vector2(44f, 56f), 26, TextAlign.Left);
        unit.Text = "m";
        unit.Color = Color.FromHex("#9FB3C8");

        var track = Rect(rt, top.Transform, "MissionTrack", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(420f, 20f));
        KeepClear(track.AddComponent(new UIImage { Color = Pill, Roundness = 1f }));
        // Inset by 4 on every side of the track: 420 - 8 = 412 and 20 - 8 = 12. The pivot on the
        // left edge keeps that end still when the bar's length changes.
        var bar = Rect(rt, track.Transform, "MissionBar", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(412f, 12f));
        bar.AddComponent(new UIImage { Color = Color.FromHex("#FFD166"), Roundness = 1f });
        // Hung outside the track by its right edge: the icon covers 6 to 42 left of the track, and
        // the name's pill begins at 46.
        var missionIcon = Rect(rt, track.Transform, "MissionIcon", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(36f, 36f));
        missionIcon.AddComponent(new UIImage { Texture = IconTextures.MissionIcon });
        // The bar's name, on a pill of its own left of the flag.
        var missionName = Rect(rt, track.Transform, "MissionLabel", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-46f, 0f), new Vector2(104f, 38f));
        KeepClear(missionName.AddComponent(new UIImage { Color = Pill, Roundness = 1f }));
        var fixer = root.AddComponent<FontFixer>();
        var missionLabel = Label(rt, missionName.Transform, Vector2.Zero, new Vector2(104f, 38f), 22, TextAlign.Center);
        missionLabel.Color = UiPalette.TextDim;
        // The label gets no text of its own here; the fixer is given it together with its key.
        fixer.Add(missionLabel, UiTextKey.Mission);

        // The pause button, at the far right of the top bar; the same as the back key mid-run.
        var pause = PanelBuilder.Button(rt, top.Transform, null, "Pause", new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(60f, 60f),
            Color.FromHex("#4C8DFF"), static () =>
            {
                // Looks up the controller at the moment of the press, and does nothing when there
                // is none or when another panel is uppermost.
                if (UIController.__instance__ is { _upUIPanel: UIController.UIPanel.hud } ui) ui.OnPauseUp();
            }, IconTextures.PauseIcon);

        var hud = root.AddComponent<UIHud>();
        hud._missionLabel = missionLabel;
        hud._pauseBttn = pause;
        hud._panel = panel;
        hud._UIAnimations.Add(topPlayer);
        hud._coinTxt = coinTxt;
        hud._distanceTxt = distanceTxt;
        hud._missionBarTrs = bar.GetComponent<UIRect>();
        (hud._magnet, hud._magnetBar) = Indicator(rt, panel.Transform, "Magnet", 0, IconTextures.MagnetIcon, Color.FromHex("#E8414F"));
        (hud._shield, hud._shieldBar) = Indicator(rt, panel.Transform, "Shield", 1, IconTextures.ShieldIcon, Color.FromHex("#3CC8DC"));
        (hud._doubleCoin, hud._doubleCoinBar) = Indicator(rt, panel.Transform, "DoubleCoin", 2, IconTextures.PointMultIcon, Color.FromHex("#FFC93C"));

        var group = Rect(rt, panel.Transform, "CountDown", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        // The digits lie on top of one another and are added in counting order, so index 0 of the
        // list is "3" and index 2 is "1".
        foreach (var n in (ReadOnlySpan<string>)["3", "2", "1"])
        {
            var digit = Rect(rt, group.Transform, "n" + n, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 180f));
            digit.AddComponent(new UIImage { Color = new Color(0.07f, 0.1f, 0.16f, 0.6f), Roundness = 1f });
            var label = Label(rt, digit.Transform, Vector2.Zero, new Vector2(180f, 180f), 110, TextAlign.Center);
            label.Text = n;
            label.Color = Color.FromHex("#FFD166");
            digit.SetActive(false);
            hud._countDownImg.Add(digit);
        }
        hud._countDownGrp = group;
        group.SetActive(false);
        panel.SetActive(false);
        return hud;
    }

    // A power-up's row down the left side: its icon and a bar that drains as it runs out.
    private static (SceneObject, UIRect) Indicator(Runtime rt, Transform parent, string name, int row, Texture2D icon, Color color)
    {
        // Rows start right below the 110 high top bar and are 60 apart, so rows 0, 1 and 2 sit at
        // 110, 170 and 230 with 10 between them.
        var o = Rect(rt, parent, name, Vector2.Zero, Vector2.Zero, new Vector2(24f, 110f + row * 60f), new Vector2(220f, 50f));
        KeepClear(o.AddComponent(new UIImage { Color = Pill, Roundness = 1f }));
        var i = Rect(rt, o.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(40f, 40f));
        i.AddComponent(new UIImage { Texture = icon });
        // Pivoted on its left edge, so the bar drains towards the icon.
        var bar = Rect(rt, o.Transform, "Bar", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(148f, 12f));
        bar.AddComponent(new UIImage { Color = color, Roundness = 1f });
        o.SetActive(false);
        return (o, bar.GetComponent<UIRect>()!);
    }

    private static void KeepClear(UIWidget widget) => PanelBuilder.KeepClearOf(widget);

    /// <summary>
    /// The anchor is a point of the parent and the pivot a point of the new rect, both as
    /// fractions; position is the offset between them.
    /// </summary>
    private static SceneObject Rect(Runtime rt, Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = rt.CreateObject(name, parent);
        o.AddComponent<UIRect>().Place(anchor, pivot, position, size);
        return o;
    }

    /// <summary>
    /// Position is the text box's top left corner, measured from the parent's. The text is left for
    /// the caller to set.
    /// </summary>
    private static UILabel Label(Runtime rt, Transform parent, Vector2 position, Vector2 size, float fontSize, TextAlign align)
    {
        var o = Rect(rt, parent, "Text", Vector2.Zero, Vector2.Zero, position, size);
        return o.AddComponent(new UILabel { FontSize = fontSize, Align = align, Color = Color.White, Shadow = true });
    }

    /// <summary>
    /// ClampForever holds the last keyframe, so the bar stays where the slide ends. The setter
    /// writes x as 0 on each update, so the clip only suits a piece that rests at x = 0.
    /// </summary>
    private static AnimationClip Slide(string name, float fromY, float toY, float seconds)
    {
        var clip = new AnimationClip(name, WrapMode.ClampForever);
        clip.Add(AnimationTrack.Float<UIRect>("", static (r, y) => r.AnchoredPosition = new Vector2(0f, y), Keyframe.Ease(0f, fromY), Keyframe.Ease(seconds, toY)));
        return clip;
    }
}
