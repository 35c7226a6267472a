using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Game.Authoring.Track;

/// <summary>
/// A block of the track: a solid box the runner stands on or strikes, and above its top a thin
/// "Block" trigger area that tells the runner it is on the ground. The area is inset from the
/// block's sides so running into a face kills before any landing is felt there. Drawn as unit cubes.
/// </summary>
public static class BlockBuilder
{
    /// <summary>How far the landing area reaches below and above the block's top.</summary>
    public const float AreaBelowTop = 0.05f, AreaAboveTop = 0.15f;
    /// <summary>How far the landing area stays inside each side face.</summary>
    public const float AreaInset = 0.06f;

    /// <summary>A block of whole cubes, its lower-left corner at (x, y).</summary>
    public static SceneObject Build(Runtime rt, Transform? parent, string name, int x, int y, int width, int height, Material material)
    {
        var block = rt.CreateObject(name, parent);
        block.Tag = "Block";
        block.Layer = Layers.Blocks;
        block.Transform.LocalPosition = new Vector3(x + width * 0.5f, y + height * 0.5f, 0f);
        block.AddComponent(new BoxCollider2D { Size = new Vector2(width, height), Friction = 0f });

        var area = rt.CreateObject("landing", block.Transform);
        area.Tag = "Block";
        area.Layer = Layers.Blocks;
        float areaHeight = AreaBelowTop + AreaAboveTop;
        area.AddComponent(new BoxCollider2D
        {
            IsTrigger = true,
            Size = new Vector2(width - 2 * AreaInset, areaHeight),
            Offset = new Vector2(0f, height * 0.5f - AreaBelowTop + areaHeight * 0.5f),
        });

        for (int cx = 0; cx < width; cx++)
            for (int cy = 0; cy < height; cy++)
            {
                var cube = rt.CreateObject("cube", block.Transform);
                cube.Transform.LocalPosition = new Vector3(cx - width * 0.5f + 0.5f, cy - height * 0.5f + 0.5f, 0f);
                cube.AddComponent(new MeshRenderer { SharedMaterial = material });
            }
        return block;
    }

    /// <summary>A "Fall" zone: a trigger that means the runner has dropped out of the track.</summary>
    public static SceneObject Fall(Runtime rt, Transform? parent, float x, float y, float width, float height)
    {
        var fall = rt.CreateObject("fall", parent);
        fall.Tag = "Fall";
        fall.Transform.LocalPosition = new Vector3(x + width * 0.5f, y + height * 0.5f, 0f);
        fall.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(width, height) });
        return fall;
    }
}
