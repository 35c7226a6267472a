using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>
/// The industrial and underwater themes' textures, painted in code once per process and shared by
/// every build: the track cube, the enemy skin and the basement of each.
/// </summary>
public static class IndustrialAndUnderwaterTextures
{
    private const int Size = 64;

    private static readonly Lazy<Texture2D> s_industrialCube = new(PaintRivetedPlate);
    private static readonly Lazy<Texture2D> s_industrialEnemy = new(PaintHazardPlate);
    private static readonly Lazy<Texture2D> s_industrialBasement = new(PaintConcrete);
    private static readonly Lazy<Texture2D> s_underwaterCube = new(PaintMossyStone);
    private static readonly Lazy<Texture2D> s_underwaterEnemy = new(PaintScales);
    private static readonly Lazy<Texture2D> s_underwaterBasement = new(PaintRippledSand);

    /// <summary>A steel plate with a bevelled seam, eight rivets and rust running down from them.</summary>
    public static Texture2D IndustrialCube => s_industrialCube.Value;
    /// <summary>Dark iron with a band of yellow and black hazard stripes.</summary>
    public static Texture2D IndustrialEnemy => s_industrialEnemy.Value;
    /// <summary>Cast concrete with form-tie holes, framed by a steel edge.</summary>
    public static Texture2D IndustrialBasement => s_industrialBasement.Value;
    /// <summary>A sandy stone block, moss creeping down from its top.</summary>
    public static Texture2D UnderwaterCube => s_underwaterCube.Value;
    /// <summary>Rows of violet fish scales with pale edges.</summary>
    public static Texture2D UnderwaterEnemy => s_underwaterEnemy.Value;
    /// <summary>Blue-grey sand with wind-less ripples and a few shell specks.</summary>
    public static Texture2D UnderwaterBasement => s_underwaterBasement.Value;

    // ---- industrial ---------------------------------------------------------------------------

