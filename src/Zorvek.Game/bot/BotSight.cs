using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;
using Zorvek.Game.Content;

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
    public readonly Bounds2D[] Goodies = new Bounds2D[64];
    public int SolidCount, FallCount, EnemyCount, GoodyCount;

    public void Look(PhysicsWorld2D physics, Vector2 runnerAt)
    {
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
                if (EnemyCount < Enemies.Length && IsLiving(obj)) Enemies[EnemyCount++] = c.Bounds;
            }
            else if (IsGoody(obj) && GoodyCount < Goodies.Length) Goodies[GoodyCount++] = c.Bounds;
        }
        _hits.Clear();
    }

    private static bool IsGoody(SceneObject o) =>
        o.CompareTag("Coin") || o.CompareTag("Magnet") || o.CompareTag("Shield") || o.CompareTag("PointMult") || o.CompareTag("QozBox");

    // A collapsed enemy's cubes fly apart and harm nobody.
    private static bool IsLiving(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.TryGetComponent<EnemyHandler>(out var e)) return !e._dead;
        return true;
    }
}
