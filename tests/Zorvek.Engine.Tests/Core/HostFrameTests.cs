using Zorvek.Engine.Hosting;

namespace Zorvek.Engine.Tests.Core;

/// <summary>Every host runs the one frame; a host with a window only swaps in its clock, devices,
/// drawing and sound.</summary>
public class HostFrameTests
{
    private sealed class Journal : Component
    {
        public List<string> Lines = new();
        protected internal override void Update() => Lines.Add(Input.GetKeyDown(Key.Up) ? "Update Up" : "Update");
        protected internal override void LateUpdate() => Lines.Add($"LateUpdate {Time.DeltaTime:F4}");
        protected internal override void OnGUI(DebugOverlay gui) => Lines.Add("OnGUI");
    }

    /// <summary>What a window host does around the frame, written down instead of done.</summary>
    private sealed class DrawingHost(Runtime runtime, HostOptions options, List<string> lines) : GameHost(runtime, options, null)
    {
        protected override float BeginFrame() { lines.Add("clock"); return 1f / 30f; }
        protected override void Draw() { lines.Add("draw"); base.Draw(); }
        protected override void PlayAudio() => lines.Add("audio");
    }

    private static Journal Scene(Runtime rt) => rt.CreateObject("journal").AddComponent(new Journal());

    [Fact]
    public void A_host_that_draws_runs_the_same_frame_as_the_headless_host()
    {
        var script = new InputScript().Key(2, Key.Up);
        var headless = new HeadlessHost(new Runtime(), new HostOptions { Script = script });
        var plain = Scene(headless.Runtime);
        headless.RunFrames(3);

        var drawingRuntime = new Runtime();
        var drawn = Scene(drawingRuntime);
        var host = new DrawingHost(drawingRuntime, new HostOptions { Script = new InputScript().Key(2, Key.Up) }, drawn.Lines);
        host.RunFrames(3);

        // The same calls, the script's key seen on its frame only, the overlay pass inside the drawing.
        string step = $"LateUpdate {HeadlessHost.FrameStep:F4}";
        Assert.Equal(new[] { "Update", step, "OnGUI", "Update Up", step, "OnGUI", "Update", step, "OnGUI" }, plain.Lines);
        string windowStep = $"LateUpdate {1f / 30f:F4}";
        Assert.Equal(new[]
        {
            "clock", "Update", windowStep, "draw", "OnGUI", "audio",
            "clock", "Update Up", windowStep, "draw", "OnGUI", "audio",
            "clock", "Update", windowStep, "draw", "OnGUI", "audio",
        }, drawn.Lines);
        Assert.Equal((3, 3), (headless.Frame, host.Frame));
        Assert.Equal(3, host.Stats.Frames);
    }
}
