using System.Globalization;
using Zorvek.Engine.Hosting;

namespace Zorvek;

/// <summary>The command line of the game, parsed.</summary>
public sealed class LaunchOptions
{
    public const string Usage = """
        Usage: dotnet run --project src/Zorvek -- [options]

          --data-dir DIR      folder for the player record, settings and logs
                              (default: the per-user application data folder, Zorvek/)
          --windowed WxH      window size in pixels (default 1280x720)
          --fullscreen        start full screen (F11 toggles)
          --touch             the mouse acts as a finger: swipes instead of arrow keys
          --headless          no window: fixed 1/60 s frames, nothing drawn, sound recorded
          --frames N          stop after N frames (headless default: 600)
          --screenshot FILE   save the last frame as a PNG at exit (window only)
          --input FILE        play an input script (see below) into the game
          --report            print one JSON line at exit: frames, median and p99 frame ms,
                              managed bytes allocated per frame after warm-up
          --help              this text

        Input script: one event per line, "#" starts a comment; frames count from 1.
          120 key Up          press a key (Up Down Left Right Escape Enter Space …)
          200 swipe 90 120    swipe from the screen centre: angle (0 right, 90 up), length px
          300 click 640 360   mouse click at a point of the 1280x720 reference space
          310 tap 640 360     touch tap at a reference point
          320 type hello      type characters
        """;

    public string? DataDir { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }
    public bool Touch { get; private set; }
    public bool Headless { get; private set; }
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? InputFile { get; private set; }
    public bool Report { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Parses the arguments; a bad one throws <see cref="FormatException"/> naming it.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--windowed":
                {
                    var v = Value();
                    var parts = v.ToLowerInvariant().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 160 || h < 120 || w > 16384 || h > 16384)
                        throw new FormatException($"--windowed wants WIDTHxHEIGHT (at least 160x120), not '{v}'");
                    o.Width = w; o.Height = h;
                    break;
                }
                case "--fullscreen": o.Fullscreen = true; break;
                case "--touch": o.Touch = true; break;
                case "--headless": o.Headless = true; break;
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new FormatException($"--frames wants a positive whole number, not '{v}'");
                    o.Frames = n;
                    break;
                }
                case "--screenshot": o.Screenshot = Value(); break;
                case "--input": o.InputFile = Value(); break;
                case "--report": o.Report = true; break;
                case "--help": case "-h": o.Help = true; break;
                default: throw new FormatException($"unknown option '{a}' (see --help)");
            }
        }
        if (o.Headless && o.Frames == 0) o.Frames = 600;
        return o;
    }

    public HostOptions ToHostOptions() => new()
    {
        WindowWidth = Width,
        WindowHeight = Height,
        Fullscreen = Fullscreen,
        Frames = Frames,
        ScreenshotPath = Screenshot,
        Script = InputFile == null ? null : InputScript.Load(InputFile),
    };
}
