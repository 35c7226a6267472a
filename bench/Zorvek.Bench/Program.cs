using System.Globalization;
using Zorvek.Bench;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;

// Frame benchmark: runs a scene for a number of frames, headless or in a window, and prints the
// per-frame cost and the managed memory allocated per frame after warm-up, as one JSON line.
const string usage = """
    Usage: dotnet run --project bench/Zorvek.Bench -c Release -- [--scene cubes|stack|track] [--count N]
           [--frames N] [--headless] [--windowed WxH] [--no-vsync] [--env 0..3] [--screenshot FILE]
      cubes   N lit cubes in a grid (default 3000), one material: the renderer's instanced path
      stack   N dynamic boxes falling onto a floor and settling (default 200): the physics path
      track   the game's start scene in theme --env, the runner carried along the streaming track
              (through every obstacle) after a short idle: chunks, scenery, coins, effects
    """;

string scene = "cubes";
string? screenshot = null;
int env = 0;
int count = -1, frames = 600, width = 1280, height = 720;
bool headless = false, vsync = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--scene": scene = args[++i]; break;
        case "--count": count = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--headless": headless = true; break;
        case "--vsync": vsync = true; break;
        case "--windowed":
            var p = args[++i].Split('x');
            width = int.Parse(p[0], CultureInfo.InvariantCulture); height = int.Parse(p[1], CultureInfo.InvariantCulture);
            break;
        case "--env": env = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--screenshot": screenshot = args[++i]; break;
        case "--help": Console.WriteLine(usage); return 0;
        default: Console.Error.WriteLine($"unknown option {args[i]}\n{usage}"); return 2;
    }
}

var runtime = new Runtime(seed: 1);
runtime.Log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
switch (scene)
{
    case "cubes": runtime.Scenes.Register(scene, rt => BenchScenes.Cubes(rt, count < 0 ? 3000 : count)); break;
    case "stack": runtime.Scenes.Register(scene, rt => BenchScenes.Stack(rt, count < 0 ? 200 : count)); break;
    case "track":
        runtime.Host.DataFolder = Path.Combine(Path.GetTempPath(), "zorvek-bench-" + Environment.ProcessId);
        Zorvek.Game.Content.ZorvekScene.Register(runtime, new Zorvek.Game.Content.ZorvekSceneOptions { EnvIndex = env });
        runtime.Scenes.Loaded += _ => runtime.CreateObject("TrackCruise").AddComponent<Zorvek.Game.TrackCruise>();
        scene = Zorvek.Game.Content.ZorvekScene.Name;
        break;
    default: Console.Error.WriteLine($"unknown scene {scene}\n{usage}"); return 2;
}
runtime.Scenes.LoadScene(scene);

var options = new HostOptions { WindowWidth = width, WindowHeight = height, Frames = frames, VSync = vsync, TargetFps = 0, ScreenshotPath = screenshot };
FrameStats stats;
if (headless)
{
    var host = new HeadlessHost(runtime, options);
    host.RunFrames(frames);
    stats = host.Stats;
}
else stats = Zorvek.Engine.Raylib.DesktopHost.Run(runtime, options);

Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{{\"scene\":\"{scene}\",\"env\":{env},\"distance\":{(Zorvek.Game.LevelManager._instance_?._distanceRan.Value ?? 0):F1},\"count\":{(count < 0 ? (scene == "cubes" ? 3000 : 200) : count)},\"host\":\"{(headless ? "headless" : "desktop")}\",\"size\":\"{width}x{height}\",\"frames\":{stats.Frames},\"median_ms\":{stats.MedianMs:F3},\"p99_ms\":{stats.P99Ms:F3},\"alloc_bytes_per_frame\":{stats.AllocatedBytesPerFrame:F1}}}"));
return 0;
