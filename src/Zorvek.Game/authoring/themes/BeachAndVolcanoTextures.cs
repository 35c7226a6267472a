using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>
/// The beach and volcano themes' generated textures: track cubes, enemies and the basement. Each is
/// made once per process on first use and shared by every later scene build.
/// </summary>
public static class BeachAndVolcanoTextures
{
    private static readonly Lazy<Texture2D> s_beachCube = new(MakeBeachCube);
    private static readonly Lazy<Texture2D> s_beachEnemy = new(MakeBeachEnemy);
    private static readonly Lazy<Texture2D> s_beachBasement = new(MakeBeachBasement);
    private static readonly Lazy<Texture2D> s_volcanoCube = new(MakeVolcanoCube);
    private static readonly Lazy<Texture2D> s_volcanoEnemy = new(MakeVolcanoEnemy);
    private static readonly Lazy<Texture2D> s_volcanoBasement = new(MakeVolcanoBasement);

    public static Texture2D BeachCube => s_beachCube.Value;
    public static Texture2D BeachEnemy => s_beachEnemy.Value;
    public static Texture2D BeachBasement => s_beachBasement.Value;
    public static Texture2D VolcanoCube => s_volcanoCube.Value;
    public static Texture2D VolcanoEnemy => s_volcanoEnemy.Value;
    public static Texture2D VolcanoBasement => s_volcanoBasement.Value;

    // ---- beach ------------------------------------------------------------------------------

