using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The settings panel's layout: a teal card in two columns, the master volume with its
/// mute, the volume sliders and the notification switch on the left, the desktop's choices
/// (language, window size, full screen, pausing when the window is left, reduced motion, the daily
/// run's ghosts) on the
/// right, each a caption and a button showing the current choice; the back and controls buttons at
/// the foot, the build's version in the corner. The card slides up, the columns slide in from their sides, the buttons follow.</summary>
public static class SettingsView
{
    private static readonly Vector2 CardSize = new(1160f, 600f);
    private static readonly Vector2 LeftColumn = new(500f, 340f), RightColumn = new(580f, 372f);
    private const float ColumnsY = 22f, SliderRowHeight = 76f, SliderRowStep = 88f, ChoiceRowHeight = 54f, ChoiceRowStep = 62f, BackY = 452f;

    /// <summary>The version line at the foot of the panel.</summary>
    public static string VersionLine => $"Zorvek {ZorvekVersion.Text}";

    public static UISettings Build(Runtime rt, Transform parent)
    {
        var (root, panel, fixer) = PanelBuilder.PanelRoot(rt, parent, "Settings");
        var view = root.AddComponent<UISettings>();
        view._panel = panel;

        var (card, body, _) = PanelBuilder.Card(rt, panel.Transform, fixer, "Card", CardSize, UiPalette.Teal, IconTextures.GearIcon, UiTextKey.Settings);
        view._UIAnimations.Add(PanelBuilder.MovingPart(card, new Vector2(0f, 60f)));

        // The volumes and the notification switch.
        var left = PanelBuilder.Rect(rt, body, "Sound", PanelBuilder.TopLeft, PanelBuilder.TopLeft, new Vector2(30f, ColumnsY), LeftColumn);
        var l = left.Transform;
        // The master volume, narrower, with the mute beside it.
        view._masterSlider = SliderRow(rt, l, fixer, 0, IconTextures.SoundIcon, UiTextKey.MasterVolume, new Vector2(170f, 14f));
        view._masterSlider.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(-96f, 0f);
        view._masterSlider.OnValueChanged.AddListener(_ => view.OnMasterVolChanged());
        view._masterSlider.OnRelease.AddListener(_ => view.OnMasterBarPointerUp());
        view._muteBttn = PanelBuilder.Button(rt, view._masterSlider.SceneObject.Transform.Parent!, null, "Mute", PanelBuilder.Right, new Vector2(-12f, 0f), new Vector2(56f, 52f),
            PanelBuilder.Darker(UiPalette.Teal, 0.7f), view.OnMute, IconTextures.SoundIcon);
        view._muteIcon = IconOf(view._muteBttn.SceneObject);
        view._soundOnSprt = IconTextures.SoundIcon;
        view._soundOffSprt = IconTextures.MuteIcon;
        view._musicSlider = SliderRow(rt, l, fixer, 1, IconTextures.MusicIcon, UiTextKey.Music, new Vector2(250f, 14f));
        view._musicSlider.OnValueChanged.AddListener(_ => view.OnMusicVolChanged());
        view._musicSlider.OnRelease.AddListener(_ => view.OnMusicBarPointerUp());
        view._soundFxSlider = SliderRow(rt, l, fixer, 2, IconTextures.SoundIcon, UiTextKey.Sound, new Vector2(250f, 14f));
        view._soundFxSlider.OnValueChanged.AddListener(_ => view.OnSoundFxVolChanged());
        view._soundFxSlider.OnRelease.AddListener(_ => view.OnSoundFxBarPointerUp());
        // A short whole-number slider with a big knob reads as an on/off switch.
        view._notificSlider = SliderRow(rt, l, fixer, 3, IconTextures.BellIcon, UiTextKey.Notifications, new Vector2(76f, 34f));
        view._notificSlider.WholeNumbers = true;
        view._notificSlider.BackgroundColor = UiPalette.Slate;
        view._notificSlider.HandleSize = new Vector2(40f, 40f);
        var notifRect = view._notificSlider.GetComponent<UIRect>()!;
        notifRect.AnchoredPosition = new Vector2(-48f, 0f);
        view._notificSlider.OnValueChanged.AddListener(_ => view.OnNotifStatChanged());
        view._notificSlider.OnRelease.AddListener(_ => view.OnNotifBarPointerUp());
        view._UIAnimations.Add(PanelBuilder.MovingPart(left, new Vector2(-50f, 0f)));

        // A thin rule between the columns.
        var rule = PanelBuilder.Rect(rt, body, "Rule", PanelBuilder.TopLeft, PanelBuilder.TopCentre, new Vector2(555f, ColumnsY + 10f), new Vector2(2f, LeftColumn.Y - 20f));
        PanelBuilder.Image(rule, new Color(1f, 1f, 1f, 0.08f)).RaycastTarget = false;

        // The desktop's own choices.
        var right = PanelBuilder.Rect(rt, body, "Desktop", PanelBuilder.TopRight, PanelBuilder.TopRight, new Vector2(-30f, ColumnsY), RightColumn);
        var r = right.Transform;
        (view._languageBttn, view._languageTxt) = ChoiceRow(rt, r, fixer, 0, IconTextures.LanguageIcon, UiTextKey.Language, view.OnLanguage);
        (view._windowSizeBttn, view._windowSizeTxt) = ChoiceRow(rt, r, fixer, 1, IconTextures.WindowIcon, UiTextKey.WindowSize, view.OnWindowSize);
        (view._fullscreenBttn, view._fullscreenTxt) = ChoiceRow(rt, r, fixer, 2, null, UiTextKey.Fullscreen, view.OnFullscreen);
        (view._focusPauseBttn, view._focusPauseTxt) = ChoiceRow(rt, r, fixer, 3, IconTextures.PauseIcon, UiTextKey.PauseOnFocusLoss, view.OnFocusPause);
        (view._reducedMotionBttn, view._reducedMotionTxt) = ChoiceRow(rt, r, fixer, 4, IconTextures.StarIcon, UiTextKey.ReducedMotion, view.OnReducedMotion);
        (view._ghostsBttn, view._ghostsTxt) = ChoiceRow(rt, r, fixer, 5, IconTextures.FlagIcon, UiTextKey.Ghosts, view.OnGhosts);
        view._UIAnimations.Add(PanelBuilder.MovingPart(right, new Vector2(50f, 0f)));

        view._backBttn = PanelBuilder.Button(rt, body, fixer, "Back", PanelBuilder.TopCentre, new Vector2(-140f, BackY), new Vector2(240f, 64f),
            UiPalette.Slate, static () => UIController.__instance__?.OnMainMenuUp(true), IconTextures.BackIcon, UiTextKey.Back, fontSize: 26f);
        view._backBttn.SceneObject.GetComponent<UIRect>()!.Pivot = PanelBuilder.Centre;
        view._UIAnimations.Add(PanelBuilder.MovingPart(view._backBttn.SceneObject, new Vector2(0f, 30f)));
        view._controlsBttn = PanelBuilder.Button(rt, body, fixer, "Controls", PanelBuilder.TopCentre, new Vector2(140f, BackY), new Vector2(240f, 64f),
            UiPalette.Purple, static () => UIController.__instance__?.OnControlsUp(), IconTextures.GamepadIcon, UiTextKey.Controls, fontSize: 26f);
        view._controlsBttn.SceneObject.GetComponent<UIRect>()!.Pivot = PanelBuilder.Centre;
        view._UIAnimations.Add(PanelBuilder.MovingPart(view._controlsBttn.SceneObject, new Vector2(0f, 30f)));

        // The build's version, small in the card's lower right corner (a player's bug report names it).
        view._versionTxt = PanelBuilder.Label(rt, body, "Version", PanelBuilder.BottomRight, new Vector2(-24f, -14f), new Vector2(260f, 28f),
            18f, TextAlign.Right, new Color(1f, 1f, 1f, 0.45f), shadow: false);
        view._versionTxt.SceneObject.GetComponent<UIRect>()!.Pivot = PanelBuilder.BottomRight;
        view._versionTxt.Text = VersionLine;

        // Tab goes down the left column, then the right one, then the foot (the rows of the two
        // columns do not line up, so reading order would zigzag).
        UISelectable?[] order = [view._masterSlider, view._muteBttn, view._musicSlider, view._soundFxSlider, view._notificSlider,
            view._languageBttn, view._windowSizeBttn, view._fullscreenBttn, view._focusPauseBttn, view._reducedMotionBttn, view._ghostsBttn, view._backBttn, view._controlsBttn];
        for (int i = 0; i < order.Length; i++) order[i]!.NavigationOrder = i + 1;
        return view;
    }

