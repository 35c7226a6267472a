using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>Spins a pick-up about its vertical axis, 200 degrees per second of game time, from a
/// random starting angle.</summary>
public sealed class PowerUpOrbit : Component
{
    private Transform _transform = null!;

    protected override void Start()
    {
        _transform = Transform;
        Turn(Random.Value * 180f);
    }

    protected override void Update() => Turn(Time.DeltaTime * 200f);

    private void Turn(float degrees) =>
        _transform.LocalRotation = _transform.LocalRotation * DetMath.FromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));
}
