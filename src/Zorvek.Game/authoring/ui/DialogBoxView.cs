using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The message banner: an opaque rounded bar with an icon and a line of text that slides
/// down into its place ("DialogBoxUp") and back up out of it ("DialogBoxDown"). Its place is the
/// first of a few slots near the top of the screen that covers nothing the screen shows: above the
/// panels' cards, under the HUD's top bar and left of the tutorial's card, or between the main
/// menu's title and its buttons.</summary>
public static class DialogBoxView
{
    private const float Height = 56f;

    // Each slot: its centre's offset from the screen's middle, its top, its width.
    private static readonly UIDialogBox.Slot[] s_slots =
    [
        new(0f, 2f, 520f),
        new(-80f, 92f, 560f),
        new(90f, 100f, 500f),
    ];

    public static UIDialogBox Build(Runtime rt, Transform parent)
    {
        var root = rt.CreateObject("DialogBox", parent);
        root.AddComponent(new Canvas { SortOrder = UiPalette.MessageOrder });
        root.AddComponent<UIRect>().Stretch();
        var player = root.AddComponent<AnimationPlayer>();

        var banner = rt.CreateObject("Banner", root.Transform);
        var bannerRect = banner.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, -Height), new Vector2(s_slots[0].Width, Height));
        banner.AddComponent(new CanvasGroup { Alpha = 0f });
        // A light rim, then the opaque face: the text never shows what lies under the banner.
        banner.AddComponent(new UIImage { Color = Color.FromHex("#FFD166"), Roundness = 1f });
        var face = rt.CreateObject("Face", banner.Transform);
        face.AddComponent<UIRect>().Stretch(2f);
        face.AddComponent(new UIImage { Color = new Color(0.06f, 0.08f, 0.14f, 1f), Roundness = 1f });

        var ring = rt.CreateObject("IconRing", banner.Transform);
        ring.AddComponent<UIRect>().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(44f, 44f));
        ring.AddComponent(new UIImage { Color = Color.FromHex("#FFD166"), Roundness = 1f });
        var iconObj = rt.CreateObject("Icon", ring.Transform);
        iconObj.AddComponent<UIRect>().Stretch(5f);
        var icon = iconObj.AddComponent(new UIImage { Texture = IconTextures.MissionIcon });

        var textObj = rt.CreateObject("Message", banner.Transform);
        var textRect = textObj.AddComponent<UIRect>().SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        textRect.Pivot = new Vector2(0f, 0.5f);
        textRect.AnchoredPosition = new Vector2(UIDialogBox.TextLeft, 0f);
        textRect.SizeDelta = new Vector2(-UIDialogBox.TextLeft - UIDialogBox.TextRight, Height - 8f);
        var text = textObj.AddComponent(new UILabel { FontSize = 26, Align = TextAlign.Center, Color = Color.White, Shadow = true });

        player.AddClip(Slide("DialogBoxUp", 0f, 1f, 0.35f));
        player.AddClip(Slide("DialogBoxDown", 1f, 0f, 0.2f));
        banner.SetActive(false);

        var box = root.AddComponent<UIDialogBox>();
        box._panel = banner;
        box._banner = bannerRect;
        box._slots = s_slots;
        box._bannerHeight = Height;
        box._animation = player;
        box._messageTxt = text;
        box._messageFontSize = text.FontSize;
        box._icon = icon;
        box._missionSprt = IconTextures.MissionIcon;
        box._magnetSprt = IconTextures.MagnetIcon;
        box._shieldSprt = IconTextures.ShieldIcon;
        box._pointMultSprt = IconTextures.PointMultIcon;
        box._envSprt = IconTextures.EnvIcon;
        return box;
    }

    // The slide runs the box's slide share from hidden (0, above its place) to shown (1); the box
    // puts the banner in its slot.
    private static AnimationClip Slide(string name, float from, float to, float seconds)
    {
        var clip = new AnimationClip(name, WrapMode.ClampForever);
        clip.Add(AnimationTrack.Float<UIDialogBox>("", static (b, t) => b._slide = t, Keyframe.Ease(0f, from), Keyframe.Ease(seconds, to)));
        clip.Add(AnimationTrack.Float<CanvasGroup>("Banner", static (g, a) => g.Alpha = a,
            Keyframe.At(0f, from), Keyframe.At(seconds, to)));
        return clip;
    }
}
