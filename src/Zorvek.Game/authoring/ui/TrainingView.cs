using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using static Zorvek.Game.Authoring.Ui.PanelBuilder;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>
/// The tutorial's hand and text, held by the panel controller. The hand is a small card beside the
/// stopped runner: a glove swipes across a touch pad in the gesture's direction while the key (or
/// the gamepad button) to press and the move's name show below. Each of the clips
/// "TrainingHandUp", "TrainingHandRight" and "TrainingHandDown" plays one gesture, looping. The
/// text blinks red at the foot of the screen for the whole stretch.
/// </summary>
public static class TrainingView
{
    // Above the HUD, below the dimming layer and the panels.
    private const int SortOrder = UiPalette.HudOrder + 5;
    private const float Swipe = 56f;
    private const float ClipSeconds = 1.5f;
    // Near black: the red text on it keeps a contrast above 5 : 1 whatever lies behind.
    private static readonly Color TextPlate = new(0.02f, 0.02f, 0.03f, 1f);
    // The hand's card: opaque, so coins and trunks behind it do not show through.
    private static readonly Color CardColor = new(0.06f, 0.09f, 0.15f, 1f);
    private static readonly Vector2 PadCentre = new(0f, -74f);
    private static readonly Vector2 HandSize = new(124f, 124f);
    // From the glove's centre to its fingertip, in reference pixels (y down).
    private static readonly Vector2 TipOffset = new((0.42f - 0.5f) * 124f, -(0.94f - 0.5f) * 124f);

    private sealed record Gesture(string Name, string Clip, Vector2 Direction, float Turn, UiTextKey Caption, bool AButton, BoundAction Move);

    private static readonly Gesture[] s_gestures =
    [
        new("Up", TrainingManager.HandUpClip, new Vector2(0f, -1f), 0f, UiTextKey.TrainingJump, true, BoundAction.jump),
        new("Right", TrainingManager.HandRightClip, new Vector2(1f, 0f), 90f, UiTextKey.TrainingDash, false, BoundAction.dash),
        new("Down", TrainingManager.HandDownClip, new Vector2(0f, 1f), 180f, UiTextKey.TrainingDive, false, BoundAction.tackle),
    ];

    public static (SceneObject Hand, SceneObject Text) Build(Runtime rt, Transform parent)
    {
        var root = rt.CreateObject("Training", parent);
        root.AddComponent(new Canvas { SortOrder = SortOrder });
        root.AddComponent<UIRect>().Stretch();
        var fixer = root.AddComponent<FontFixer>();
        var watch = root.AddComponent<InputDeviceWatch>();
        var hand = BuildHand(rt, root.Transform, fixer, watch);
        // At the foot of the screen, clear of the runner, the hand and the message box; on a dark
        // plate of its own, so the red reads the same over lava, sand, steel and sea.
        var textObj = At(rt, root.Transform, "TrainingText", BottomCentre, new Vector2(0f, -52f), new Vector2(1000f, 60f));
        Image(textObj, TextPlate, 1f).RaycastTarget = false;
        var text = textObj.AddComponent(new UILabel { FontSize = 38, Align = TextAlign.Center, Color = new Color(1f, 0f, 0f, 1f), Shadow = true });
        text.ShadowColor = new Color(0f, 0f, 0f, 0.85f);
        text.ShadowOffset = new Vector2(2f, 3f);
        textObj.AddComponent(new FitToText { _label = text, _padding = 36f });
        fixer.Add(text, UiTextKey.TrainingText);
        text.SceneObject.SetActive(false);
        return (hand, text.SceneObject);
    }

