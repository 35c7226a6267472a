namespace Zorvek.Game;

/// <summary>The player record: everything that outlives a run. A plain record; the game
/// controller owns the one instance and writes it whole at fixed moments.</summary>
public sealed class GameData
{
    public const int DefaultTrainingCount = 4;

    public int __total_coin = 1000;
    public float __max_distance;
    public int __magnet_upgrd_indx;
    public int __shield_upgrd_indx;
    public int __pointMult_upgrd_indx;
    public int[] __mission_table = new int[GameController.__mission_count];
    public int __current_mission;
    public float __music_volume = 0.9f;
    public float __soundFx_volume = 0.8f;
    public bool __notification_stat;
    public bool __registered;
    public string __username = "";
    public string __mobile_number = "";
    public string __hash_code = "";
    public bool __trained;
    public int __training_count = DefaultTrainingCount;
    public bool[] __training_flags = new bool[DefaultTrainingCount];
    // The secret the server gave at registration: it proves the name for run tickets and
    // submissions. Never logged, never shown, never put in a replay; "" when there is none.
    public string __token = "";
}
