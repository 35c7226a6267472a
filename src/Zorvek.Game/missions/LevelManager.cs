using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// The counters of the current run. Each event has one entry point that updates its counter,
/// hands the new value to the mission of the same kind when that is the active one, and (coins
/// and distance) refreshes the HUD. The counters a run banks into the player record are guarded
/// against outside edits.
/// </summary>
public sealed class LevelManager : Component
{
    public static LevelManager? _instance_;

    public GuardedInt _coinGathered;
    public GuardedInt _coinPickedUp;
    public GuardedFloat _distanceRan;
    public float _timeRan;
    public float _groundTime;
    public float _airTime;
    public int _enemyKilled;
    public int _groundDased;
    public int _airDashed;
    public int _tackleDashed;
    public int _obstacleJumped;
    public int _powerupPickeUp;
    public GuardedInt _qozBoxPickedUp;
    public int _adsChunkReached;

    protected override void Awake() => _instance_ = this;

    protected override void OnDestroy()
    {
        if (_instance_ == this) _instance_ = null;
    }

    protected override void Start()
    {
        _coinGathered.Set(0);
        _coinPickedUp.Set(0);
        _distanceRan.Set(0);
        _timeRan = _groundTime = _airTime = 0;
        _enemyKilled = _groundDased = _airDashed = _tackleDashed = _obstacleJumped = _powerupPickeUp = _adsChunkReached = 0;
        _qozBoxPickedUp.Set(0);
    }

    private static MissionManager? Missions => MissionManager._instance_;

    public void OnCoinPickedUp(int c)
    {
        _coinGathered.Add(c);
        _coinPickedUp.Add(c);
        Missions?._missionCoinPickedUp?.CheckMissoinDone(_coinPickedUp.Value);
        UIHud._instance_?.SetCoinTxt(_coinPickedUp.Value);
    }

    public void OnDistanceRan(float distance)
    {
        _distanceRan.Set(distance);
        Missions?._missionDistanceRan?.CheckMissoinDone(distance);
        UIHud._instance_?.SetDistanceTxt(_distanceRan.Value);
    }

    public void OnTimeRan()
    {
        _timeRan += RealFrameSeconds();
        Missions?._missionRunTime?.CheckMissoinDone(_timeRan);
    }

    public void OnGroundTime()
    {
        _groundTime += RealFrameSeconds();
        Missions?._missionGroundTime?.CheckMissoinDone(_groundTime);
    }

    public void OnAirTime()
    {
        _airTime += RealFrameSeconds();
        Missions?._missionAirTime?.CheckMissoinDone(_airTime);
    }

    public void OnEnemyKilled()
    {
        _enemyKilled += 1;
        Missions?._missionEnemyKilled?.CheckMissoinDone(_enemyKilled);
    }

    public void OnGrounDashed()
    {
        _groundDased += 1;
        Missions?._missionGroundDashed?.CheckMissoinDone(_groundDased);
    }

    public void OnAirDashed()
    {
        _airDashed += 1;
        Missions?._missionAirDashed?.CheckMissoinDone(_airDashed);
    }

    public void OnTackleDashed()
    {
        _tackleDashed += 1;
        Missions?._missionTackleDashed?.CheckMissoinDone(_tackleDashed);
    }

    public void OnObstacleJumped()
    {
        _obstacleJumped += 1;
        Missions?._missionObstacleJumped?.CheckMissoinDone(_obstacleJumped);
    }

    public void OnPowerupPickedUp()
    {
        _powerupPickeUp += 1;
        Missions?._missionPowerupPickedUp?.CheckMissoinDone(_powerupPickeUp);
    }

    public void OnQozBoxPickedUp()
    {
        _qozBoxPickedUp.Add(1);
        Missions?._missionQozBoxPickedUp?.CheckMissoinDone(_qozBoxPickedUp.Value);
    }

    public void OnAdsChunkReched()
    {
        _adsChunkReached += 1;
        Missions?._missionAdsChunkReached?.CheckMissoinDone(_adsChunkReached);
    }

    // The game speed is the time scale, so the frame time divided by it is real time. A frozen
    // clock (time scale 0) adds nothing rather than dividing by zero.
    private float RealFrameSeconds()
    {
        float scale = Time.TimeScale;
        return scale > 0f ? Time.DeltaTime / scale : 0f;
    }
}
