using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>An enemy placement point in a chunk: at each activation it may get an enemy of one of
/// its allowed kinds.</summary>
public sealed class EnemyLocator : Component
{
    [Serializable]
    public sealed class EnemyLoc
    {
        public string _name = "";
        public EnemyManager.EnemyType _type;
        public bool _has;
    }

    public float _chance;
    public EnemyLoc[] _enemyLocList = [];
    public EnemyHandler? _enemy;

    private readonly List<EnemyManager.EnemyType> _allowed = new(11);
    private bool _warnedNoKind;

    public void LocateEnemy()
    {
        if (Random.Value >= _chance) return;
        _allowed.Clear();
        if (_allowed.Capacity < _enemyLocList.Length) _allowed.Capacity = _enemyLocList.Length;
        foreach (var loc in _enemyLocList) if (loc._has) _allowed.Add(loc._type);
        if (_allowed.Count == 0)
        {
            // A point with a chance but no kind to draw from places nothing (and says so once).
            if (!_warnedNoKind) Log.Warning($"Enemy point {SceneObject.Name} has a chance but no allowed kind; it places nothing.");
            _warnedNoKind = true;
            return;
        }
        var type = _allowed[Random.Range(0, _allowed.Count)];
        var enemy = EnemyManager._instance_?.SpawnEnemy(type);
        if (enemy == null) return;
        enemy.Transform.Position = Transform.Position + new Vector3(0f, -0.06f, 0f);
        _enemy = enemy.GetComponent<EnemyHandler>();
    }

    public void RepoolEnemy()
    {
        if (_enemy == null) return;
        _enemy.ResetCubes();
        EnemyManager._instance_?.RepoolEnemy(_enemy);
        _enemy = null;
    }
}
