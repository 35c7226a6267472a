using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Themes;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The worlds panel's pictures, painted once in each theme's own sky and ground colours:
/// the beach's sun over the sea with a palm, the volcano's glowing cone under a dark sky, the
/// factory's chimneys and smoke, the sea floor's light shafts, weeds and bubbles.</summary>
public static class WorldPictures
{
    /// <summary>
    /// The ratio 240 / 150 gives the painters their x range of 0 to 1.6. Their shapes sit at fixed
    /// coordinates, so another ratio would crop the scene or widen it past them.
    /// </summary>
    public const int Width = 240, Height = 150;

    // The pictures the themes' table may name, each painted once on first use.
    private static readonly Dictionary<string, Lazy<Texture2D>> s_pictures = new(StringComparer.Ordinal)
    {
        ["world-beach"] = new(() => Paint("world-beach", Beach)),
        ["world-volcano"] = new(() => Paint("world-volcano", Volcano)),
        ["world-industrial"] = new(() => Paint("world-industrial", Industrial)),
        ["world-underwater"] = new(() => Paint("world-underwater", Underwater)),
    };

    public static bool Exists(string name) => s_pictures.ContainsKey(name);

    /// <summary>The picture of theme <paramref name="env"/> (as EnvManager.EnvType), as its table row names it.</summary>
    public static Texture2D Of(int env) => s_pictures[ThemeTable.Game[env].Picture].Value;

    /// <summary>The theme's block texture, laid along the foot of its card.</summary>
    public static Texture2D CubeOf(int env) => ThemeTextures.Named(ThemeLibrary.Game[env].CubeTexture);

    // Each painter gives the colour at a point of the picture (x 0..1.6, y 0..1 from the bottom).
    private static Texture2D Paint(string name, Func<Vector2, Color> shape)
    {
        var t = new Texture2D(name, Width, Height);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var sum = Vector4.Zero;
                for (int s = 0; s < 4; s++)
                {
                    // The four samples sit at 0.25 and 0.75 of the pixel on each axis: the low bit
                    // of s picks the column, the high bit the row. Averaging them smooths the hard
                    // edges of the shapes. Both axes divide by Height so circles stay round, and y
                    // is flipped, so pixel row 0 is the top of the scene.
                    var p = new Vector2((x + 0.25f + 0.5f * (s & 1)) / Height, 1f - (y + 0.25f + 0.5f * (s >> 1)) / Height);
                    var c = shape(p);
                    sum += new Vector4(c.R, c.G, c.B, 1f);
                }
                sum /= 4f;
                t.SetPixel(x, y, new Color(sum.X, sum.Y, sum.Z, 1f).ToColor32());
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Clamps t, so callers may pass a ramp that runs outside 0 to 1 and get a flat end colour. The
    /// result is opaque whatever the inputs' alpha.
    /// </summary>
    private static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
    }

