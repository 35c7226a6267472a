/*
 * Builds the screen-wide layers that lie outside the panel system, each by its own method and
 * independent of the others. Each method creates a root object with its own Canvas, whose sort
 * order from UiPalette decides how the layers stack, and stretches it over the parent. It then
 * returns the component or image through which the layer is driven. The dimming layer, the loading
 * cover and the advertisement card start out hidden, while the splash is visible from the moment
 * it is built.
 */
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The full-screen layers that are not panels: the dimming layer behind the menus, the
/// loading cover, the start-up splash, the stand-in advertisement card and the debug overlay.</summary>
public static class CoverViews
{
    /// <summary>
    /// The returned image is both disabled and fully transparent, so showing the layer takes two
    /// steps: enable it and raise its alpha. It ignores the pointer, so darkening the screen does
    /// not block clicks by itself.
    /// </summary>
    public static UIImage Dim(Runtime rt, Transform parent)
    {
        var o = rt.CreateObject("BackDim", parent);
        o.AddComponent(new Canvas { SortOrder = UiPalette.DimOrder });
        o.AddComponent<UIRect>().Stretch();
        var image = o.AddComponent(new UIImage { Color = new Color(0f, 0f, 0f, 0f) });
        image.RaycastTarget = false;
        image.Enabled = false;
        return image;
    }