    /// <summary>A packed-sand block: warm grainy face, a sunlit bevel on the upper-left, a darker
    /// rim so neighbouring cubes stay apart from the side.</summary>
    private static Texture2D MakeBeachCube()
    {
        const int n = 32;
        var rnd = new GameRandom(11);
        var face = Color.FromHex("#EBCB8E");
        var light = Color.FromHex("#F8E2B0");
        var shade = Color.FromHex("#C99E5E");
        var rim = Color.FromHex("#A87A42");
        var tex = new Texture2D("beach-cube", n, n) { Filter = TextureFilter.Point };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                Color c;
                if (x < 2 || y < 2 || x >= n - 2 || y >= n - 2) c = rim;
                else if (x < 4 || y < 4) c = light;
                else if (x >= n - 4 || y >= n - 4) c = shade;
                else
                {
                    float g = rnd.Value;
                    c = g < 0.06f ? shade : g > 0.95f ? light : face * (0.95f + 0.05f * rnd.Value);
                    // A faint layer line a third of the way down, as packed sand has.
                    if (y == 12 || y == 22) c *= 0.93f;
                }
                tex.SetPixel(x, y, c.WithAlpha(1f).ToColor32());
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Coral-red shell with cream spots: stands out against sand and sky.</summary>
    private static Texture2D MakeBeachEnemy()
    {
        const int n = 32;
        var shell = Color.FromHex("#E8553F");
        var dark = Color.FromHex("#9E2A22");
        var spot = Color.FromHex("#FFE3B8");
        var tex = new Texture2D("beach-enemy", n, n) { Filter = TextureFilter.Point };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool rim = x < 2 || y < 2 || x >= n - 2 || y >= n - 2;
                int sx = (x + (y / 8 % 2) * 4) % 8, sy = y % 8;
                bool dot = sx >= 3 && sx <= 4 && sy >= 3 && sy <= 4;
                var c = rim ? dark : dot ? spot : shell * (1f - 0.12f * (y / (float)n));
                tex.SetPixel(x, y, c.WithAlpha(1f).ToColor32());
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Loose sand with wind ripples; tiles seamlessly, the ground stretches it over 4-unit tiles.</summary>
    private static Texture2D MakeBeachBasement()
    {
        const int n = 64;
        var noise = ProceduralTextures.Noise("beach-basement-noise", n, 8, Color.FromHex("#DDBE86"), Color.FromHex("#F0D9A6"), seed: 5);
        var rnd = new GameRandom(6);
        var tex = new Texture2D("beach-basement", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var c = noise.GetPixel(x, y).ToColor();
                // Ripples: soft bands across the tile, a whole number of periods so edges meet.
                float ripple = MathF.Sin((y + 2f * MathF.Sin(x * MathF.Tau / n)) * MathF.Tau * 4f / n);
                c *= 0.96f + 0.04f * ripple;
                if (rnd.Value < 0.03f) c *= 0.88f;
                tex.SetPixel(x, y, c.WithAlpha(1f).ToColor32());
            }
        tex.Apply();
        return tex;
    }

    // ---- volcano ----------------------------------------------------------------------------

    /// <summary>Dark basalt with glowing cracks: the cracks run from edge to edge so rows of cubes
    /// read as one cooling crust with fire under it.</summary>
    private static Texture2D MakeVolcanoCube()
    {
        const int n = 32;
        var rnd = new GameRandom(21);
        var rock = ProceduralTextures.Noise("volcano-cube-noise", n, 4, Color.FromHex("#2A2220"), Color.FromHex("#453835"), seed: 22);
        var rim = Color.FromHex("#140E0D");
        var hot = Color.FromHex("#FFB347");
        var glow = Color.FromHex("#FF5A14");
        var ember = Color.FromHex("#A8300E");
        var tex = new Texture2D("volcano-cube", n, n) { Filter = TextureFilter.Point };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool onRim = x < 2 || y < 2 || x >= n - 2 || y >= n - 2;
                tex.SetPixel(x, y, (onRim ? rim : rock.GetPixel(x, y).ToColor()).WithAlpha(1f).ToColor32());
            }
        // A crack wandering across the face, a branch falling from it and a short one from the top
        // edge, each with a warm halo one pixel wide: a tree of cracks, not a grid.
        Crack(tex, rnd, startX: 2, startY: 10, dx: 1, dy: 0, hot, glow, glow, steps: 40);
        Crack(tex, rnd, startX: 12, startY: 12, dx: 0, dy: 1, hot, glow, ember, steps: 40);
        Crack(tex, rnd, startX: 24, startY: 2, dx: 0, dy: 1, hot, glow, ember, steps: 6);
        tex.Apply();
        return tex;
    }

    private static void Crack(Texture2D tex, GameRandom rnd, int startX, int startY, int dx, int dy, Color hot, Color glow, Color ember, int steps)
    {
        int n = tex.Width;
        int x = startX, y = startY;
        for (int i = 0; i < steps && x >= 2 && y >= 2 && x < n - 2 && y < n - 2; i++)
        {
            Halo(tex, x + dy, y + dx, ember);
            Halo(tex, x - dy, y - dx, ember);
            tex.SetPixel(x, y, (rnd.Value < 0.35f ? hot : glow).ToColor32());
            x += dx; y += dy;
            // Drift sideways now and then.
            float r = rnd.Value;
            if (r < 0.22f) { x += dy; y += dx; }
            else if (r > 0.78f) { x -= dy; y -= dx; }
        }
    }

    private static void Halo(Texture2D tex, int x, int y, Color c)
    {
        if (x < 2 || y < 2 || x >= tex.Width - 2 || y >= tex.Height - 2) return;
        var old = tex.GetPixel(x, y).ToColor();
        tex.SetPixel(x, y, Color.Lerp(old, c, 0.6f).WithAlpha(1f).ToColor32());
    }

    /// <summary>Charcoal hide with a molten belly stripe: an enemy of the fire fields.</summary>
    private static Texture2D MakeVolcanoEnemy()
    {
        const int n = 32;
        var hide = Color.FromHex("#3B2A3F");
        var rim = Color.FromHex("#1A1020");
        var molten = Color.FromHex("#FFC23D");
        var warm = Color.FromHex("#FF6B2C");
        var tex = new Texture2D("volcano-enemy", n, n) { Filter = TextureFilter.Point };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool onRim = x < 2 || y < 2 || x >= n - 2 || y >= n - 2;
                var c = onRim ? rim : hide;
                if (!onRim && y >= 18 && y < 24) c = ((x / 3) % 2 == 0) ? molten : warm;
                if (!onRim && (x + y) % 9 == 0 && y < 16) c = hide * 1.35f;
                tex.SetPixel(x, y, c.WithAlpha(1f).ToColor32());
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Ash-covered ground with scattered embers; tiles seamlessly.</summary>
    private static Texture2D MakeVolcanoBasement()
    {
        const int n = 64;
        var noise = ProceduralTextures.Noise("volcano-basement-noise", n, 8, Color.FromHex("#2E2826"), Color.FromHex("#4F4541"), seed: 31);
        var rnd = new GameRandom(32);
        var tex = new Texture2D("volcano-basement", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var c = noise.GetPixel(x, y).ToColor();
                float r = rnd.Value;
                if (r < 0.012f) c = Color.FromHex("#FF7A2A");
                else if (r < 0.03f) c = Color.FromHex("#7A3420");
                tex.SetPixel(x, y, c.WithAlpha(1f).ToColor32());
            }
        tex.Apply();
        return tex;
    }
}
