namespace Zorvek.Game;

/// <summary>A mission: reach a target value of one run counter within a single run.</summary>
public class MissionBase
{
    /// <summary>The slot the mission was built for.</summary>
    public int _missionIndex;
    /// <summary>The value to reach.</summary>
    public int _missionTarget;
    /// <summary>The last value received, held within 0 .. target.</summary>
    public float _current;

    protected MissionBase(int index, int target)
    {
        _missionIndex = index;
        _missionTarget = target;
    }

    /// <summary>A counter of this mission's kind has a new value.</summary>
    public void CheckMissoinDone(float current)
    {
        _current = Math.Clamp(current, 0f, _missionTarget);
        if (_current == _missionTarget) MissionManager._instance_?.MissionDone();
    }
}

public sealed class MissionDistanceRan(int level, int index) : MissionBase(index, 50 * level + 150);
public sealed class MissionCoinPickedUp(int level, int index) : MissionBase(index, 10 * level + 40);
public sealed class MissionEnemyKilled(int level, int index) : MissionBase(index, 5 * level + 15);
public sealed class MissionGroundTime(int level, int index) : MissionBase(index, 10 * level + 40);
public sealed class MissionGroundDashed(int level, int index) : MissionBase(index, 5 * level + 10);
public sealed class MissionRunTime(int level, int index) : MissionBase(index, 10 * level + 50);
public sealed class MissionTackleDashed(int level, int index) : MissionBase(index, 5 * level + 5);
public sealed class MissionAirTime(int level, int index) : MissionBase(index, 5 * level + 20);
public sealed class MissionObstacleJumped(int level, int index) : MissionBase(index, 5 * level + 10);
public sealed class MissionAirDashed(int level, int index) : MissionBase(index, 5 * level + 5);
public sealed class MissionPowerupPickedUp(int level, int index) : MissionBase(index, level + 3);
public sealed class MissionQozBoxPickedUp(int level, int index) : MissionBase(index, level + 3);
public sealed class MissionAdsChunkReached(int level, int index) : MissionBase(index, level + 2);