    /// <summary>
    /// The cover's image and its caption group start at alpha 0 and are handed to UILoading
    /// separately, so it must raise both for the whole cover to appear.
    /// </summary>
    public static UILoading Loading(Runtime rt, Transform parent)
    {
        var o = rt.CreateObject("Loading", parent);
        o.AddComponent(new Canvas { SortOrder = UiPalette.CoverOrder });
        o.AddComponent<UIRect>().Stretch();
        var image = o.AddComponent(new UIImage { Color = new Color(0f, 0f, 0f, 0f) });
        image.Enabled = false;
        var loading = o.AddComponent<UILoading>();
        loading._loadingImg = image;

        // "Loading" and three cubes at the foot, fading with the cover.
        var caption = rt.CreateObject("Caption", o.Transform);
        caption.AddComponent<UIRect>().Stretch();
        // One group alpha fades the text and the cubes together, since both are children of this
        // object.
        loading._captionGroup = caption.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false });
        var fixer = o.AddComponent<FontFixer>();
        PanelBuilder.Caption(rt, caption.Transform, fixer, UiTextKey.Loading, PanelBuilder.BottomRight, new Vector2(-104f, -52f), new Vector2(320f, 50f), 30, TextAlign.Right, UiPalette.TextDim);
        var cubes = caption.AddComponent(new LoadingCubes { _lit = UiPalette.Gold, _unlit = UiPalette.Slate });
        // Counting down makes the list run from left to right on screen: the offsets from the
        // right edge are -78, -54 and -30. LoadingCubes receives the cubes in that order, so
        // counting up would reverse any sequence it plays through the list.
        for (int i = 2; i >= 0; i--)
        {
            var cube = PanelBuilder.At(rt, caption.Transform, "Cube", PanelBuilder.BottomRight, new Vector2(-30f - i * 24f, -70f), new Vector2(14f, 14f));
            cubes._cubes.Add(PanelBuilder.Image(cube, UiPalette.Slate, 0.2f));
        }
        return loading;
    }

    /// <summary>
    /// The white ground and the content above it go to InitLoading as separate fields, the image
    /// and the canvas group, so each can fade on its own.
    /// </summary>
    public static InitLoading Splash(Runtime rt, Transform parent)
    {
        var o = rt.CreateObject("Splash", parent);
        o.AddComponent(new Canvas { SortOrder = UiPalette.SplashOrder });
        o.AddComponent<UIRect>().Stretch();
        // The splash only shows: the pointer passes through it (while it fades over the main
        // menu, a click on the runner still starts a run).
        var image = o.AddComponent(new UIImage { Color = Color.White, RaycastTarget = false });
        var splash = o.AddComponent<InitLoading>();
        splash._loadingImg = image;

        // The game's name over a row of the runner's cubes, and the studio below.
        var content = rt.CreateObject("Content", o.Transform);
        content.AddComponent<UIRect>().Stretch();
        splash._contentGroup = content.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        var c = content.Transform;
        string[] hexes = ["#3B7BE8", "#E8414F", "#9B5BE0", "#45B85A", "#FFC93C"];
        for (int i = 0; i < hexes.Length; i++)
        {
            // The five cubes stand at x -116, -58, 0, 58 and 116, and the odd ones sit 14 higher,
            // at -124 instead of -110. The 2 is the middle index of five colours; with another
            // number of colours it must change for the row to stay centred.
            var cube = PanelBuilder.At(rt, c, "Cube", PanelBuilder.Centre, new Vector2((i - 2) * 58f, -110f - (i % 2) * 14f), new Vector2(44f, 44f));
            PanelBuilder.Image(cube, Color.FromHex(hexes[i]), 0.22f);
        }
        // Title and studio are plain labels with fixed text, not captions with a text key, so they
        // take no fixer. They are dark and without shadow because the ground is white.
        var title = PanelBuilder.Label(rt, c, "Title", PanelBuilder.Centre, new Vector2(0f, 10f), new Vector2(800f, 150f), 140, TextAlign.Center, Color.FromHex("#16202E"), shadow: false);
        title.Text = "ZORVEK";
        var studio = PanelBuilder.Label(rt, c, "Studio", PanelBuilder.Centre, new Vector2(0f, 110f), new Vector2(600f, 40f), 28, TextAlign.Center, Color.FromHex("#6B7A90"), shadow: false);
        studio.Text = "VENDRAK";
        return splash;
    }

    /// <summary>The stand-in advertisement: the screen darkens under a purple card titled
    /// "Advertisement" whose ring counts the seconds left, five to one.</summary>
    public static DemoAdCard AdCard(Runtime rt, Transform parent)
    {
        var o = rt.CreateObject("AdCard", parent);
        o.AddComponent(new Canvas { SortOrder = UiPalette.AdOrder });
        o.AddComponent<UIRect>().Stretch();
        var fixer = o.AddComponent<FontFixer>();
        // The component sits on the root while the part it shows and hides is the child "Card".
        // Hiding that child leaves the root, and this component with it, active.
        var card = o.AddComponent<DemoAdCard>();
        var face = rt.CreateObject("Card", o.Transform);
        face.AddComponent<UIRect>().Stretch();
        face.AddComponent(new UIImage { Color = new Color(0.02f, 0.03f, 0.05f, 0.9f) });
        card._card = face;

        var (_, body, _) = PanelBuilder.Card(rt, face.Transform, fixer, "AdCard", new Vector2(520f, 380f), UiPalette.Purple,
            IconTextures.FilmIcon, UiTextKey.Advertisement);
        // The ring is two stacked discs: a purple one of 210 under a darker one of 184, which
        // leaves a band 13 wide. The band itself is fixed; the count is shown by the number inside
        // it.
        var ring = PanelBuilder.Rect(rt, body, "Ring", PanelBuilder.TopCentre, PanelBuilder.Centre, new Vector2(0f, 146f), new Vector2(210f, 210f));
        PanelBuilder.Image(ring, UiPalette.Purple, 1f).RaycastTarget = false;
        var disc = PanelBuilder.At(rt, ring.Transform, "Disc", PanelBuilder.Centre, Vector2.Zero, new Vector2(184f, 184f));
        PanelBuilder.Image(disc, UiPalette.CardInset, 1f).RaycastTarget = false;
        card._secondsTxt = PanelBuilder.Label(rt, disc.Transform, "Seconds", PanelBuilder.Centre, new Vector2(0f, -8f), new Vector2(180f, 130f), 128f,
            TextAlign.Center, UiPalette.Gold);
        // The label starts at the full count, so the right number is there before the first
        // update. The cast drops any fraction of Seconds.
        card._secondsTxt.Text = Numbers.Text((int)DemoAdCard.Seconds);
        PanelBuilder.Caption(rt, disc.Transform, fixer, UiTextKey.Seconds, PanelBuilder.Centre, new Vector2(0f, 54f), new Vector2(160f, 32f), 26f,
            TextAlign.Center, UiPalette.TextDim);
        // Hidden last, once its contents are built; DemoAdCard reaches it through _card to show
        // it.
        face.SetActive(false);
        return card;
    }
}
