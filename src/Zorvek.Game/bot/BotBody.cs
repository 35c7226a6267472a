using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Game.Bot;

/// <summary>A move the bot can make: the three keys, or none.</summary>
public enum BotMove : byte { None, Jump, Dash, Tackle }

/// <summary>The runner as the bot imagines it, one physics step at a time.</summary>
public struct BotBodyState
{
    public float X, Y, Vx, Vy, TackleSpeed;
    public int JumpCounter, DashStepsLeft, Coins;
    /// <summary>Steps played since the bot looked.</summary>
    public int T;
    public bool Grounded, Dashing, DashDone, Tackling, GravityOn, JumpForcePending, Dead;
    /// <summary>Enemies killed and goodies taken in the bot's head (bit per index in the sight).</summary>
    public ulong EnemiesGone, GoodiesTaken;
}

/// <summary>
/// The runner's motion as a player learns it by playing: its speed, how high a jump carries, how
/// far a dash flies, a tackle's dive, what a block face, a fall zone and an enemy do to it. The
/// numbers are read from the runner itself; the rules mirror what the runner does on screen.
/// </summary>
public sealed class BotBody
{
    public const float Step = 0.02f;
    private const float Skin = 0.02f;      // overlap that counts as touching a block
    private const float LandReach = 0.03f; // how far into a top a landing still counts
    private const float Clearance = 0.05f; // room it keeps from a block's face and underside
    private const float TopClearance = 0.12f; // how far above a corner it passes when rising past it
    private const float FallMargin = 0.05f;   // a fall zone is felt a little before it is reached

    public float HalfWidth = 0.25f, Height = 1.4f;
    public float MaxMotion = 3f, DashSpeed = 15f, DashDamp = 3f, DashSeconds = 0.5f;
    public float JumpImpulse = 300f / 0.9f * Step, Gravity = 9.81f * 1.5f;
    public float TackleMin = 8f, TackleMax = 22f, TackleAccel = 40f;
    /// <summary>The landing areas' inset from a block's sides and reach above its top.</summary>
    public float AreaInset = 0.06f, AreaAbove = 0.15f, AreaBelow = 0.05f;

    public void ReadFrom(RunnerHandler r)
    {
        MaxMotion = r._runSpeed;
        DashSpeed = r._dashSpeed;
        DashDamp = r._dashDamp;
        DashSeconds = r._dashDuration / 60f;
        float mass = r._rigidbody.Mass;
        JumpImpulse = r._jumpForce / mass * Step;
        Gravity = DetMath.Length(r._rigidbody.Runtime.Physics.Gravity) * r._gravity;
        TackleMin = r._tackeMinSpeed;
        TackleMax = r._tackeMaxSpeed;
        TackleAccel = r._tackleAccel;
    }

    /// <summary>The runner as it stands now.</summary>
    public BotBodyState Observe(RunnerHandler r)
    {
        var p = r._rigidbody.Position;
        var v = r._rigidbody.Velocity;
        float speed = MathF.Max(r._gameSpeed, 0.01f);
        int dashSteps = 0;
        if (r._dashing)
        {
            // The dash's phase is counted in 60ths of a real second after the frame's steps, so it is
            // taken to end a step early.
            float framesLeft = (float)(r._dashDuration / speed - r.DashFrames);
            dashSteps = Math.Max(1, (int)MathF.Floor(framesLeft / 60f * speed / Step) - 1);
        }
        return new BotBodyState
        {
            X = p.X, Y = p.Y, Vx = r._motionSpeed, Vy = v.Y,
            TackleSpeed = r.TackleSpeed,
            JumpCounter = r._jumpCounter,
            DashStepsLeft = dashSteps,
            Grounded = r._grounded,
            Dashing = r._dashing,
            DashDone = r._dashDone,
            Tackling = r._tackling,
            GravityOn = r._rigidbody.GravityScale != 0f,
        };
    }

    public static bool CanMake(in BotBodyState s, BotMove m) => m switch
    {
        BotMove.Jump => s.JumpCounter <= 1,
        BotMove.Dash => !s.DashDone,
        BotMove.Tackle => !s.Grounded && !s.Tackling,
        _ => true,
    };

    /// <summary>The key's effect, as the runner makes the move at the end of a frame.</summary>
    public void Make(ref BotBodyState s, BotMove m)
    {
        switch (m)
        {
            case BotMove.Jump:
                s.JumpCounter++;
                s.Tackling = false;
                if (s.Grounded) s.DashDone = false;
                s.GravityOn = true;
                s.Vy = 0f;
                s.JumpForcePending = true;
                break;
            case BotMove.Dash:
                s.Dashing = true;
                s.DashDone = true;
                s.Vx = DashSpeed;
                s.GravityOn = false;
                s.Vy = 0f;
                s.DashStepsLeft = (int)MathF.Floor(DashSeconds / Step) - 1;
                break;
            case BotMove.Tackle:
                s.Tackling = true;
                s.TackleSpeed = TackleMin;
                break;
        }
    }

