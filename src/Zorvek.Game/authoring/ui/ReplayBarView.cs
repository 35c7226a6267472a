/*
 * Builds the on-screen controls for watching a replay and hands them to a ReplayBar component.
 * Build adds that component early, with its ReplayWatch, colours and icons, then fills in its
 * rects, images and track width as the pieces are made, so the bar is complete only when Build
 * returns. No click handler is attached here: the pause, speed and leave buttons reach the bar as
 * bare rects.
 */
using System.Numerics;
using Zorvek.Engine;
using static Zorvek.Game.Authoring.Ui.PanelBuilder;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The replay bar's layout: a "Replay" pill with a red dot at the top centre, the keys under
/// it, and a dark band at the foot with pause / play, the speeds 0.5× 1× 2× 4×, the progress track
/// and Leave. Over the panels and the message box, under the loading cover; it blocks no pointer.</summary>
public static class ReplayBarView
{
    /// <summary>
    /// Falls between UiPalette.MessageOrder (50) and UiPalette.AdOrder (70).
    /// </summary>
    public const int Order = 60;
    private static readonly string[] s_speeds = ["0.5×", "1×", "2×", "4×"];
    private const float TrackX = 470f, TrackRight = 200f;

    public static ReplayBar Build(Runtime rt, ReplayWatch watch)
    {
        var root = rt.CreateObject("ReplayBar");
        // The root has no parent and outlives scene loads, so each call to Build leaves one more
        // bar until something destroys it.
        rt.Scenes.DontDestroyOnLoad(root);
        root.AddComponent(new Canvas { SortOrder = Order });
        root.AddComponent<UIRect>().Stretch();
        root.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        var fixer = root.AddComponent<FontFixer>();
        var bar = root.AddComponent(new ReplayBar { _watch = watch, _lit = UiPalette.Blue, _unlit = UiPalette.Slate, _pauseTexture = IconTextures.PauseIcon, _playTexture = IconTextures.PlayIcon });
        var t = root.Transform;

        var pill = At(rt, t, "Pill", TopCentre, new Vector2(0f, 118f), new Vector2(230f, 54f));
        Quiet(Image(pill, new Color(0.06f, 0.09f, 0.15f, 0.82f), 1f));
        Quiet(Image(At(rt, pill.Transform, "Dot", Left, new Vector2(30f, 0f), new Vector2(20f, 20f)), UiPalette.Coral, 1f));
        Caption(rt, pill.Transform, fixer, UiTextKey.Replay, Centre, new Vector2(16f, 0f), new Vector2(170f, 54f), 30f);
        Caption(rt, t, fixer, UiTextKey.ReplayKeysHint, TopCentre, new Vector2(0f, 166f), new Vector2(700f, 30f), 20f, TextAlign.Center, UiPalette.TextDim);

        var band = Band(rt, t, "Band", BottomCentre, 86f);
        Quiet(Image(band, new Color(0.04f, 0.06f, 0.1f, 0.78f)));
        var b = band.Transform;

        var pause = At(rt, b, "Pause", Left, new Vector2(56f, 0f), new Vector2(64f, 56f));
        Quiet(Image(pause, UiPalette.Teal, 0.5f));
        bar._pauseButton = pause.GetComponent<UIRect>();
        bar._pauseIcon = Icon(rt, pause.Transform, IconTextures.PauseIcon, Centre, Vector2.Zero, 36f);

        // Both arrays share the index of s_speeds: entry 2 is the rect and the face of "2×".
        bar._speedButtons = new UIRect[s_speeds.Length];
        bar._speedFaces = new UIImage[s_speeds.Length];
        for (int i = 0; i < s_speeds.Length; i++)
        {
            // At uses the anchor as pivot too, so x is the left edge: the last button starts at
            // 150 + 3 * 78 = 384 and ends at 454, 16 short of TrackX. A fifth would start at 462
            // and run into the track.
            var speed = At(rt, b, "Speed" + i, Left, new Vector2(150f + i * 78f, 0f), new Vector2(70f, 48f));
            bar._speedFaces[i] = Quiet(Image(speed, UiPalette.Slate, 0.5f));
            bar._speedButtons[i] = speed.GetComponent<UIRect>()!;
            Label(rt, speed.Transform, "Text", Centre, Vector2.Zero, new Vector2(70f, 48f), 24f).Text = s_speeds[i];
        }

        var track = Rect(rt, b, "Track", Left, Left, new Vector2(TrackX, 0f), new Vector2(1280f - TrackX - TrackRight, 14f));
        Quiet(Image(track, UiPalette.LedOff, 1f));
        // Starts empty; with its pivot on the left edge, a larger width grows it rightwards only.
        var fill = Rect(rt, track.Transform, "Fill", Left, Left, Vector2.Zero, new Vector2(0f, 14f));
        Quiet(Image(fill, UiPalette.Coral, 1f));
        bar._fill = fill.GetComponent<UIRect>();
        // Must equal the width given to the track rect above: 1280 - 470 - 200 = 610.
        bar._trackWidth = 1280f - TrackX - TrackRight;

        var leave = At(rt, b, "Leave", Right, new Vector2(-96f, 0f), new Vector2(160f, 56f));
        Quiet(Image(leave, UiPalette.Coral, 0.5f));
        bar._leaveButton = leave.GetComponent<UIRect>();
        Icon(rt, leave.Transform, IconTextures.HomeIcon, Left, new Vector2(30f, 0f), 34f);
        Caption(rt, leave.Transform, fixer, UiTextKey.ReplayLeave, Centre, new Vector2(20f, 0f), new Vector2(100f, 56f), 26f);

        var ended = At(rt, t, "Ended", Centre, new Vector2(0f, -40f), new Vector2(520f, 90f));
        Quiet(Image(ended, new Color(0.06f, 0.09f, 0.15f, 0.85f), 0.4f));
        Caption(rt, ended.Transform, fixer, UiTextKey.ReplayEnded, Centre, Vector2.Zero, new Vector2(500f, 90f), 40f, TextAlign.Center, UiPalette.Gold);
        // Hidden from the start; the bar keeps the reference through which it can be shown.
        ended.SetActive(false);
        bar._ended = ended;
        return bar;
    }

    /// <summary>
    /// Returns the same image so the call can wrap its creation and still be assigned, as the speed
    /// faces do.
    /// </summary>
    private static UIImage Quiet(UIImage image)
    {
        image.RaycastTarget = false;
        return image;
    }
}
