using System.Globalization;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// Builds the mission of the player's current slot at each scene load and keeps it in the field
/// of its kind, where the run counters find it. An accomplished mission advances the slot in the
/// player record, is announced, and leaves no mission active for the rest of the run.
/// </summary>
public sealed class MissionManager : Component
{
    public static MissionManager? _instance_;
    private static readonly string s_accomplished = PersianShaper.Shape("Mission Accomplished");

    public MissionCoinPickedUp? _missionCoinPickedUp;
    public MissionDistanceRan? _missionDistanceRan;
    public MissionRunTime? _missionRunTime;
    public MissionAirTime? _missionAirTime;
    public MissionGroundTime? _missionGroundTime;
    public MissionEnemyKilled? _missionEnemyKilled;
    public MissionGroundDashed? _missionGroundDashed;
    public MissionAirDashed? _missionAirDashed;
    public MissionTackleDashed? _missionTackleDashed;
    public MissionObstacleJumped? _missionObstacleJumped;
    public MissionPowerupPickedUp? _missionPowerupPickedUp;
    public MissionQozBoxPickedUp? _missionQozBoxPickedUp;
    public MissionAdsChunkReached? _missionAdsChunkReached;

    /// <summary>The mission built at this scene load; kept after it is accomplished.</summary>
    public MissionBase? _mission;
    /// <summary>The mission's text, shaped for display; empty when none was built.</summary>
    public string _missionText = "";

    protected override void Awake() => _instance_ = this;

    protected override void OnDestroy()
    {
        if (_instance_ == this) _instance_ = null;
    }

    protected override void Start() => GenerateMission();

    /// <summary>Builds the mission of the current slot at its level.</summary>
    public void GenerateMission()
    {
        var game = GameController.__instance__;
        if (game == null) return;
        int slot = game.GetCurrentMission();
        int level = game.GetCurrentMissionLevel();
        MissionBase? mission = slot switch
        {
            0 => _missionDistanceRan = new MissionDistanceRan(level, slot),
            1 => _missionCoinPickedUp = new MissionCoinPickedUp(level, slot),
            2 => _missionEnemyKilled = new MissionEnemyKilled(level, slot),
            3 => _missionGroundTime = new MissionGroundTime(level, slot),
            4 => _missionGroundDashed = new MissionGroundDashed(level, slot),
            5 => _missionRunTime = new MissionRunTime(level, slot),
            6 => _missionTackleDashed = new MissionTackleDashed(level, slot),
            7 => _missionAirTime = new MissionAirTime(level, slot),
            8 => _missionObstacleJumped = new MissionObstacleJumped(level, slot),
            9 => _missionAirDashed = new MissionAirDashed(level, slot),
            10 => _missionPowerupPickedUp = new MissionPowerupPickedUp(level, slot),
            11 => _missionQozBoxPickedUp = new MissionQozBoxPickedUp(level, slot),
            12 => _missionAdsChunkReached = new MissionAdsChunkReached(level, slot),
            _ => null,
        };
        if (mission == null) return;
        _mission = mission;
        var (prefix, suffix) = MissionTexts.For(slot);
        _missionText = PersianShaper.Shape(prefix + mission._missionTarget.ToString(CultureInfo.InvariantCulture) + suffix);
    }

    /// <summary>The current mission reached its target.</summary>
    public void MissionDone()
    {
        GameController.__instance__?.SetCurrentMission();
        ClearKindFields();
        UIDialogBox._instance_?.Show(s_accomplished, UIDialogBox.MsgType.mission, 3f, true);
        AudioController._instance_?.PlayMissionDone();
    }

    private void ClearKindFields()
    {
        _missionCoinPickedUp = null;
        _missionDistanceRan = null;
        _missionRunTime = null;
        _missionAirTime = null;
        _missionGroundTime = null;
        _missionEnemyKilled = null;
        _missionGroundDashed = null;
        _missionAirDashed = null;
        _missionTackleDashed = null;
        _missionObstacleJumped = null;
        _missionPowerupPickedUp = null;
        _missionQozBoxPickedUp = null;
        _missionAdsChunkReached = null;
    }
}
