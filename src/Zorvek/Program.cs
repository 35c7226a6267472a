using System.Text.Json;
using Zorvek;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Game;
using Zorvek.Game.Authoring;
using Zorvek.Online;

LaunchOptions options;
try { options = LaunchOptions.Parse(args); }
catch (FormatException e)
{
    Console.Error.WriteLine($"zorvek: {e.Message}");
    return 2;
}
if (options.Help) { Console.WriteLine(LaunchOptions.Usage); return 0; }
if (options.Version) { Console.WriteLine($"zorvek {ZorvekVersion.Text}"); return 0; }

// The UI font's glyphs are rasterised while the settings load and the window opens.
if (!options.Headless) Zorvek.Engine.Raylib.Text.RaylibFont.StartRasterising();
int seed = options.Seed ?? Environment.TickCount;
var runtime = new Runtime(seed: seed);
runtime.Log.AddSink(new ConsoleLogSink { MinimumLevel = options.Report ? LogLevel.Warning : LogLevel.Info });
string dataFolder = options.DataDir ?? runtime.Host.DataFolder;
runtime.Host.DataFolder = Path.GetFullPath(dataFolder);
FileLogSink? fileLog = null;
try
{
    fileLog = new FileLogSink(Path.Combine(runtime.Host.DataFolder, "zorvek.log"));
    runtime.Log.AddSink(fileLog);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"zorvek: cannot write the log in {runtime.Host.DataFolder}: {e.Message}");
}
if (options.Touch)
{
    runtime.Input.MouseAsTouch = true;
    runtime.Host.DeviceKind = DeviceKind.Handheld;
}

try
{
    GameConfig.Apply(GameSettings.Load(runtime.Host.DataFolder, options.ToSettingsOverrides(), Environment.GetEnvironmentVariable, runtime.Log));
}
catch (FormatException e)
{
    Console.Error.WriteLine($"zorvek: {e.Message}");
    fileLog?.Dispose();
    return 2;
}

// The game's own leaderboard server, unless the settings name another; it starts in the
// background and the menu does not wait for it.
var leaderboard = EmbeddedServerLauncher.StartIfDefault(GameConfig.Settings, runtime.Host.DataFolder, runtime.Log);

HostOptions hostOptions;
try
{
    hostOptions = options.ToHostOptions(GameConfig.Settings);
    hostOptions.Title = $"Zorvek {ZorvekVersion.Text}";
    hostOptions.IconPng = WindowIcon.Png();
}
catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"zorvek: {e.Message}");
    StopLeaderboard(leaderboard);
    fileLog?.Dispose();
    return 2;
}

InputRecorder? recorder = null;
string startScene;
try { startScene = Scenes.RegisterAll(runtime, new ZorvekSceneOptions { EnvIndex = options.EnvIndex }); }
catch (FormatException e) { return ContentFault(e); }
Report.Extra.Add(Scenes.GameFigures);
if (options.RecordInput != null)
{
    try { recorder = InputRecorder.ToFile(options.RecordInput, $"seed {seed}: replay with --seed {seed} --input {Path.GetFileName(options.RecordInput)}"); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"zorvek: cannot write the input record {options.RecordInput}: {e.Message}");
        StopLeaderboard(leaderboard);
        fileLog?.Dispose();
        return 2;
    }
    runtime.AddInputSource(recorder, InputRecorder.Order);
}
if (options.Autoplay) Report.Extra.Add(Autoplay.Start(runtime, options.BotReaction, options.AutoplayRuns, options.Seed).Write);
runtime.Scenes.LoadScene(startScene);

FrameStats stats;
// A mistake in the game's content files (a theme, a segment, the tuning) is met when the scene is
// built: it ends the game with the file, the line and what is wrong, not a crash.
try
{
    if (options.Headless)
    {
        var host = new HeadlessHost(runtime, hostOptions);
        var startUp = new StartUpClock();
        Report.Extra.Add(startUp.Write);
        while (host.Frame < hostOptions.Frames && !runtime.Host.QuitRequested)
        {
            host.RunFrame();
            startUp.AfterFrame();
        }
        if (options.Screenshot != null) runtime.Log.Warning("--screenshot needs a window; nothing saved in --headless");
        stats = host.Stats;
    }
    else
    {
        // The splash is on screen as soon as the window opens, while the first frame builds the scene.
        Zorvek.Game.Authoring.Ui.OpeningLook.Put(runtime);
        var startUp = new StartUpClock();
        Report.Extra.Add(startUp.Write);
        try { stats = Zorvek.Engine.Raylib.DesktopHost.Run(runtime, hostOptions, afterFrame: (_, _) => startUp.AfterFrame()); }
        catch (Zorvek.Engine.Raylib.NoDisplayException e)
        {
            Console.Error.WriteLine($"zorvek: {e.Message}");
            StopLeaderboard(leaderboard);
            return 3;
        }
    }
}
catch (FormatException e) { return ContentFault(e); }

if (options.Report) Console.WriteLine(Report.Json(runtime, stats, options.Headless));
// Every object goes, so each component's OnDestroy runs before the log closes.
runtime.Shutdown();
recorder?.Dispose();
StopLeaderboard(leaderboard);
fileLog?.Dispose();
return 0;

static void StopLeaderboard(EmbeddedServerLauncher? leaderboard)
{
    if (leaderboard == null) return;
    if (!leaderboard.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10)))
        Console.Error.WriteLine("zorvek: the leaderboard server did not stop within 10 s");
}

int ContentFault(FormatException e)
{
    Console.Error.WriteLine($"zorvek: a content file is wrong: {e.Message}");
    runtime.Log.Error(e.ToString());
    StopLeaderboard(leaderboard);
    recorder?.Dispose();
    fileLog?.Dispose();
    return 2;
}
