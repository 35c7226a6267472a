using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Engine.Raylib;
using Zorvek.Engine.Raylib.Rendering;
using Zorvek.Game.Authoring;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Zorvek.Tests;

/// <summary>The real window (under a display, e.g. xvfb-run): the sky and the interface kept in
/// textures between changes must give the picture of drawing them afresh, on every frame of the
/// menu sliding in and of the run with its HUD.</summary>
[Collection(ZorvekSceneCollection.Name)]
public class KeptLayersTests
{
    [Fact]
    public void Kept_sky_and_interface_look_like_freshly_drawn_ones_while_the_menu_slides_in_and_the_run_starts()
    {
        if (!DesktopHost.HasDisplay()) return; // a window test: CI runs it under xvfb-run
        var dir = Path.Combine(Path.GetTempPath(), "zorvek-tests", Guid.NewGuid().ToString("N"));
        var runtime = new Runtime(seed: 7);
        runtime.Host.DataFolder = dir;
        var script = new InputScript().Key(200, Key.Enter);
        var failures = new List<string>();
        int compared = 0;
        try
        {
            ZorvekScene.Register(runtime, new ZorvekSceneOptions { EnvIndex = 0 });
            runtime.Scenes.LoadScene(ZorvekScene.Name);
            var options = new HostOptions { WindowWidth = 1280, WindowHeight = 720, Frames = 320, VSync = false, TargetFps = 0, Script = script };
            DesktopHost.Run(runtime, options, afterFrame: (renderer, frame) =>
            {
                if (frame < 30 || frame % 15 != 0) return;
                var kept = Capture(renderer, RenderParts.All);
                var fresh = Capture(renderer, RenderParts.All & ~(RenderParts.SkyCache | RenderParts.InterfaceCache));
                renderer.Parts = RaylibRenderer.DefaultParts;
                var (worst, off) = Compare(kept, fresh);
                if (off > 0) failures.Add($"frame {frame}: {off} pixels differ by more than 3 (worst {worst})");
                compared++;
            });
        }
        finally
        {
            runtime.Shutdown();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        Assert.True(compared >= 15, $"only {compared} frames compared");
        Assert.Empty(failures);
    }

    private static byte[] Capture(RaylibRenderer renderer, RenderParts parts)
    {
        renderer.Parts = parts;
        BeginDrawing();
        renderer.Draw();
        RL.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        EndDrawing();
        try
        {
            unsafe
            {
                var colors = LoadImageColors(image);
                var bytes = new ReadOnlySpan<byte>(colors, image.Width * image.Height * 4).ToArray();
                UnloadImageColors(colors);
                return bytes;
            }
        }
        finally { UnloadImage(image); }
    }

    /// <summary>The largest channel difference and the number of pixels off by more than a rounding
    /// step or two (the kept interface is blended in premultiplied form).</summary>
    private static (int Worst, int Off) Compare(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        int worst = 0, off = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            worst = Math.Max(worst, d);
            if (d > 3) off++;
        }
        return (worst, off);
    }
}
