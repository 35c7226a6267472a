using System.Globalization;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Game;

namespace Zorvek.Bench;

/// <summary>
/// The track bench's stretches: one at each band of the chunk stream (the distances where the
/// track draws from harder chunks). Between two stretches the run goes on undrawn, frame by frame
/// at the headless step (game speed rising, chunks and enemies streaming as in play), until the
/// distance run reaches the next band and every chunk ahead of the runner has been drawn from it.
/// </summary>
internal sealed class TrackBands(Runtime runtime, float[] starts)
{
    /// <summary>The distances of the bands in src/Zorvek.Game/content/chunks/index.txt.</summary>
    public static readonly float[] GameBands = [0f, 250f, 600f, 1100f, 1800f];

    // At the slowest (game speed 0.95, 3 m/s) 2,000 m is about 42,000 frames.
    private const int MaxSkipFrames = 200_000;
    private readonly float[] _audio = new float[2 * 735];

    public int Index { get; private set; }
    public bool HasNext => Index + 1 < starts.Length;
    public float Start => starts[Index];
    /// <summary>Game frames run undrawn to reach the band being measured.</summary>
    public int SkippedFrames { get; private set; }

    public static float Distance => LevelManager._instance_?._distanceRan.Value ?? 0f;
    public static float GameSpeed => RunnerHandler._instance_?._gameSpeed ?? 0f;

    public static float[] Parse(string list)
    {
        var parts = list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var starts = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out starts[i]) || starts[i] < 0f
                || (i > 0 && starts[i] <= starts[i - 1]))
                throw new FormatException($"--bands wants rising distances in metres from 0, like 0,250,600; not '{list}'");
        return starts.Length == 0 ? [0f] : starts;
    }

    /// <summary>Runs the game on, undrawn, to the next band.</summary>
    public void Advance()
    {
        Index++;
        SkippedFrames = 0;
        while (Distance < Start) Step();
        // The chunks ahead were placed before the band began: wait until each has been replaced.
        if (ChunkManager._instance_ is { } chunks)
        {
            int due = chunks._chunkCounter + chunks._frontChunkCount;
            while (chunks._chunkCounter < due) Step();
        }
    }

    private void Step()
    {
        if (++SkippedFrames > MaxSkipFrames)
            throw new InvalidOperationException($"the run stopped short of {Start} m (at {Distance:F0} m after {MaxSkipFrames} frames)");
        runtime.Tick(HeadlessHost.FrameStep);
        runtime.UI.BuildDrawList();
        runtime.Audio.Mix(_audio);
        runtime.Input.ClearFrame();
    }
}
