using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The enemy pools. This first cut has the calls the runner makes.</summary>
public sealed class EnemyManager : Component
{
    public enum EnemyType
    {
        bat = 0,
        batty = 1,
        bitter = 2,
        column = 3,
        cow = 4,
        dragon = 5,
        dragonfly = 6,
        hammer = 7,
        lubster = 8,
        twoLeg = 9,
        zombie = 10,
    }

    public static EnemyManager? _instance_;

    protected override void Awake() => _instance_ = this;

    protected override void OnDestroy()
    {
        if (_instance_ == this) _instance_ = null;
    }

    /// <summary>An enemy of the kind, from its pool or new; none until the figures exist.</summary>
    public SceneObject? SpawnEnemy(EnemyType enemyType) => null;

    public void RepoolEnemy(EnemyHandler enemyHndl) => enemyHndl.SceneObject.SetActive(false);

    public void PlayEnemies(float speed) { }
    public void ReviveEnemies() { }
    public void StopEnemies() { }
}
