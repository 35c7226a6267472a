using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The enemy pools. This first cut has the calls the runner makes.</summary>
public sealed class EnemyManager : Component
{
    public static EnemyManager? _instance_;

    protected override void Awake() => _instance_ = this;

    protected override void OnDestroy()
    {
        if (_instance_ == this) _instance_ = null;
    }

    public void PlayEnemies(float speed) { }
    public void ReviveEnemies() { }
    public void StopEnemies() { }
}
