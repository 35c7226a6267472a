using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring;

namespace Zorvek.Game.Tests.Training;

/// <summary>Plays the real scene's opening like a player who has learned to jump: outside the
/// training stretches it jumps at every block face ahead; at a prompt it stops and hands over. It
/// presses the keys the moves are bound to (the arrows unless rebound).</summary>
public static class TutorialPlay
{
    public static RunnerHandler Runner => RunnerHandler._instance_ ?? throw new InvalidOperationException("no runner");

    /// <summary>From the main menu: Enter starts the run.</summary>
    public static void StartRun(GameSession s)
    {
        s.WaitForMainMenu();
        s.Host.PressKey(Key.Enter);
        s.Host.RunFrame();
    }

    /// <summary>Runs until the runner waits at a prompt (its awaited gesture), or until it is past
    /// <paramref name="untilX"/> or dead (null); fails the test if none of these comes within
    /// <paramref name="maxFrames"/>.</summary>
    public static RunnerHandler.InputType? ToNextPrompt(GameSession s, float untilX = 200f, int maxFrames = 6000)
    {
        var r = Runner;
        for (int i = 0; i < maxFrames; i++)
        {
            if (AtPrompt(r)) return r._trainingInput;
            if (r._dead || r._rigidbody.Position.X > untilX) return null;
            if (!r._training && r._grounded && BlockAhead(s, r)) s.Host.PressKey(KeyBindings.KeyOf(BoundAction.jump));
            s.Host.RunFrame();
        }
        throw s.GaveUp(FormattableString.Invariant($"a prompt, or the runner past x {untilX:0.0}"), $"{maxFrames} frames");
    }

    public static bool AtPrompt(RunnerHandler r) => r._paused && r._training && r._trainingInput != RunnerHandler.InputType.na;

    private static bool BlockAhead(GameSession s, RunnerHandler r) =>
        s.Runtime.Physics.Raycast(r._rigidbody.Position + new Vector2(0.3f, 0.5f), Vector2.UnitX, 0.9f, Layers.Mask(Layers.Blocks)).Hit;

    /// <summary>The key bound to a gesture's move now.</summary>
    public static Key KeyFor(RunnerHandler.InputType input) => input switch
    {
        RunnerHandler.InputType.up => KeyBindings.KeyOf(BoundAction.jump),
        RunnerHandler.InputType.right => KeyBindings.KeyOf(BoundAction.dash),
        RunnerHandler.InputType.down => KeyBindings.KeyOf(BoundAction.tackle),
        _ => Key.None,
    };

    /// <summary>The arrow key of a gesture, whatever the bindings.</summary>
    public static Key ArrowFor(RunnerHandler.InputType input) => input switch
    {
        RunnerHandler.InputType.up => Key.Up,
        RunnerHandler.InputType.right => Key.Right,
        RunnerHandler.InputType.down => Key.Down,
        _ => Key.None,
    };

    /// <summary>The world x of a training point of the named opening segment.</summary>
    public static float PointX(GameSession s, string chunk, string point)
    {
        foreach (var o in s.Runtime.Objects)
            if (o.Name == "chunk:" + chunk)
                foreach (var child in o.Transform.Children)
                    if (child.SceneObject.Name == point) return child.Position.X;
        throw new InvalidOperationException($"no {point} in {chunk}");
    }

    /// <summary>Runs until the runner is at <paramref name="x"/>, jumping at blocks as above and
    /// making the gesture each prompt on the way asks for; fails the test if it dies first or does
    /// not get there within <paramref name="maxFrames"/>.</summary>
    public static void RunTo(GameSession s, float x, int maxFrames = 6000)
    {
        var r = Runner;
        for (int i = 0; i < maxFrames && r._rigidbody.Position.X < x && !r._dead; i++)
        {
            if (AtPrompt(r) && i % 30 == 29) s.Host.PressKey(KeyFor(r._trainingInput));
            else if (!r._training && r._grounded && BlockAhead(s, r)) s.Host.PressKey(KeyBindings.KeyOf(BoundAction.jump));
            s.Host.RunFrame();
        }
        if (r._rigidbody.Position.X >= x) return;
        if (r._dead) throw new WaitFailedException(FormattableString.Invariant($"the runner died before it reached x {x:0.0}; {s.State()}"));
        throw s.GaveUp(FormattableString.Invariant($"the runner to reach x {x:0.0}"), $"{maxFrames} frames");
    }
}
