using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>The runner's four body colours: a block face with a grain, a light bevel on its upper
/// edges and a dark rim, made once per process.</summary>
public static class RunnerTextures
{
    private const int Size = 32;

    private static readonly Lazy<Texture2D> s_blue = new(() => Make("runner-blue", "#3E8EFF", "#1C4CB4", 11));
    private static readonly Lazy<Texture2D> s_red = new(() => Make("runner-red", "#F24B4B", "#A3202E", 12));
    private static readonly Lazy<Texture2D> s_purple = new(() => Make("runner-purple", "#A062F5", "#5A2AA6", 13));
    private static readonly Lazy<Texture2D> s_green = new(() => Make("runner-green", "#3CCC68", "#1C8442", 14));

    public static Texture2D Blue() => s_blue.Value;
    public static Texture2D Red() => s_red.Value;
    public static Texture2D Purple() => s_purple.Value;
    public static Texture2D Green() => s_green.Value;

    /// <summary>The painted textures a runner figure's material may name.</summary>
    public static readonly IReadOnlyList<string> Names = ["runner-blue", "runner-red", "runner-purple", "runner-green"];

    /// <summary>The painted texture of that name (one of <see cref="Names"/>).</summary>
    public static Texture2D Named(string name) => name switch
    {
        "runner-blue" => Blue(),
        "runner-red" => Red(),
        "runner-purple" => Purple(),
        "runner-green" => Green(),
        _ => throw new ArgumentException($"'{name}' is not a runner texture ({string.Join(", ", Names)})", nameof(name)),
    };

    /// <summary>An edged block texture; the puzzle's tiles are painted by it too.</summary>
    internal static Texture2D Make(string name, string faceHex, string edgeHex, int seed, int rim = 2)
    {
        var face = Color.FromHex(faceHex);
        var edge = Color.FromHex(edgeHex);
        var bevel = Color.Lerp(face, Color.White, 0.35f);
        var rnd = new GameRandom(seed);
        var tex = new Texture2D(name, Size, Size) { Filter = TextureFilter.Point };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int fromEdge = Math.Min(Math.Min(x, y), Math.Min(Size - 1 - x, Size - 1 - y));
                Color c;
                if (fromEdge < rim) c = edge;
                else if (x == rim || y == rim) c = bevel;
                else
                {
                    // Grain, and a soft darkening towards the lower right for a little depth.
                    float shade = 1f - 0.08f * (x + y) / (2f * Size);
                    c = face * ((0.95f + 0.05f * rnd.Value) * shade);
                }
                tex.SetPixel(x, y, c.WithAlpha(1f).ToColor32());
            }
        tex.Apply();
        return tex;
    }
}
