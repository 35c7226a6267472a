using Zorvek.Game.Authoring;

namespace Zorvek.Game.Bot;

/// <summary>
/// Chooses the bot's next move by playing the coming second or so in its head: a move is good when
/// some way on from it (up to <see cref="BotTuning.PlanDepth"/> more moves, tried latest first)
/// keeps the runner alive to the horizon. It waits while waiting is safe, moves for coins when a
/// move is as safe and takes more of them. Nothing allocates: every imagined path lives in
/// buffers made once.
/// </summary>
public sealed class BotPlanner
{
    private static readonly BotMove[] s_moves = [BotMove.Jump, BotMove.Dash, BotMove.Tackle];
    private readonly BotBody _body;
    private readonly BotBodyState[][] _paths;
    private readonly int _horizon;
    private BotSight _sight = null!;
    private int _budget;
    // Moves already pressed that the runner has not made yet: the step each lands at.
    private readonly int[] _committedStep = new int[8];
    private readonly BotMove[] _committedMove = new BotMove[8];
    private int _committedCount;

    public BotPlanner(BotBody body, int horizon = BotTuning.HorizonSteps)
    {
        _body = body;
        _horizon = horizon;
        _paths = new BotBodyState[BotTuning.PlanDepth + 2][];
        for (int i = 0; i < _paths.Length; i++) _paths[i] = new BotBodyState[horizon + 1];
    }

    /// <summary>Steps played in the head for the last decision (a figure for the bench).</summary>
    public int LastSteps { get; private set; }
    /// <summary>Whether, at the last decision, it was safe to press nothing.</summary>
    public bool LastWaitSafe { get; private set; }
    public int LastDecisionStep { get; private set; }

    public void ClearCommitted() => _committedCount = 0;

    // The step at which a key pressed j frames from now takes effect: after every fixed step due
    // by the end of that frame (a key is read in the frame's update, after its physics).
    private readonly int[] _frameStep = new int[BotTuning.HorizonSteps * 4 + 2];
    private int _frameCount;
    private int _frameStride = 1;

    /// <summary>The clock as it stands: game time owed to the fixed steps, and game time a frame adds.</summary>
    public void SetClock(double owed, double frameGame)
    {
        _frameCount = 0;
        for (int j = 0; j < _frameStep.Length; j++)
        {
            int k = Math.Max(0, (int)Math.Floor((owed + (j + 1) * frameGame + 1e-7) / BotBody.Step));
            if (k > _horizon) break;
            _frameStep[j] = k;
            _frameCount = j + 1;
        }
        double stepsPerFrame = frameGame / BotBody.Step;
        _frameStride = Math.Max(1, (int)Math.Round(BotTuning.BranchStride / Math.Max(stepsPerFrame, 0.01)));
    }

    public int StepOfFrame(int framesAhead) => framesAhead < _frameCount ? _frameStep[framesAhead] : _horizon;

    public void Commit(int framesAhead, BotMove move)
    {
        if (_committedCount < _committedStep.Length)
        {
            _committedStep[_committedCount] = StepOfFrame(framesAhead);
            _committedMove[_committedCount++] = move;
        }
    }

