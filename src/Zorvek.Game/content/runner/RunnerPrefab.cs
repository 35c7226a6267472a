/*
 * Assembles the runner's scene object in one pass and returns its handler. Build makes the root
 * with its physics parts, copies the tuning numbers into the handler, then calls the figure
 * delegate and, where given, the effects and power-up delegates, passing each the root's transform
 * as the parent to build under. The handler's fields are filled after AddComponent returns, so
 * code that runs while it is being added does not see them yet.
 */
using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Game.Content.Runner;

/// <summary>Builds the runner: its body and box, the figure of cubes, effects and power-up visuals.</summary>
public static class RunnerPrefab
{
    /// <param name="figure">Builds the figure under the runner's root; the game's own figure by default.</param>
    public static RunnerHandler Build(Runtime rt, Func<Runtime, Transform, RunnerFigureParts> figure, Func<Runtime, Transform, RunnerFxHandler?>? effects = null,
        Func<Runtime, Transform, (SceneObject, SceneObject, SceneObject)?>? powerUps = null)
    {
        var root = rt.CreateObject("Runner");
        root.Tag = "Runner";
        // BotSight masks this layer out of its overlap query, which keeps the runner's own box out
        // of the bot's hits.
        root.Layer = Layers.Runner;
        var body = root.AddComponent(new Rigidbody2D { Mass = RunnerTuning.Mass, FreezeRotation = true });
        root.AddComponent(new BoxCollider2D { Size = RunnerTuning.ColliderSize, Offset = RunnerTuning.ColliderOffset, Friction = 0f });
        var runner = root.AddComponent<RunnerHandler>();
        runner._gameMaxSpeed = RunnerTuning.GameMaxSpeed;
        runner._tackeMinSpeed = RunnerTuning.TackleMinSpeed;
        runner._tackeMaxSpeed = RunnerTuning.TackleMaxSpeed;
        runner._tackleAccel = RunnerTuning.TackleAccel;
        runner._collapseUpForce = RunnerTuning.CollapseUpForce;
        runner._collapseForwardForce = RunnerTuning.CollapseForwardForce;
        runner._collapseTorqueForce = RunnerTuning.CollapseTorqueForce;
        runner._enemyMask = Layers.Mask(Layers.Enemy);

        var parts = figure(rt, root.Transform);
        runner._animation = parts.Body;
        runner._vexilAnimation = parts.Vexil;
        runner._cubeHandlers = parts.Cubes;
        runner._material = parts.BodyMaterial;
        // Build only hands these four tiles to the handler; it puts none of them on the material.
        runner._blue = Tile("runner-blue", "#3F7BF2", "#2A56B0");
        runner._red = Tile("runner-red", "#F2533F", "#B03222");
        runner._purple = Tile("runner-purple", "#9B5CF2", "#6A35B8");
        runner._green = Tile("runner-green", "#3FCB6A", "#27904A");

        runner._runnerFxHandler = effects?.Invoke(rt, root.Transform);
        // The pattern matches only a non-null tuple, so a missing delegate, or one that returns
        // null, leaves the three power-up fields untouched.
        if (powerUps?.Invoke(rt, root.Transform) is var (magnet, shield, pointMult))
        {
            runner._magnetObj = magnet;
            runner._shieldObj = shield;
            runner._pointMultObj = pointMult;
        }
        _ = body;
        return runner;
    }

    private static Texture2D Tile(string name, string face, string edge) =>
        ProceduralTextures.EdgedTile(name, 32, Color.FromHex(face), Color.FromHex(edge), rim: 3);
}
