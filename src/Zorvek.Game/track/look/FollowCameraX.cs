using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>Keeps an object level with the camera pivot along the track (x only; y and z stay).
/// With a snap step the object moves in whole steps, so a tiled ground never seems to slide; with a
/// factor below 1 it lags behind, as a far skyline does.</summary>
public sealed class FollowCameraX : Component
{
    /// <summary>Added to the pivot's x.</summary>
    public float _offset;
    /// <summary>Share of the pivot's x followed: 1 keeps level, 0.9 drifts back slowly (parallax).</summary>
    public float _factor = 1f;
    /// <summary>With a factor below 1: the lag is taken modulo this length, so a skyline that
    /// repeats every <c>_wrap</c> units never runs out (0 lets the lag grow).</summary>
    public float _wrap;
    /// <summary>0 follows smoothly; above 0 rounds the x to multiples of it.</summary>
    public float _snap;

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        float? x = PivotX();
        if (x is not { } px) return;
        float lag = px * (1f - _factor);
        if (_wrap > 0f) lag -= MathF.Floor(lag / _wrap) * _wrap;
        px = px - lag + _offset;
        if (_snap > 0f) px = MathF.Round(px / _snap) * _snap;
        var p = Transform.Position;
        if (p.X != px) Transform.Position = new Vector3(px, p.Y, p.Z);
        // Drawn with the camera's framing too (a ground in whole steps keeps to its steps).
        Transform.DrawOffset = _snap > 0f ? Vector3.Zero : new Vector3(PivotDrawOffsetX() * _factor, 0f, 0f);
    }

    private float? PivotX()
    {
        if (CameraHandler._instance_ is { _transform: { } pivot }) return pivot.Position.X;
        return Camera.MainOf(Runtime)?.Transform.Position.X;
    }

    private static float PivotDrawOffsetX() => CameraHandler._instance_ is { _transform: { } pivot } ? pivot.DrawOffset.X : 0f;
}
