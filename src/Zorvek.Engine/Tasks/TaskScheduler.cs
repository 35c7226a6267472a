using System.Collections;

namespace Zorvek.Engine;

/// <summary>Waits this many seconds of game time (so it ends sooner when the game runs faster).
/// The time is read when the wait is yielded, so a task may keep one and set it before each wait.</summary>
public sealed class WaitForSeconds
{
    private float _seconds;

    /// <param name="seconds">Game seconds; zero or less resumes on the next frame.</param>
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds
    {
        get => _seconds;
        set => _seconds = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "wait time must be a number") : value;
    }
}

/// <summary>Waits this many real seconds, whatever the time scale (read when yielded, as
/// <see cref="WaitForSeconds"/>).</summary>
public sealed class WaitForSecondsRealtime
{
    private float _seconds;

    /// <param name="seconds">Real seconds; zero or less resumes on the next frame.</param>
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds
    {
        get => _seconds;
        set => _seconds = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "wait time must be a number") : value;
    }
}

/// <summary>Waits until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public Func<bool> Condition { get; }
}

/// <summary>A task started on a component: stop it, ask whether it still runs, or yield it to wait
/// for it to finish (yielding it boxes it: one small allocation for that wait). A handle kept after its
/// task ended stays ended: the scheduler reuses its own records, never a handle's meaning.</summary>
public readonly struct TaskHandle : IEquatable<TaskHandle>
{
    internal readonly TaskRun? Run;
    internal readonly int Generation;

    internal TaskHandle(TaskRun run)
    {
        Run = run;
        Generation = run.Generation;
    }

    public bool IsRunning => Run != null && Run.Generation == Generation && Run.Running;

    public bool Equals(TaskHandle other) => ReferenceEquals(Run, other.Run) && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is TaskHandle other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Run, Generation);
    public static bool operator ==(TaskHandle a, TaskHandle b) => a.Equals(b);
    public static bool operator !=(TaskHandle a, TaskHandle b) => !a.Equals(b);
}

/// <summary>The scheduler's record of one running task; reused for a later task once this one has
/// ended and unwound (its generation moves on, so old handles no longer reach it).</summary>
internal sealed class TaskRun
{
    public readonly Stack<IEnumerator> Stack = new(2);
    public Component Owner = null!;
    public double ResumeAt = double.NegativeInfinity;
    public bool Realtime;
    public Func<bool>? Until;
    public TaskHandle Awaited;
    public bool Awaiting;
    public int LastStepFrame = -1;
    public bool Running;
    public int Generation;
}

/// <summary>Steps resumable tasks once per frame, after <c>Update</c>. Yieldable: <c>null</c> (next frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, another
/// <see cref="IEnumerator"/> (run as a nested step) or a <see cref="TaskHandle"/>.</summary>
public sealed class TaskScheduler
{
    private readonly Runtime _runtime;
    private readonly List<TaskRun> _tasks = new();
    private readonly List<TaskRun> _unwinding = new();
    private readonly Stack<TaskRun> _spare = new();

    internal TaskScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _tasks.Count;

    /// <summary>Makes room for <paramref name="count"/> tasks at once (their records and the lists
    /// that hold them), so that starting that many later makes nothing. Call it behind a loading
    /// cover, with the most a scene ever runs at once.</summary>
    public void Reserve(int count)
    {
        if (_tasks.Capacity < count) _tasks.Capacity = count;
        if (_unwinding.Capacity < count) _unwinding.Capacity = count;
        _spare.EnsureCapacity(count);
        for (int have = _tasks.Count + _spare.Count; have < count; have++) _spare.Push(new TaskRun());
    }

