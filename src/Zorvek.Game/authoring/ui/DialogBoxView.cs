using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The message banner: a rounded bar at the top of the screen with an icon and a line of
/// text, sliding down into view ("DialogBoxUp") and back up out of it ("DialogBoxDown").</summary>
public static class DialogBoxView
{
    private const float Shown = 112f, Hidden = -130f;

    public static UIDialogBox Build(Runtime rt, Transform parent)
    {
        var root = rt.CreateObject("DialogBox", parent);
        root.AddComponent(new Canvas { SortOrder = 50 });
        root.AddComponent<UIRect>().Stretch();
        var player = root.AddComponent<AnimationPlayer>();

        var banner = rt.CreateObject("Banner", root.Transform);
        banner.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, Hidden), new Vector2(720f, 96f));
        banner.AddComponent(new CanvasGroup { Alpha = 0f });
        banner.AddComponent(new UIImage { Color = new Color(0.09f, 0.12f, 0.2f, 0.88f), Roundness = 0.45f });

        var ring = rt.CreateObject("IconRing", banner.Transform);
        ring.AddComponent<UIRect>().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(72f, 72f));
        ring.AddComponent(new UIImage { Color = Color.FromHex("#FFD166"), Roundness = 1f });
        var iconObj = rt.CreateObject("Icon", ring.Transform);
        iconObj.AddComponent<UIRect>().Stretch(8f);
        var icon = iconObj.AddComponent(new UIImage { Texture = IconTextures.MissionIcon });

        var textObj = rt.CreateObject("Message", banner.Transform);
        textObj.AddComponent<UIRect>().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(104f, 0f), new Vector2(596f, 80f));
        var text = textObj.AddComponent(new UILabel { FontSize = 30, Align = TextAlign.Center, Color = Color.White, Shadow = true });

        player.AddClip(Slide("DialogBoxUp", Hidden, Shown, 0f, 1f, 0.35f));
        player.AddClip(Slide("DialogBoxDown", Shown, Hidden, 1f, 0f, 0.2f));
        banner.SetActive(false);

        var box = root.AddComponent<UIDialogBox>();
        box._panel = banner;
        box._animation = player;
        box._messageTxt = text;
        box._messageFontSize = text.FontSize;
        box._messageWidth = 580f;
        box._icon = icon;
        box._missionSprt = IconTextures.MissionIcon;
        box._magnetSprt = IconTextures.MagnetIcon;
        box._shieldSprt = IconTextures.ShieldIcon;
        box._pointMultSprt = IconTextures.PointMultIcon;
        box._envSprt = IconTextures.EnvIcon;
        return box;
    }

    private static AnimationClip Slide(string name, float fromY, float toY, float fromAlpha, float toAlpha, float seconds)
    {
        var clip = new AnimationClip(name, WrapMode.ClampForever);
        clip.Add(AnimationTrack.Float<UIRect>("Banner", static (r, y) => r.AnchoredPosition = new Vector2(0f, y),
            Keyframe.Ease(0f, fromY), Keyframe.Ease(seconds, toY)));
        clip.Add(AnimationTrack.Float<CanvasGroup>("Banner", static (g, a) => g.Alpha = a,
            Keyframe.At(0f, fromAlpha), Keyframe.At(seconds, toAlpha)));
        return clip;
    }
}
