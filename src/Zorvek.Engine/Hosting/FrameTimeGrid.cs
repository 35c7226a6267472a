namespace Zorvek.Engine.Hosting;

/// <summary>
/// Puts the window's measured frame times on a grid of 1/<see cref="StepsPerSecond"/> s, carrying
/// what is left over to the next frame, so the game clock keeps pace with the wall clock while each
/// frame time is a small whole number of steps (24 at 60 frames a second, 10 at 144). A replay
/// stores such a frame in one byte, and a vsynced window's frames, which wobble by a step or so,
/// compress to almost nothing.
/// </summary>
public sealed class FrameTimeGrid
{
    public const int StepsPerSecond = 1440;
    /// <summary>The most a frame may carry: the clock's own cut (0.1 s).</summary>
    private const int MaxSteps = StepsPerSecond / 10;

    private double _owed;

    public static float Seconds(int steps) => steps / (float)StepsPerSecond;

    /// <summary>This frame's time on the grid, for a frame the wall clock measured as given.</summary>
    public float Next(float measured)
    {
        if (measured > 0 && float.IsFinite(measured)) _owed += measured;
        int steps = (int)Math.Floor(_owed * StepsPerSecond + 1e-9);
        if (steps >= MaxSteps) { _owed = 0; return Seconds(MaxSteps); }
        _owed -= steps / (double)StepsPerSecond;
        return Seconds(steps);
    }
}
