using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// Applies the run's theme (textures, sky, dust, spark colours, sun, waves, ambience) and streams
/// the theme's scenery pieces along the runner's path: a few ahead, a few behind, a new piece at
/// the end of the frontmost each time the runner passes the end of a piece.
/// </summary>
public sealed partial class EnvManager : Component, IRingPieces<SceneObject>
{
    public enum EnvType
    {
        beach = 0,
        volcano = 1,
        industrial = 2,
        underwater = 3,
    }

    public static EnvManager? _instance_;

    public EnvType _envType;
    public Material? _skyMat;
    public Material? _cubeMat;
    public Material? _enemyMat;
    public Material? _basementMat;
    public ParticleSystem? _dustFx;
    public SceneObject? _sun;
    public SceneObject? _waves;

    private List<SceneObject> _pool = [];
    private Transform? _startPoint;
    private SceneObject[] _firstEnvList = [];
    public int _frontEnvCount = 3;
    public int _rearEnvCount = 2;
    private int _firstEnvSize;
    private int _firstEnvIndx;
    private PieceRing<SceneObject>? _ring;
    private PieceRing<SceneObject> Ring => _ring ??= new PieceRing<SceneObject>(this, _frontEnvCount, _rearEnvCount);

    /// <summary>Pieces added since the opening ones.</summary>
    public int _envCounter => Ring.Added;

    public IReadOnlyList<SceneObject> Pool => _pool;
    /// <summary>The pieces on the track, in ring order.</summary>
    public IReadOnlyList<SceneObject?> ActivePieces => Ring.Slots;

    protected override void Awake() => _instance_ = this;

    protected override void OnDestroy()
    {
        if (_instance_ == this) _instance_ = null;
    }

    protected override void Start()
    {
        _envType = (EnvType)(GameController.__instance__?.__env_index ?? 0);
        SetEnv();
        WakePieces();
        LayOut();
    }

    /// <summary>Applies the theme in <see cref="_envType"/>; a value that is no theme changes nothing.</summary>
    public void SetEnv()
    {
        if (!IsTheme(_envType)) return;
        var t = Slot(_envType);
        _pool = t.Pool;
        _startPoint = t.StartPoint;
        _firstEnvList = t.FirstEnvList;
        if (_cubeMat != null) _cubeMat.MainTexture = t.CubeTex;
        if (_enemyMat != null) _enemyMat.MainTexture = t.EnemyTex;
        if (_basementMat != null) _basementMat.MainTexture = t.BasementTex;
        if (_skyMat != null)
        {
            _skyMat.SetFloat("_AtmosphereThickness", t.Atmosphere);
            _skyMat.SetColor("_GroundColor", t.GroundColor);
            _skyMat.SetColor("_SkyTint", t.SkyColor);
        }
        if (_dustFx != null) _dustFx.StartColor = t.DustColor;
        var fx = RunnerHandler._instance_?._runnerFxHandler;
        if (fx != null && t.RunSparks != null && t.HitSparks != null) fx.SetColor(t.RunSparks, t.HitSparks);
        if (t.KeepsSunLocation && _sun != null) _sun.Transform.LocalPosition = t.SunLocation;
        if ((int)_envType >= _themeRules.Length) return;
        var rule = _themeRules[(int)_envType];
        if (rule.Waves != WavesRule.keep) _waves?.SetActive(rule.Waves == WavesRule.show);
        var audio = AudioController._instance_;
        switch (rule.Ambience)
        {
            case AmbienceKind.beach: audio?.PlayBeachAmbience(); break;
            case AmbienceKind.volcano: audio?.PlayVolanoAmpbience(); break;
            case AmbienceKind.industrial: audio?.PlayIndustrialAmbience(); break;
        }
    }

    /// <summary>Every piece of the theme on and off together before the run, so placing one later
    /// sets nothing up (its trigger's physics, the lists that hold its colliders and cubes).</summary>
    private void WakePieces()
    {
        var pieces = new List<SceneObject>(_pool.Count + _firstEnvList.Length);
        foreach (var p in _firstEnvList) if (!p.ActiveSelf && !pieces.Contains(p)) pieces.Add(p);
        foreach (var p in _pool) if (!p.ActiveSelf && !pieces.Contains(p)) pieces.Add(p);
        foreach (var p in pieces) p.SetActive(true);
        foreach (var p in pieces) p.SetActive(false);
    }

    private void LayOut()
    {
        _ring = new PieceRing<SceneObject>(this, _frontEnvCount, _rearEnvCount);
        _firstEnvSize = _firstEnvList.Length;
        if (_startPoint != null) _ring.LayOut(_startPoint.Position);
    }

    /// <summary>The next piece: an opening piece while any is left, else a random one from the pool.</summary>
    public SceneObject? GetNextEnv()
    {
        if (_firstEnvIndx < _firstEnvSize)
        {
            var first = _firstEnvList[_firstEnvIndx++];
            _pool.Remove(first);
            return first;
        }
        if (_pool.Count == 0) return RearmostForReuse();
        int i = Random.Range(0, _pool.Count);
        var piece = _pool[i];
        _pool.RemoveAt(i);
        return piece;
    }

    // An empty pool (a theme with fewer pieces than the ring holds) moves the rearmost placed
    // piece ahead instead of failing, and says so once.
    private SceneObject? RearmostForReuse()
    {
        if (!_warnedEmptyPool)
        {
            _warnedEmptyPool = true;
            Log.Warning($"The {_envType} scenery pool ran dry; the rearmost piece is moved ahead instead.");
        }
        var slots = Ring.Slots;
        int rearmost = -1;
        for (int i = 0; i < slots.Length; i++)
        {
            var p = slots[i];
            if (p == null || i == Ring.FrontIndex) continue;
            if (rearmost < 0 || p.Transform.Position.X < slots[rearmost]!.Transform.Position.X) rearmost = i;
        }
        if (rearmost < 0) return null;
        var piece = slots[rearmost]!;
        Ring.Clear(rearmost);
        var end = EndTriggerOf(piece);
        if (end != null) end._isTriggered = false;
        return piece;
    }

    private bool _warnedEmptyPool;

    /// <summary>The runner passed the end of a piece: the rearmost goes (when due), one comes ahead.</summary>
    public void OnGenerateNextEnv() => Ring.Advance();

    /// <summary>The rearmost piece goes back to the pool (once one is behind the runner).</summary>
    public void RepoolEnv(SceneObject piece) => Ring.RetireRear(piece);

    SceneObject? IRingPieces<SceneObject>.TakeNext(Vector3 at) => GetNextEnv();

    void IRingPieces<SceneObject>.Retire(SceneObject piece)
    {
        _pool.Add(piece);
        var end = EndTriggerOf(piece);
        if (end != null) end._isTriggered = false;
        piece.SetActive(false);
    }

    void IRingPieces<SceneObject>.Place(SceneObject piece, Vector3 at)
    {
        piece.Transform.Position = at;
        piece.SetActive(true);
    }

    // A piece's first child marks its end and carries its end trigger.
    Vector3 IRingPieces<SceneObject>.EndOf(SceneObject piece) =>
        piece.Transform.ChildCount > 0 ? piece.Transform.GetChild(0).Position : piece.Transform.Position;

    private static EnvEndTrigger? EndTriggerOf(SceneObject piece) =>
        piece.Transform.ChildCount > 0 ? piece.Transform.GetChild(0).SceneObject.GetComponent<EnvEndTrigger>() : null;
}
