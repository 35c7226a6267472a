using Zorvek.Engine;
using Zorvek.Engine.Animation;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>What the runner's figure builder hands back to the runner prefab.</summary>
public sealed class RunnerFigureParts
{
    /// <summary>The body's animation player (its object also carries <see cref="IdleEvent"/>).</summary>
    public required AnimationPlayer Body { get; init; }
    /// <summary>The puzzle prop's animation player.</summary>
    public required AnimationPlayer Vexil { get; init; }
    /// <summary>The puzzle prop, hidden once the run starts.</summary>
    public required SceneObject VexilObject { get; init; }
    /// <summary>The body cubes in collapse order; exactly one has <c>_reviveTrigger</c>.</summary>
    public required CubeHandler[] Cubes { get; init; }
    /// <summary>The material every body cube shares; its texture is the runner's colour.</summary>
    public required Material BodyMaterial { get; init; }
}
