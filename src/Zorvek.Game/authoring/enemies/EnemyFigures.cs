using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Enemies;

/// <summary>The enemy figures, as templates for the enemy pools: each kind is built from the figure
/// file (content/figures/) its row of the kinds' table names.</summary>
public static class EnemyFigures
{
    /// <summary>The template of a kind, drawn with the theme's enemy material.</summary>
    public static Prefab Template(EnemyKind kind, Material enemyMaterial)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return new(kind.Name, rt => Build(rt, kind, enemyMaterial));
    }

    /// <summary>The template of one of the game's kinds.</summary>
    public static Prefab Template(EnemyManager.EnemyType type, Material enemyMaterial) => Template(EnemyKinds.Game[type], enemyMaterial);

    public static SceneObject Build(Runtime rt, EnemyManager.EnemyType type, Material m) => Build(rt, EnemyKinds.Game[type], m);

    public static SceneObject Build(Runtime rt, EnemyKind kind, Material m)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if (!Figures.EnemyFigureLibrary.Game.TryGetValue(kind.Figure, out var file))
            throw new ArgumentException($"the kind '{kind.Name}' names no figure '{kind.Figure}'", nameof(kind));
        return file.Build(rt, kind, m);
    }
}
