using System.Collections;

namespace Zorvek.Engine.Tests.Core;

/// <summary>Tasks and their waits make nothing once warm; the scheduler's reuse of its records never
/// lets an old handle reach a newer task.</summary>
public class TaskReuseTests
{
    /// <summary>A routine that can be started again (a compiler iterator is a fresh object per call,
    /// which is the caller's allocation, not the scheduler's): waits a frame, a game-time wait, a
    /// real-time wait and a condition, then ends.</summary>
    private sealed class Rerunnable : IEnumerator
    {
        private readonly WaitForSeconds _game = new(0f);
        private readonly WaitForSecondsRealtime _real = new(0f);
        private readonly WaitUntil _until;
        private int _step;
        public int Ends;
        public Rerunnable() => _until = new WaitUntil(() => true);
        public object? Current { get; private set; }
        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0: Current = null; return true;
                case 1: _game.Seconds = 0.03f; Current = _game; return true;
                case 2: _real.Seconds = 0.02f; Current = _real; return true;
                case 3: Current = _until; return true;
                default: Ends++; return false;
            }
        }
        public void Reset() => _step = 0;
    }

    private sealed class Owner : Component
    {
        public readonly Rerunnable[] Routines = [new(), new(), new()];
        private readonly TaskHandle[] _handles = new TaskHandle[3];
        protected internal override void Update()
        {
            for (int i = 0; i < Routines.Length; i++)
            {
                if (_handles[i].IsRunning) continue;
                Routines[i].Reset();
                _handles[i] = StartTask(Routines[i]);
            }
        }
    }

    [Fact]
    public void Starting_waiting_and_ending_tasks_allocates_nothing_once_warm()
    {
        var rt = new Runtime();
        var owner = rt.CreateObject("owner").AddComponent(new Owner());
        Frames.Run(rt, 120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames.Run(rt, 600);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(owner.Routines.All(r => r.Ends > 50), $"tasks ran to their end: {string.Join(",", owner.Routines.Select(r => r.Ends))}");
        Assert.Equal(0, made);
    }

    private sealed class Plain : Component
    {
        public int Steps;
        public IEnumerator Forever() { while (true) { Steps++; yield return null; } }
        public IEnumerator Once() { Steps++; yield break; }
    }

    [Fact]
    public void A_handle_kept_after_its_task_ended_never_stops_the_task_that_reuses_its_record()
    {
        var rt = new Runtime();
        var c = rt.CreateObject("c").AddComponent(new Plain());
        var old = c.StartTask(c.Once());
        Frames.Run(rt, 1); // ended and put aside for reuse
        Assert.False(old.IsRunning);

        var fresh = c.StartTask(c.Forever());
        c.StopTask(old);
        Frames.Run(rt, 3);
        Assert.True(fresh.IsRunning);
        Assert.False(old.IsRunning);
        Assert.NotEqual(old, fresh);
        c.StopTask(fresh);
        Frames.Run(rt, 1);
        Assert.False(fresh.IsRunning);
        Assert.False(default(TaskHandle).IsRunning);
    }

    /// <summary>Restarts a kept wait-then-act routine when asked, stopping the task that ran it.</summary>
    private sealed class Freezer : Component
    {
        public int Acts;
        public double LastActAt = double.NaN;
        private readonly WaitThenAct _routine;
        private TaskHandle? _task;
        public Freezer() => _routine = new WaitThenAct(new WaitForSeconds(0.5f), () => { Acts++; LastActAt = Time.TimeAsDouble; });
        public void Collapse()
        {
            StopTask(_task);
            _task = StartTask(_routine.Restart());
        }
    }

    [Fact]
    public void A_kept_wait_then_act_acts_once_per_start_restarts_from_its_beginning_and_makes_nothing()
    {
        var rt = new Runtime();
        var f = rt.CreateObject("cube").AddComponent(new Freezer());
        Frames.Run(rt, 2);
        Assert.Equal(0, f.Acts); // made, never started: nothing to do

        f.Collapse();
        Frames.Run(rt, 60);
        Assert.Equal(1, f.Acts);

        // A second collapse mid-wait starts the wait over: one act, half a second after it.
        f.Collapse();
        Frames.Run(rt, 15);
        double again = rt.Time.TimeAsDouble;
        f.Collapse();
        Frames.Run(rt, 60);
        Assert.Equal(2, f.Acts);
        Assert.InRange(f.LastActAt - again, 0.49, 0.52);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            f.Collapse();
            Frames.Run(rt, 40);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(22, f.Acts);
    }
}
