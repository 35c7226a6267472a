using System.Diagnostics;
using System.Text.Json;
using Zorvek.Game;

namespace Zorvek;

/// <summary>How long the game took from its process start to the main menu being up, for
/// <c>--report</c> in the headless host (where frames run as fast as they can, so anything that
/// slows the start shows).</summary>
internal sealed class StartUpClock
{
    private double? _mainMenuMs;
    private long _mainMenuFrame;
    private long _frames;

    public void AfterFrame()
    {
        _frames++;
        if (_mainMenuMs != null || UIController.__instance__?._upUIPanel != UIController.UIPanel.mainMenu) return;
        _mainMenuMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        _mainMenuFrame = _frames;
    }

    public void Write(Zorvek.Engine.Runtime runtime, Utf8JsonWriter w)
    {
        if (_mainMenuMs is not { } ms) return;
        w.WriteNumber("main_menu_ms", Math.Round(ms, 1));
        w.WriteNumber("main_menu_frame", _mainMenuFrame);
    }
}
