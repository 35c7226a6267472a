using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// One track segment. Each activation places a power-up or the box and asks its enemy points for
/// enemies; when the stream takes it away it returns the enemies and what it placed (to the
/// stream's pools), puts its coins back and deactivates itself.
/// </summary>
public sealed class ChunkHandler : Component
{
    public ChunkEndTrigger? _endTrigger;
    public ChunkAdsTrigger? _adsTrigger;
    public ChunkAdsExit? _adsExit;
    public CointHandler[] _coins = [];
    public Transform[] _powerUpLocators = [];
    public EnemyLocator[] _enemyLocators = [];
    public SceneObject[] _blocks = [];
    private SceneObject[] _cubes = [];
    public List<SceneObject> _powerups = new(1);
    private SceneObject? _qozBox;

    public SceneObject? PlacedBox => _qozBox;
    public IReadOnlyList<SceneObject> Cubes => _cubes;

    private bool _wakingOnly;

    protected override void Awake()
    {
        int count = 0;
        foreach (var group in _blocks) count += group.Transform.ChildCount;
        _cubes = new SceneObject[count];
        int k = 0;
        foreach (var group in _blocks)
            for (int c = 0; c < group.Transform.ChildCount; c++) _cubes[k++] = group.Transform.GetChild(c).SceneObject;
        // Room for the pick-up or box a placement parents here.
        Transform.ReserveChildren(1);
    }

    protected override void OnEnable()
    {
        if (_wakingOnly) return;
        LocatePowerUp();
        LocateEnemy();
    }

    protected override void Start() => RandomCubes();

    /// <summary>Turns the chunk on or off where it lies, placing nothing and taking nothing away:
    /// waking every chunk this way before the run sets up its components and colliders (and the
    /// lists that hold them) rather than at its first placement.</summary>
    public void SetAwakeOnly(bool on)
    {
        _wakingOnly = true;
        try { SceneObject.SetActive(on); }
        finally { _wakingOnly = false; }
    }

    /// <summary>Each cube gets its own height and depth, once per scene load.</summary>
    public void RandomCubes()
    {
        foreach (var cube in _cubes)
        {
            float r = Random.Range(1f, 2f);
            cube.Transform.LocalScale = new Vector3(1f, 2.5f * r, r);
        }
    }

    public void LocatePowerUp()
    {
        if (_powerUpLocators.Length == 0) return;
        var stream = ChunkManager._instance_;
        if (stream == null) return;
        if (stream._insertQozBox)
        {
            if (stream._qozBox != null)
            {
                var box = stream.TakePickup(stream._qozBox, Transform);
                box.Transform.Position = _powerUpLocators[Random.Range(0, _powerUpLocators.Length)].Position;
                _qozBox = box;
            }
            stream._insertQozBox = false;
            return;
        }
        if (Random.Value < stream._powerUpChance && stream._poweUpList.Length > 0)
        {
            var template = stream._poweUpList[Random.Range(0, stream._poweUpList.Length)];
            var p = stream.TakePickup(template, Transform);
            p.Transform.Position = _powerUpLocators[Random.Range(0, _powerUpLocators.Length)].Position;
            _powerups.Add(p);
        }
    }

    public void LocateEnemy()
    {
        foreach (var locator in _enemyLocators) locator.LocateEnemy();
    }

    public void DeactiveChunk()
    {
        if (_endTrigger != null) _endTrigger._isTriggered = false;
        if (_adsTrigger != null)
        {
            _adsTrigger._isTriggered = false;
            if (_adsExit != null) _adsExit._isTriggered = false;
        }
        foreach (var locator in _enemyLocators) locator.RepoolEnemy();
        var stream = ChunkManager._instance_;
        foreach (var p in _powerups) GiveBack(stream, p);
        _powerups.Clear();
        if (_qozBox != null)
        {
            GiveBack(stream, _qozBox);
            _qozBox = null;
        }
        ResetCoins();
        SceneObject.SetActive(false);
    }

    private void GiveBack(ChunkManager? stream, SceneObject pickup)
    {
        if (stream != null) stream.ReturnPickup(pickup);
        else Runtime.Destroy(pickup);
    }

    public void ResetCoins()
    {
        foreach (var coin in _coins) coin.ResetCoin();
    }
}
