/*
 * Turns an enemy kind into its figure by handing the runtime and material to that kind's own
 * builder. Template only wraps this call in a delegate, so an unknown kind throws when the
 * delegate runs, not when the template is made.
 */
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Enemies;

/// <summary>The eleven enemy figures, as templates for the enemy pools.</summary>
public static class EnemyFigures
{
    /// <summary>The template of a kind, drawn with the theme's enemy material.</summary>
    public static Prefab Template(EnemyManager.EnemyType type, Material enemyMaterial) =>
        new(type.ToString(), rt => Build(rt, type, enemyMaterial));

    /// <summary>
    /// A new kind needs its own arm here; a value without one throws instead of yielding a missing
    /// or wrong figure.
    /// </summary>
    public static SceneObject Build(Runtime rt, EnemyManager.EnemyType type, Material m) => type switch
    {
        EnemyManager.EnemyType.bat => BatFigure.Build(rt, m),
        EnemyManager.EnemyType.batty => BattyFigure.Build(rt, m),
        EnemyManager.EnemyType.bitter => BitterFigure.Build(rt, m),
        EnemyManager.EnemyType.column => ColumnFigure.Build(rt, m),
        EnemyManager.EnemyType.cow => CowFigure.Build(rt, m),
        EnemyManager.EnemyType.dragon => DragonFigure.Build(rt, m),
        EnemyManager.EnemyType.dragonfly => DragonflyFigure.Build(rt, m),
        EnemyManager.EnemyType.hammer => HammerFigure.Build(rt, m),
        EnemyManager.EnemyType.lubster => LubsterFigure.Build(rt, m),
        EnemyManager.EnemyType.twoLeg => TwoLegFigure.Build(rt, m),
        EnemyManager.EnemyType.zombie => ZombieFigure.Build(rt, m),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not an enemy kind"),
    };
}
