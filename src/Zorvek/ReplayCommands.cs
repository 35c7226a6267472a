using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Engine.Replay;
using Zorvek.Game;

namespace Zorvek;

/// <summary><c>--verify-replay</c> and <c>--replay</c>: a recorded run re-simulated headless, or
/// watched in the window. Neither writes anything: no data folder is made, no log file opened, no
/// server started, and the game books nothing (<see cref="ReplayBooking"/>).</summary>
public static class ReplayCommands
{
    /// <summary>Exit code of a file that is refused (unreadable, damaged, another version or build).</summary>
    public const int Refused = 2;
    /// <summary>Exit code of a replay that re-simulated to another result than the one recorded.</summary>
    public const int Differs = 1;

    /// <summary>Reads a replay file; null with the reason said on stderr when it is refused.</summary>
    public static (ReplayFile File, RunHeader Header)? Load(string path, TextWriter errors)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFormatException("there is no such file");
            if (info.Length > ReplayFile.MaxFileBytes) throw new ReplayFormatException($"the file is {info.Length} bytes, more than a replay's {ReplayFile.MaxFileBytes}");
            return ReplaySession.Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"zorvek: cannot play the replay {path}: {e.Message}");
            return null;
        }
    }

    // The replay's scene set up to play, or null with the reason said.
    private static ReplaySession? Open(Runtime runtime, (ReplayFile File, RunHeader Header) replay, string path, TextWriter errors)
    {
        try { return ReplaySession.Open(runtime, replay.File, replay.Header); }
        catch (ReplayFormatException e)
        {
            errors.WriteLine($"zorvek: cannot play the replay {path}: {e.Message}");
            return null;
        }
    }

    public static int Verify(string path, TextWriter output, TextWriter errors)
    {
        if (Load(path, errors) is not { } replay) return Refused;
        var runtime = ReplayCheck.NewRuntime();
        using var log = new GameLog(runtime.Log, errors, LogLevel.Error);
        if (Open(runtime, replay, path, errors) is not { } session) return Refused;
        try
        {
            var result = ReplayCheck.Play(runtime, session);
            output.WriteLine(ReplayCheck.ToJson(result));
            return result.Ok ? 0 : Differs;
        }
        finally
        {
            runtime.Shutdown();
            session.Dispose();
        }
    }

    /// <summary>Watches the replay in the window until it is left or the window closes.</summary>
    public static int Watch(string path, Func<int, int, HostOptions> window, TextWriter errors)
    {
        if (Load(path, errors) is not { } replay) return Refused;
        var runtime = ReplayCheck.NewRuntime();
        using var log = new GameLog(runtime.Log, errors, LogLevel.Warning);
        if (Open(runtime, replay, path, errors) is not { } session) return Refused;
        try
        {
            ReplayWatch.Attach(runtime, session, leave: () => runtime.Host.QuitRequested = true);
            var hostOptions = window(replay.File.Start.ScreenWidth, replay.File.Start.ScreenHeight);
            Zorvek.Game.Authoring.Ui.OpeningLook.Put(runtime);
            Zorvek.Engine.Raylib.DesktopHost.Run(runtime, hostOptions);
            return 0;
        }
        catch (Zorvek.Engine.Raylib.NoDisplayException e)
        {
            errors.WriteLine($"zorvek: {e.Message}");
            return 3;
        }
        finally
        {
            runtime.Shutdown();
            session.Dispose();
        }
    }
}
