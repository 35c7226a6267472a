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
        if (loaded != null) __game_data__ = loaded;
        else InitiateGameData();
    }

    /// <summary>Writes the whole record. A failed write is logged; the record in memory keeps its
    /// changes for the next save.</summary>
    public void SaveGameData() => _dataFile?.Write(__game_data__);
}
