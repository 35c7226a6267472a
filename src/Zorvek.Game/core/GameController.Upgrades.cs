/*
 * Sells the three power-up upgrades for coins and gives access to the coins, settings and mission
 * progress kept in the shared __game_data__. Each power-up pairs a level in the record with a
 * table, and the level picks the row holding both the current duration and the price of the next
 * step. Upgrades, coin credits and settings call SaveGameData at once, while mission progress
 * stays in memory until a later save.
 */
namespace Zorvek.Game;

public sealed partial class GameController
{
    // ---- upgrades: 0 bought, -1 fully upgraded, -2 not enough coins ---------------------------

    public int UpgradeMagnet() => Upgrade(ref __game_data__.__magnet_upgrd_indx, __magnet_upgrd_table);
    public int UpgradeShield() => Upgrade(ref __game_data__.__shield_upgrd_indx, __shield_upgrd_table);
    public int UpgradePointMult() => Upgrade(ref __game_data__.__pointMult_upgrd_indx, __pointMult_upgrd_table);

    public int MagnetUpgrdIndx() => __game_data__.__magnet_upgrd_indx;
    public int ShieldUpgrdIndx() => __game_data__.__shield_upgrd_indx;
    public int PointMultUpgrdIndx() => __game_data__.__pointMult_upgrd_indx;

    public int MagnetUpgrdCost() => UpgradeCost(__game_data__.__magnet_upgrd_indx, __magnet_upgrd_table);
    public int ShieldUpgrdCost() => UpgradeCost(__game_data__.__shield_upgrd_indx, __shield_upgrd_table);
    public int PointMultUpgrdCost() => UpgradeCost(__game_data__.__pointMult_upgrd_indx, __pointMult_upgrd_table);

    /// <summary>
    /// The top level needs a row of its own: with __upgrade_count at 6, levels run from 0 to 6 and
    /// the table needs seven rows. LoadGameData brings a stored level past the table down to its
    /// last row.
    /// </summary>
    public float MagnetUpgrdTime() => __magnet_upgrd_table[__game_data__.__magnet_upgrd_indx]._upgrdTime;
    public float ShieldUpgrdTime() => __shield_upgrd_table[__game_data__.__shield_upgrd_indx]._upgrdTime;
    public float PointMultUpgrdTime() => __pointMult_upgrd_table[__game_data__.__pointMult_upgrd_indx]._upgrdTime;

    /// <summary>
    /// The level comes in as a ref to the record's own field, so raising it here changes what
    /// SaveGameData writes.
    /// </summary>
    private int Upgrade(ref int level, UpgradeClass[] table)
    {
        if (level >= __upgrade_count) return -1;
        // The row at the present level prices the step to the next one. At level 2 with 1000 coins
        // and a price of 300 in row 2, the player ends with 700 coins at level 3.
        int cost = table[level]._upgrdCost;
        if (__game_data__.__total_coin < cost) return -2;
        __game_data__.__total_coin -= cost;
        level += 1;
        SaveGameData();
        return 0;
    }

    /// <summary>
    /// Uses the same top-level test as Upgrade, so -1 here means that Upgrade would return -1 too.
    /// </summary>
    private int UpgradeCost(int level, UpgradeClass[] table) => level >= __upgrade_count ? -1 : table[level]._upgrdCost;

    // ---- coins --------------------------------------------------------------------------------

    public int GetTotalCoin() => __game_data__.__total_coin;

    /// <summary>Entry point for the purchase service: coins credited from outside a run.</summary>
    public void AddTotalCoin(int coin)
    {
        __game_data__.__total_coin += coin;
        SaveGameData();
    }

    /// <summary>Entry point for the purchase service: the purchase did not go through.</summary>
    public void PurchaseFail() => UIDialogBox._instance_?.Show(Shape("Purchase failed"), UIDialogBox.MsgType.purchase, 2f, true);

    // ---- settings -----------------------------------------------------------------------------

    public float MusicVolume() => __game_data__.__music_volume;
    public float SoundFxVolume() => __game_data__.__soundFx_volume;

    public void SetMusicVolume(float volume)
    {
        __game_data__.__music_volume = volume;
        SaveGameData();
    }

    public void SetSoundFxVolume(float volume)
    {
        __game_data__.__soundFx_volume = volume;
        SaveGameData();
    }

    public void SetNotificationStat(bool on)
    {
        __game_data__.__notification_stat = on;
        SaveGameData();
    }

    // ---- mission index ------------------------------------------------------------------------

    public int GetCurrentMission() => __game_data__.__current_mission;
    public int GetCurrentMissionLevel() => __game_data__.__mission_table[__game_data__.__current_mission];

    /// <summary>The current mission is accomplished: raise its kind's level and move to the next
    /// kind. Not saved here; the progress reaches the file with the next save.</summary>
    public void SetCurrentMission()
    {
        var d = __game_data__;
        // Raised before the index moves, so the level goes to the mission just finished. From
        // mission 12 the index wraps: (12 + 1) % 13 = 0.
        d.__mission_table[d.__current_mission] += 1;
        d.__current_mission = (d.__current_mission + 1) % __mission_count;
        Log.Info(d.__current_mission.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log.Info(d.__mission_table[d.__current_mission].ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
