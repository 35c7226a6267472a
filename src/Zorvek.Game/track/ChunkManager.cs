using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// The endless track: a ring of chunks around the runner, a few ahead and a few behind. Each time
/// the runner passes a chunk's end, the rearmost chunk goes and a new one is placed at the front:
/// first the opening chunks, then random chunks of the band the distance run has reached.
/// </summary>
public sealed class ChunkManager : Component, IRingPieces<ChunkHandler>
{
    public static ChunkManager? _instance_;

    public Transform? _startPoint;
    public SceneObject? _startChunkGrp;
    public int _mediumChunkIndx;
    public float _mediumDistThrshld;
    public int _hardChunkIndx;
    public float _hardDistThrshld;
    public int _expertChunkIndx;
    public float _expertDistThrshld;
    public float _afterExpertDistThrshld;
    public List<ChunkHandler> _chunkPool = [];
    public ChunkHandler[] _firstChunkList = [];
    public int _frontChunkCount = 3;
    public int _rearChunkCount = 2;
    public int _firstChunkSize;
    public int _firstChunkIndx;
    private PieceRing<ChunkHandler>? _ring;
    private PieceRing<ChunkHandler> Ring => _ring ??= new PieceRing<ChunkHandler>(this, _frontChunkCount, _rearChunkCount);

    /// <summary>The chunks on the track, in ring order.</summary>
    public ChunkHandler?[] _activeChunkList => Ring.Slots;
    public int _activeChunkSize => Ring.Size;
    /// <summary>Chunks added since the opening ones.</summary>
    public int _chunkCounter => Ring.Added;
    public int _rearIndx => Ring.RearIndex;
    public int _frontIndx => Ring.FrontIndex;
    public Prefab[] _poweUpList = [];
    public float _powerUpChance;
    public Prefab? _qozBox;
    public bool _insertQozBox;
    /// <summary>Every this many chunks added the box is offered again (0: only the start value).</summary>
    public int _qozBoxEveryChunks;

    private bool _warnedFallback;
    private readonly PickupPool _pickups = new();

    protected override void Awake() => _instance_ = this;

    protected override void OnDestroy()
    {
        if (_instance_ == this) _instance_ = null;
    }

    protected override void Start()
    {
        // The segments' blocks get their physics now, not the first time each is placed mid-run.
        foreach (var c in _chunkPool) Runtime.Physics.Prepare(c.SceneObject);
        foreach (var c in _firstChunkList) Runtime.Physics.Prepare(c.SceneObject);
        _ring = new PieceRing<ChunkHandler>(this, _frontChunkCount, _rearChunkCount);
        StartTask(AfterTheFirstFrame());
        _firstChunkSize = _firstChunkList.Length;
        _daily = GameController.__instance__?.__daily_course;
        var start = _startPoint?.Position ?? Vector3.Zero;
        _trackStartX = start.X;
        _ring.LayOut(start);
    }

    // Behind the loading cover, not in the way of the first frame drawn.
    private System.Collections.IEnumerator AfterTheFirstFrame()
    {
        yield return null;
        MakeEverythingARunPlaces();
    }

