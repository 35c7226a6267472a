using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Zorvek.Engine.Physics;
using Zorvek.Game.Authoring.Runner;

namespace Zorvek.Game;

/// <summary>
/// A ghost's figure: the runner's own figure, made by its builder under a root that stays inactive
/// while it is made, then stripped of everything that could touch the game — every cube's body,
/// box and cube handler, and the clip events' receiver — before it is first woken, so no physics
/// body is ever made for it. Its materials are its own, see-through.
/// </summary>
public static class GhostFigure
{
    /// <summary>How far behind the runner's plane a ghost is drawn, so its see-through cubes never
    /// flicker through the runner's where the two overlap.</summary>
    public const float DepthBehind = 0.06f;

    public static GhostRunner Build(Runtime rt, string name, GhostTrack track, Color tint)
    {
        var root = rt.CreateObject("Ghost " + name);
        root.SetActive(false);
        var parts = RunnerFigureFile.BuildGame(rt, root.Transform);
        foreach (var cube in parts.Cubes)
        {
            var o = cube.SceneObject;
            if (o.GetComponent<Rigidbody2D>() is { } body) rt.Destroy(body);
            if (o.GetComponent<BoxCollider2D>() is { } box) rt.Destroy(box);
            rt.Destroy(cube);
            o.Layer = 0;
        }
        if (parts.Body.SceneObject.GetComponent<IdleEvent>() is { } events) rt.Destroy(events);
        parts.Body.Enabled = false;
        parts.Vexil.Enabled = false;
        parts.VexilObject.SetActive(false);

        var renderers = new List<MeshRenderer>();
        // The root is inactive still: its renderers are looked for among the inactive too.
        root.GetComponentsInChildren(renderers, includeInactive: true);
        var copies = new Dictionary<Material, Material>();
        foreach (var renderer in renderers)
        {
            if (!copies.TryGetValue(renderer.SharedMaterial, out var copy))
            {
                copy = renderer.SharedMaterial.Clone(renderer.SharedMaterial.Name + "-ghost");
                var c = copy.Color;
                copy.Color = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, tint.A);
                copies[renderer.SharedMaterial] = copy;
            }
            renderer.SharedMaterial = copy;
        }

        var ghost = root.AddComponent<GhostRunner>();
        ghost._name = name;
        ghost._body = parts.Body;
        ghost._figure = parts.Body.SceneObject;
        ghost.Follow(track);
        root.SetActive(true);
        return ghost;
    }

    /// <summary>Every physics component under the ghost, its hidden parts too (none, when built as above).</summary>
    public static int PhysicsComponents(SceneObject root)
    {
        var bodies = new List<Rigidbody2D>();
        var boxes = new List<Collider2D>();
        root.GetComponentsInChildren(bodies, includeInactive: true);
        root.GetComponentsInChildren(boxes, includeInactive: true);
        return bodies.Count + boxes.Count;
    }
}
