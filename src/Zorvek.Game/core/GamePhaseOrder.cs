namespace Zorvek.Game;

/// <summary>The game's declared orders within a frame phase (see <see cref="Zorvek.Engine.PhaseOrderAttribute"/>);
/// everything else runs at 0 in the order the scene built it.</summary>
public static class GamePhaseOrder
{
    /// <summary>Update: what takes the frame's keys away from the runner (the key-rebinding page).</summary>
    public const int InputFirst = -100;
    /// <summary>LateUpdate: the camera's framing, read by the sky, sun, dust and skylines that keep level with it.</summary>
    public const int CameraFirst = -100;
    /// <summary>Update: what the runner hears from a frame later (its body cubes).</summary>
    public const int AfterRunner = 10;
    /// <summary>LateUpdate: the ghosts of a daily run, posed once the frame's run is over and the camera has moved.</summary>
    public const int Ghosts = 50;
}