    private static Color Over(Color under, Color top, float alpha) => Mix(under, top, alpha);

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// Distance to a thick line with round ends: h is the nearest place along a to b, held between
    /// the two ends. The points must differ, as the squared length is a divisor.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / ba.LengthSquared(), 0f, 1f);
        return (pa - ba * h).Length() - halfWidth;
    }

    // A sky from the horizon colour up to the theme's sky colour.
    private static Color Sky(Vector2 p, Color horizon, Color top, float from = 0.2f) => Mix(horizon, top, (p.Y - from) / (1f - from));

    private static Color Beach(Vector2 p)
    {
        var c = Sky(p, Color.FromHex("#E7F1F7"), ThemeLibrary.Game[0].SkyColor, 0.35f);
        float sun = Circle(p, new Vector2(1.12f, 0.74f), 0.11f);
        // Inside the disc the colour is flat; outside, a halo starts at half strength on the rim
        // and reaches zero 0.08 further out.
        if (sun < 0f) c = Color.FromHex("#FFF0B8");
        else if (sun < 0.08f) c = Over(c, Color.FromHex("#FFF6D8"), 0.5f * (1f - sun / 0.08f));
        if (p.Y < 0.42f) c = Mix(Color.FromHex("#2F8FC2"), Color.FromHex("#5BB9DA"), (p.Y - 0.26f) / 0.16f);
        // Glints appear where the slanted sine wave is near a peak or trough, which yields thin
        // broken streaks on the water.
        if (p.Y < 0.42f && p.Y > 0.26f && MathF.Abs(MathF.Sin(p.X * 40f + p.Y * 90f)) > 0.97f) c = Over(c, Color.White, 0.6f);
        // The shoreline waves between 0.24 and 0.30. Sand is painted after the sea and covers it
        // up to that line.
        float sand = 0.27f + 0.03f * MathF.Sin(p.X * 5f);
        if (p.Y < sand) c = Mix(ThemeLibrary.Game[0].GroundColor, Color.FromHex("#F1DDB0"), p.Y / sand);
        // A palm: a leaning trunk and a crown of fronds.
        float trunk = Segment(p, new Vector2(0.34f, 0.22f), new Vector2(0.26f, 0.72f), 0.022f);
        if (trunk < 0f) c = Color.FromHex("#8A5A2B");
        var crown = new Vector2(0.26f, 0.73f);
        for (int i = 0; i < 5; i++)
        {
            // Fronds fan out from -0.3 to 3.3 radians. The vertical part is flattened and lowered
            // so they droop: the first tip lands about 0.19 right of the crown and 0.06 below it.
            float a = -0.3f + i * 0.9f;
            var tip = crown + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.55f - 0.12f) * 0.2f;
            if (Segment(p, crown, tip, 0.022f) < 0f) c = Color.FromHex("#2E9E4F");
        }
        return c;
    }

    private static Color Volcano(Vector2 p)
    {
        var c = Sky(p, Color.FromHex("#F08A4B"), Darken(ThemeLibrary.Game[1].SkyColor, 0.6f), 0.25f);
        // The cone, with a glowing crater and lava running down.
        float half = 0.62f - p.Y * 0.62f;
        // The half-width shrinks with height, from about 0.58 at the ground line (y 0.18) to 0.21
        // at the cut-off top, which leaves a flat crater.
        bool cone = p.Y < 0.78f && MathF.Abs(p.X - 0.82f) < half + 0.07f;
        if (cone)
        {
            c = Mix(Color.FromHex("#2A1A18"), Color.FromHex("#4A2A22"), p.Y);
            float lava = MathF.Abs(p.X - 0.82f - 0.05f * MathF.Sin(p.Y * 18f));
            if (lava < 0.02f + (0.78f - p.Y) * 0.02f) c = Mix(Color.FromHex("#FF4E1A"), Color.FromHex("#FFC23C"), p.Y / 0.8f);
        }
        float glow = Circle(p, new Vector2(0.82f, 0.82f), 0.05f);
        // The glow fades to nothing 0.18 beyond its circle and skips the cone, so it lights only
        // the sky behind.
        if (glow < 0.18f && !cone) c = Over(c, Color.FromHex("#FF6A2B"), 0.7f * (1f - glow / 0.18f));
        // Smoke clouds over the crater.
        for (int i = 0; i < 3; i++)
            if (Circle(p, new Vector2(0.78f + i * 0.13f, 0.9f + i * 0.03f), 0.07f + i * 0.02f) < 0f) c = Color.FromHex("#5A4A4A");
        // Painted last, so the ground hides the foot of the cone and the lava.
        if (p.Y < 0.18f) c = Mix(Color.FromHex("#1E1412"), ThemeLibrary.Game[1].GroundColor, p.Y / 0.18f);
        return c;
    }

    private static Color Industrial(Vector2 p)
    {
        var c = Sky(p, Color.FromHex("#C9C2B4"), ThemeLibrary.Game[2].SkyColor, 0.2f);
        var wall = Color.FromHex("#4A5160");
        // Two chimneys with smoke, a saw-tooth roofed hall, a water tower.
        if (MathF.Abs(p.X - 0.3f) < 0.05f && p.Y < 0.82f) c = Color.FromHex("#7A4A3A");
        if (MathF.Abs(p.X - 0.46f) < 0.045f && p.Y < 0.72f) c = Color.FromHex("#6E4436");
        for (int i = 0; i < 4; i++)
        {
            if (Circle(p, new Vector2(0.33f + i * 0.09f, 0.88f + i * 0.025f), 0.045f + i * 0.012f) < 0f) c = Color.FromHex("#8D8D8D");
            if (Circle(p, new Vector2(0.5f + i * 0.08f, 0.78f + i * 0.02f), 0.035f + i * 0.01f) < 0f) c = Color.FromHex("#A3A3A3");
        }
        // The remainder climbs from 0 to 1 six times per unit of x, so the roof rises from 0.48 to
        // 0.58 and then drops sharply.
        float saw = 0.48f + 0.1f * ((p.X * 6f) % 1f);
        if (p.X > 0.2f && p.X < 1.25f && p.Y < saw) c = wall;
        // The same trick makes windows: twelve periods per unit, with the first 55 percent of each
        // one lit.
        if (p.X > 0.25f && p.X < 1.2f && p.Y > 0.28f && p.Y < 0.4f && (p.X * 12f) % 1f < 0.55f) c = Color.FromHex("#F4C04E");
        if (MathF.Abs(p.X - 1.38f) < 0.11f && p.Y > 0.55f && p.Y < 0.7f) c = Color.FromHex("#5D6676");
        if ((MathF.Abs(p.X - 1.3f) < 0.012f || MathF.Abs(p.X - 1.46f) < 0.012f) && p.Y < 0.56f) c = Color.FromHex("#3A404C");
        if (p.Y < 0.2f) c = Mix(Color.FromHex("#2E323A"), ThemeLibrary.Game[2].GroundColor, p.Y / 0.2f);
        return c;
    }

    private static Color Underwater(Vector2 p)
    {
        var c = Mix(Color.FromHex("#062B4A"), ThemeLibrary.Game[3].SkyColor, p.Y * 1.1f);
        // Light shafts from the surface.
        for (int i = 0; i < 3; i++)
        {
            // Shafts lean: each moves 0.25 to the right from surface to bottom, the first from
            // 0.35 to 0.60. They also widen and grow fainter with depth.
            float x = 0.35f + i * 0.45f + (1f - p.Y) * 0.25f;
            if (MathF.Abs(p.X - x) < 0.05f + (1f - p.Y) * 0.04f) c = Over(c, Color.FromHex("#9EE7F0"), 0.18f * p.Y);
        }
        // Bubbles.
        ReadOnlySpan<Vector3> bubbles = [new(0.5f, 0.55f, 0.025f), new(0.55f, 0.68f, 0.018f), new(0.48f, 0.8f, 0.014f), new(1.2f, 0.5f, 0.022f), new(1.25f, 0.64f, 0.015f)];
        foreach (var b in bubbles)
        {
            float d = Circle(p, new Vector2(b.X, b.Y), b.Z);
            // Taking the absolute distance colours just a thin band around the edge, so a bubble
            // is a ring and not a disc.
            if (MathF.Abs(d) < 0.006f) c = Over(c, Color.White, 0.8f);
        }
        // Weeds swaying up from the floor.
        for (int i = 0; i < 6; i++)
        {
            float x0 = 0.12f + i * 0.27f;
            // The remainder gives 0, 2, 4, 1, 3, 0 for the six weeds, so heights vary from 0.35 to
            // 0.5 yet come out the same at every painting.
            float h = 0.35f + 0.15f * ((i * 37) % 5) / 4f;
            float x = x0 + 0.04f * MathF.Sin(p.Y * 14f + i);
            if (p.Y < 0.18f + h && MathF.Abs(p.X - x) < 0.018f) c = i % 2 == 0 ? Color.FromHex("#2FA36B") : Color.FromHex("#1F7F5A");
        }
        // A small fish.
        var f = new Vector2((p.X - 0.95f) / 0.09f, (p.Y - 0.62f) / 0.045f);
        // Dividing by the half-axes above turns the ellipse into a unit circle, hence the test
        // against 1. The tail starts at 1.035, just inside the body's end at 1.04, so the two
        // join.
        if (f.LengthSquared() < 1f) c = Color.FromHex("#FF9F43");
        if (p.X > 1.035f && p.X < 1.09f && MathF.Abs(p.Y - 0.62f) < (p.X - 1.035f) * 0.8f) c = Color.FromHex("#FF9F43");
        if (p.Y < 0.18f) c = Mix(Color.FromHex("#C9B27A"), ThemeLibrary.Game[3].GroundColor, p.Y / 0.18f);
        return c;
    }

    private static Color Darken(Color c, float f) => new(c.R * f, c.G * f, c.B * f, 1f);
}
