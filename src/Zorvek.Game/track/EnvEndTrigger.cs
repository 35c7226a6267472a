using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Game;

/// <summary>The end of a scenery piece: asks for the next piece once per placement.</summary>
public sealed class EnvEndTrigger : Component
{
    public bool _isTriggered;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_isTriggered || !other.SceneObject.CompareTag("Runner")) return;
        EnvManager._instance_?.OnGenerateNextEnv();
        _isTriggered = true;
    }
}
