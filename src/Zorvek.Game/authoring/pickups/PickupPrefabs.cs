using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Game.Authoring.Pickups;

/// <summary>The pick-ups a chunk may place: the three power-ups and the box, each a trigger with
/// its tag and a spinning model.</summary>
public static class PickupPrefabs
{
    public static Prefab Magnet(Action<Runtime, Transform> model) => Pickup("Magnet", model);
    public static Prefab Shield(Action<Runtime, Transform> model) => Pickup("Shield", model);
    public static Prefab PointMult(Action<Runtime, Transform> model) => Pickup("PointMult", model);
    public static Prefab QozBox(Action<Runtime, Transform> model) => Pickup("QozBox", model);

    private static Prefab Pickup(string tag, Action<Runtime, Transform> model) => new(tag, rt =>
    {
        var root = rt.CreateObject(tag);
        root.Tag = tag;
        root.Layer = Layers.Pickups;
        root.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(0.8f, 0.8f) });
        // The model spins, not the pick-up: its collider stays square to the track.
        var spin = rt.CreateObject("model", root.Transform);
        spin.AddComponent<PowerUpOrbit>();
        model(rt, spin.Transform);
        return root;
    });
}
