using System.Numerics;
using Zorvek.Engine.Physics;

namespace Zorvek.Engine.Tests.Physics;

public class TriggerTests
{
    public enum Leave { MoveAway, DisableCollider, Deactivate, Destroy, StopSimulating }

    public static TheoryData<RigidbodyType2D, Leave> Cases()
    {
        var data = new TheoryData<RigidbodyType2D, Leave>();
        foreach (var type in new[] { RigidbodyType2D.Dynamic, RigidbodyType2D.Kinematic })
            foreach (var leave in Enum.GetValues<Leave>())
                data.Add(type, leave);
        return data;
    }

    /// <summary>A body enters a static trigger (kinematic bodies included, which Aether alone never
    /// reports) and then leaves it in one of the ways a game makes things go away.</summary>
    [Theory, MemberData(nameof(Cases))]
    public void Enter_then_exit_reaches_both_sides_once(RigidbodyType2D type, Leave leave)
    {
        var scene = new PhysicsScene(gravity: false);
        var zone = scene.Box("zone", Vector2.Zero, trigger: true, size: new Vector2(2, 2));
        var runner = scene.Box("runner", new Vector2(-4, 0), type);
        var zoneLog = zone.Log();
        var runnerLog = runner.Log();
        scene.Run(2);
        Assert.Empty(zoneLog.Events);

        runner.GetComponent<Rigidbody2D>()!.Position = new Vector2(0.5f, 0);
        scene.Run(2);
        Assert.Equal(new[] { "enter runner" }, zoneLog.Events);
        Assert.Equal(new[] { "enter zone" }, runnerLog.Events);

        switch (leave)
        {
            case Leave.MoveAway: runner.GetComponent<Rigidbody2D>()!.Position = new Vector2(5, 0); break;
            case Leave.DisableCollider: runner.GetComponent<BoxCollider2D>()!.Enabled = false; break;
            case Leave.Deactivate: runner.SetActive(false); break;
            case Leave.Destroy: scene.Runtime.Destroy(runner); break;
            case Leave.StopSimulating: runner.GetComponent<Rigidbody2D>()!.Simulated = false; break;
        }
        scene.Run(3);

        Assert.Equal(new[] { "enter runner", "exit runner" }, zoneLog.Events);
        // An object that went inactive hears nothing more; one that is still there hears its exit.
        bool runnerStillActive = leave is Leave.MoveAway or Leave.DisableCollider or Leave.StopSimulating;
        Assert.Equal(runnerStillActive ? new[] { "enter zone", "exit zone" } : new[] { "enter zone" }, runnerLog.Events);
    }

    [Fact]
    public void Kinematic_move_through_trigger_reports_enter_and_exit()
    {
        var scene = new PhysicsScene(gravity: false);
        var zone = scene.Box("zone", Vector2.Zero, trigger: true);
        var runner = scene.Box("runner", new Vector2(-3, 0), RigidbodyType2D.Kinematic);
        runner.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(5, 0);
        scene.Run(1.5f);
        Assert.Equal(new[] { "enter runner", "exit runner" }, zone.Log().Events);
    }

