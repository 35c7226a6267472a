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
// The content files are read from content/ beside the game, or from a working copy.
if (options.ContentDir != null)
{
    try { GameContent.UseFolder(options.ContentDir); }
    catch (DirectoryNotFoundException e)
    {
        Console.Error.WriteLine($"zorvek: --content-dir: {e.Message}");
        return 2;
    }
}
// A replay is played apart from the game: it reads no settings file, opens no log, starts no server
// and writes nothing.
if (options.VerifyReplay != null) return ReplayCommands.Verify(options.VerifyReplay, Console.Out, Console.Error);
if (options.Replay != null) return ReplayCommands.Watch(options.Replay, options.ToReplayHostOptions, Console.Error);

// Ctrl+C and SIGTERM end the game as its Quit button does, between two frames.
using var quitSignals = new QuitSignals();
// The UI font's glyphs are rasterised while the settings load and the window opens.
if (!options.Headless) Zorvek.Engine.Raylib.Text.RaylibFont.StartRasterising();
int seed = options.Seed ?? Environment.TickCount;
var runtime = new Runtime(seed: seed);
using var gameLog = new GameLog(runtime.Log, Console.Error, options.Report ? LogLevel.Warning : LogLevel.Info);
string dataFolder = options.DataDir ?? runtime.Host.DataFolder;
runtime.Host.DataFolder = Path.GetFullPath(dataFolder);
if (options.Touch)
{
    runtime.Input.MouseAsTouch = true;
    runtime.Host.DeviceKind = DeviceKind.Handheld;
}

// Everything the command line names is checked before the log file opens: a refused flag leaves
// nothing behind in the data folder.
try
{
    GameConfig.Apply(GameSettings.Load(runtime.Host.DataFolder, options.ToSettingsOverrides(), Environment.GetEnvironmentVariable, runtime.Log));
}
catch (FormatException e) { return gameLog.Fault(e.Message); }

HostOptions hostOptions;
try
{
    hostOptions = options.ToHostOptions(GameConfig.Settings);
    hostOptions.Title = $"Zorvek {ZorvekVersion.Text}";
    hostOptions.IconPng = WindowIcon.Png();
}
catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException) { return gameLog.Fault(e.Message); }

InputRecorder? recorder = null;
if (options.RecordInput != null)
{
    try { recorder = InputRecorder.ToFile(options.RecordInput, $"seed {seed}: replay with --seed {seed} --input {Path.GetFileName(options.RecordInput)}"); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        return gameLog.Fault($"cannot write the input record {options.RecordInput}: {e.Message}");
    }
}
gameLog.OpenFile(runtime.Host.DataFolder);

// The game's own leaderboard server, unless the settings name another; it starts in the
// background and the menu does not wait for it.
var leaderboard = EmbeddedServerLauncher.StartIfDefault(GameConfig.Settings, runtime.Host.DataFolder, runtime.Log);

string startScene;
try { startScene = Scenes.RegisterAll(runtime, new ZorvekSceneOptions { EnvIndex = options.EnvIndex }); }
catch (Exception e) when (e is FormatException or FileNotFoundException) { return ContentFault(e); }
Report.Extra.Add(Scenes.GameFigures);
if (recorder != null) runtime.AddInputSource(recorder, InputRecorder.Order);
// Every run is recorded into <data folder>/replays/ (the attract run never is).
using var runs = RunRecording.Attach(runtime, runtime.Host.DataFolder);
Report.Extra.Add(RunFigures.Write);
if (options.Autoplay) Report.Extra.Add(Autoplay.Start(runtime, options.BotReaction, options.AutoplayRuns, options.Seed).Write);
runtime.Scenes.LoadScene(startScene);

FrameStats stats;
// A mistake in the game's content files (a theme, a segment, the tuning), or one missing, is met
// when the scene is built: it ends the game with the file, the line and what is wrong, not a crash.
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
            if (quitSignals.Received) runtime.Host.QuitRequested = true;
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
        try
        {
            stats = Zorvek.Engine.Raylib.DesktopHost.Run(runtime, hostOptions, afterFrame: (_, _) =>
            {
                startUp.AfterFrame();
                if (quitSignals.Received) runtime.Host.QuitRequested = true;
            });
        }
        catch (Zorvek.Engine.Raylib.NoDisplayException e)
        {
            Console.Error.WriteLine($"zorvek: {e.Message}");
            StopLeaderboard(leaderboard);
            recorder?.Dispose();
            return 3;
        }
    }
}
catch (Exception e) when (e is FormatException or FileNotFoundException) { return ContentFault(e); }

// The run under way ends with the game: kept if it was played to a death, named in the report.
runs.Finish();
if (options.Report) Console.WriteLine(Report.Json(runtime, stats, options.Headless));
// However the loop ended (Quit, the window closed, a signal, the last frame asked for), the game
// ends as a quit: every object goes, so the record is saved and each component's OnDestroy runs
// before the log closes.
runtime.Host.QuitRequested = true;
runs.Dispose();
runtime.Shutdown();
recorder?.Dispose();
StopLeaderboard(leaderboard);
return 0;

static void StopLeaderboard(EmbeddedServerLauncher? leaderboard)
{
    if (leaderboard == null) return;
    if (!leaderboard.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10)))
        Console.Error.WriteLine("zorvek: the leaderboard server did not stop within 10 s");
}

int ContentFault(Exception e)
{
    StopLeaderboard(leaderboard);
    recorder?.Dispose();
    return gameLog.Fault(e is FileNotFoundException ? $"a content file is missing: {e.Message}" : $"a content file is wrong: {e.Message}", e);
}
