using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// The enemy pools, one per kind: a placement takes an inactive enemy of its kind or creates one
/// from the kind's template when the pool is empty; the placed enemies are listed so the runner's
/// revive can rewind, stop and restart them together. The stream fills each pool before the run
/// to the most of its kind the chunks on the track can hold at once.
/// </summary>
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

    public List<EnemyHandler> _batPool = [], _battyPool = [], _bitterPool = [], _columnPool = [], _cowPool = [], _dragonPool = [];
    public List<EnemyHandler> _dragonflyPool = [], _hammerPool = [], _lubsterPool = [], _twoLegPool = [], _zombiePool = [];
    public Prefab? _batTemplate, _battyTemplate, _bitterTemplate, _columnTemplate, _cowTemplate, _dragonTemplate;
    public Prefab? _dragonflyTemplate, _hammerTemplate, _lubsterTemplate, _twoLegTemplate, _zombieTemplate;
    public List<EnemyHandler> _activeEnemies = [];

    /// <summary>Where created enemies are parented (the scene's enemy group).</summary>
    public Transform? _enemyRoot;

    /// <summary>Enemies created since the scene loaded (the pools never shrink).</summary>
    public int CreatedCount { get; private set; }

    protected override void Awake() => _instance_ = this;

    protected override void OnDestroy()
    {
        if (_instance_ == this) _instance_ = null;
    }

    /// <summary>An enemy of the kind, from its pool or new; none for a value that is no kind.</summary>
    public SceneObject? SpawnEnemy(EnemyType enemyType)
    {
        var (pool, template) = PoolOf(enemyType);
        return pool == null ? null : PrepareEnemy(pool, template);
    }

    /// <summary>Each kind's pool rule, indexed by kind (the kinds' table's); a kind past its end
    /// holds as many as the busiest chunks place.</summary>
    public EnemyPoolRule[] _poolRules = [];

    /// <summary>How many enemies of each kind (indexed by kind) the pools hold before a run when
    /// <paramref name="aliveAtOnce"/> chunks are on the track: for a kind whose rule is
    /// <see cref="EnemyPoolRule.Busiest"/>, the points that may place it in the chunks that hold the
    /// most of them; for the others, the rule's number.</summary>
    public static int[] PoolBounds(IReadOnlyList<ChunkHandler> chunks, int aliveAtOnce, IReadOnlyList<EnemyPoolRule> rules)
    {
        // Every point lists every kind (allowed or not), so its list's length is the number of kinds.
        int kinds = rules.Count;
        foreach (var chunk in chunks)
            foreach (var locator in chunk._enemyLocators)
                foreach (var l in locator._enemyLocList) kinds = Math.Max(kinds, (int)l._type + 1);
        var bounds = new int[kinds];
        var perChunk = new int[chunks.Count];
        for (int kind = 0; kind < kinds; kind++)
        {
            var rule = kind < rules.Count ? rules[kind] : EnemyPoolRule.Busiest;
            if (!rule.IsBusiest)
            {
                bounds[kind] = rule.Count;
                continue;
            }
            for (int c = 0; c < chunks.Count; c++)
            {
                int n = 0;
                foreach (var locator in chunks[c]._enemyLocators)
                    if (locator._chance > 0f && Array.Exists(locator._enemyLocList, l => l._has && (int)l._type == kind)) n++;
                perChunk[c] = n;
            }
            Array.Sort(perChunk);
            Array.Reverse(perChunk);
            for (int c = 0; c < Math.Min(aliveAtOnce, perChunk.Length); c++) bounds[kind] += perChunk[c];
        }
        return bounds;
    }

    /// <summary>Fills each kind's pool up to its bound, so a run never makes an enemy: each is made,
    /// woken with its clip bound to its figure and its pose sampled once, and parked inactive.</summary>
    public void FillPools(int[] bounds)
    {
        int total = 0;
        foreach (int b in bounds) total += b;
        _activeEnemies.Capacity = Math.Max(_activeEnemies.Capacity, total);
        // All made (and so on the track's lists) before any is parked, so the physics and drawing
        // lists grow here to hold every enemy at once.
        var made = new List<EnemyHandler>(total);
        for (int kind = 0; kind < bounds.Length; kind++)
        {
            var (pool, template) = PoolOf((EnemyType)kind);
            if (pool == null || template == null) continue;
            while (pool.Count + CountActive((EnemyType)kind) < bounds[kind])
            {
                var obj = template.Instantiate(Runtime, _enemyRoot);
                CreatedCount++;
                var enemy = obj.GetComponent<EnemyHandler>();
                if (enemy == null) { Runtime.Destroy(obj); break; }
                enemy.Animation?.Prepare(samplePoses: true);
                pool.Add(enemy);
                made.Add(enemy);
            }
            pool.Capacity = Math.Max(pool.Capacity, bounds[kind]);
        }
        // The solver sized for all of them (and whatever else is on now) before they are parked.
        Runtime.Physics.ReserveForBodiesNow();
        foreach (var enemy in made) enemy.SceneObject.SetActive(false);
    }

    private int CountActive(EnemyType type)
    {
        int n = 0;
        for (int i = 0; i < _activeEnemies.Count; i++) if (_activeEnemies[i]._type == type) n++;
        return n;
    }

    public SceneObject? PrepareEnemy(List<EnemyHandler> pool, Prefab? template)
    {
        EnemyHandler? enemy = null;
        if (pool.Count > 0)
        {
            enemy = pool[0];
            pool.RemoveAt(0);
            // Activation restarts it: alive, its clip playing forward.
            enemy.SceneObject.SetActive(true);
        }
        else if (template != null)
        {
            var obj = template.Instantiate(Runtime, _enemyRoot);
            CreatedCount++;
            enemy = obj.GetComponent<EnemyHandler>();
        }
        if (enemy == null) return null;
        _activeEnemies.Add(enemy);
        return enemy.SceneObject;
    }

    public void RepoolEnemy(EnemyHandler enemyHndl)
    {
        // By reference, as a loop: the list's own Remove looks up an equality comparer on first use.
        for (int i = 0; i < _activeEnemies.Count; i++)
        {
            if (!ReferenceEquals(_activeEnemies[i], enemyHndl)) continue;
            _activeEnemies.RemoveAt(i);
            break;
        }
        PoolOf(enemyHndl._type).Pool?.Add(enemyHndl);
        enemyHndl.SceneObject.SetActive(false);
    }

    public void ReviveEnemies()
    {
        for (int i = 0; i < _activeEnemies.Count; i++) _activeEnemies[i].Revive();
    }

    public void StopEnemies()
    {
        for (int i = 0; i < _activeEnemies.Count; i++) _activeEnemies[i].StopAnim();
    }

    public void PlayEnemies(float speed)
    {
        for (int i = 0; i < _activeEnemies.Count; i++) _activeEnemies[i].PlayAnim(speed);
    }

    // The pools and templates by kind number: the kinds the code names keep their own fields, a kind
    // the table adds after them gets a pool of its own when its template is set.
    private List<EnemyHandler>[]? _pools;
    private Prefab?[] _templates = [];

    private List<EnemyHandler>[] Pools => _pools ??=
    [
        _batPool, _battyPool, _bitterPool, _columnPool, _cowPool, _dragonPool,
        _dragonflyPool, _hammerPool, _lubsterPool, _twoLegPool, _zombiePool,
    ];

    private (List<EnemyHandler>? Pool, Prefab? Template) PoolOf(EnemyType type)
    {
        int kind = (int)type;
        var pools = Pools;
        if (kind < 0 || kind >= pools.Length) return (null, null);
        return (pools[kind], kind < _templates.Length ? _templates[kind] : null);
    }

    /// <summary>Sets the template of a kind (the scene builder's, from the kinds' table).</summary>
    public void SetTemplate(EnemyType type, Prefab template)
    {
        int kind = (int)type;
        ArgumentOutOfRangeException.ThrowIfNegative(kind, nameof(type));
        var pools = Pools;
        if (kind >= pools.Length)
        {
            int had = pools.Length;
            Array.Resize(ref pools, kind + 1);
            for (int k = had; k < pools.Length; k++) pools[k] = [];
            _pools = pools;
        }
        if (kind >= _templates.Length) Array.Resize(ref _templates, pools.Length);
        _templates[kind] = template;
        switch (type)
        {
            case EnemyType.bat: _batTemplate = template; break;
            case EnemyType.batty: _battyTemplate = template; break;
            case EnemyType.bitter: _bitterTemplate = template; break;
            case EnemyType.column: _columnTemplate = template; break;
            case EnemyType.cow: _cowTemplate = template; break;
            case EnemyType.dragon: _dragonTemplate = template; break;
            case EnemyType.dragonfly: _dragonflyTemplate = template; break;
            case EnemyType.hammer: _hammerTemplate = template; break;
            case EnemyType.lubster: _lubsterTemplate = template; break;
            case EnemyType.twoLeg: _twoLegTemplate = template; break;
            case EnemyType.zombie: _zombieTemplate = template; break;
        }
    }
}
