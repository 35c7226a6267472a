namespace Zorvek.Engine;

public enum DeviceKind { Desktop, Handheld, Console }

/// <summary>What the host tells the game about the machine it runs on.</summary>
public sealed class HostServices
{
    /// <summary>A recorded run the host plays in place of its clock and input, from the next frame
    /// (<see cref="Hosting.GameHost.Playback"/>); the game sets it to watch a replay and clears it
    /// to come back.</summary>
    public Replay.ReplayPlayer? Playback { get; set; }

    public DeviceKind DeviceKind { get; set; } = DeviceKind.Desktop;
    /// <summary>Folder for the player record, settings and logs.</summary>
    /// <remarks>Not verified: on a new account the per-user folder (~/.config) may not exist yet, and a
    /// verified look-up would answer "" and put the data in the working folder.</remarks>
    public string DataFolder { get; set; } = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Zorvek");
    /// <summary>Measures a line of text in pixels at a font size; the headless host approximates.</summary>
    public Func<string, float, float> MeasureText { get; set; } = static (text, size) => text.Length * size * 0.55f;
    /// <summary>Opens an address in the browser; throws where the machine has no way to (the game then
    /// gives the player the address). Does nothing without a window.</summary>
    public Action<string> OpenUrl { get; set; } = static _ => { };

    /// <summary>The day in UTC by the machine's clock (the daily course offline); tests set it.</summary>
    public Func<DateOnly> UtcToday { get; set; } = static () => DateOnly.FromDateTime(DateTime.UtcNow);
    /// <summary>Asks the host to close the game at the end of this frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Sends the game to the background (minimises its window); a no-op without one.</summary>
    public Action Minimize { get; set; } = static () => { };
    /// <summary>Whether the window has the keyboard focus; the host sets it every frame.</summary>
    public bool IsFocused { get; set; } = true;
    /// <summary>Whether the window is minimised; the host sets it every frame.</summary>
    public bool IsMinimized { get; set; }
    /// <summary>Whether the window fills the screen; the host sets it every frame.</summary>
    public bool IsFullscreen { get; set; }
    /// <summary>Asks for full screen (true) or a window (false); applied between frames.</summary>
    public Action<bool> SetFullscreen { get; set; } = static _ => { };
    /// <summary>Size in pixels of the monitor the window is on; 0×0 when unknown. The host sets it
    /// every frame.</summary>
    public int MonitorWidth { get; set; }
    public int MonitorHeight { get; set; }
    /// <summary>Asks for a window size in pixels; applied between frames, reduced to fit the monitor.</summary>
    public Action<int, int> SetWindowSize { get; set; } = static (_, _) => { };
}
