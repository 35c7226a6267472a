namespace Zorvek.Game;

public sealed partial class GameController
{
    /// <summary>Builds the default record and writes its file (first start on a machine, or after
    /// an unreadable file was set aside).</summary>
    public void InitiateGameData()
    {
        __game_data__ = new GameData();
        Write();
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
        else
        {
            if (_dataFile is { FoundUnreadable: true } file) SetAsideNotice(file.SetAsidePath);
            InitiateGameData();
        }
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
        if (__attract_run || ReplayBooking.Active) return; // nothing of an attract run or a replay is kept
        Write();
    }

    // ---- telling the player about the record's file -------------------------------------------

    /// <summary>Seconds a notice about the record stays on the message box.</summary>
    public const float RecordNoticeSeconds = 7f;

    // A notice waiting for the menu (the record is read before any panel is on screen).
    private string? _recordNotice;
    // A failed save is said once; the next failure after a save that worked is said again.
    private bool _saveFailureSaid;

    /// <summary>The notice about the record not yet shown, or null.</summary>
    public string? PendingRecordNotice => _recordNotice;

    private bool Write() => Write(__game_data__);

    private bool Write(GameData record)
    {
        if (_dataFile == null) return true;
        if (_dataFile.Write(record))
        {
            _saveFailureSaid = false;
            return true;
        }
        if (!_saveFailureSaid)
        {
            _saveFailureSaid = true;
            Notify(Shape(UiText.Format(UiTextKey.RecordNotSaved, SaveFailureReason(_dataFile.LastWriteError))));
        }
        return false;
    }

    private void SetAsideNotice(string? aside) =>
        Notify(Shape(aside == null ? UiText.Get(UiTextKey.RecordLost) : UiText.Format(UiTextKey.RecordSetAside, System.IO.Path.GetFileName(aside))));

    private static string SaveFailureReason(Exception? e) => e switch
    {
        UnauthorizedAccessException => UiText.Get(UiTextKey.SaveDenied),
        IOException io when IsDiskFull(io) => UiText.Get(UiTextKey.SaveDiskFull),
        null => "",
        _ => e.Message,
    };

    // ENOSPC on Linux and macOS; ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows.
    private static bool IsDiskFull(IOException e) => (e.HResult & 0xFFFF) is 28 or 39 or 112;

    /// <summary>Shows the notice now when a panel is on screen to see it over, else keeps it for
    /// the main menu.</summary>
    private void Notify(string notice)
    {
        _recordNotice = notice;
        if (UIController.__instance__ is { _upUIPanel: not UIController.UIPanel.noPanel }) ShowRecordNotice();
    }

    /// <summary>Puts the waiting notice about the record on the message box, once; the main menu
    /// asks each time it is up.</summary>
    public void ShowRecordNotice()
    {
        if (_recordNotice == null || UIDialogBox._instance_ is not { } box) return;
        box.Show(_recordNotice, UIDialogBox.MsgType.misc, RecordNoticeSeconds, true);
        _recordNotice = null;
    }

    // ---- quitting -----------------------------------------------------------------------------

    // The record was written by the Quit control, so the end of the game need not write it again.
    private bool _savedForQuit;
    // A Quit whose save failed stays once, so the player reads why; a second Quit leaves.
    private bool _quitHeldForFailure;

    /// <summary>The player asked to leave: the record is written and the host ends the game after
    /// this frame. When the write fails the player is told and the game stays; asking again leaves
    /// anyway.</summary>
    public void Quit()
    {
        // The failure is said again here even when an earlier save's was: the player is leaving.
        _saveFailureSaid = false;
        bool saved = Write(RecordToKeep());
        if (!saved && !_quitHeldForFailure)
        {
            _quitHeldForFailure = true;
            return;
        }
        _savedForQuit = true;
        Runtime.Host.QuitRequested = true;
    }

    /// <summary>The game is ending by a quit (the Quit control, the window's close button, a
    /// terminal's Ctrl+C or SIGTERM): the record is written as it stands.</summary>
    private void SaveForExit()
    {
        if (_savedForQuit) return;
        if (Write(RecordToKeep())) Log.Info($"The player record is saved to {_dataFile?.Path} at exit.");
    }

    // During an attract run the record kept is the one from before it.
    // During a replay being watched, the player's own record set aside.
    private GameData RecordToKeep() =>
        __attract_run && _recordBeforeAttract != null && GameDataCodec.Decode(_recordBeforeAttract, out _) is { } kept ? kept
        : _recordBeforeReplay != null && GameDataCodec.Decode(_recordBeforeReplay, out _) is { } mine ? mine : __game_data__;
}
