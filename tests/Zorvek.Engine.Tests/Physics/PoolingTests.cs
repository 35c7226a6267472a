/*
 * Checks that objects can leave the physics world, be moved and come back without stale contacts,
 * colliders or pending moves. The tests switch a chunk or body off, change it while it is out,
 * switch it on and step again, then read event logs, poses and ray hits. The order matters: what
 * is done between off and on must take effect at the new place and leave nothing at the old one.
 * One test also compares the bytes allocated by a first activation with and without Prepare.
 */
using System.Numerics;
using Zorvek.Engine.Physics;

namespace Zorvek.Engine.Tests.Physics;

/// <summary>Objects reused by switching them off, moving them and switching them on again, as the
/// track's chunks and their cubes are.</summary>
public class PoolingTests
{
    [Fact]
    public void A_reused_chunk_meets_the_runner_afresh_where_it_was_moved()
    {
        var scene = new PhysicsScene();
        var chunk = scene.Runtime.CreateObject("chunk");
        scene.Box("floor", Vector2.Zero, parent: chunk.Transform, size: new Vector2(10, 1));
        var zone = scene.Box("zone", new Vector2(0, 1.5f), parent: chunk.Transform, size: new Vector2(1, 2), trigger: true);
        var runner = scene.Box("runner", new Vector2(0, 1.1f), RigidbodyType2D.Dynamic);
        scene.Run(10);
        // The runner starts inside the zone, which spans y 0.5 to 2.5, and 0.1 above the floor. It
        // therefore enters the zone first and hits the floor some steps later, within the ten.
        Assert.Equal(new[] { "enter zone", "hit floor" }, runner.Log().Events);

        chunk.SetActive(false);
        chunk.Transform.Position = new Vector3(30, 0, 0);
        var body = runner.GetComponent<Rigidbody2D>()!;
        // Puts the runner at the same height over the chunk's new place and stops it, so the
        // second meeting repeats the first. The single step that follows runs while the chunk is
        // still off.
        body.Position = new Vector2(30, 1.1f);
        body.Velocity = Vector2.Zero;
        scene.Run(1);
        chunk.SetActive(true);
        scene.Run(10);

        Assert.Equal(new[] { "enter zone", "hit floor", "exit zone", "enter zone", "hit floor" }, runner.Log().Events);
        Assert.Equal(new[] { "enter runner", "enter runner" }, zone.Log().Events); // inactive, it heard no exit
        // The floor's half height 0.5, the box's half height 0.5 and a contact gap of about 0.015
        // add up to 1.015.
        Assert.Equal(1.015f, runner.Transform.Position.Y, 0.01f); // resting on the moved floor
        Assert.False(scene.Runtime.Physics.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10f).Hit); // nothing left behind
    }

    [Fact]
    public void A_chunk_prepared_while_off_is_met_like_any_other_and_its_first_turn_on_makes_less()
    {
        (List<string> Events, long Bytes) Play(bool prepare)
        {
            var scene = new PhysicsScene();
            var chunk = scene.Runtime.CreateObject("chunk");
            // Switched off before its children are made, so none of the 22 colliders enters the
            // world until the measured activation.
            chunk.SetActive(false);
            scene.Box("floor", Vector2.Zero, parent: chunk.Transform, size: new Vector2(10, 1));
            scene.Box("zone", new Vector2(0, 1.5f), parent: chunk.Transform, size: new Vector2(1, 2), trigger: true);
            // The blocks only add bulk to the activation: their tops are at -1.5, under the
            // floor's underside at -0.5, so the runner never touches them.
            for (int i = 0; i < 20; i++) scene.Box("block" + i, new Vector2(-4 + i * 0.4f, -2), parent: chunk.Transform, size: new Vector2(0.4f, 1));
            var runner = scene.Box("runner", new Vector2(0, 1.1f), RigidbodyType2D.Dynamic);
            scene.Run(1);
            if (prepare) scene.Runtime.Physics.Prepare(chunk);
            Assert.Equal(0, scene.Runtime.Physics.ColliderCount - 1); // only the runner is in the world
            // Only SetActive lies between the two readings. Prepare has already run and the events
            // come later, so neither affects the count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            chunk.SetActive(true);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            scene.Run(10);
            return (runner.Log().Events, bytes);
        }
        var plain = Play(prepare: false);
        var prepared = Play(prepare: true);
        Assert.Equal(new[] { "enter zone", "hit floor" }, prepared.Events);
        // Preparing may change when the work is done but not what the runner meets, so both runs
        // must log the same events in the same order.
        Assert.Equal(plain.Events, prepared.Events);
        Assert.True(prepared.Bytes < plain.Bytes / 2, $"first turn-on made {prepared.Bytes} B prepared, {plain.Bytes} B not");
    }

    /// <summary>A move asked of a body out of the world (its chunk switched off) lands at once instead
    /// of waiting to replay over wherever the object is put before it comes back.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_move_asked_while_out_of_the_world_is_not_replayed_later(bool placedAfterwards, bool bodyDisabled)
    {
        var scene = new PhysicsScene(gravity: false);
        var cube = scene.Box("cube", Vector2.Zero, RigidbodyType2D.Kinematic);
        var body = cube.GetComponent<Rigidbody2D>()!;
        // One step with the body in the world comes first, so what follows tests leaving it and
        // not a body that never entered.
        scene.Run(1);

        if (bodyDisabled) body.Enabled = false;
        else cube.SetActive(false);
        body.MovePosition(new Vector2(5, 5));
        body.MoveRotation(45f);
        // No tick has run since the request. A body in the world would wait for its next step, but
        // one outside it must show the new pose at once.
        Assert.Equal(new Vector2(5, 5), body.Position);
        if (placedAfterwards)
        {
            // This later placement has to win. If the move were still pending, it would pull the
            // cube from (10, 0) back to (5, 5) at 45° after it returns.
            cube.Transform.Position = new Vector3(10, 0, 0);
            cube.Transform.Rotation = Quaternion.Identity;
        }
        if (bodyDisabled) body.Enabled = true;
        else cube.SetActive(true);
        // Two steps give a left-over move time to act and any velocity lent for it time to show as
        // drift.
        scene.Run(2);

        var expected = placedAfterwards ? new Vector2(10, 0) : new Vector2(5, 5);
        Assert.Equal(expected, cube.Transform.Position.XYOnly());
        Assert.Equal(placedAfterwards ? 0f : 45f, body.Rotation, 0.001f);
    }
}