    // A row of the left column: the icon on a teal disc, its caption, and a 0..1 slider at the right.
    private static UISlider SliderRow(Runtime rt, Transform column, FontFixer fixer, int index, Texture2D icon, UiTextKey caption, Vector2 sliderSize)
    {
        var row = Row(rt, column, caption, new Vector2(0f, index * SliderRowStep + SliderRowHeight * 0.5f), new Vector2(LeftColumn.X, SliderRowHeight));
        Disc(rt, row.Transform, icon, 54f);
        PanelBuilder.Caption(rt, row.Transform, fixer, caption, PanelBuilder.Left, new Vector2(90f, 0f), new Vector2(170f, 50f), 28f, TextAlign.Left);
        var slider = PanelBuilder.Slider(rt, row.Transform, "Slider", PanelBuilder.Right, new Vector2(-30f, 0f), sliderSize, UiPalette.Teal);
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        return slider;
    }

    // A row of the right column: icon, caption, and the button that steps to the next choice and
    // shows the current one.
    private static (UIButton, UILabel) ChoiceRow(Runtime rt, Transform column, FontFixer fixer, int index, Texture2D? icon, UiTextKey caption, Action next)
    {
        var row = Row(rt, column, caption, new Vector2(0f, index * ChoiceRowStep + ChoiceRowHeight * 0.5f), new Vector2(RightColumn.X, ChoiceRowHeight));
        Disc(rt, row.Transform, icon, 46f);
        PanelBuilder.Caption(rt, row.Transform, fixer, caption, PanelBuilder.Left, new Vector2(72f, 0f), new Vector2(290f, 50f), 24f, TextAlign.Left);
        var button = PanelBuilder.Button(rt, row.Transform, null, "Choice", PanelBuilder.Right, new Vector2(-10f, 0f), new Vector2(190f, 46f),
            PanelBuilder.Darker(UiPalette.Teal, 0.7f), next, text: "", fontSize: 24f);
        return (button, PanelBuilder.CaptionOf(button)!);
    }

