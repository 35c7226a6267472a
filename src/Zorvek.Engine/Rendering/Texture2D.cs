namespace Zorvek.Engine;

public enum TextureFilter { Point, Bilinear }

/// <summary>A texture made in code: RGBA pixels, row 0 at the top. Bump <see cref="Version"/> (via
/// <see cref="Apply"/>) after changing pixels so a backend uploads them again.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;
    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void Apply() => Version++;

    /// <summary>Fills every pixel from a function of (x, y).</summary>
    public Texture2D Fill(Func<int, int, Color> f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Pixels[y * Width + x] = f(x, y).ToColor32();
        Apply();
        return this;
    }
}
