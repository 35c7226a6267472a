using System.Globalization;
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes;

public enum ShapeValueKind
{
    Number,
    Count,
    Material,
    Name,
    Colour,
    /// <summary>An option given by its word alone (<c>stream</c>, <c>clockwise</c>).</summary>
    Flag,
}

/// <summary>One value a scenery line gives a shape, with the range it must lie in.</summary>
public sealed record ShapeValue(string Name, ShapeValueKind Kind, float Min, float Max)
{
    /// <summary>
    /// Reads a value's declaration: <c>x</c> any number, <c>width+</c> a number above 0,
    /// <c>phase[0,2]</c> a number in a range, <c>steps#</c> a whole number from 1 (or <c>teeth#[4,64]</c>),
    /// <c>body@</c> a material, <c>name$</c> a name, <c>tint%</c> a colour, <c>stream!</c> a flag.
    /// </summary>
    public static ShapeValue Declare(string declaration)
    {
        string name = declaration, range = "";
        int bracket = declaration.IndexOf('[', StringComparison.Ordinal);
        if (bracket >= 0) (name, range) = (declaration[..bracket], declaration[(bracket + 1)..^1]);
        var kind = ShapeValueKind.Number;
        float min = float.MinValue, max = float.MaxValue;
        switch (name[^1])
        {
            case '+': kind = ShapeValueKind.Number; min = ThemeFileLines.MinPositive; name = name[..^1]; break;
            case '#': kind = ShapeValueKind.Count; min = 1; max = 10_000; name = name[..^1]; break;
            case '@': kind = ShapeValueKind.Material; name = name[..^1]; break;
            case '$': kind = ShapeValueKind.Name; name = name[..^1]; break;
            case '%': kind = ShapeValueKind.Colour; name = name[..^1]; break;
            case '!': kind = ShapeValueKind.Flag; name = name[..^1]; break;
        }
        if (range.Length > 0)
        {
            var ends = range.Split(',');
            min = float.Parse(ends[0], CultureInfo.InvariantCulture);
            max = float.Parse(ends[1], CultureInfo.InvariantCulture);
        }
        return new ShapeValue(name, kind, min, max);
    }

    /// <summary>How the README and the error messages show the value.</summary>
    public string Shown => Kind switch
    {
        ShapeValueKind.Material => Name + " (material)",
        ShapeValueKind.Name => Name + " (name)",
        ShapeValueKind.Colour => Name + " (colour)",
        _ => Name,
    };
}

/// <summary>
/// A kind of scenery line: a plain box or one of the parametric shapes (palm, rock, hut, gear …),
/// the values it takes in order, the options that may follow them as <c>word value</c> (or the
/// word alone for a flag), the materials of the theme it uses by name, and the code that builds it.
/// </summary>
public sealed class SceneryShape
{
    public required string Name { get; init; }
    public required ShapeValue[] Parameters { get; init; }
    public required ShapeValue[] Options { get; init; }
    /// <summary>Materials the shape takes from the theme's list by these names.</summary>
    public required string[] Materials { get; init; }
    public required Action<ShapeBuild> Build { get; init; }
    /// <summary>What it makes, in a few words (for the README and the lint's messages).</summary>
    public required string Summary { get; init; }

    public static SceneryShape Define(string name, string parameters, string options, string materials, string summary, Action<ShapeBuild> build) => new()
    {
        Name = name,
        Parameters = Split(parameters).Select(ShapeValue.Declare).ToArray(),
        Options = Split(options).Select(ShapeValue.Declare).ToArray(),
        Materials = Split(materials),
        Summary = summary,
        Build = build,
    };

    private static string[] Split(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    public string Usage => string.Join(' ', [Name, .. Parameters.Select(p => p.Shown)]);
}

/// <summary>One scenery line as read: its shape, its values by name, and (for a group) the lines inside it.</summary>
public sealed record SceneryCall(ThemeFileLine Line, SceneryShape Shape, IReadOnlyDictionary<string, object> Values)
{
    public List<SceneryCall> Children { get; } = [];
}

/// <summary>
/// What a shape's code builds with: the runtime, the object the line's parts go under, the theme's
/// materials and random generator, and the line's values.
/// </summary>
public sealed class ShapeBuild
{
    private readonly Func<string, Material> _material;

    public ShapeBuild(Runtime runtime, Transform parent, GameRandom random, Func<string, Material> material, SceneryCall call)
    {
        Runtime = runtime;
        Parent = parent;
        Random = random;
        _material = material;
        Call = call;
    }

    public Runtime Runtime { get; }
    public Transform Parent { get; }
    /// <summary>The theme's scenery generator: rocks take their turns from it, in the order of the lines.</summary>
    public GameRandom Random { get; }
    public SceneryCall Call { get; }

    public float Number(string name) => (float)Call.Values[name];
    public int Count(string name) => (int)Call.Values[name];
    public string Text(string name) => (string)Call.Values[name];
    public Color Colour(string name) => (Color)Call.Values[name];
    public Material Material(string valueName) => _material((string)Call.Values[valueName]);
    /// <summary>A material of the theme's list by its own name (one the shape declares it uses).</summary>
    public Material Named(string materialName) => _material(materialName);
    public bool Flag(string name) => Call.Values.ContainsKey(name);
    public float Number(string name, float fallback) => Call.Values.TryGetValue(name, out var v) ? (float)v : fallback;
    public int Count(string name, int fallback) => Call.Values.TryGetValue(name, out var v) ? (int)v : fallback;
    public Material? Material(string valueName, bool optional) => optional && !Call.Values.ContainsKey(valueName) ? null : Material(valueName);
    public Vector3 Point(string x = "x", string y = "y", string z = "z") => new(Number(x), Number(y), Number(z));
    /// <summary>The line's turn, from its <c>pitch</c>, <c>yaw</c> and <c>roll</c> options in degrees.</summary>
    public Vector3 Turn => new(Number("pitch", 0f), Number("yaw", 0f), Number("roll", 0f));

    /// <summary>A box of the piece, placed, scaled and turned (degrees about x, y, z).</summary>
    public SceneObject Box(float x, float y, float z, float width, float height, float depth, Material material, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        SceneryPiece.Cube(Runtime, Parent, new Vector3(x, y, z), new Vector3(width, height, depth), material, new Vector3(pitch, yaw, roll));
}
