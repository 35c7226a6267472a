using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;
using Zorvek.Game.Authoring;

namespace Zorvek.Game.Bot;

/// <summary>
/// What the bot sees around the runner, as the scene stands this frame: the blocks' boxes, the fall
/// zones, the living enemies and the coins and pick-ups still there. Nothing else: no segment file,
/// no random generator. Filled from one overlap query; nothing allocates once warm.
/// </summary>
public sealed class BotSight
{
    public const int Capacity = 256;
    private readonly List<Collider2D> _hits = new(Capacity);

    public readonly Bounds2D[] Solids = new Bounds2D[Capacity];
    public readonly Bounds2D[] Falls = new Bounds2D[Capacity];
    public readonly Bounds2D[] Enemies = new Bounds2D[64];
    /// <summary>Each enemy's motion, in units per second of game time, from the last look.</summary>
    public readonly System.Numerics.Vector2[] EnemyVelocity = new System.Numerics.Vector2[64];
    /// <summary>Whether a tackle kills each enemy (its kind's row says), or fails on it.</summary>
    public readonly bool[] EnemyFallsToTackle = new bool[64];
    /// <summary>How high up a block's left face a block abutting it covers (its face is bare above).</summary>
    public readonly float[] FaceCoveredTo = new float[Capacity];
    private readonly Bounds2D[] _lastEnemies = new Bounds2D[64];
    private int _lastEnemyCount;
    private double _lastLookTime = double.NaN;
    public readonly Bounds2D[] Goodies = new Bounds2D[64];
    public int SolidCount, FallCount, EnemyCount, GoodyCount;

    public void Look(PhysicsWorld2D physics, Vector2 runnerAt, double gameTime = double.NaN)
    {
        Array.Copy(Enemies, _lastEnemies, EnemyCount);
        _lastEnemyCount = EnemyCount;
        SolidCount = FallCount = EnemyCount = GoodyCount = 0;
        _hits.Clear();
        var min = new Vector2(runnerAt.X - BotTuning.ViewBehind, BotTuning.ViewBottom);
        var max = new Vector2(runnerAt.X + BotTuning.ViewAhead, BotTuning.ViewTop);
        bool triggers = physics.QueriesHitTriggers;
        physics.QueriesHitTriggers = true;
        physics.OverlapBox((min + max) * 0.5f, max - min, 0f, _hits, ~Layers.Mask(Layers.Runner) & ~Layers.Mask(Layers.RunnerCubes) & ~Layers.Mask(Layers.EnemyCubes));
        physics.QueriesHitTriggers = triggers;
        for (int i = 0; i < _hits.Count; i++)
        {
            var c = _hits[i];
            if (!c.IsActiveAndEnabled) continue;
            var obj = c.SceneObject;
            if (obj.CompareTag("Block"))
            {
                if (!c.IsTrigger && SolidCount < Solids.Length) Solids[SolidCount++] = c.Bounds;
            }
            else if (obj.CompareTag("Fall")) { if (FallCount < Falls.Length) Falls[FallCount++] = c.Bounds; }
            else if (obj.CompareTag("Enemy"))
            {
                if (EnemyCount < Enemies.Length && IsLiving(obj, out bool fallsToTackle))
                {
                    EnemyFallsToTackle[EnemyCount] = fallsToTackle;
                    Enemies[EnemyCount++] = c.Bounds;
                }
            }
            else if (IsGoody(obj) && GoodyCount < Goodies.Length) Goodies[GoodyCount++] = c.Bounds;
        }
        _hits.Clear();
        CoverFaces();
        TrackEnemies(gameTime);
    }

    // A block flush against another at the same height or lower shows only the part of its left
    // face above its neighbour: running across the seam strikes nothing.
    private void CoverFaces()
    {
        for (int i = 0; i < SolidCount; i++)
        {
            float covered = Solids[i].Min.Y;
            for (int j = 0; j < SolidCount; j++)
            {
                if (i == j) continue;
                ref readonly var n = ref Solids[j];
                if (MathF.Abs(n.Max.X - Solids[i].Min.X) < 0.02f && n.Min.Y <= covered + 0.02f && n.Max.Y > covered) covered = n.Max.Y;
            }
            FaceCoveredTo[i] = covered;
        }
    }

    // An enemy seen last time close to where one is now is the same one, moving.
    private void TrackEnemies(double gameTime)
    {
        double dt = gameTime - _lastLookTime;
        _lastLookTime = gameTime;
        for (int i = 0; i < EnemyCount; i++)
        {
            EnemyVelocity[i] = Vector2.Zero;
            if (!(dt > 1e-4)) continue;
            var c = Enemies[i].Center;
            float best = 0.5f;
            for (int j = 0; j < _lastEnemyCount; j++)
            {
                float d = DetMath.Distance(_lastEnemies[j].Center, c);
                if (d < best) { best = d; EnemyVelocity[i] = (c - _lastEnemies[j].Center) / (float)dt; }
            }
        }
    }

    private static bool IsGoody(SceneObject o) =>
        o.CompareTag("Coin") || o.CompareTag("Magnet") || o.CompareTag("Shield") || o.CompareTag("PointMult") || o.CompareTag("QozBox");

    // A collapsed enemy's cubes fly apart and harm nobody. An enemy box with no enemy on it is
    // taken as living, and falling to a tackle.
    private static bool IsLiving(SceneObject obj, out bool fallsToTackle)
    {
        fallsToTackle = true;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.TryGetComponent<EnemyHandler>(out var e))
            {
                fallsToTackle = e._tackle == EnemyTackle.kills;
                return !e._dead;
            }
        return true;
    }
}
