namespace Zorvek.Game;

public sealed partial class GameController
{
    /// <summary>Builds the default record and writes its file (first start on a machine, or after
    /// an unreadable file was set aside).</summary>
    public void InitiateGameData()
    {
        __game_data__ = new GameData();
        _dataFile?.Write(__game_data__);
    }

    /// <summary>Reads the record from its file; an unreadable file is set aside and a new record begun.</summary>
    public void LoadGameData()
    {
        var loaded = _dataFile?.Read();
        if (loaded != null)
        {
            __game_data__ = loaded;
            ClampUpgradeLevels();
        }
        else InitiateGameData();
    }

    // A level past the top of its table (a record from a game with longer tables, or edited) would
    // make the power-up's duration read outside the table: it is brought down to the top level and
    // the rest of the record is kept. The file is put right by the next save.
    private void ClampUpgradeLevels()
    {
        var d = __game_data__;
        d.__magnet_upgrd_indx = ClampLevel("magnet", d.__magnet_upgrd_indx, __magnet_upgrd_table);
        d.__shield_upgrd_indx = ClampLevel("shield", d.__shield_upgrd_indx, __shield_upgrd_table);
        d.__pointMult_upgrd_indx = ClampLevel("point multiplier", d.__pointMult_upgrd_indx, __pointMult_upgrd_table);
    }

    private int ClampLevel(string powerUp, int level, UpgradeClass[] table)
    {
        int top = table.Length > 0 ? Math.Min(__upgrade_count, table.Length - 1) : __upgrade_count;
        if (level <= top) return level;
        Log.Warning($"The player record's {powerUp} upgrade level {level} is past the top level {top}; it is set to {top}.");
        return top;
    }

    /// <summary>Writes the whole record. A failed write is logged; the record in memory keeps its
    /// changes for the next save.</summary>
    public void SaveGameData()
    {
        if (__attract_run) return; // nothing of an attract run is kept
        _dataFile?.Write(__game_data__);
    }
}