    /// <summary>The move to press <paramref name="delayFrames"/> frames from now (after <see cref="SetClock"/>).</summary>
    public BotMove Choose(in BotBodyState now, BotSight sight, int delayFrames)
    {
        _sight = sight;
        _budget = BotTuning.StepBudget;
        int decisionStep = Math.Clamp(StepOfFrame(delayFrames), 0, _horizon - 1);

        // The path up to the decision, with the moves already pressed.
        var lead = _paths[^1];
        lead[0] = now;
        for (int k = 0; k < decisionStep; k++)
        {
            lead[k + 1] = lead[k];
            ApplyCommitted(ref lead[k + 1], k);
            _body.Advance(ref lead[k + 1], sight);
        }
        var at = lead[decisionStep];
        if (at.Dead) { LastSteps = decisionStep; return BotMove.None; }
        ApplyCommitted(ref at, decisionStep);

        int used = 0;
        _budget = BotTuning.StepBudget;
        bool waitSafe = Survives(at, decisionStep, delayFrames, BotTuning.PlanDepth, out int waitCoins, out int waitReach);
        used += BotTuning.StepBudget - _budget;
        LastWaitSafe = waitSafe;
        LastDecisionStep = decisionStep;
        BotMove best = BotMove.None;
        int bestCoins = waitSafe ? waitCoins : -1, bestReach = waitSafe ? int.MaxValue : waitReach;
        foreach (var m in s_moves)
        {
            if (!BotBody.CanMake(at, m)) continue;
            var s = at;
            _body.Make(ref s, m);
            // While waiting is safe a move is only worth a short look: is it as safe, and richer?
            _budget = waitSafe ? BotTuning.CoinLookBudget : BotTuning.StepBudget;
            bool safe = Survives(s, decisionStep, delayFrames, waitSafe ? 0 : BotTuning.PlanDepth - 1, out int coins, out int reach);
            used += (waitSafe ? BotTuning.CoinLookBudget : BotTuning.StepBudget) - _budget;
            if (safe)
            {
                // A move that is needed, or that takes more coins than waiting would.
                if (bestReach != int.MaxValue || coins > bestCoins) { best = m; bestCoins = coins; bestReach = int.MaxValue; }
            }
            else if (bestReach != int.MaxValue && reach > bestReach) { best = m; bestReach = reach; }
        }
        LastSteps = used;
        return best;
    }

    private void ApplyCommitted(ref BotBodyState s, int step)
    {
        for (int i = 0; i < _committedCount; i++)
            if (_committedStep[i] == step && BotBody.CanMake(s, _committedMove[i])) _body.Make(ref s, _committedMove[i]);
    }

    /// <summary>Whether some way on from this state, with at most <paramref name="depth"/> more
    /// moves, lives to the horizon; the coins that way takes, or how far the longest-living got.</summary>
    private bool Survives(in BotBodyState start, int step, int frame, int depth, out int coins, out int reach)
    {
        // Fewest moves first: a plan of one move is found long before the two-move search is done.
        reach = 0;
        coins = 0;
        for (int d = 0; d <= depth; d++)
        {
            if (SurvivesWith(start, step, frame, d, out coins, out int r)) { reach = int.MaxValue; return true; }
            reach = Math.Max(reach, r);
            if (_budget <= 0) break;
        }
        return false;
    }

    private bool SurvivesWith(in BotBodyState start, int step, int frame, int depth, out int coins, out int reach)
    {
        var path = _paths[depth < 0 ? 0 : depth];
        path[step] = start;
        int end = step;
        while (end < _horizon && !path[end].Dead && _budget > 0)
        {
            path[end + 1] = path[end];
            if (end > step) ApplyCommitted(ref path[end + 1], end);
            _body.Advance(ref path[end + 1], _sight);
            _budget--;
            end++;
        }
        reach = end;
        coins = path[end].Coins;
        if (!path[end].Dead && end >= _horizon && Recoverable(path[end])) return true;
        if (depth <= 0 || _budget <= 0) return false;

        // Latest first: the move made at the last moment that still works disturbs the least.
        int bestReach = end;
        // Only at frame ends, where a key can land: the last first.
        int lastFrame = frame + 1;
        while (lastFrame + 1 < _frameCount && _frameStep[lastFrame + 1] < end) lastFrame++;
        for (int j = lastFrame; j > frame && j < _frameCount; j -= _frameStride)
        {
            int k = _frameStep[j];
            if (k <= step || k >= end) continue;
            if (k < end - BotTuning.BranchWindow) break;
            var here = path[k];
            if (here.Dead) continue;
            foreach (var m in s_moves)
            {
                if (!BotBody.CanMake(here, m)) continue;
                var s = here;
                _body.Make(ref s, m);
                if (SurvivesWith(s, k, j, depth - 1, out coins, out int r)) { reach = int.MaxValue; return true; }
                if (r > bestReach) bestReach = r;
                if (_budget <= 0) { reach = bestReach; return false; }
            }
        }
        reach = bestReach;
        coins = 0;
        return false;
    }

    // Alive at the horizon is enough when it stands on something or still has a move to save itself.
    private static bool Recoverable(in BotBodyState s) => s.Grounded || s.JumpCounter < 2 || !s.DashDone;
}
