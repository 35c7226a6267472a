/*
 * Assembles the runner's object tree and wires it to its RunnerHandler. Build makes the root with
 * its physics body and box, copies the runner tuning onto the handler, then calls the delegates it
 * was given to hang the figure, effects and power-up visuals under that root. What they return is
 * stored in the handler's fields, so the root must exist before they run. The figure is required,
 * while effects and power-ups may be left out.
 */
using Zorvek.Engine;
using Zorvek.Engine.Physics;
using Zorvek.Game.Authoring.Tuning;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>Builds the runner: its body and box, the figure of cubes, effects and power-up visuals.</summary>
public static class RunnerPrefab
{
    /// <param name="figure">Builds the figure under the runner's root; the game's own figure by default.</param>
    public static RunnerHandler Build(Runtime rt, Func<Runtime, Transform, RunnerFigureParts> figure, Func<Runtime, Transform, RunnerFxHandler?>? effects = null,
        Func<Runtime, Transform, (SceneObject, SceneObject, SceneObject)?>? powerUps = null)
    {
        var root = rt.CreateObject("Runner");
        root.Tag = "Runner";
        root.Layer = Layers.Runner;
        var tuning = TuningSet.Game.Runner;
        var body = root.AddComponent(new Rigidbody2D { Mass = tuning.Mass, FreezeRotation = true });
        // Zero friction keeps contact with the ground or a wall from dragging on the runner's
        // speed.
        root.AddComponent(new BoxCollider2D { Size = tuning.ColliderSize, Offset = tuning.ColliderOffset, Friction = 0f });
        var runner = root.AddComponent<RunnerHandler>();
        runner._gameStartSpeed = tuning.GameStartSpeed;
        runner._gameAccel = tuning.GameAccel;
        runner._gameMaxSpeed = tuning.GameMaxSpeed;
        runner._runSpeed = tuning.RunSpeed;
        runner._startMoveSpeed = tuning.StartMoveSpeed;
        runner._jumpForce = tuning.JumpForce;
        runner._gravity = tuning.Gravity;
        runner._jumpDuration = tuning.JumpPhase;
        runner._dashSpeed = tuning.DashSpeed;
        runner._dashDamp = tuning.DashDamp;
        runner._dashDuration = tuning.DashPhase;
        // RunnerTuning.Read rejects a rewind length that is not below the ring size; at 60 entries
        // a second, a length of 120 would ride back two seconds.
        runner._recListSize = tuning.PathRing;
        runner._reviveDuration = tuning.RewindLength;
        runner._tackeMinSpeed = tuning.TackleMinSpeed;
        runner._tackeMaxSpeed = tuning.TackleMaxSpeed;
        runner._tackleAccel = tuning.TackleAccel;
        runner._collapseUpForce = tuning.CollapseUpForce;
        runner._collapseForwardForce = tuning.CollapseForwardForce;
        runner._collapseTorqueForce = tuning.CollapseTorqueForce;
        runner._enemyMask = Layers.Mask(Layers.Enemy);

        var parts = figure(rt, root.Transform);
        runner._animation = parts.Body;
        runner._vexilAnimation = parts.Vexil;
        // Keep the array's order: it runs from the highest cube down, and its first cube carries
        // the revive trigger.
        runner._cubeHandlers = parts.Cubes;
        // Body cubes share this one material, so a texture set on it recolours them together;
        // accent cubes have their own.
        runner._material = parts.BodyMaterial;
        runner._blue = RunnerTextures.Blue();
        runner._red = RunnerTextures.Red();
        runner._purple = RunnerTextures.Purple();
        runner._green = RunnerTextures.Green();

        runner._runnerFxHandler = effects?.Invoke(rt, root.Transform);
        // The pattern fails on null, so a missing builder and one that returns null both leave the
        // three fields untouched.
        if (powerUps?.Invoke(rt, root.Transform) is var (magnet, shield, pointMult))
        {
            runner._magnetObj = magnet;
            runner._shieldObj = shield;
            runner._pointMultObj = pointMult;
        }
        _ = body;
        return runner;
    }
}