    private static SceneObject BuildHand(Runtime rt, Transform parent, FontFixer fixer, InputDeviceWatch watch)
    {
        // Up and to the right of the stopped runner, clear of the track just ahead of it.
        var hand = At(rt, parent, "TrainingHand", Centre, new Vector2(340f, -95f), new Vector2(300f, 380f));
        hand.GetComponent<UIRect>()!.LocalScale = new Vector2(0.86f, 0.86f);
        var h = hand.Transform;
        var shadow = At(rt, h, "Shadow", Centre, new Vector2(0f, 8f), new Vector2(318f, 398f));
        Image(shadow, new Color(0f, 0f, 0f, 0.3f), 0.18f).RaycastTarget = false;
        var card = Image(At(rt, h, "Card", Centre, Vector2.Zero, new Vector2(300f, 380f)), CardColor, 0.16f);
        card.RaycastTarget = false;
        card.SceneObject.AddComponent(new KeepClear { _widget = card });
        var pad = At(rt, h, "TouchPad", Centre, PadCentre, new Vector2(250f, 200f));
        Image(pad, new Color(1f, 1f, 1f, 0.08f), 0.2f).RaycastTarget = false;

        var hint = hand.AddComponent(new TrainingKeyHint { _watch = watch });
        var keys = new List<SceneObject>();
        var pads = new List<SceneObject>();
        var arrows = new List<UIImage?>();
        var names = new List<UILabel?>();
        foreach (var g in s_gestures)
        {
            var group = rt.CreateObject(g.Name, h);
            group.AddComponent<UIRect>().Stretch();
            var streak = At(rt, group.Transform, "Streak", Centre, PadCentre, new Vector2(96f, 172f));
            var streakImage = Image(streak, new Color(1f, 1f, 1f, 0.55f), 0f, IconTextures.SwipeArrowPicture);
            streakImage.RaycastTarget = false;
            streak.GetComponent<UIRect>()!.Rotation = g.Turn;

            // The cap: an arrow for an arrow key, the key's name for any other; the hint draws it
            // for the key the move is bound to, and widens it for a long name.
            var keyCap = At(rt, group.Transform, "Keys", BottomCentre, new Vector2(-62f, -54f), new Vector2(78f, 78f));
            var capBase = rt.CreateObject("Base", keyCap.Transform);
            capBase.AddComponent<UIRect>().Stretch().AnchoredPosition = new Vector2(0f, 5f);
            Image(capBase, Color.FromHex("#8A96A8"), 0.28f).RaycastTarget = false;
            var capTop = rt.CreateObject("Top", keyCap.Transform);
            capTop.AddComponent<UIRect>().Stretch().SizeDelta = new Vector2(-4f, -6f);
            Image(capTop, Color.FromHex("#F2F5F9"), 0.28f).RaycastTarget = false;
            var arrow = Icon(rt, keyCap.Transform, IconTextures.KeyArrowIcon, Centre, Vector2.Zero, 52f);
            arrow.Color = Color.FromHex("#1B2231");
            arrow.SceneObject.GetComponent<UIRect>()!.Rotation = g.Turn;
            var name = Label(rt, keyCap.Transform, "Name", Centre, Vector2.Zero, new Vector2(64f, 72f), 40f, TextAlign.Center, Color.FromHex("#1B2231"), shadow: false);
            name.SceneObject.GetComponent<UIRect>()!.Stretch(7f);
            name.SceneObject.SetActive(false);
            keys.Add(keyCap);
            arrows.Add(arrow);
            names.Add(name);

            var padButtons = At(rt, group.Transform, "Pads", BottomCentre, new Vector2(-62f, -54f), new Vector2(78f, 78f));
            var cross = Icon(rt, padButtons.Transform, IconTextures.PadUpIcon, Centre, g.AButton ? new Vector2(-22f, 0f) : Vector2.Zero, 70f);
            cross.SceneObject.GetComponent<UIRect>()!.Rotation = g.Turn;
            if (g.AButton) Icon(rt, padButtons.Transform, IconTextures.PadAIcon, Centre, new Vector2(34f, 0f), 44f);
            padButtons.SetActive(false);
            pads.Add(padButtons);

            Caption(rt, group.Transform, fixer, g.Caption, BottomCentre, new Vector2(52f, -54f), new Vector2(150f, 60f), 36, TextAlign.Center, UiPalette.Gold);
            group.SetActive(false);
        }
        hint._keys = [.. keys];
        hint._pads = [.. pads];
        hint._moves = [.. s_gestures.Select(g => g.Move)];
        hint._arrows = [.. arrows];
        hint._names = [.. names];

        var ripple = At(rt, h, "Ripple", Centre, PadCentre, new Vector2(56f, 56f));
        Image(ripple, new Color(1f, 1f, 1f, 0.9f), 1f).RaycastTarget = false;
        ripple.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false });
        var glove = At(rt, h, "Hand", Centre, PadCentre, HandSize);
        Image(glove, Color.White, 0f, IconTextures.HandPicture).RaycastTarget = false;
        glove.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false });

        var player = hand.AddComponent(new AnimationPlayer { UseUnscaledTime = true });
        foreach (var g in s_gestures) player.AddClip(GestureClip(g));
        hand.SetActive(false);
        return hand;
    }

    // One gesture, looping: the glove comes in at the start of the swipe, presses (a ripple and the
    // key going down), slides through to the end, lifts and fades; the gesture's arrow, key and
    // name show for the whole clip.
    private static AnimationClip GestureClip(Gesture g)
    {
        var clip = new AnimationClip(g.Clip, WrapMode.Loop);
        foreach (var other in s_gestures)
            clip.Add(AnimationTrack.Active(other.Name, Keyframe.Step(0f, other == g), Keyframe.Step(ClipSeconds, other == g)));

        var from = PadCentre - g.Direction * Swipe - TipOffset;
        var to = PadCentre + g.Direction * Swipe - TipOffset;
        clip.Add(AnimationTrack.Float<UIRect>("Hand", (r, t) => r.AnchoredPosition = DetMath.Lerp(from, to, t),
            Keyframe.At(0f, 0f), Keyframe.Ease(0.3f, 0f), Keyframe.Ease(0.85f, 1f), Keyframe.At(ClipSeconds, 1f)));
        clip.Add(AnimationTrack.Float<UIRect>("Hand", static (r, s) => r.LocalScale = new Vector2(s, s),
            Keyframe.At(0f, 1.12f), Keyframe.Ease(0.22f, 0.94f), Keyframe.At(0.85f, 0.94f), Keyframe.Ease(1.0f, 1.12f), Keyframe.At(ClipSeconds, 1.12f)));
        clip.Add(AnimationTrack.Float<CanvasGroup>("Hand", static (c, a) => c.Alpha = a,
            Keyframe.At(0f, 0f), Keyframe.At(0.15f, 1f), Keyframe.At(1.0f, 1f), Keyframe.At(1.25f, 0f), Keyframe.At(ClipSeconds, 0f)));

        var press = PadCentre - g.Direction * Swipe;
        clip.Add(AnimationTrack.Float<UIRect>("Ripple", (r, s) => { r.AnchoredPosition = press; r.LocalScale = new Vector2(s, s); },
            Keyframe.At(0f, 0.3f), Keyframe.At(0.22f, 0.3f), Keyframe.At(0.6f, 1.5f), Keyframe.At(ClipSeconds, 1.5f)));
        clip.Add(AnimationTrack.Float<CanvasGroup>("Ripple", static (c, a) => c.Alpha = a,
            Keyframe.At(0f, 0f), Keyframe.At(0.22f, 0f), Keyframe.At(0.26f, 0.6f), Keyframe.At(0.6f, 0f), Keyframe.At(ClipSeconds, 0f)));

        // The key goes down with the press and comes back up as the glove lifts.
        foreach (var part in new[] { g.Name + "/Keys", g.Name + "/Pads" })
            clip.Add(AnimationTrack.Float<UIRect>(part, static (r, s) => r.LocalScale = new Vector2(s, s),
                Keyframe.At(0f, 1f), Keyframe.At(0.22f, 1f), Keyframe.Ease(0.3f, 0.86f), Keyframe.At(0.85f, 0.86f), Keyframe.Ease(0.95f, 1f), Keyframe.At(ClipSeconds, 1f)));
        return clip;
    }
}
