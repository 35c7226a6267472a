namespace Zorvek.Game;

public sealed partial class GameController
{
    private byte[]? _recordBeforeAttract;

    /// <summary>An attract run is under way: the game plays itself on the main menu for show, and
    /// nothing of it is kept — no save, no coins, no best distance, no mission or tutorial progress.</summary>
    public bool __attract_run;

    /// <summary>The attract run starts: the record as it stands is set aside to come back at the end.</summary>
    public void BeginAttractRun()
    {
        if (__attract_run) return;
        _recordBeforeAttract = GameDataCodec.Encode(__game_data__);
        __attract_run = true;
    }

    /// <summary>Ends the attract run: the record set aside comes back whole and the main menu
    /// returns in the same world.</summary>
    public void EndAttractRun()
    {
        if (!__attract_run) return;
        __attract_run = false;
        if (_recordBeforeAttract != null && GameDataCodec.Decode(_recordBeforeAttract, out _) is { } kept) __game_data__ = kept;
        _recordBeforeAttract = null;
        var level = LevelManager._instance_;
        if (level != null)
        {
            level._distanceRan.Set(0);
            level._coinGathered.Set(0);
            level._coinPickedUp.Set(0);
            level._qozBoxPickedUp.Set(0);
        }
        // No game-over panel took the HUD's place, and the menu's start-up brings nothing down:
        // the run's panel goes now, or it stays painted over the menu.
        UIController.__instance__?.bringLastPanelDown?.Invoke();
        ReloadStartScene();
    }

    private byte[]? _recordBeforeReplay;

    /// <summary>A replay is to be watched: the player's own record is set aside, to come back whole
    /// when the watching ends (the replay plays on its own copy, <see cref="ReplayBooking"/>).</summary>
    public void BeginReplayWatch() => _recordBeforeReplay = GameDataCodec.Encode(__game_data__);

    /// <summary>The watching has ended: the player's record comes back as it was.</summary>
    public void EndReplayWatch()
    {
        if (_recordBeforeReplay != null && GameDataCodec.Decode(_recordBeforeReplay, out _) is { } kept) __game_data__ = kept;
        _recordBeforeReplay = null;
    }
}