    /// <summary>A runner at track speed passes a row of zones that meet edge to edge across the seam of
    /// two chunks — a thin pick-up on the seam, a chunk's end trigger and the next chunk's first zone —
    /// and a kinematic enemy coming the other way: each one enters once and exits once, in order.</summary>
    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, 8f)]
    [InlineData(RigidbodyType2D.Dynamic, 15f)]
    [InlineData(RigidbodyType2D.Kinematic, 15f)]
    public void Runner_crossing_a_chunk_seam_enters_and_exits_each_zone_once(RigidbodyType2D type, float speed)
    {
        var scene = new PhysicsScene(gravity: false);
        var chunkA = scene.Runtime.CreateObject("chunkA");
        var chunkB = scene.Runtime.CreateObject("chunkB");
        chunkB.Transform.Position = new Vector3(10, 0, 0);
        var zones = new[]
        {
            scene.Box("zoneA", new Vector2(8, 0), parent: chunkA.Transform, trigger: true),
            scene.Box("end", new Vector2(9.5f, 0), parent: chunkA.Transform, trigger: true, size: new Vector2(1, 3)),
            scene.Box("pickup", new Vector2(10, 0), trigger: true, size: new Vector2(0.3f, 0.3f)),
            scene.Box("zoneB", new Vector2(0.5f, 0), parent: chunkB.Transform, trigger: true),
            scene.Box("enemy", new Vector2(16, 0), RigidbodyType2D.Kinematic, trigger: true, size: new Vector2(0.8f, 0.8f)),
        };
        zones[4].GetComponent<Rigidbody2D>()!.Velocity = new Vector2(-2, 0);
        var runner = scene.Box("runner", new Vector2(6, 0), type, size: new Vector2(0.8f, 1f));
        if (type == RigidbodyType2D.Dynamic) runner.AddComponent(new Runner { Speed = speed });
        else runner.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(speed, 0);

        scene.Run(1.5f);

        foreach (var zone in zones) Assert.Equal(new[] { "enter runner", "exit runner" }, zone.Log().Events);
        var heard = runner.Log().Events;
        Assert.Equal(10, heard.Count);
        foreach (var zone in zones)
        {
            string name = zone.Name;
            Assert.True(heard.IndexOf("enter " + name) < heard.IndexOf("exit " + name), $"{name}: {string.Join(", ", heard)}");
        }
    }

    /// <summary>A crate that fell asleep inside a zone stays inside (no exit while both stand still);
    /// moving the zone away — a pooled chunk taken elsewhere — ends the overlap, and bringing it
    /// back starts a new one, though the crate never woke to look.</summary>
    [Fact]
    public void Sleeping_body_hears_a_zone_moved_away_from_it_and_back()
    {
        var scene = new PhysicsScene();
        scene.Box("floor", Vector2.Zero, size: new Vector2(10, 1));
        var chunk = scene.Runtime.CreateObject("chunk");
        var zone = scene.Box("zone", new Vector2(0, 1.5f), parent: chunk.Transform, trigger: true, size: new Vector2(2, 2));
        var crate = scene.Box("crate", new Vector2(0, 1.1f), RigidbodyType2D.Dynamic);
        var body = crate.GetComponent<Rigidbody2D>()!;
        scene.Run(3f);
        Assert.True(body.IsSleeping);
        Assert.Equal(new[] { "enter crate" }, zone.Log().Events);

        chunk.Transform.Position = new Vector3(20, 0, 0);
        scene.Run(2);
        Assert.True(body.IsSleeping);
        Assert.Equal(new[] { "enter crate", "exit crate" }, zone.Log().Events);

        chunk.Transform.Position = Vector3.Zero;
        scene.Run(2);
        Assert.Equal(new[] { "enter crate", "exit crate", "enter crate" }, zone.Log().Events);
        Assert.Equal(new[] { "enter zone", "hit floor", "exit zone", "enter zone" }, crate.Log().Events);
    }

    [Fact]
    public void Trigger_on_a_child_also_reports_to_the_body_object()
    {
        var scene = new PhysicsScene(gravity: false);
        var zone = scene.Box("zone", Vector2.Zero, trigger: true);
        var runner = scene.Runtime.CreateObject("runner");
        runner.AddComponent<ContactLog>();
        runner.AddComponent(new Rigidbody2D());
        var feet = scene.Box("feet", new Vector2(0, -0.5f), parent: runner.Transform, size: new Vector2(0.5f, 0.2f));
        runner.Transform.Position = new Vector3(-4, 0.5f, 0);
        scene.Run(1);
        runner.GetComponent<Rigidbody2D>()!.Position = new Vector2(0, 0.5f);
        scene.Run(1);

        Assert.Same(runner.GetComponent<Rigidbody2D>(), feet.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        Assert.Equal(new[] { "enter zone" }, feet.Log().Events);
        Assert.Equal(new[] { "enter zone" }, runner.Log().Events);
        Assert.Equal(new[] { "enter feet" }, zone.Log().Events);
    }
}
