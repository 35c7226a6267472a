using Zorvek.Engine;
using Zorvek.Game.Authoring;

namespace Zorvek.Game.Bot;

/// <summary>
/// Plays a run as a person at the keyboard would: each frame it looks at the scene ahead, thinks,
/// and presses the arrow key of the chosen move — landing a reaction time after it saw what made
/// it choose. At a tutorial prompt it makes the gesture the prompt shows. It never moves the runner
/// itself: it only presses keys into the frame's input.
/// </summary>
public sealed class BotPlayer
{
    private readonly BotSight _sight = new();
    private readonly BotBody _body = new();
    private readonly BotPlanner _planner;
    // Keys pressed in the bot's head, waiting for its reaction time: the frame each goes down at.
    private readonly int[] _pressFrame = new int[8];
    private readonly BotMove[] _pressMove = new BotMove[8];
    private int _pressCount;
    private int _frame;
    // Real time since the tutorial's prompt was seen, in 60ths of a second; negative while none is.
    private double _promptWaited = -1;
    private Key _held;

    public BotPlayer(float reactionSeconds = BotTuning.DefaultReactionSeconds)
    {
        ReactionSeconds = reactionSeconds;
        _planner = new BotPlanner(_body);
    }

    /// <summary>Seconds of real time from seeing to pressing.</summary>
    public float ReactionSeconds { get; set; }
    /// <summary>The reaction time in 60ths of a second.</summary>
    public int ReactionCounts => Math.Max(0, (int)MathF.Round(ReactionSeconds * 60f));

    /// <summary>The reaction time in frames of the length this one has (as many as
    /// <see cref="ReactionCounts"/> at 60 a second, half as many at 30).</summary>
    public int ReactionFrames(Time time)
    {
        float counts = time.FramesAt60Hz > 0.0 ? (float)time.FramesAt60Hz : 1f;
        return Math.Max(0, (int)MathF.Round(ReactionSeconds * 60f / counts));
    }
    public int MovesPressed { get; private set; }
    public BotSight Sight => _sight;
    public BotPlanner Planner => _planner;

    public void Forget()
    {
        _pressCount = 0;
        _promptWaited = -1;
    }

    /// <summary>One frame of play, from the frame's input phase.</summary>
    public void Feed(InputState input, Runtime runtime, RunnerHandler runner)
    {
        _frame++;
        if (_held != Key.None) { input.ReleaseKey(_held); _held = Key.None; }
        if (runner._dead || !runner._touchActive) { Forget(); return; }

        if (runner._paused)
        {
            _pressCount = 0;
            if (!runner._training || runner._trainingInput == RunnerHandler.InputType.na) { _promptWaited = -1; return; }
            _promptWaited = _promptWaited < 0 ? 0 : _promptWaited + runtime.Time.FramesAt60Hz;
            if (_promptWaited >= ReactionCounts)
            {
                _held = KeyFor(runner._trainingInput);
                input.PressKey(_held);
                _promptWaited = -1;
            }
            return;
        }
        _promptWaited = -1;
        // In a training stretch the keys do nothing between the prompts.
        if (runner._training || !runner._active) { _pressCount = 0; return; }

        PressDue(input);

        _body.ReadFrom(runner);
        var now = _body.Observe(runner);
        _sight.Look(runtime.Physics, new System.Numerics.Vector2(now.X, now.Y), runtime.Time.TimeAsDouble);
        // The fixed steps still owed by the clock, and the game time each coming frame adds.
        var time = runtime.Time;
        double owed = time.TimeAsDouble - time.FixedTime;
        double frameGame = (time.UnscaledDeltaTime > 0f ? time.UnscaledDeltaTime : 1f / 60f) * MathF.Max(runner._gameSpeed, 0.01f);
        _planner.SetClock(owed, frameGame);
        _planner.ClearCommitted();
        for (int i = 0; i < _pressCount; i++) _planner.Commit(_pressFrame[i] - _frame, _pressMove[i]);
        // Keys wait in frames of this frame's length: the reaction lasts its real time at any frame rate.
        int delay = ReactionFrames(time);
        if (delay > 0 && Queued(_frame + delay)) return;
        var move = _planner.Choose(now, _sight, delay);
        if (move == BotMove.None) return;
        if (delay == 0) Press(input, move);
        else if (_pressCount < _pressFrame.Length)
        {
            _pressFrame[_pressCount] = _frame + delay;
            _pressMove[_pressCount++] = move;
        }
    }

    private bool Queued(int frame)
    {
        for (int i = 0; i < _pressCount; i++) if (_pressFrame[i] == frame) return true;
        return false;
    }

    private void PressDue(InputState input)
    {
        for (int i = 0; i < _pressCount; i++)
        {
            if (_pressFrame[i] > _frame) continue;
            Press(input, _pressMove[i]);
            _pressFrame[i] = _pressFrame[_pressCount - 1];
            _pressMove[i] = _pressMove[_pressCount - 1];
            _pressCount--;
            i--;
        }
    }

    private void Press(InputState input, BotMove move)
    {
        _held = KeyFor(move switch { BotMove.Jump => RunnerHandler.InputType.up, BotMove.Dash => RunnerHandler.InputType.right, _ => RunnerHandler.InputType.down });
        input.PressKey(_held);
        MovesPressed++;
    }

    /// <summary>The key a player presses for a move: the one it is bound to (the arrow when the
    /// move has no key of its own), so the bot plays on with rebound keys as a player would.</summary>
    public static Key KeyFor(RunnerHandler.InputType input)
    {
        var (action, arrow) = input switch
        {
            RunnerHandler.InputType.up => (BoundAction.jump, Key.Up),
            RunnerHandler.InputType.right => (BoundAction.dash, Key.Right),
            RunnerHandler.InputType.down => (BoundAction.tackle, Key.Down),
            _ => (BoundAction.pause, Key.None),
        };
        if (arrow == Key.None) return Key.None;
        var bound = KeyBindings.KeyOf(action);
        return bound == Key.None ? arrow : bound;
    }
}
