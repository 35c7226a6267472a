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