    private static Texture2D PaintRivetedPlate()
    {
        var steel = Color.FromHex("#7C8794");
        var seam = Color.FromHex("#3A4048");
        var light = Color.FromHex("#A9B4C0");
        var rust = Color.FromHex("#8A4A26");
        var noise = new TextureNoise(8, Size, seed: 11);
        var grain = new GameRandom(12);
        var rivets = RivetPoints();
        var tex = new Texture2D("industrial-cube", Size, Size) { Filter = TextureFilter.Point };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Brushed steel: faint horizontal streaks over a slow mottle.
                float streak = 0.96f + 0.05f * MathF.Sin(y * 1.7f + noise.At(x * 0.25f, y) * 3f);
                var c = steel * (streak * (0.92f + 0.12f * noise.At(x, y)) * (0.97f + 0.03f * grain.Value));
                // Rust pools low on the plate and streaks down under each rivet.
                float rustAmount = Smooth((noise.At(x + 40, y + 17) - 0.55f) * 3f) * (y / (float)Size);
                for (int i = 0; i < rivets.Length; i++)
                {
                    var (rx, ry) = rivets[i];
                    if (MathF.Abs(x - rx) <= 1 && y > ry && y < ry + 10) rustAmount = MathF.Max(rustAmount, 0.55f * (1f - (y - ry) / 10f));
                }
                c = Color.Lerp(c, rust, Math.Clamp(rustAmount, 0f, 0.8f));
                c = Bevel(c, x, y, seam, light, width: 3);
                for (int i = 0; i < rivets.Length; i++) c = Rivet(c, x, y, rivets[i], light, seam);
                tex.SetPixel(x, y, c.WithAlpha(1f).ToColor32());
            }
        tex.Apply();
        return tex;
    }

    private static (int X, int Y)[] RivetPoints()
    {
        const int a = 7, b = Size / 2, c = Size - 8;
        return [(a, a), (b, a), (c, a), (a, b), (c, b), (a, c), (b, c), (c, c)];
    }

    private static Color Rivet(Color c, int x, int y, (int X, int Y) at, Color light, Color dark)
    {
        float dx = x - at.X, dy = y - at.Y;
        float d2 = dx * dx + dy * dy;
        if (d2 > 6.5f) return c;
        if (d2 > 4.2f) return dx + dy > 0 ? dark : Color.Lerp(c, light, 0.4f); // shadow below-right
        return dx + dy < 0 ? light : Color.FromHex("#8D98A4");
    }

    private static Texture2D PaintHazardPlate()
    {
        var iron = Color.FromHex("#2C2F35");
        var yellow = Color.FromHex("#F2B705");
        var black = Color.FromHex("#17181B");
        var edge = Color.FromHex("#5A606A");
        var noise = new TextureNoise(6, Size, seed: 21);
        var tex = new Texture2D("industrial-enemy", Size, Size) { Filter = TextureFilter.Point };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float wear = noise.At(x, y);
                Color c;
                if (y >= 20 && y < 44)
                    c = ((x + y) / 8 % 2 == 0 ? yellow : black) * (0.85f + 0.2f * wear);
                else
                    c = iron * (0.8f + 0.4f * wear);
                // Scuffed paint shows bare iron through the stripes.
                if (y >= 20 && y < 44 && wear > 0.78f) c = Color.Lerp(c, edge, 0.6f);
                if (y == 19 || y == 44) c = edge;
                c = Bevel(c, x, y, black, edge, width: 2);
                tex.SetPixel(x, y, c.WithAlpha(1f).ToColor32());
            }
        tex.Apply();
        return tex;
    }

    private static Texture2D PaintConcrete()
    {
        var concrete = Color.FromHex("#8E8B85");
        var dark = Color.FromHex("#5E5B56");
        var steel = Color.FromHex("#4B525B");
        var noise = new TextureNoise(10, Size, seed: 31);
        var speck = new GameRandom(32);
        var tex = new Texture2D("industrial-basement", Size, Size) { Filter = TextureFilter.Point };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var c = concrete * (0.84f + 0.22f * noise.At(x, y));
                if (speck.Value > 0.93f) c = c * 0.8f;
                // Form-tie holes on a grid, and a hairline crack.
                int gx = (x - 16) % 32, gy = (y - 16) % 32;
                if (gx >= -1 && gx <= 1 && gy >= -1 && gy <= 1 && x > 8 && y > 8) c = dark * 0.7f;
                if (Math.Abs(x - (28 + (int)(6 * noise.At(y * 0.5f, 3)))) == 0 && y > 30 && y < 58) c = dark;
                if (y < 5) c = steel * (y == 0 || y == 4 ? 0.7f : 1.1f); // the steel lip along the top
                tex.SetPixel(x, y, c.WithAlpha(1f).ToColor32());
            }
        tex.Apply();
        return tex;
    }

    // ---- underwater ---------------------------------------------------------------------------

    private static Texture2D PaintMossyStone()
    {
        var stone = Color.FromHex("#9A9A86");
        var stoneDark = Color.FromHex("#6B6E62");
        var joint = Color.FromHex("#3F4A46");
        var moss = Color.FromHex("#4F8A4B");
        var mossLight = Color.FromHex("#7DB35E");
        var noise = new TextureNoise(8, Size, seed: 41);
        var fine = new TextureNoise(16, Size, seed: 42);
        var tex = new Texture2D("underwater-cube", Size, Size) { Filter = TextureFilter.Point };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float n = noise.At(x, y), f = fine.At(x, y);
                var c = Color.Lerp(stoneDark, stone, 0.35f + 0.65f * n) * (0.92f + 0.1f * f);
                // Moss hangs from the top edge in uneven tongues.
                float reach = 10f + 14f * noise.At(x * 0.7f, 50);
                if (y < reach && f > 0.25f + 0.5f * (y / reach)) c = f > 0.7f ? mossLight : moss;
                c = Bevel(c, x, y, joint, Color.Lerp(stone, Color.White, 0.2f), width: 2);
                tex.SetPixel(x, y, c.WithAlpha(1f).ToColor32());
            }
        tex.Apply();
        return tex;
    }

    private static Texture2D PaintScales()
    {
        var deep = Color.FromHex("#4B2A7A");
        var bright = Color.FromHex("#9B5FD0");
        var rim = Color.FromHex("#E4C8FF");
        var tex = new Texture2D("underwater-enemy", Size, Size) { Filter = TextureFilter.Point };
        const int cell = 16;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Each row is offset by half a scale; a scale is the lower half of a disc.
                int row = y / (cell / 2);
                float ox = (row % 2) * cell * 0.5f;
                float cx = MathF.Floor((x - ox) / cell) * cell + ox + cell * 0.5f;
                float cy = row * (cell / 2f);
                float dx = x - cx, dy = y - cy;
                float r = MathF.Sqrt(dx * dx + dy * dy) / (cell * 0.5f);
                var c = Color.Lerp(bright, deep, Math.Clamp(r, 0f, 1f));
                if (r > 0.82f && r <= 1.02f) c = Color.Lerp(c, rim, 0.7f);
                tex.SetPixel(x, y, c.WithAlpha(1f).ToColor32());
            }
        tex.Apply();
        return tex;
    }

    private static Texture2D PaintRippledSand()
    {
        var sand = Color.FromHex("#B7B08F");
        var shade = Color.FromHex("#7F8C8A");
        var noise = new TextureNoise(8, Size, seed: 51);
        var speck = new GameRandom(52);
        var tex = new Texture2D("underwater-basement", Size, Size) { Filter = TextureFilter.Point };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float ripple = 0.5f + 0.5f * MathF.Sin((y + 4f * noise.At(x, y * 0.3f)) * (MathF.Tau / 8f));
                var c = Color.Lerp(shade, sand, 0.45f + 0.4f * ripple + 0.15f * noise.At(x + 9, y + 9));
                float s = speck.Value;
                if (s > 0.985f) c = Color.FromHex("#F1E7D0");
                else if (s > 0.97f) c = c * 0.75f;
                tex.SetPixel(x, y, c.WithAlpha(1f).ToColor32());
            }
        tex.Apply();
        return tex;
    }

    // ---- painting helpers ---------------------------------------------------------------------

    /// <summary>A raised plate's edge: lit along the top and left, in shadow along the bottom and right,
    /// with a dark seam on the outermost pixel.</summary>
    private static Color Bevel(Color c, int x, int y, Color seam, Color light, int width)
    {
        if (x == 0 || y == 0 || x == Size - 1 || y == Size - 1) return seam;
        if (x < width || y < width) return Color.Lerp(c, light, 0.55f);
        if (x >= Size - width - 1 || y >= Size - width - 1) return Color.Lerp(c, seam, 0.6f);
        return c;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
