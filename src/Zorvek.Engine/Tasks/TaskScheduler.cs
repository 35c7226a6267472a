using System.Collections;

namespace Zorvek.Engine;

/// <summary>Waits this many seconds of game time (so it ends sooner when the game runs faster).</summary>
public sealed class WaitForSeconds
{
    /// <param name="seconds">Game seconds; zero or less resumes on the next frame.</param>
    public WaitForSeconds(float seconds) =>
        Seconds = float.IsNaN(seconds) ? throw new ArgumentOutOfRangeException(nameof(seconds), "wait time must be a number") : seconds;
    public float Seconds { get; }
}

/// <summary>Waits this many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    /// <param name="seconds">Real seconds; zero or less resumes on the next frame.</param>
    public WaitForSecondsRealtime(float seconds) =>
        Seconds = float.IsNaN(seconds) ? throw new ArgumentOutOfRangeException(nameof(seconds), "wait time must be a number") : seconds;
    public float Seconds { get; }
}

/// <summary>Waits until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public Func<bool> Condition { get; }
}

/// <summary>A running resumable task. Yield one to wait for it to finish.</summary>
public sealed class TaskHandle
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal Component Owner = null!;
    internal double ResumeAt = double.NegativeInfinity;
    internal bool Realtime;
    internal Func<bool>? Until;
    internal TaskHandle? Awaited;
    internal int LastStepFrame = -1;
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Steps resumable tasks once per frame, after <c>Update</c>. Yieldable: <c>null</c> (next frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, another
/// <see cref="IEnumerator"/> (run as a nested step) or a <see cref="TaskHandle"/>.</summary>
public sealed class TaskScheduler
{
    private readonly Runtime _runtime;
    private readonly List<TaskHandle> _tasks = new();
    private readonly List<TaskHandle> _unwinding = new();

    internal TaskScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _tasks.Count;

    internal TaskHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new TaskHandle { Owner = owner };
        if (owner.Destroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"task not started: {owner} is inactive");
            handle.IsRunning = false;
            return handle;
        }
        handle.Stack.Push(routine);
        _tasks.Add(handle);
        handle.LastStepFrame = _runtime.Time.FrameCount;
        Advance(handle);
        return handle;
    }

    internal void Stop(TaskHandle handle) => handle.IsRunning = false;

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _tasks.Count; i++)
            if (_tasks[i].Owner == owner) _tasks[i].IsRunning = false;
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < _tasks.Count; i++)
            if (_tasks[i].Owner.SceneObject == obj) _tasks[i].IsRunning = false;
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
            if (!t.IsRunning || t.LastStepFrame == frame) continue;
            if (t.Owner.Destroyed) { t.IsRunning = false; continue; }
            if (!IsDue(t, time)) continue;
            t.LastStepFrame = frame;
            Advance(t);
        }
        RemoveStopped();
    }

    /// <summary>Takes ended tasks out of the list, then unwinds the iterators of the ones that were
    /// stopped mid-way, so their <c>finally</c> blocks run (a panel hidden mid-request gets to
    /// re-enable its buttons). Unwinding happens after the list is settled, since a finally block
    /// may start or stop tasks.</summary>
    private void RemoveStopped()
    {
        int kept = 0;
        for (int i = 0; i < _tasks.Count; i++)
        {
            var t = _tasks[i];
            if (t.IsRunning) _tasks[kept++] = t;
            else if (t.Stack.Count > 0) _unwinding.Add(t);
        }
        _tasks.RemoveRange(kept, _tasks.Count - kept);
        for (int i = 0; i < _unwinding.Count; i++) Unwind(_unwinding[i]);
        _unwinding.Clear();
    }

    private void Unwind(TaskHandle t)
    {
        while (t.Stack.Count > 0)
        {
            var e = t.Stack.Pop();
            if (e is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception ex) { _runtime.Log.Error($"task of {t.Owner} failed while stopping: {ex}"); }
        }
    }

    private bool IsDue(TaskHandle t, Time time)
    {
        if (t.Awaited != null) { if (t.Awaited.IsRunning) return false; t.Awaited = null; }
        if (t.Until != null) { if (!Check(t, t.Until)) return false; t.Until = null; }
        double now = t.Realtime ? time.UnscaledTime : time.TimeAsDouble;
        return now + 1e-9 >= t.ResumeAt;
    }

    private void Advance(TaskHandle t)
    {
        t.ResumeAt = double.NegativeInfinity;
        while (t.IsRunning && t.Stack.Count > 0)
        {
            var top = t.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _runtime.Log.Error($"task of {t.Owner} failed: {e}");
                t.IsRunning = false;
                return;
            }
            if (!t.IsRunning) return;
            if (!moved) { t.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case WaitForSeconds w: t.Realtime = false; t.ResumeAt = _runtime.Time.TimeAsDouble + w.Seconds; return;
                case WaitForSecondsRealtime r: t.Realtime = true; t.ResumeAt = _runtime.Time.UnscaledTime + r.Seconds; return;
                case WaitUntil u:
                    if (Check(t, u.Condition)) continue;
                    if (!t.IsRunning) return;
                    t.Until = u.Condition; return;
                case TaskHandle other:
                    if (!other.IsRunning) continue;
                    t.Awaited = other; return;
                case IEnumerator nested: t.Stack.Push(nested); continue;
                default: return;
            }
        }
        if (t.Stack.Count == 0) t.IsRunning = false;
    }

    /// <summary>Evaluates a wait condition; one that throws is logged and ends its task.</summary>
    private bool Check(TaskHandle t, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e)
        {
            _runtime.Log.Error($"task of {t.Owner} failed in its wait condition: {e}");
            t.IsRunning = false;
            return false;
        }
    }
}
