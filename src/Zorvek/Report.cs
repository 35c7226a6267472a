/*
 * Builds a single JSON object from the frame statistics, the runtime's state and the callbacks in
 * Extra, which write into the same open object in the order they were added. Program.cs registers
 * those callbacks before the loop and calls Json before shutting the runtime down, so they still
 * see the live scene.
 */
using System.Text;
using System.Text.Json;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;

namespace Zorvek;

/// <summary>The one JSON line printed by <c>--report</c>.</summary>
public static class Report
{
    /// <summary>Figures a scene adds to the report (the game's status, distance, coins…).</summary>
    public static readonly List<Action<Runtime, Utf8JsonWriter>> Extra = new();

    public static string Json(Runtime runtime, FrameStats stats, bool headless)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its pending bytes into the buffer
        // before they are read below.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("version", ZorvekVersion.Text);
            w.WriteString("host", headless ? "headless" : "desktop");
            w.WriteString("scene", runtime.Scenes.ActiveScene);
            w.WriteNumber("frames", stats.Frames);
            w.WriteNumber("measured_frames", stats.MeasuredFrames);
            w.WriteNumber("median_ms", Math.Round(stats.MedianMs, 3));
            w.WriteNumber("p99_ms", Math.Round(stats.P99Ms, 3));
            w.WriteNumber("alloc_bytes_per_frame", Math.Round(stats.AllocatedBytesPerFrame, 1));
            w.WriteNumber("alloc_frames", stats.AllocatingFrames);
            // Zero leaves first_frame_ms out of the report.
            if (stats.FirstFrameEnd != 0)
            {
                // Process start to the end of the first frame.
                double sinceStart = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                // Time since process start minus time since that frame ended: 9000 ms - 8400 ms
                // gives 600.
                w.WriteNumber("first_frame_ms", Math.Round(sinceStart - System.Diagnostics.Stopwatch.GetElapsedTime(stats.FirstFrameEnd).TotalMilliseconds));
            }
            w.WriteNumber("working_set_mb", Math.Round(Environment.WorkingSet / (1024.0 * 1024.0)));
            w.WriteNumber("objects", runtime.Objects.Count);
            // Each callback must write whole name and value pairs and close whatever it opens.
            foreach (var extra in Extra) extra(runtime, w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