    /// <summary>Before the run: each chunk is woken once (its components set up, its colliders'
    /// physics made), and the enemy and pick-up pools are filled to the most the chunks on the
    /// track can hold at once, so placing chunks mid-run never makes anything.</summary>
    private void MakeEverythingARunPlaces()
    {
        var chunks = new List<ChunkHandler>(_chunkPool.Count + _firstChunkList.Length);
        foreach (var c in _firstChunkList) if (!chunks.Contains(c)) chunks.Add(c);
        foreach (var c in _chunkPool) if (!chunks.Contains(c)) chunks.Add(c);
        // All on together, then all off: the physics and drawing lists grow to hold every chunk.
        // (The chunks already placed stay as they are.)
        var off = chunks.FindAll(c => !c.SceneObject.ActiveSelf);
        foreach (var c in off) c.SetAwakeOnly(true);
        if (EnemyManager._instance_ is { } enemies) enemies.FillPools(EnemyManager.PoolBounds(chunks, _activeChunkSize, enemies._poolRules));
        else Runtime.Physics.ReserveForBodiesNow();
        foreach (var c in off) c.SetAwakeOnly(false);
        int withPickUps = 0;
        foreach (var c in chunks) if (c._powerUpLocators.Length > 0) withPickUps++;
        int pickUpBound = Math.Min(withPickUps, _activeChunkSize);
        foreach (var template in _poweUpList) _pickups.Fill(Runtime, template, pickUpBound, Transform);
        if (_qozBox != null) _pickups.Fill(Runtime, _qozBox, pickUpBound, Transform);
        FirstPlayWarmup.Run(Runtime);
        // Every cube on the track may fall at once, each with its freeze task: their task records
        // are made now, not at the first death or kill.
        int cubes = 0;
        foreach (var o in Runtime.Objects) if (!o.IsDestroyed && o.GetComponent<CubeHandler>() != null) cubes++;
        Runtime.Tasks.Reserve(Runtime.Tasks.Count + cubes + 64);
        Runtime.Render.ReserveDrawing(Runtime.Objects);
        // After a reload the last run's scene is all garbage by now: one compacting collection here,
        // behind the loading cover, hands it back, so each run holds the memory of one scene.
        if (Runtime.Scenes.Loads > 1) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    ChunkHandler? IRingPieces<ChunkHandler>.TakeNext(Vector3 at) => GetNextChunk(at);

    Vector3 IRingPieces<ChunkHandler>.EndOf(ChunkHandler chunk) => chunk._endTrigger!.Transform.Position;

    void IRingPieces<ChunkHandler>.Place(ChunkHandler chunk, Vector3 at)
    {
        chunk.Transform.Position = new Vector3(at.X, at.Y, 0f);
        chunk.SceneObject.SetActive(true);
    }

    void IRingPieces<ChunkHandler>.Retire(ChunkHandler chunk)
    {
        chunk.DeactiveChunk();
        if (_startChunkGrp != null && _startChunkGrp.ActiveSelf) _startChunkGrp.SetActive(false);
    }

    /// <summary>A pick-up made from the template for the chunk to place: a parked one of its kind
    /// when there is one, else a new one (so each kind holds at most what the chunks on the track
    /// have placed at once).</summary>
    public SceneObject TakePickup(Prefab template, Transform chunk) => _pickups.Take(Runtime, template, chunk);

    /// <summary>A chunk taken away gives its pick-up back, collected or not.</summary>
    public void ReturnPickup(SceneObject pickup) => _pickups.Park(pickup, Transform);

    /// <summary>The runner passed a chunk's end: the rearmost goes (when due), one comes ahead.</summary>
    public void OnGenerateNextChunk()
    {
        Ring.Advance();
        // Offer the box again now and then, so a run can gather more than one.
        if (_qozBoxEveryChunks > 0 && _chunkCounter % _qozBoxEveryChunks == 0) _insertQozBox = true;
    }

    // The day's course of a daily run (its draws from the day's seed), and how many it has drawn.
    private DailyCourse? _daily;
    private int _dailyDraws;
    private float _trackStartX;

    /// <summary>A chunk was drawn for the track (not an opening one): its pool index.</summary>
    public event Action<int>? ChunkDrawn;

    /// <summary>An opening chunk while any is left, else a random chunk of the distance's band. On a
    /// daily course the band is that of where the chunk goes (<paramref name="at"/>), not of where the
    /// runner happens to be, so the sequence is the day's whatever the runner's timing.</summary>
    public ChunkHandler GetNextChunk(Vector3 at)
    {
        if (_firstChunkIndx < _firstChunkSize) return _firstChunkList[_firstChunkIndx++];
        float d = _daily != null ? at.X - _trackStartX : LevelManager._instance_?._distanceRan.Value ?? 0f;
        int tier = d >= 0 && d < _mediumDistThrshld ? 1
            : d >= _mediumDistThrshld && d < _hardDistThrshld ? 2
            : d >= _hardDistThrshld && d < _expertDistThrshld ? 3
            : d >= _expertDistThrshld && d < _afterExpertDistThrshld ? 4
            : 5;
        return _chunkPool[GenNextIndx(tier)];
    }

    /// <summary>A random pool index of the tier's band whose chunk is free. The shared generator is
    /// re-seeded with the game clock's whole seconds first, so the chunk's own draws continue it.</summary>
    public int GenNextIndx(int difficulty)
    {
        // A daily course re-seeds from the day and the draw's place instead: the same for everybody.
        Random.InitState(_daily != null ? _daily.ChunkSeed(_dailyDraws++) : (int)Time.TimeAsDouble);
        var (low, high) = Band(difficulty);
        if (!AnyFree(low, high))
        {
            // A band with every chunk placed: fall back to the nearest band that has one, so the
            // redraw ends.
            var fallback = NearestFreeBand(difficulty);
            if (!_warnedFallback)
            {
                _warnedFallback = true;
                Log.Warning($"Chunk band {difficulty} has no free chunk; drawing from band {fallback.Tier} instead.");
            }
            (low, high) = (fallback.Low, fallback.High);
            if (high <= low) return 0;
        }
        int i = Random.Range(low, high);
        while (_chunkPool[i].SceneObject.ActiveSelf) i = Random.Range(low, high);
        ChunkDrawn?.Invoke(i);
        return i;
    }

    private (int Low, int High) Band(int tier) => tier switch
    {
        1 => (0, _mediumChunkIndx),
        2 => (_mediumChunkIndx, _hardChunkIndx),
        3 => (_hardChunkIndx, _expertChunkIndx),
        4 => (_expertChunkIndx, _chunkPool.Count),
        5 => (0, _chunkPool.Count),
        _ => (0, 0),
    };

    private bool AnyFree(int low, int high)
    {
        for (int i = low; i < high; i++) if (!_chunkPool[i].SceneObject.ActiveSelf) return true;
        return false;
    }

    private (int Tier, int Low, int High) NearestFreeBand(int tier)
    {
        for (int step = 1; step <= 4; step++)
            foreach (int t in (ReadOnlySpan<int>)[tier - step, tier + step])
            {
                if (t < 1 || t > 4) continue;
                var (low, high) = Band(t);
                if (AnyFree(low, high)) return (t, low, high);
            }
        return (5, 0, AnyFree(0, _chunkPool.Count) ? _chunkPool.Count : 0);
    }

    /// <summary>The rearmost chunk leaves the track (once one is behind the runner).</summary>
    public void RepoolChunk(ChunkHandler chunk) => Ring.RetireRear(chunk);
}