    internal TaskHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.Destroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"task not started: {owner} is inactive");
            return default;
        }
        var run = _spare.Count > 0 ? _spare.Pop() : new TaskRun();
        run.Owner = owner;
        run.Running = true;
        run.Stack.Push(routine);
        _tasks.Add(run);
        run.LastStepFrame = _runtime.Time.FrameCount;
        var handle = new TaskHandle(run);
        Advance(run);
        return handle;
    }

    /// <summary>Stops the task the handle names, if it still runs and is one of this runtime's.</summary>
    internal void Stop(TaskHandle handle)
    {
        if (handle.IsRunning && handle.Run!.Owner.SceneObject.Runtime == _runtime) handle.Run.Running = false;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _tasks.Count; i++)
            if (_tasks[i].Owner == owner) _tasks[i].Running = false;
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < _tasks.Count; i++)
            if (_tasks[i].Owner.SceneObject == obj) _tasks[i].Running = false;
    }

    internal void Step()
    {
        var time = _runtime.Time;
        int frame = time.FrameCount;
        // Tasks started during this loop were stepped by Start already and wait for the next frame.
        int count = _tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (!t.Running || t.LastStepFrame == frame) continue;
            if (t.Owner.Destroyed) { t.Running = false; continue; }
            if (!IsDue(t, time)) continue;
            t.LastStepFrame = frame;
            Advance(t);
        }
        RemoveStopped();
    }

    /// <summary>Takes ended tasks out of the list, then unwinds the iterators of the ones that were
    /// stopped mid-way, so their <c>finally</c> blocks run (a panel hidden mid-request gets to
    /// re-enable its buttons). Unwinding happens after the list is settled, since a finally block
    /// may start or stop tasks. Then the records are kept for later tasks.</summary>
    private void RemoveStopped()
    {
        int kept = 0;
        for (int i = 0; i < _tasks.Count; i++)
        {
            var t = _tasks[i];
            if (t.Running) _tasks[kept++] = t;
            else _unwinding.Add(t);
        }
        _tasks.RemoveRange(kept, _tasks.Count - kept);
        for (int i = 0; i < _unwinding.Count; i++) Unwind(_unwinding[i]);
        for (int i = 0; i < _unwinding.Count; i++) Recycle(_unwinding[i]);
        _unwinding.Clear();
    }

    private void Recycle(TaskRun t)
    {
        t.Stack.Clear();
        t.Owner = null!;
        t.Until = null;
        t.Awaited = default;
        t.Awaiting = false;
        t.ResumeAt = double.NegativeInfinity;
        t.Realtime = false;
        t.LastStepFrame = -1;
        t.Generation++;
        _spare.Push(t);
    }

    private void Unwind(TaskRun t)
    {
        while (t.Stack.Count > 0)
        {
            var e = t.Stack.Pop();
            if (e is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception ex) { _runtime.Log.Error($"task of {t.Owner} failed while stopping: {ex}"); }
        }
    }

    private bool IsDue(TaskRun t, Time time)
    {
        if (t.Awaiting) { if (t.Awaited.IsRunning) return false; t.Awaiting = false; t.Awaited = default; }
        if (t.Until != null) { if (!Check(t, t.Until)) return false; t.Until = null; }
        double now = t.Realtime ? time.UnscaledTime : time.TimeAsDouble;
        return now + 1e-9 >= t.ResumeAt;
    }

    private void Advance(TaskRun t)
    {
        t.ResumeAt = double.NegativeInfinity;
        while (t.Running && t.Stack.Count > 0)
        {
            var top = t.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _runtime.Log.Error($"task of {t.Owner} failed: {e}");
                t.Running = false;
                return;
            }
            if (!t.Running) return;
            if (!moved) { t.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case WaitForSeconds w: t.Realtime = false; t.ResumeAt = _runtime.Time.TimeAsDouble + w.Seconds; return;
                case WaitForSecondsRealtime r: t.Realtime = true; t.ResumeAt = _runtime.Time.UnscaledTime + r.Seconds; return;
                case WaitUntil u:
                    if (Check(t, u.Condition)) continue;
                    if (!t.Running) return;
                    t.Until = u.Condition; return;
                case TaskHandle other:
                    if (!other.IsRunning) continue;
                    t.Awaited = other; t.Awaiting = true; return;
                case IEnumerator nested: t.Stack.Push(nested); continue;
                default: return;
            }
        }
        if (t.Stack.Count == 0) t.Running = false;
    }

    /// <summary>Evaluates a wait condition; one that throws is logged and ends its task.</summary>
    private bool Check(TaskRun t, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e)
        {
            _runtime.Log.Error($"task of {t.Owner} failed in its wait condition: {e}");
            t.Running = false;
            return false;
        }
    }
}
