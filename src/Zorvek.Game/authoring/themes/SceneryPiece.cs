using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>
/// Builds scenery pieces for the environment stream: an inactive root whose first child marks the
/// piece's end (where the next piece begins) and carries its end trigger, a tall thin zone the
/// runner always passes through.
/// </summary>
public static class SceneryPiece
{
    /// <summary>A new, inactive piece <paramref name="length"/> units long.</summary>
    public static SceneObject Create(Runtime rt, Transform parent, string name, float length)
    {
        var root = rt.CreateObject(name, parent);
        var end = rt.CreateObject("end", root.Transform);
        end.Transform.LocalPosition = new Vector3(length, 0f, 0f);
        end.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(0.5f, 60f) });
        end.AddComponent<EnvEndTrigger>();
        root.SetActive(false);
        return root;
    }

    /// <summary>A box of the piece: a unit cube placed and scaled, drawn with the material.</summary>
    public static SceneObject Cube(Runtime rt, Transform parent, Vector3 position, Vector3 scale, Material material, Vector3 eulerDegrees = default)
    {
        var cube = rt.CreateObject("cube", parent);
        cube.Transform.LocalPosition = position;
        cube.Transform.LocalScale = scale;
        if (eulerDegrees != default) cube.Transform.LocalRotation = Transform.FromEuler(eulerDegrees);
        cube.AddComponent(new MeshRenderer { SharedMaterial = material });
        return cube;
    }
}
