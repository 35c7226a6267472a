using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>Turns the sun's light so it shines from where the sun stands towards its parent's
/// origin: a theme places the sun by its local position alone.</summary>
public sealed class SunAim : Component
{
    protected override void OnEnable() => Aim();

    protected override void LateUpdate() => Aim();

    private void Aim()
    {
        var parent = Transform.Parent;
        Transform.LookAt(parent != null ? parent.Position : System.Numerics.Vector3.Zero);
    }
}
