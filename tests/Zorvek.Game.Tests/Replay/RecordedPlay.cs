using Zorvek.Engine;
using Zorvek.Engine.Replay;
using Zorvek.Game.Authoring;

namespace Zorvek.Game.Tests.Replay;

/// <summary>
/// A run played in the real scene headless, by scripted input or the bot, with frame times that vary
/// as a window's do, and recorded as the game records every run: from the scene's load to the way
/// home after the game over.
/// </summary>
public static class RecordedPlay
{
    /// <summary>A window's frames: mostly a 60th of a second, some longer and shorter, a few off the
    /// frame-time grid.</summary>
    public static float VaryingFrame(int frame) => (frame % 11) switch
    {
        0 => 1f / 50f,
        3 => 0.0173f,
        5 => 1f / 75f,
        7 => 1f / 144f,
        9 => 0.0211f,
        _ => 1f / 60f,
    };

    /// <param name="trained">The record has been through the tutorial already.</param>
    /// <param name="frameTimes">The real time of each frame; null for a fixed 1/60 s.</param>
    /// <param name="play">Plays the run from the main menu; the recording is taken once the game
    /// has gone home after it.</param>
    public static ReplayFile Record(Action<GameSession> play, int envIndex = 0, bool trained = true, DeviceKind device = DeviceKind.Desktop,
        Func<int, float>? frameTimes = null, float frameSeconds = 1f / 60f, bool afterRestart = false, bool afterARun = false, int maxRunFrames = 3000)
    {
        var folder = GameSession.NewDataFolder();
        try
        {
            if (trained)
            {
                var record = new GameData { __trained = true };
                Array.Fill(record.__training_flags, true);
                new GameDataFile(folder, new EngineLog()).Write(record);
            }
            RunRecording? recording = null;
            using var s = new GameSession(folder, new ZorvekSceneOptions { EnvIndex = afterRestart ? null : envIndex }, device, expectedFrames: 20000,
                beforeStart: rt => recording = new RunRecording(rt, null));
            s.Host.FrameSeconds = frameSeconds;
            s.Host.FrameTimes = frameTimes;
            if (afterRestart)
            {
                // The run starts at a reload: the theme before it is the one the restart moves on from.
                s.WaitForMainMenu();
                s.Game.__env_index = (envIndex + 2) % 3;
                s.Restart();
            }
            s.WaitForMainMenu();
            if (afterARun)
            {
                // A run played to its end first: the kept panels, the physics and the clock carry
                // what it left into the reload the recorded run starts at.
                play(s);
                s.WaitUntil(() => recording!.LastRun != null, maxRunFrames, "the first run's recording to be kept");
                var first = recording!.LastRun;
                s.WaitForMainMenu();
                play(s);
                s.WaitUntil(() => !ReferenceEquals(recording.LastRun, first), maxRunFrames, "the second run's recording to be kept");
                var second = recording.LastRun!;
                recording.Dispose();
                return second;
            }
            play(s);
            s.WaitUntil(() => recording!.LastRun != null, maxRunFrames, "the run's recording to be kept (the game gone home after it)");
            var file = recording!.LastRun!;
            recording.Dispose();
            return file;
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    /// <summary>Starts the run from the main menu with Enter.</summary>
    public static void StartRun(GameSession s)
    {
        s.Host.RunFrames(20);
        s.Host.PressKey(Key.Enter);
        s.WaitUntil(() => RunnerHandler._instance_ is { _idle: false }, 600, "the run to start");
    }

    public static void WaitForGameOver(GameSession s, int maxFrames = 9000) =>
        s.WaitUntil(() => s.UI._upUIPanel == UIController.UIPanel.gameOver, maxFrames, "the game-over panel");

    /// <summary>From the game-over panel home with Escape.</summary>
    public static void GoHome(GameSession s)
    {
        s.Host.RunFrames(40);
        s.Host.PressKey(Key.Escape);
    }

    /// <summary>Presses a key now and then for a while, as a player does.</summary>
    public static void Keys(GameSession s, params Key[] keys)
    {
        for (int i = 0; i < 24 && s.UI._upUIPanel != UIController.UIPanel.gameOver; i++)
        {
            s.Host.PressKey(keys[i % keys.Length]);
            s.Host.RunFrames(25 + 7 * (i % 3));
        }
    }
}
