using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Zorvek.Engine.Physics;

namespace Zorvek.Game;

/// <summary>
/// One enemy: an animated figure of cubes. A kill stops its clip and throws every cube; a revive
/// rewinds a killed enemy's cubes into shape, or plays a living one's clip backwards while the
/// runner rewinds.
/// </summary>
public sealed class EnemyHandler : Component, ICubeBody
{
    /// <summary>The clip every enemy plays while it lives.</summary>
    public const string DefaultClip = "Default";

    private Transform _transform = null!;
    private BoxCollider2D? _collider;
    private AnimationPlayer? _animation;
    public EnemyManager.EnemyType _type;
    private readonly float _contactMatgin = -0.25f;
    public CubeHandler[] _cubeHandlers = [];
    public bool _dead;
    public float _collapseUpForce;
    public float _collapseForwardForce;
    public int _collapseTorqueForce;
    /// <summary>What the runner's tackle does to it.</summary>
    public EnemyTackle _tackle;
    /// <summary>What it sounds when a tackle kills it, when a dash does, and when its cubes collapse.</summary>
    public EnemySound _tackledSound = EnemySound.tackleHit, _dashedSound = EnemySound.dashHit, _collapseSound = EnemySound.collapse;

    float ICubeBody.CubeUpForce => _collapseUpForce;
    float ICubeBody.CubeForwardForce => _collapseForwardForce;
    float ICubeBody.CubeTorque => _collapseTorqueForce;
    // The cubes are back: the enemy lives again.
    void ICubeBody.CubesBack() => Alive();

    public AnimationPlayer? Animation => _animation;

    protected override void Awake()
    {
        _transform = Transform;
        _collider = GetComponent<BoxCollider2D>();
        _animation = GetComponent<AnimationPlayer>();
    }

    protected override void OnEnable()
    {
        _dead = false;
        PlayAnim(1f);
    }

    /// <summary>Killed: the clip stops and the cubes fly, from the last to the first.</summary>
    public void OnCollapse()
    {
        _dead = true;
        _animation?.Stop();
        for (int i = _cubeHandlers.Length - 1; i >= 0; i--) _cubeHandlers[i].Collapse();
    }

    /// <summary>Whether a point lies over the enemy's stomp zone (its x only): from 0.625 of the
    /// collider's width behind the enemy's x to 1.3 times that ahead of it.</summary>
    public bool OnCheckContact(Vector2 contactPoint)
    {
        _collider ??= GetComponent<BoxCollider2D>();
        if (_collider == null) return false;
        float w = _collider.Bounds.Size.X;
        float h = w * (1f - _contactMatgin) * 0.5f;
        float x = _transform.Position.X;
        return x - h <= contactPoint.X && contactPoint.X <= x + 1.3f * h;
    }

    public void Revive()
    {
        if (!_dead) PlayAnim(-1f);
        else for (int i = 0; i < _cubeHandlers.Length; i++) _cubeHandlers[i].Revive();
    }

    public void PlayAnim(float speed)
    {
        // Looked up again in case the player was added after this component woke.
        _animation ??= GetComponent<AnimationPlayer>();
        if (_animation == null) return;
        var states = _animation.States;
        for (int i = 0; i < states.Count; i++) states[i].Speed = speed;
        _animation.Play(DefaultClip);
    }

    public void StopAnim() => _animation?.Stop();

    public void ResetCubes()
    {
        for (int i = 0; i < _cubeHandlers.Length; i++) _cubeHandlers[i].ResetCube();
    }

    public void Alive()
    {
        _dead = false;
        PlayAnim(-1f);
    }
}
