namespace Zorvek.Engine;

/// <summary>Small textures made in code: checkers, gradients, smooth noise, edged tiles.</summary>
public static class ProceduralTextures
{
    public static Texture2D Checker(string name, int size, int cells, Color a, Color b)
    {
        int cell = Math.Max(1, size / Math.Max(1, cells));
        return new Texture2D(name, size, size) { Filter = TextureFilter.Point }
            .Fill((x, y) => ((x / cell + y / cell) & 1) == 0 ? a : b);
    }

    /// <summary>Top-to-bottom gradient.</summary>
    public static Texture2D VerticalGradient(string name, int width, int height, Color top, Color bottom) =>
        new Texture2D(name, width, height).Fill((_, y) => Color.Lerp(top, bottom, height == 1 ? 0 : y / (float)(height - 1)));

    /// <summary>A tile with a darker rim and a lighter face, the look of a cube block.</summary>
    public static Texture2D EdgedTile(string name, int size, Color face, Color edge, int rim = 2, int seed = 1)
    {
        var rnd = new GameRandom(seed);
        var tex = new Texture2D(name, size, size) { Filter = TextureFilter.Point };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool onRim = x < rim || y < rim || x >= size - rim || y >= size - rim;
                float grain = 0.94f + 0.06f * rnd.Value;
                var c = onRim ? edge : face * grain;
                tex.SetPixel(x, y, c.WithAlpha(1).ToColor32());
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Smooth noise between two colours, <paramref name="cells"/> noise cells across, tiling
    /// at the texture's edges.</summary>
    public static Texture2D Noise(string name, int size, int cells, Color low, Color high, int seed = 1)
    {
        var noise = new TextureNoise(cells, size, seed);
        return new Texture2D(name, size, size).Fill((x, y) => Color.Lerp(low, high, noise.At(x, y)));
    }
}