    /// <summary>One physics step of 0.02 s of game time against what the bot sees.</summary>
    public void Advance(ref BotBodyState s, BotSight sight)
    {
        if (s.Dead) return;
        s.T++;
        if (s.Tackling) s.TackleSpeed = MathF.Min(s.TackleSpeed + TackleAccel * Step, TackleMax);
        s.Vx += (MaxMotion - s.Vx) * MathF.Min(Step * DashDamp, 1f);
        if (s.Tackling) s.Vy = -s.TackleSpeed;
        if (s.JumpForcePending) { s.Vy += JumpImpulse; s.JumpForcePending = false; }
        if (s.GravityOn) s.Vy -= Gravity * Step;
        float prevY = s.Y, prevRight = s.X + HalfWidth;
        s.X += s.Vx * Step;
        s.Y += s.Vy * Step;

        float left = s.X - HalfWidth, right = s.X + HalfWidth;
        for (int i = 0; i < sight.SolidCount; i++)
        {
            ref readonly var b = ref sight.Solids[i];
            if (right + Clearance <= b.Min.X || left >= b.Max.X - Skin) continue;
            if (s.Y + Height + Clearance <= b.Min.Y) continue;
            bool crossingFace = prevRight + Clearance <= b.Min.X;
            if (crossingFace)
            {
                // Reaching the bare part of a block's left face kills, even a hair below its top;
                // so does rising past its corner too close, where the face is struck first.
                float bareFrom = sight.FaceCoveredTo[i];
                float bareTo = b.Max.Y + (s.Vy > 0f ? TopClearance : Skin);
                if (bareTo > bareFrom && s.Y < bareTo && s.Y + Height + Clearance > bareFrom) { s.Dead = true; return; }
                continue;
            }
            if (s.Y >= b.Max.Y - Skin) continue;
            // Coming down just past a block's left edge deeper than it overlaps it, the body is
            // pushed off sideways: the face is struck, not the top.
            float overlapX = MathF.Min(right, b.Max.X) - MathF.Max(left, b.Min.X);
            bool nearFace = prevRight <= b.Min.X + 0.15f && sight.FaceCoveredTo[i] < b.Max.Y;
            if (s.Vy <= 0f && prevY >= b.Max.Y - LandReach && !(nearFace && overlapX < b.Max.Y - s.Y + Clearance))
            {
                s.Y = b.Max.Y;
                s.Vy = 0f;
                continue;
            }
            s.Dead = true; // its underside, or into it from inside its span
            return;
        }

        bool grounded = false;
        for (int i = 0; i < sight.SolidCount; i++)
        {
            ref readonly var b = ref sight.Solids[i];
            if (right <= b.Min.X + AreaInset || left >= b.Max.X - AreaInset) continue;
            if (s.Y > b.Max.Y + AreaAbove || s.Y + Height < b.Max.Y - AreaBelow) continue;
            grounded = true;
            break;
        }
        if (grounded && !s.Grounded) Land(ref s);
        s.Grounded = grounded;

        for (int i = 0; i < sight.FallCount; i++)
            if (Overlaps(sight.Falls[i], left, right, s.Y, FallMargin)) { s.Dead = true; return; }
        if (s.Y < -30f) { s.Dead = true; return; }

        for (int i = 0; i < sight.EnemyCount; i++)
        {
            if ((s.EnemiesGone & (1UL << i)) != 0) continue;
            var shift = sight.EnemyVelocity[i] * (s.T * Step);
            var e = new Bounds2D(sight.Enemies[i].Min + shift, sight.Enemies[i].Max + shift);
            if (!Overlaps(e, left, right, s.Y, BotTuning_EnemyMargin)) continue;
            // Near enough to be struck, but a kill needs a real touch: it is not counted early.
            // A dash skimming under it within its margin strikes nothing and is no safer than
            // running under it so close: the rise out of the dash meets its underside.
            bool skimming = s.Dashing && !s.Tackling && s.Y + Height <= e.Min.Y;
            // A tackle on a kind it fails on is no defence: meeting it is as if not tackling.
            bool tackleKills = s.Tackling && sight.EnemyFallsToTackle[i];
            if ((tackleKills || s.Dashing) && !skimming && !Overlaps(e, left, right, s.Y, -BotTuning_EnemyMargin)) continue;
            if (tackleKills)
            {
                s.EnemiesGone |= 1UL << i;
                s.JumpCounter = 1;
                s.Tackling = false;
                s.DashDone = false;
                s.GravityOn = true;
                s.Vy = 0f;
                s.JumpForcePending = true;
            }
            else if (s.Dashing)
            {
                s.EnemiesGone |= 1UL << i;
                s.DashDone = false;
                if (s.JumpCounter == 2) s.JumpCounter = 1;
            }
            else { s.Dead = true; return; }
        }

        for (int i = 0; i < sight.GoodyCount; i++)
            if ((s.GoodiesTaken & (1UL << i)) == 0 && Overlaps(sight.Goodies[i], left, right, s.Y, 0f))
            {
                s.GoodiesTaken |= 1UL << i;
                s.Coins++;
            }

        if (s.Dashing && --s.DashStepsLeft <= 0)
        {
            s.Dashing = false;
            s.DashDone = false;
            s.GravityOn = true;
        }
    }

    private const float BotTuning_EnemyMargin = Authoring.BotTuning.EnemyMargin;

    private bool Overlaps(in Bounds2D b, float left, float right, float y, float margin) =>
        right > b.Min.X - margin && left < b.Max.X + margin && y + Height > b.Min.Y - margin && y < b.Max.Y + margin;

    private static void Land(ref BotBodyState s)
    {
        s.GravityOn = true;
        s.Tackling = false;
        s.JumpCounter = 0;
        s.DashDone = false;
    }
}
