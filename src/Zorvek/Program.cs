using System.Text.Json;
using Zorvek;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;

LaunchOptions options;
try { options = LaunchOptions.Parse(args); }
catch (FormatException e)
{
    Console.Error.WriteLine($"zorvek: {e.Message}");
    return 2;
}
if (options.Help) { Console.WriteLine(LaunchOptions.Usage); return 0; }

HostOptions hostOptions;
try { hostOptions = options.ToHostOptions(); }
catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"zorvek: {e.Message}");
    return 2;
}

var runtime = new Runtime(seed: Environment.TickCount);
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

var startScene = Scenes.RegisterAll(runtime);
runtime.Scenes.LoadScene(startScene);

FrameStats stats;
if (options.Headless)
{
    var host = new HeadlessHost(runtime, hostOptions);
    while (host.Frame < hostOptions.Frames && !runtime.Host.QuitRequested) host.RunFrame();
    if (options.Screenshot != null) runtime.Log.Warning("--screenshot needs a window; nothing saved in --headless");
    stats = host.Stats;
}
else
{
    try { stats = Zorvek.Engine.Raylib.DesktopHost.Run(runtime, hostOptions); }
    catch (Zorvek.Engine.Raylib.NoDisplayException e)
    {
        Console.Error.WriteLine($"zorvek: {e.Message}");
        return 3;
    }
}

if (options.Report) Console.WriteLine(Report.Json(runtime, stats, options.Headless));
fileLog?.Dispose();
return 0;
