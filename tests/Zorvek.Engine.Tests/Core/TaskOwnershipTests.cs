/*
 * Starts tasks on components, ends them in different ways and checks that nothing keeps running or
 * goes unreported. The first class covers owners destroyed during their own callbacks, wait
 * conditions that throw and invalid wait arguments. The second checks that a routine's finally
 * block runs exactly once however the task ends. StartTask runs a routine up to its first yield
 * straight away, so step counts already include one step before any frame.
 */
using System.Collections;
using Zorvek.Engine;

namespace Zorvek.Engine.Tests.Core;

/// <summary>Tasks whose owner goes away from inside its own callbacks, and wait conditions that throw:
/// the task ends, the error is logged, and the frame (and every other task) goes on.</summary>
public class TaskOwnershipTests
{
    private sealed class Owner : Component
    {
        public Action<Owner>? Disabled;
        public int Steps;
        protected internal override void OnDisable() => Disabled?.Invoke(this);
        public IEnumerator Counting() { while (true) { Steps++; yield return null; } }
    }

    public enum Ending { ObjectDestroyed, ComponentDestroyed }

    [Theory]
    [InlineData(Ending.ObjectDestroyed)]
    [InlineData(Ending.ComponentDestroyed)]
    public void A_task_started_while_its_owner_is_being_destroyed_does_not_outlive_it(Ending how)
    {
        var rt = new Runtime();
        var o = rt.CreateObject("fader");
        var owner = o.AddComponent(new Owner());
        // A fade-out begun in OnDisable, as a panel would.
        owner.Disabled = c => c.StartTask(c.Counting());
        // Either path fires OnDisable, which starts the task while destruction is under way.
        if (how == Ending.ObjectDestroyed) rt.Destroy(o);
        else rt.Destroy(owner);
        // Taken after destruction as a baseline, so the test does not depend on whether the late
        // task got a first step, only on there being no further ones.
        int after = owner.Steps;
        Frames.Run(rt, 3);
        Assert.Equal(after, owner.Steps);
        // The scheduler must drop the task altogether, not just stop advancing it.
        Assert.Equal(0, rt.Tasks.Count);
    }

    public enum Fault { ConditionThrowsLater, ConditionThrowsAtOnce }

    [Theory]
    [InlineData(Fault.ConditionThrowsLater)]
    [InlineData(Fault.ConditionThrowsAtOnce)]
    public void A_wait_condition_that_throws_ends_its_task_and_is_logged(Fault fault)
    {
        var rt = new Runtime();
        var log = new CaptureLogSink();
        rt.Log.AddSink(log);
        var o = rt.CreateObject("o");
        var bystander = o.AddComponent(new Owner());
        bystander.StartTask(bystander.Counting());
        int checks = 0;
        bool throwNow = fault == Fault.ConditionThrowsAtOnce;
        // With ConditionThrowsLater the first check returns false and the second throws; with
        // ConditionThrowsAtOnce the first check throws already.
        bool Ready() => ++checks > 1 || throwNow ? throw new InvalidOperationException("lost its target") : false;
        IEnumerator Waiting() { yield return new WaitUntil(Ready); Assert.Fail("resumed after its condition threw"); }

        var handle = bystander.StartTask(Waiting());
        Frames.Run(rt, 3);

        Assert.False(handle.IsRunning);
        Assert.True(log.Contains("lost its target"));
        // One step inside StartTask plus one for each of the three frames.
        Assert.Equal(4, bystander.Steps); // the other task went on every frame
    }

    [Fact]
    public void A_wait_of_no_number_is_refused()
    {
        // Comparisons with NaN are false, so such a wait would have no meaningful end; the
        // constructor refuses it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new WaitForSeconds(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => new WaitForSecondsRealtime(float.NaN));
        Assert.Throws<ArgumentNullException>(() => new WaitUntil(null!));
    }
}

public class TaskUnwindTests
{
    private sealed class Guarded : Zorvek.Engine.Component
    {
        public int Finally;
        public int Steps;
        public System.Collections.IEnumerator Work()
        {
            // A suspended C# iterator runs its finally block only if it is resumed to the end or
            // disposed, so stopping this endless loop must dispose it.
            try
            {
                while (true) { Steps++; yield return null; }
            }
            finally { Finally++; }
        }
        public System.Collections.IEnumerator Short()
        {
            try { yield return null; }
            finally { Finally++; }
        }
    }

    public enum Ending { StopTask, Deactivate, Destroy, Finishes }

    [Theory]
    [InlineData(Ending.StopTask)]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.Destroy)]
    [InlineData(Ending.Finishes)]
    public void A_task_ended_any_way_runs_its_finally_block_once(Ending ending)
    {
        var rt = new Zorvek.Engine.Runtime();
        var g = rt.CreateObject("g").AddComponent<Guarded>();
        // Only Short can end by itself, on the first frame after it starts; Work has to be ended
        // by the switch below.
        var handle = g.StartTask(ending == Ending.Finishes ? g.Short() : g.Work());
        // Leaves Work suspended inside its try block when the switch ends it.
        Frames.Run(rt, 2);
        switch (ending)
        {
            case Ending.StopTask: g.StopTask(handle); break;
            case Ending.Deactivate: g.SceneObject.SetActive(false); break;
            case Ending.Destroy: rt.Destroy(g.SceneObject); break;
        }
        // Further frames would expose a second run of the finally block or a task that is still
        // being resumed.
        Frames.Run(rt, 3);
        Assert.False(handle.IsRunning);
        Assert.Equal(1, g.Finally);
    }
}
