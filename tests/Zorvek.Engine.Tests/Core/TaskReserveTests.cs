using System.Collections;
using Zorvek.Engine;

namespace Zorvek.Engine.Tests.Core;

/// <summary>Room made for tasks behind a loading cover: starting that many later makes nothing.</summary>
public class TaskReserveTests
{
    private sealed class Owner : Component;

    // A routine kept and restarted, as the game's cubes keep theirs.
    private sealed class Wait : IEnumerator
    {
        private bool _waited;
        public object? Current => null;
        public bool MoveNext() => !_waited && (_waited = true);
        public void Reset() => _waited = false;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Starting_as_many_tasks_as_were_reserved_allocates_nothing(bool reserved)
    {
        var rt = new Runtime();
        var owner = rt.CreateObject("cubes").AddComponent(new Owner());
        var routines = new Wait[300];
        for (int i = 0; i < routines.Length; i++) routines[i] = new Wait();
        // Warm the calls themselves, then let the tasks end and their records go back.
        owner.StartTask(routines[0]);
        Frames.Run(rt, 3);
        routines[0].Reset();
        if (reserved) rt.Tasks.Reserve(routines.Length);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var r in routines) owner.StartTask(r);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        if (reserved) Assert.Equal(0, made);
        else Assert.True(made > 0, "without the reserve the test shows nothing");
        Assert.Equal(routines.Length, rt.Tasks.Count);
    }
}
