namespace Zorvek.Engine;

/// <summary>How a material is shaded by the backend.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the directional light and ambient, with fog.</summary>
    Lit,
    /// <summary>Colour × texture, no lighting (glows, UI-like quads in the world).</summary>
    Unlit,
    /// <summary>Procedural sky: "_SkyTint", "_GroundColor", "_AtmosphereThickness", "_Exposure", "_SunSize".</summary>
    Sky,
}

/// <summary>A shared material: main texture, colour and named float and colour properties.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name, ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Shader = shader;
    }

    public string Name { get; set; }
    public ShaderKind Shader { get; set; }
    private Texture2D? _mainTexture;
    private Color _color = Color.White;
    private Color _emission = Color.Black;
    public Texture2D? MainTexture { get => _mainTexture; set { _mainTexture = value; Version++; } }
    public Color Color { get => _color; set { _color = value; Version++; } }
    /// <summary>Adds light of this colour regardless of the sun (lava, lamps).</summary>
    public Color Emission { get => _emission; set { _emission = value; Version++; } }
    /// <summary>Blended by alpha when the colour's alpha is below 1.</summary>
    public bool Transparent => Color.A < 0.999f;
    /// <summary>Changes on every property write; backends use it to refresh uniforms.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;
    public void SetColor(string name, Color value) { _colors[name] = value; Version++; }
    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : (name == "_Color" ? Color : Color.Black);
    public Color GetColor(string name, Color fallback) => _colors.TryGetValue(name, out var v) ? v : fallback;
    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name);

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name + " (copy)", Shader) { MainTexture = MainTexture, Color = Color, Emission = Emission };
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        foreach (var kv in _colors) m._colors[kv.Key] = kv.Value;
        return m;
    }

    public override string ToString() => Name;
}
