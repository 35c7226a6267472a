using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Zorvek.Engine.Physics;

namespace Zorvek.Game.Authoring.Enemies;

/// <summary>
/// Builds an enemy the way the game expects one: a root tagged "Enemy" on the enemy layer with a
/// trigger box, an animation player and the enemy's component; and its body cubes, each at local
/// zero under its own part, every part a direct child of the root (the clip moves the parts).
/// </summary>
public sealed class EnemyBuilder
{
    private readonly Runtime _rt;
    private readonly Material _body;
    private readonly List<CubeHandler> _cubes = [];
    private readonly EnemyKind _kind;

    public EnemyBuilder(Runtime rt, EnemyKind kind, Material body)
    {
        ArgumentNullException.ThrowIfNull(kind);
        _rt = rt;
        _body = body;
        _kind = kind;
        Root = rt.CreateObject(kind.Name);
        Root.Tag = "Enemy";
        Root.Layer = Layers.Enemy;
        Player = Root.AddComponent<AnimationPlayer>();
        Handler = Root.AddComponent(new EnemyHandler { _type = kind.Type });
    }

    public SceneObject Root { get; }
    public EnemyHandler Handler { get; }
    public AnimationPlayer Player { get; }

    /// <summary>A body cube of the given size, on its own part at the part's rest position. The
    /// part's name is what the clip's tracks name. Returns the part.</summary>
    public Transform Cube(string part, Vector3 restPosition, Vector3 size, Material? material = null, bool reviveTrigger = false, Vector3 restEuler = default)
    {
        var p = _rt.CreateObject(part, Root.Transform);
        p.Transform.LocalPosition = restPosition;
        if (restEuler != default) p.Transform.LocalRotation = Transform.FromEuler(restEuler);
        var cube = _rt.CreateObject("cube", p.Transform);
        cube.Layer = Layers.EnemyCubes;
        cube.Transform.LocalScale = size;
        cube.AddComponent(new MeshRenderer { SharedMaterial = material ?? _body });
        cube.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic, Simulated = false });
        cube.AddComponent(new BoxCollider2D { Size = Vector2.One });
        _cubes.Add(cube.AddComponent(new CubeHandler { _reviveTrigger = reviveTrigger, Kind = CubeBodyKind.Enemy }));
        return p.Transform;
    }

    /// <summary>A small decoration riding on a part's cube (eyes, teeth): drawn only, no body. Returns it.</summary>
    public SceneObject Detail(Transform part, Vector3 localPosition, Vector3 size, Material material)
    {
        var cube = part.GetChild(0);
        var d = _rt.CreateObject("detail", cube);
        var s = cube.LocalScale;
        d.Transform.LocalPosition = new Vector3(localPosition.X / s.X, localPosition.Y / s.Y, localPosition.Z / s.Z);
        d.Transform.LocalScale = new Vector3(size.X / s.X, size.Y / s.Y, size.Z / s.Z);
        d.AddComponent(new MeshRenderer { SharedMaterial = material });
        return d;
    }

    /// <summary>Finishes the enemy: its kind's trigger box (origin at its lower middle) and collapse
    /// forces, and its looping default clip.</summary>
    public SceneObject Finish(AnimationClip defaultClip)
    {
        Root.AddComponent(new BoxCollider2D { IsTrigger = true, Size = _kind.Box, Offset = _kind.BoxOffset });
        Handler._cubeHandlers = [.. _cubes];
        Handler._collapseUpForce = _kind.KillUpForce;
        Handler._collapseForwardForce = _kind.KillForwardForce;
        Handler._collapseTorqueForce = _kind.KillSpin;
        Handler._tackle = _kind.Tackle;
        Handler._tackledSound = _kind.TackledSound;
        Handler._dashedSound = _kind.DashedSound;
        Handler._collapseSound = _kind.CollapseSound;
        if (defaultClip.Name != EnemyHandler.DefaultClip) throw new ArgumentException($"an enemy's clip is named \"{EnemyHandler.DefaultClip}\"", nameof(defaultClip));
        if (defaultClip.WrapMode != WrapMode.Loop) throw new ArgumentException("an enemy's default clip loops", nameof(defaultClip));
        Player.AddClip(defaultClip);
        int triggers = 0;
        foreach (var c in _cubes) if (c._reviveTrigger) triggers++;
        if (triggers != 1) throw new InvalidOperationException($"{Root.Name} has {triggers} revive cubes; an enemy has exactly one");
        return Root;
    }
}
