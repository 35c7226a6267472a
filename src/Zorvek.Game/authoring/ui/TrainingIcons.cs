using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Ui;

// The tutorial's pictures: the pointing glove that shows a swipe, the key cap's arrow, the
// gamepad's cross with one arm lit, and the wide arrow drawn along the swipe. The glove and the
// arrow are pictures twice the icons' size, so they are not among the 64-pixel icons.
public static partial class IconTextures
{
    private static readonly Lazy<Texture2D> s_hand = new(() => PaintAt("icon-training-hand", 128, Hand));
    private static readonly Lazy<Texture2D> s_keyArrow = new(() => Paint("icon-key-arrow", KeyArrow));
    private static readonly Lazy<Texture2D> s_padUp = new(() => Paint("icon-pad-up", PadUp));
    private static readonly Lazy<Texture2D> s_padA = new(() => Paint("icon-pad-a", PadA));
    private static readonly Lazy<Texture2D> s_swipeArrow = new(() => PaintAt("icon-swipe-arrow", 128, SwipeArrow));

    /// <summary>A white glove pointing up with its index finger; the fingertip is at (0.42, 0.94).</summary>
    internal static Texture2D HandPicture => s_hand.Value;
    /// <summary>An arrow pointing up, for a key cap (turn it for the other keys).</summary>
    public static Texture2D KeyArrowIcon => s_keyArrow.Value;
    /// <summary>A gamepad's cross with its upper arm lit (turn it for the other arms).</summary>
    public static Texture2D PadUpIcon => s_padUp.Value;
    /// <summary>A gamepad's green A button.</summary>
    public static Texture2D PadAIcon => s_padA.Value;
    /// <summary>A long soft arrow pointing up, laid along a swipe.</summary>
    internal static Texture2D SwipeArrowPicture => s_swipeArrow.Value;

    private static readonly Color Glove = Color.FromHex("#FFFFFF");
    private static readonly Color GloveRim = Color.FromHex("#9AA6B8");
    private static readonly Color GloveLine = Color.FromHex("#C5CEDB");
    private static readonly Color Cuff = Color.FromHex("#3CC8DC");
    private static readonly Color CuffRim = Color.FromHex("#1E7F8E");
    private static readonly Color Ink = new(0.04f, 0.05f, 0.09f, 0.8f);

    private static Color Hand(Vector2 p)
    {
        float finger = Sd.Segment(p, new(0.42f, 0.5f), new(0.42f, 0.87f), 0.075f);
        float palm = Sd.Box(p, new(0.52f, 0.37f), new(0.2f, 0.16f), 0.09f);
        float k1 = Sd.Circle(p, new(0.56f, 0.5f), 0.07f);
        float k2 = Sd.Circle(p, new(0.66f, 0.48f), 0.065f);
        float k3 = Sd.Circle(p, new(0.74f, 0.43f), 0.055f);
        float thumb = Sd.Segment(p, new(0.36f, 0.36f), new(0.22f, 0.5f), 0.06f);
        float cuff = Sd.Box(p, new(0.52f, 0.15f), new(0.18f, 0.07f), 0.03f);
        float glove = MathF.Min(MathF.Min(finger, palm), MathF.Min(MathF.Min(k1, k2), MathF.Min(k3, thumb)));
        float all = MathF.Min(glove, cuff);
        if (all > 0f) return all < 0.022f ? Ink : Clear;
        if (cuff < 0f && glove > -0.01f) return Solid(cuff, Cuff, CuffRim, 0.03f);
        if (glove > -0.028f) return GloveRim;
        // The creases between the folded fingers and along the thumb.
        float creases = MathF.Min(MathF.Abs(Sd.Circle(p, new(0.56f, 0.5f), 0.07f)), MathF.Abs(Sd.Circle(p, new(0.66f, 0.48f), 0.065f)));
        if (creases < 0.01f && p.Y > 0.44f) return GloveLine;
        if (MathF.Abs(Sd.Segment(p, new(0.36f, 0.36f), new(0.22f, 0.5f), 0.06f)) < 0.01f && p.X > 0.3f) return GloveLine;
        return Glove;
    }

    private static Color KeyArrow(Vector2 p)
    {
        ReadOnlySpan<Vector2> head = [new(0.5f, 0.84f), new(0.8f, 0.5f), new(0.2f, 0.5f)];
        float d = MathF.Min(Sd.Polygon(p, head), Sd.Box(p, new(0.5f, 0.34f), new(0.1f, 0.2f)));
        return Glyph(d);
    }

    private static Color PadUp(Vector2 p)
    {
        float cross = MathF.Min(Sd.Box(p, new(0.5f, 0.5f), new(0.14f, 0.42f), 0.05f), Sd.Box(p, new(0.5f, 0.5f), new(0.42f, 0.14f), 0.05f));
        if (cross > 0f) return cross < OutlineWidth ? GlyphOutline : Clear;
        if (cross > -0.035f) return Color.FromHex("#1B2231");
        if (p.Y > 0.62f) return UiPalette.Gold;
        return Color.FromHex("#4A5568");
    }

    private static Color PadA(Vector2 p)
    {
        float disc = Sd.Circle(p, new(0.5f, 0.5f), 0.42f);
        if (disc > 0f) return disc < OutlineWidth ? GlyphOutline : Clear;
        // A capital A: two legs and a bar.
        float a = MathF.Min(MathF.Min(Sd.Segment(p, new(0.33f, 0.27f), new(0.5f, 0.74f), 0.055f), Sd.Segment(p, new(0.67f, 0.27f), new(0.5f, 0.74f), 0.055f)),
            Sd.Segment(p, new(0.4f, 0.43f), new(0.6f, 0.43f), 0.045f));
        if (a < 0f) return Color.White;
        return Solid(disc, Color.FromHex("#4CC266"), Color.FromHex("#2E7D3E"), 0.05f);
    }

    private static Color SwipeArrow(Vector2 p)
    {
        ReadOnlySpan<Vector2> head = [new(0.5f, 0.97f), new(0.78f, 0.68f), new(0.22f, 0.68f)];
        float d = MathF.Min(Sd.Polygon(p, head), Sd.Box(p, new(0.5f, 0.38f), new(0.11f, 0.32f), 0.05f));
        if (d > 0f) return Clear;
        // Fading toward the tail, so it reads as motion.
        float a = Math.Clamp(0.25f + p.Y * 0.85f, 0f, 1f);
        return new Color(1f, 0.79f, 0.24f, a);
    }
}
