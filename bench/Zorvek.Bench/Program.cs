/*
 * Parses the command line, runs the chosen scene and prints what its frames cost in time and
 * managed memory as JSON lines. Verify, replay, autoplay and --env all hand over to VerifyBench,
 * ReplayBench, RunMemory and ThemeRuns and return their exit codes; cubes, stack and track go on
 * to the shared path. There the scene is registered and loaded, then driven by a headless host or
 * the window while top-level collections gather frame times. Track runs end each band with
 * ReportBand, which reads those shared variables, so it must run before the band advances and the
 * collections restart. Cubes and stack print a single line at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Zorvek.Bench;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;

// Frame benchmark: runs a scene for a number of frames, headless or in a window, and prints the
// per-frame cost and the managed memory allocated per frame after warm-up, as one JSON line.
const string usage = """
    Usage: dotnet run --project bench/Zorvek.Bench -c Release -- [--scene cubes|stack|track|replay] [--count N]
           [--frames N] [--warmup N] [--headless] [--windowed WxH] [--vsync] [--env 0..3|all] [--no-bare]
           [--on|--off|--ab sky,skycache,interface,interfacecache,textures,roundshapes|ghosts] [--screenshot FILE]
           [--smooth SPEED] [--bands 0,250,600,1100,1800] [--mappings] [--dump-ui]
           --scene autoplay [--minutes GAME_MINUTES] [--env 0..3] [--alloc-types] [--alloc-trace] [--server]
           --scene verify [--minutes 1,5,10] [--workers W] [--repeat N] [--record-minutes M] [--reaction S] [--save DIR | --replays DIR]
      replay  the bot plays the track while every run is recorded, then the longest run is
              re-simulated: replay bytes per minute, bytes the recorder allocated, frames per
              second of the headless frame and of the re-simulation (headless only)
      verify  ticketed runs of about --minutes each (the bot plays, reviving; the nearest of the
              runs recorded in up to --record-minutes of game time, default 600), then each
              re-simulated through the server's IsolatedGame --repeat times (default 3) on one
              worker and on W at once (default half the cores): one line per length with ms per
              verification and verifications a minute per core, and lines of one worker's memory.
              --save DIR keeps the runs (run-1min.zvr …), --replays DIR reads them instead of recording;
              --reaction S fixes the bot's reaction time; by default the game's bot's (0.2 s) for
              runs up to 3 minutes, 0.1 s up to 6, none for longer ones (a quicker bot lives
              longer); runs up to 1.5 minutes are played without revives
      cubes   N lit cubes in a grid (default 3000), one material: the renderer's instanced path
      stack   N dynamic boxes falling onto a floor and settling (default 200): the physics path
      track   the game's start scene in theme --env, the runner carried along the streaming track
              (through every obstacle) after a short idle, HUD up: chunks, scenery, coins, effects.
              In a window each game frame is followed by a bare frame: the same instances as cubes
              in one instanced call with a one-colour shader (unmeasured in the game's figures).
              --env all runs each theme in a process of its own, one line each. --off leaves parts of
              the picture out (from the second frame); --ab leaves them out of every other frame and
              prints the median with and without them, which a busy machine disturbs far less (--ab ghosts:
              two ghosts of a daily run with their labels, beside the runner). --on adds
              a part the renderer leaves out by default (interfacecache).
              One line per band of the chunk stream (--bands, metres run): --frames frames at each,
              the first --warmup of them not counted; between bands the run goes on undrawn at the
              headless step until the band's chunks are all ahead. In a window each frame advances
              1/60 s of real time, as headless.
              --mappings (window) prints the resident memory by mapping at the end; --dump-ui the
              interface's draw list at the end of each band.
      autoplay  the bot plays for --minutes of game time (--headless, or in a window at 1/60 s a
              frame), restarting after each run; one line per run: the managed heap after a full
              collection, the working set (in a window also the GL driver's mappings and the rest),
              scene objects, and the frames that allocated in play and behind the loading cover;
              --alloc-types adds what the reloads allocated, by type (the runtime's samples);
              --alloc-trace names each frame of play that allocated (bytes, the runner's state);
              --server loads the game's settings and starts its own leaderboard server beside it.
      --smooth SPEED  with track: holds the game speed at SPEED once the run is under way and adds the
              spread of the runner's and the camera's per-frame step, as the physics steps leave them and
              as drawn (frames paced at 60 Hz in the window; 1/60 s each headless).
    """;

string scene = "cubes";
string? screenshot = null;
string envArg = "0";
// A negative count means none was given, so each scene can apply its own default: 3000 cubes or
// 200 boxes.
int count = -1, frames = 600, width = 1280, height = 720, warmup = 120;
bool allocTypes = false, server = false, allocTrace = false, mappings = false, dumpUi = false, headless = false, vsync = false, bare = true;
// A smooth speed of 0 means the probe is off; above 0 it also changes the bands, the pacing and
// the clock chosen further down.
float smooth = 0f, wobbleMs = 0.5f, recordMinutes = 600f;
float? reaction = null;
string? minutesArg = null, saveTo = null, readFrom = null;
// Integer halving gives 0 on a single-core machine, so the floor of 1 keeps the default valid for
// the check in the verify branch.
int workers = Math.Max(1, Environment.ProcessorCount / 2), repeats = 3;
string bandList = "0,250,600,1100,1800";
// The set starts from the renderer's defaults and --on and --off edit it in the order given, so
// for the same part the later option wins. Only the windowed track callback hands it to the
// renderer.
var parts = Zorvek.Engine.Raylib.Rendering.RaylibRenderer.DefaultParts;
var abOff = Zorvek.Engine.Raylib.Rendering.RenderParts.None;
bool abGhosts = false;
BenchGhosts? benchGhosts = null;
// An option with a value takes it through ++i, which also moves the loop past it, so the value is
// not then read as an option itself.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--scene": scene = args[++i]; break;
        case "--count": count = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--headless": headless = true; break;
        case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--vsync": vsync = true; break;
        case "--no-bare": bare = false; break;
        case "--ab":
            // Ghosts are scene objects and not a renderer flag, so they get a switch of their own;
            // other names are gathered as flags in abOff.
            foreach (var part in args[++i].Split(','))
            {
                if (part == "ghosts") abGhosts = true;
                else abOff |= Enum.Parse<Zorvek.Engine.Raylib.Rendering.RenderParts>(part, ignoreCase: true);
            }
            break;
        case "--on":
            foreach (var part in args[++i].Split(','))
                parts |= Enum.Parse<Zorvek.Engine.Raylib.Rendering.RenderParts>(part, ignoreCase: true);
            break;
        case "--off":
            foreach (var part in args[++i].Split(','))
                parts &= ~Enum.Parse<Zorvek.Engine.Raylib.Rendering.RenderParts>(part, ignoreCase: true);
            break;
        case "--windowed":
            var p = args[++i].Split('x');
            width = int.Parse(p[0], CultureInfo.InvariantCulture); height = int.Parse(p[1], CultureInfo.InvariantCulture);
            break;
        case "--env": envArg = args[++i]; break;
        case "--screenshot": screenshot = args[++i]; break;
        // Only the replay scene reads this: it is how far, in milliseconds, a frame time may stray
        // either way from a 60th of a second.
        case "--wobble-ms": wobbleMs = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--alloc-types": allocTypes = true; break;
        case "--server": server = true; break;
        case "--mappings": mappings = true; break;
        case "--dump-ui": dumpUi = true; break;
        case "--alloc-trace": allocTrace = true; break;
        case "--bands": bandList = args[++i]; break;
        case "--minutes": minutesArg = args[++i]; break;
        case "--workers": workers = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--repeat": repeats = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--record-minutes": recordMinutes = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--reaction": reaction = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--save": saveTo = args[++i]; break;
        case "--replays": readFrom = args[++i]; break;
        case "--smooth": smooth = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--help": Console.WriteLine(usage); return 0;
        default: Console.Error.WriteLine($"unknown option {args[i]}\n{usage}"); return 2;
    }
}

// Handled before the single-number parse of --minutes below, because here the option may hold a
// list such as 1,5,10, one length per entry.
if (scene == "verify")
{
    var lengths = (minutesArg ?? "1,5,10").Split(',').Select(m => float.Parse(m, CultureInfo.InvariantCulture)).ToArray();
    // Refused before any recording starts, with the same exit code 2 as an unknown option.
    if (workers < 1 || repeats < 1 || lengths.Any(m => m <= 0)) { Console.Error.WriteLine($"--workers, --repeat and --minutes must be positive\n{usage}"); return 2; }
    return VerifyBench.Run(lengths, workers, repeats, recordMinutes, reaction, saveTo, readFrom);
}
float minutes = minutesArg == null ? 60f : float.Parse(minutesArg, CultureInfo.InvariantCulture);
// Must come before the integer parse below, which would throw on "all", and before a runtime is
// created, since the themes run in processes of their own.
if (envArg == "all") return ThemeRuns.EachInItsOwnProcess(args);
int env = int.Parse(envArg, CultureInfo.InvariantCulture);

// The fixed seed keeps the runtime's random choices from differing between one benchmark run and
// the next.
var runtime = new Runtime(seed: 1);
SmoothProbe? probe = null;
runtime.Log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
bool track = false;
if (scene == "replay") return ReplayBench.Run(frames, env, wobbleMs);
switch (scene)
{
    case "cubes": runtime.Scenes.Register(scene, rt => BenchScenes.Cubes(rt, count < 0 ? 3000 : count)); break;
    case "stack": runtime.Scenes.Register(scene, rt => BenchScenes.Stack(rt, count < 0 ? 200 : count)); break;
    case "autoplay":
        // RunMemory builds its own runtime, hosts and statistics and prints its own lines, so
        // nothing below this switch applies to autoplay.
        return RunMemory.Run(env, minutes, allocTypes, server, allocTrace, headless);
    case "track":
        track = true;
        // The process id in the folder name keeps simultaneous runs, such as one process per
        // theme, from sharing data files.
        runtime.Host.DataFolder = Path.Combine(Path.GetTempPath(), "zorvek-bench-" + Environment.ProcessId);
        Zorvek.Game.Authoring.ZorvekScene.Register(runtime, new Zorvek.Game.Authoring.ZorvekSceneOptions { EnvIndex = env });
        // Subscribed before LoadScene below, so the helpers are already added on the first load.
        // The handler runs again on a later load and then replaces benchGhosts and probe.
        runtime.Scenes.Loaded += _ =>
        {
            runtime.CreateObject("TrackCruise").AddComponent<Zorvek.Game.TrackCruise>();
            // The component creates its ghosts only once the runner has left idle. Until it
            // reports Ready, the window callback takes no ghost samples.
            if (abGhosts) benchGhosts = runtime.CreateObject("BenchGhosts").AddComponent<BenchGhosts>();
            if (smooth > 0f) probe = runtime.CreateObject("SmoothProbe").AddComponent(new SmoothProbe(smooth, frames));
        };
        // From here on scene holds the registered name and no longer "track", which is why later
        // code tests the track flag.
        scene = Zorvek.Game.Authoring.ZorvekScene.Name;
        break;
    default: Console.Error.WriteLine($"unknown scene {scene}\n{usage}"); return 2;
}
runtime.Scenes.LoadScene(scene);

// The smoothness probe measures one stretch from the start; every other track run measures each band.
var bands = new TrackBands(runtime, track && smooth <= 0f ? TrackBands.Parse(bandList) : [0f]);
// A windowed track run leaves Frames at 0 because its callback decides when the last band is done
// and asks to quit. With --smooth the window is paced at 60 Hz and the fixed step is off.
var options = new HostOptions
{
    WindowWidth = width, WindowHeight = height, VSync = vsync, TargetFps = smooth > 0f ? 60 : 0, ScreenshotPath = screenshot,
    // A track band's frames each advance 1/60 s, in the window as headless (the bare frame between
    // two game frames would otherwise halve the clock the game sees).
    FixedStep = track && smooth <= 0f,
    Frames = track && !headless ? 0 : frames,
};
// Covered is true only while a loading screen exists and is unfinished. Scenes without one, such
// as cubes and stack, count as uncovered, so their allocations land in the ordinary figures.
var stats = new FrameStats(frames) { WarmupFrames = warmup, Covered = () => Zorvek.Game.UILoading._instance_ is { _loadingDone: false } };
var bareStats = new FrameStats(frames) { WarmupFrames = warmup };
var abWith = new List<double>(frames);
var abWithout = new List<double>(frames);
// These hold the latest windowed track frame's values, overwritten each frame and not summed here;
// in a headless run they stay 0.
int skyRefreshes = 0, uiRepaints = 0, drawCalls = 0, instances = 0;
long vertices = 0;
var inv = CultureInfo.InvariantCulture;
string hostName = headless ? "headless" : "desktop";
if (headless)
{
    var host = new HeadlessHost(runtime, options, stats);
    runtime.Audio.RecordPlays = false; // test aids, not part of the game's frame
    // The host has to exist first, as the sink being removed is its own.
    runtime.Log.RemoveSink(host.Log);
    host.RunFrames(frames);
    if (track)
    {
        ReportBand();
        while (bands.HasNext)
        {
            // Advance comes after the report, which still needs the old band's start, and before
            // Restart, so that nothing from the stretch between bands stays in the new band's
            // figures.
            bands.Advance();
            stats.Restart(warmup);
            host.RunFrames(frames);
            ReportBand();
        }
    }
}
else if (track)
{
    Zorvek.Engine.Raylib.DesktopHost.Run(runtime, options, stats, (renderer, frameNo) =>
    {
        // The counters are copied before the bare frame below draws through the same renderer, so
        // they describe the game frame.
        skyRefreshes = renderer.SkyCacheRefreshes;
        uiRepaints = renderer.InterfaceRepaints;
        drawCalls = renderer.DrawCalls; instances = renderer.Instances; vertices = renderer.Vertices;
        // Resetting to the full set after each frame undoes the previous A/B removal. The value
        // takes effect in the next frame, so the first frame still runs with the renderer's own
        // defaults.
        renderer.Parts = parts;
        if (abOff != 0)
        {
            // The frame just measured ran with (odd) or without (even) the parts under test.
            (frameNo % 2 == 1 ? abWith : abWithout).Add(stats.LastMs);
            // After frame 7 its time goes to abWith and the parts are removed for frame 8; after
            // frame 8 its time goes to abWithout and the reset above leaves frame 9 complete.
            if (frameNo % 2 == 1) renderer.Parts = parts & ~abOff;
        }
        else if (benchGhosts is { Ready: true })
        {
            // The same, the ghosts shown in odd frames only.
            (frameNo % 2 == 1 ? abWith : abWithout).Add(stats.LastMs);
            benchGhosts.Show(frameNo % 2 == 0);
        }
        if (bare)
        {
            // The yardstick frame right after each game frame, in the same process and window.
            bareStats.BeginFrame();
            // EndDrawing presents the picture, so the bare time includes the buffer swap as well
            // as the drawing.
            Raylib_cs.Raylib.BeginDrawing();
            renderer.DrawBare();
            Raylib_cs.Raylib.EndDrawing();
            bareStats.EndFrame();
        }
        // Until the band has its full number of frames, the callback ends here and the window goes
        // on to the next one.
        if (stats.Frames < frames) return;
        ReportBand();
        if (!bands.HasNext)
        {
            if (mappings) Console.WriteLine("resident MB by mapping: " + Smaps.Top(16));
            runtime.Host.QuitRequested = true;
            return;
        }
        // Frame times in all four collections belong to one band, so they are emptied together;
        // otherwise the next band's medians would mix in this one's.
        bands.Advance();
        stats.Restart(warmup);
        bareStats.Restart(warmup);
        abWith.Clear();
        abWithout.Clear();
    });
}
else Zorvek.Engine.Raylib.DesktopHost.Run(runtime, options, stats);

if (!track)
{
    // The invariant culture keeps the decimal point on machines set to a decimal comma, which
    // would break the JSON.
    Console.WriteLine(string.Create(inv,
        $"{{\"scene\":\"{scene}\",\"count\":{(count < 0 ? (scene == "cubes" ? 3000 : 200) : count)},\"host\":\"{hostName}\",\"size\":\"{width}x{height}\",\"frames\":{stats.Frames},\"median_ms\":{stats.MedianMs:F3},\"p99_ms\":{stats.P99Ms:F3},\"alloc_frames\":{stats.AllocatingFrames},\"alloc_bytes_per_frame\":{stats.AllocatedBytesPerFrame:F1}}}"));
}
return 0;

// One line for the band just measured.
void ReportBand()
{
    // Process start to the end of the first frame drawn.
    double firstFrameMs = stats.FirstFrameEnd == 0 ? 0
        : (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - Stopwatch.GetElapsedTime(stats.FirstFrameEnd).TotalMilliseconds;
    double workingSetMb = Environment.WorkingSet / (1024.0 * 1024.0);
    // In the window: what the GL driver's own mappings hold, and the rest (the game's share).
    var (driverMb, ownMb) = headless ? (0.0, workingSetMb) : Smaps.DriverAndOwn();
    string theme = Zorvek.Game.Authoring.Themes.ThemeScene.ThemeName(env);
    // Game median over bare median: 2 ms against 0.5 ms gives 4. It is 0 when no bare frame was
    // measured, as in headless runs or with --no-bare, which also avoids dividing by zero.
    double ratio = bareStats.MeasuredFrames > 0 && bareStats.MedianMs > 0 ? stats.MedianMs / bareStats.MedianMs : 0;
    // A positive saved_ms is what the tested parts cost per frame: 3.0 ms with them and 2.6 ms
    // without gives 0.4. The lists are filled only in the window, so headless figures are 0.
    if (abOff != 0 || abGhosts)
        Console.WriteLine(string.Create(inv, $"{{\"theme\":\"{theme}\",\"band_m\":{bands.Start:F0},\"ab\":\"{(abGhosts ? "ghosts" : abOff)}\",\"with_median_ms\":{Median(abWith):F3},\"without_median_ms\":{Median(abWithout):F3},\"saved_ms\":{Median(abWith) - Median(abWithout):F3}}}"));
    if (dumpUi)
        foreach (var c in runtime.UI.DrawList)
            Console.WriteLine(string.Create(inv, $"  ui {c.Kind} {c.Rect.X:F0},{c.Rect.Y:F0} {c.Rect.Width:F0}x{c.Rect.Height:F0} alpha {c.Color.A:F2} {c.Texture?.Name} {c.Text}"));
    if (probe != null) Console.WriteLine($"{{\"host\":\"{hostName}\",{probe.Report()}}}");
    Console.WriteLine(string.Create(inv,
        $"{{\"theme\":\"{theme}\",\"band_m\":{bands.Start:F0},\"host\":\"{hostName}\",\"frames\":{stats.MeasuredFrames},\"skipped_frames\":{bands.SkippedFrames},\"distance\":{TrackBands.Distance:F1},\"game_speed\":{TrackBands.GameSpeed:F3},\"median_ms\":{stats.MedianMs:F3},\"p99_ms\":{stats.P99Ms:F3},\"bare_median_ms\":{bareStats.MedianMs:F3},\"ratio\":{ratio:F3},\"alloc_frames\":{stats.AllocatingFrames},\"cover_alloc_frames\":{stats.CoveredAllocatingFrames},\"alloc_bytes_per_frame\":{stats.AllocatedBytesPerFrame:F1},\"first_frame_ms\":{firstFrameMs:F0},\"working_set_mb\":{workingSetMb:F0},\"gl_driver_mb\":{driverMb:F0},\"own_mb\":{ownMb:F0},\"sky_redraws\":{skyRefreshes},\"ui_repaints\":{uiRepaints},\"draw_calls\":{drawCalls},\"instances\":{instances},\"vertices\":{vertices},\"objects\":{runtime.Objects.Count}}}"));
}

static double Median(List<double> ms)
{
    if (ms.Count == 0) return 0;
    // The A/B lists take every frame's time whatever --warmup says, so the start is trimmed here:
    // 400 samples lose 60, 100 lose 25 and 3 lose none. At most a quarter goes, so a non-empty
    // list always leaves something to index.
    var skip = Math.Min(60, ms.Count / 4); // the warm-up
    // Skipping before sorting drops the earliest samples; after sorting it would drop the fastest.
    var sorted = ms.Skip(skip).Order().ToArray();
    // With an even number of samples this takes the upper of the two middle values: 1, 2, 3, 10
    // gives 3.
    return sorted[sorted.Length / 2];
}
