namespace Zorvek.Game;

/// <summary>A sound an enemy kind plays at one of its moments: a hit's sound, the collapse of its
/// cubes, or nothing.</summary>
public enum EnemySound { none, tackleHit, dashHit, collapse }

/// <summary>What the runner's tackle does to an enemy kind: it kills the enemy and bounces the
/// runner up, or it fails, and the meeting goes as it would without the tackle.</summary>
public enum EnemyTackle { kills, fails }

/// <summary>How many enemies of a kind its pool holds before a run: as many as the chunks on the
/// track can place at once (the busiest of them), or a set number.</summary>
public readonly record struct EnemyPoolRule(int Count)
{
    /// <summary>As many as the busiest chunks on the track at once hold points for.</summary>
    public static readonly EnemyPoolRule Busiest = new(-1);

    public bool IsBusiest => Count < 0;
}
