namespace Zorvek.Game;

public sealed partial class GameController
{
    /// <summary>The worlds panel's choice, from the main menu: reloads the start scene in theme
    /// <paramref name="envIndex"/> (as <see cref="EnvManager.EnvType"/>). No run is going on, so
    /// nothing is booked; the restarts after it go on from this theme. Any other value changes nothing.</summary>
    public bool LoadEnv(int envIndex)
    {
        if (envIndex < 0 || envIndex >= EnvManager.ThemeCount) return false;
        __env_index = envIndex;
        __daily_course = null;
        // No run has stopped the menu's ambience, as one does before a restart: the old world's
        // sound must not carry into the new one (the sea has none of its own to replace it).
        AudioController._instance_?.StopAmbience();
        ReloadStartScene();
        return true;
    }

    /// <summary>The day's course the scene was built for, or null for an ordinary run. Set by
    /// <see cref="LoadDaily"/>, cleared by the next restart.</summary>
    public DailyCourse? __daily_course;

    private bool _dailyStartPending;

    /// <summary>True once after the Daily button's reload: the menu then starts the daily run.</summary>
    public bool TakeDailyStart()
    {
        bool pending = _dailyStartPending && __daily_course != null;
        _dailyStartPending = false;
        return pending;
    }

    /// <summary>Reloads the start scene on the day's course: its theme, and its chunks drawn from the
    /// day's seed. The run played from that menu is the daily run; with <paramref name="start"/> (the
    /// Daily button) it starts as soon as the menu is up.</summary>
    public void LoadDaily(DailyCourse course, bool start = false)
    {
        __daily_course = course;
        _dailyStartPending = start;
        __env_index = course.EnvIndex;
        AudioController._instance_?.StopAmbience();
        ReloadStartScene();
    }
}
