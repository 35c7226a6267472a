using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>A thin line across the view that wavers up and down while a rewind plays, like a worn
/// tape: its height follows smooth noise in game time around its rest height.</summary>
public sealed class RewindLine : Component
{
    private const float Depth = 1f;

    /// <summary>How far above its rest height the line wavers, and how fast (per second of game time).</summary>
    public float _waverHeight = 0.5f, _waverSpeed = 1.5f;

    private Transform _transform = null!;
    /// <summary>Rest height: the line's local y when it first ran.</summary>
    public float _offsetY;
    /// <summary>Random phase, so two lines never waver together.</summary>
    private float _offsetX;

    protected override void Start()
    {
        _transform = Transform;
        _offsetX = Random.Value;
        _offsetY = _transform.LocalPosition.Y;
    }

    protected override void LateUpdate()
    {
        // With reduced motion the line holds still at the middle of its waver.
        float n = ReducedMotion.On ? 0.5f : PerlinNoise.Noise01(Time.TimeSeconds * _waverSpeed + _offsetX, 0f);
        _transform.LocalPosition = new Vector3(0f, n * _waverHeight + _offsetY, Depth);
    }
}
