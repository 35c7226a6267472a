using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>A slow pulse between 0.73 and 0.87 of the widget's size, each with its own phase (the
/// store's coin piles).</summary>
public sealed class CoinPackAnim : Component
{
    private UIRect? _transform;
    private float _randScale;

    protected override void Start()
    {
        _transform = GetComponent<UIRect>();
        _randScale = Runtime.Random.Value;
    }

    protected override void Update()
    {
        if (_transform == null) return;
        float s = ReducedMotion.On ? 0.8f : DetMath.Sin(4f * Time.TimeSeconds + _randScale) * 0.07f + 0.8f;
        _transform.LocalScale = new Vector2(s, s);
    }
}

/// <summary>A quick pulse between 0.94 and 1.06 of the widget's size, all in step (buttons that
/// call for a tap).</summary>
public sealed class ScaleAnimate : Component
{
    private UIRect? _transform;

    protected override void Start() => _transform = GetComponent<UIRect>();

    protected override void Update()
    {
        if (_transform == null) return;
        float s = ReducedMotion.On ? 1f : DetMath.Sin(6f * Time.TimeSeconds) * 0.06f + 1f;
        _transform.LocalScale = new Vector2(s, s);
    }
}
