/*
 * Builds full-screen layers, each on an object with its own canvas and a stretched rectangle, so
 * the sort orders from UiPalette decide which layer covers which. Dim returns the bare image; the
 * other builders attach a component, store the image or card it works on in its fields and return
 * that component. The splash starts visible, the others hidden.
 */
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Content.Ui;

/// <summary>The full-screen layers that are not panels: the dimming layer behind the menus, the
/// loading cover, the start-up splash, the stand-in advertisement card and the debug overlay.</summary>
public static class CoverViews
{
    public static UIImage Dim(Runtime rt, Transform parent)
    {
        var o = rt.CreateObject("BackDim", parent);
        o.AddComponent(new Canvas { SortOrder = UiPalette.DimOrder });
        o.AddComponent<UIRect>().Stretch();
        var image = o.AddComponent(new UIImage { Color = new Color(0f, 0f, 0f, 0f) });
        // The layer spans the whole screen, so as a raycast target it could take clicks meant for
        // what lies beneath it.
        image.RaycastTarget = false;
        image.Enabled = false;
        return image;
    }

    public static UILoading Loading(Runtime rt, Transform parent)
    {
        var o = rt.CreateObject("Loading", parent);
        o.AddComponent(new Canvas { SortOrder = UiPalette.CoverOrder });
        o.AddComponent<UIRect>().Stretch();
        var image = o.AddComponent(new UIImage { Color = new Color(0f, 0f, 0f, 0f) });
        // With the image disabled and its alpha at 0, the cover shows only after both have been
        // changed.
        image.Enabled = false;
        var loading = o.AddComponent<UILoading>();
        loading._loadingImg = image;
        return loading;
    }

    public static InitLoading Splash(Runtime rt, Transform parent)
    {
        var o = rt.CreateObject("Splash", parent);
        o.AddComponent(new Canvas { SortOrder = UiPalette.SplashOrder });
        o.AddComponent<UIRect>().Stretch();
        // Opaque and left enabled, so the splash covers the screen as soon as it is built.
        var image = o.AddComponent(new UIImage { Color = Color.White });
        var splash = o.AddComponent<InitLoading>();
        splash._loadingImg = image;
        return splash;
    }

    public static DemoAdCard AdCard(Runtime rt, Transform parent)
    {
        var o = rt.CreateObject("AdCard", parent);
        o.AddComponent(new Canvas { SortOrder = UiPalette.AdOrder });
        o.AddComponent<UIRect>().Stretch();
        var card = o.AddComponent<DemoAdCard>();
        // The card is a child object so that it can be switched off while DemoAdCard on the parent
        // stays active.
        var face = rt.CreateObject("Card", o.Transform);
        face.AddComponent<UIRect>().Stretch();
        face.AddComponent(new UIImage { Color = new Color(0.02f, 0.03f, 0.05f, 0.97f) });
        card._card = face;
        card._secondsTxt = PanelKit.Label(rt, face.Transform, "Seconds", PanelKit.Centre, Vector2.Zero, new Vector2(300f, 200f), 120f);
        face.SetActive(false);
        return card;
    }
}
