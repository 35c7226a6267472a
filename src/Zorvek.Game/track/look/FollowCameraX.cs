using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>Keeps an object level with the camera pivot along the track (x only; y and z stay).
/// With a snap step the object moves in whole steps, so a tiled ground never seems to slide.</summary>
public sealed class FollowCameraX : Component
{
    /// <summary>Added to the pivot's x.</summary>
    public float _offset;
    /// <summary>0 follows smoothly; above 0 rounds the x to multiples of it.</summary>
    public float _snap;

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        float? x = PivotX();
        if (x is not { } px) return;
        px += _offset;
        if (_snap > 0f) px = MathF.Round(px / _snap) * _snap;
        var p = Transform.Position;
        if (p.X != px) Transform.Position = new Vector3(px, p.Y, p.Z);
    }

    private float? PivotX()
    {
        if (CameraHandler._instance_ is { _transform: { } pivot }) return pivot.Position.X;
        return Camera.MainOf(Runtime)?.Transform.Position.X;
    }
}
