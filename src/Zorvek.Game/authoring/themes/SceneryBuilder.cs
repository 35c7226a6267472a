using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>
/// Builds a theme's scenery from its file: one set of materials for the build, shared by every
/// piece, and one random generator that the rocks take their turns from in the order of the lines.
/// </summary>
public sealed class SceneryBuilder
{
    private readonly Runtime _rt;
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public SceneryBuilder(Runtime rt, string themeName, SceneryDefinition scenery, int seed)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(scenery);
        _rt = rt;
        Random = new GameRandom(seed);
        foreach (var m in scenery.Materials)
            _materials[m.Name] = new Material($"{themeName}-{m.Name}", m.Unlit ? ShaderKind.Unlit : ShaderKind.Lit) { Color = m.Colour, Emission = m.Emission };
    }

    public GameRandom Random { get; }

    public Material Material(string name) => _materials.TryGetValue(name, out var m)
        ? m : throw new KeyNotFoundException($"the theme has no scenery material '{name}'");

    /// <summary>A new, inactive piece named <paramref name="objectName"/> under <paramref name="parent"/>.</summary>
    public SceneObject BuildPiece(Transform parent, SceneryPieceDefinition piece, string objectName)
    {
        ArgumentNullException.ThrowIfNull(piece);
        var root = SceneryPiece.Create(_rt, parent, objectName, piece.Length);
        foreach (var call in piece.Calls) BuildLine(root.Transform, call);
        return root;
    }

    /// <summary>Builds one line of a piece or of the backdrop under <paramref name="parent"/>.</summary>
    public void BuildLine(Transform parent, SceneryCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var build = new ShapeBuild(_rt, parent, Random, Material, call);
        if (call.Shape != SceneryShapeCatalog.Group)
        {
            call.Shape.Build(build);
            return;
        }
        var group = _rt.CreateObject(build.Text("name"), parent);
        group.Transform.LocalPosition = build.Point();
        group.Transform.LocalRotation = Transform.FromEuler(build.Turn);
        foreach (var child in call.Children) BuildLine(group.Transform, child);
    }
}