    private static SceneObject Row(Runtime rt, Transform column, UiTextKey caption, Vector2 centre, Vector2 size)
    {
        var row = PanelBuilder.Rect(rt, column, caption.ToString() + "Row", PanelBuilder.TopCentre, PanelBuilder.Centre, centre, size);
        PanelBuilder.Image(row, UiPalette.CardInset, 0.5f).RaycastTarget = false;
        return row;
    }

    // The icon on a teal disc; with no icon, four corner brackets: "full screen".
    private static void Disc(Runtime rt, Transform row, Texture2D? icon, float size)
    {
        var disc = PanelBuilder.At(rt, row, "Disc", PanelBuilder.Left, new Vector2(12f, 0f), new Vector2(size, size));
        PanelBuilder.Image(disc, PanelBuilder.Darker(UiPalette.Teal, 0.6f), 1f).RaycastTarget = false;
        if (icon != null)
        {
            PanelBuilder.Icon(rt, disc.Transform, icon, PanelBuilder.Centre, Vector2.Zero, size * 0.64f);
            return;
        }
        const float reach = 11f, arm = 10f, bar = 4f;
        for (int corner = 0; corner < 4; corner++)
        {
            float sx = corner % 2 == 0 ? -1f : 1f, sy = corner < 2 ? -1f : 1f;
            var tip = new Vector2(sx * reach, sy * reach);
            Bar(rt, disc.Transform, tip - new Vector2(sx * (arm - bar) * 0.5f, 0f), new Vector2(arm, bar));
            Bar(rt, disc.Transform, tip - new Vector2(0f, sy * (arm - bar) * 0.5f), new Vector2(bar, arm));
        }
    }

    private static void Bar(Runtime rt, Transform parent, Vector2 centre, Vector2 size) =>
        PanelBuilder.Image(PanelBuilder.At(rt, parent, "Bar", PanelBuilder.Centre, centre, size), Color.White, 0.3f).RaycastTarget = false;

    // The icon image of a button built with one.
    private static UIImage? IconOf(SceneObject button)
    {
        foreach (var child in button.Transform.Children)
        {
            if (child.SceneObject.GetComponent<UIImage>() is { Texture: not null } image && child.SceneObject.Name == "Icon") return image;
            if (IconOf(child.SceneObject) is { } found) return found;
        }
        return null;
    }
}
