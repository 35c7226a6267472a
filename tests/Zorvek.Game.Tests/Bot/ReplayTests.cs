/*
 * Plays the same input through separate runs of the game and compares the runner's position frame
 * by frame. PlayHeadless drives a GameSession, while PlayWindowLoop builds its own runtime and
 * repeats a window's loop with uneven frame times. Both return one position per frame, lined up so
 * that equal indexes mean the same moment. The last test records the bot's input and feeds it to
 * PlayHeadless, and another checks the frame times alone.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Game.Authoring;

namespace Zorvek.Game.Tests.Bot;

/// <summary>A script plays the same way every time: headless, and with the window's fixed step
/// whatever the wall clock does; a recorded session plays back as it was played.</summary>
public class ReplayTests
{
    /// <summary>
    /// Each line is a frame number and the key pressed on that frame.
    /// </summary>
    private const string Script = """
        60 key Enter
        400 key Up
        430 key Up
        520 key Right
        700 key Up
        760 key Down
        900 key Right
        1000 key Up
        """;

    /// <summary>
    /// Entry i is the position after the (i + 1)th RunFrame that follows the session's
    /// construction.
    /// </summary>
    private static List<Vector2> PlayHeadless(InputScript script, int frames)
    {
        using var s = new GameSession(options: new ZorvekSceneOptions(), script: script);
        var path = new List<Vector2>();
        for (int i = 0; i < frames; i++)
        {
            s.Host.RunFrame();
            path.Add(Training.TutorialPlay.Runner._rigidbody.Position);
        }
        return path;
    }

    // The window's loop: script, tick with the frame time the host options choose, clear.
    private static List<Vector2> PlayWindowLoop(InputScript script, int frames)
    {
        var folder = GameSession.NewDataFolder();
        // The seed has to be the one GameSession uses, or the two paths could not be compared.
        var runtime = new Runtime(seed: GameSession.Seed);
        runtime.Host.DataFolder = folder;
        runtime.Host.DeviceKind = DeviceKind.Desktop;
        ZorvekScene.Register(runtime);
        var options = new HostOptions { FixedStep = true, Script = script };
        runtime.Screen.Width = options.WindowWidth;
        runtime.Screen.Height = options.WindowHeight;
        var wallClock = new Random(3);
        var path = new List<Vector2>();
        try
        {
            runtime.Scenes.LoadScene(ZorvekScene.Name);
            // The first two frames are played but not stored, to line up with the headless path:
            // window[0] is frame 3 and, for 1300 frames, window[1299] is frame 1302.
            for (int frame = 1; frame <= frames + 2; frame++)
            {
                // Input goes in before the tick that reads it and is cleared after, so a press
                // counts for one frame only.
                options.Script.Apply(frame, runtime.Input, runtime.Screen);
                // A window's frames take what they take: 5 to 40 ms here.
                runtime.Tick(options.FrameDelta(0.005f + (float)wallClock.NextDouble() * 0.035f));
                runtime.UI.BuildDrawList();
                runtime.Input.ClearFrame();
                if (frame > 2) path.Add(RunnerHandler._instance_!._rigidbody.Position);
            }
        }
        finally
        {
            // The runtime is shut down before its data folder is deleted; a folder that can't be
            // removed does not fail the test.
            runtime.Shutdown();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return path;
    }

    [Fact]
    public void A_script_plays_the_same_path_twice_headless_and_once_more_in_the_fixed_step_window_loop()
    {
        const int frames = 1300;
        var first = PlayHeadless(InputScript.Parse(Script), frames);
        var second = PlayHeadless(InputScript.Parse(Script), frames);
        var window = PlayWindowLoop(InputScript.Parse(Script), frames);
        // Without this, a runner that never left the start would give equal paths and prove
        // nothing.
        Assert.True(first[^1].X > 20f, "the script's run did not get going");
        for (int i = 0; i < frames; i++)
        {
            // The comparison is exact, with no tolerance, since a tiny drift would grow over a
            // run.
            Assert.True(first[i] == second[i], $"frame {i + 1}: headless {first[i]} then {second[i]}");
            Assert.True(first[i] == window[i], $"frame {i + 1}: headless {first[i]}, fixed-step window loop {window[i]}");
        }
    }

    [Fact]
    public void The_frame_time_is_the_wall_clock_on_the_grid_unless_the_step_is_fixed()
    {
        var window = new HostOptions();
        var wallClock = new Random(5);
        double wall = 0, game = 0;
        for (int i = 0; i < 1000; i++)
        {
            float measured = 0.012f + (float)wallClock.NextDouble() * 0.01f;
            float dt = window.FrameDelta(measured);
            // The frame time must be a whole number of 1/1440 s steps: turning it into steps and
            // back has to give the same float.
            Assert.Equal(FrameTimeGrid.Seconds((int)Math.Round(dt * 1440.0)), dt);
            wall += measured;
            game += dt;
            // Game time may lag the wall clock by up to one step but not lead it. A first frame of
            // 0.013 s is 18.72 steps, so 18 are played and 0.72 is carried over. Dropping such
            // remainders would lose about a third of a second over 1000 frames.
            Assert.InRange(wall - game, -1e-6, 1.0 / 1440 + 1e-6);
        }
        Assert.Equal(HeadlessHost.FrameStep, new HostOptions { FixedStep = true }.FrameDelta(0.031f));
    }

    [Fact]
    public void A_session_the_bot_played_and_recorded_plays_back_the_same_without_it()
    {
        const int frames = 2400;
        var text = new StringWriter();
        List<Vector2> played;
        using (var s = new GameSession())
        {
            // The session has already run some frames by now, so the recorder is given their count
            // to number its lines from.
            var recorder = new InputRecorder(text, framesBefore: s.Host.Frame);
            s.Runtime.AddInputSource(recorder, InputRecorder.Order);
            var pilot = BotTrack.Pilot(s, reactionSeconds: 0.2f);
            played = new List<Vector2>();
            for (int i = 0; i < frames; i++)
            {
                s.Host.RunFrame();
                played.Add(Training.TutorialPlay.Runner._rigidbody.Position);
            }
            Assert.True(pilot.Player.MovesPressed > 3, "the bot hardly played");
        }
        var script = InputScript.Parse(text.ToString());
        // Guards against an almost empty recording, which would make the replay check meaningless.
        Assert.True(script.Count > 6);
        var replayed = PlayHeadless(script, frames);
        for (int i = 0; i < frames; i++)
            Assert.True(played[i] == replayed[i], $"frame {i + 3}: played {played[i]}, replayed {replayed[i]}");
    }
}
