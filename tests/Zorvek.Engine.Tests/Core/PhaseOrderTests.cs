namespace Zorvek.Engine.Tests.Core;

/// <summary>Declared orders run lowest first in every phase; the rest keep the order they were added in.</summary>
public class PhaseOrderTests
{
    private static readonly List<string> Calls = new();

    private abstract class Noting : Component
    {
        public string Id = "";
        protected internal override void Update() => Calls.Add($"U {Id}");
        protected internal override void LateUpdate() => Calls.Add($"L {Id}");
        protected internal override void FixedUpdate() => Calls.Add($"F {Id}");
    }

    private sealed class Plain : Noting { }

    [PhaseOrder(-5)]
    private sealed class Early : Noting { }

    [PhaseOrder(5)]
    private sealed class Late : Noting { }

    /// <summary>Adds an early component while Update walks the list: nothing runs twice or is skipped.</summary>
    private sealed class Spawner : Noting
    {
        protected internal override void Update()
        {
            base.Update();
            if (Time.FrameCount == 2) SceneObject.Runtime.CreateObject("spawned").AddComponent(new Early { Id = "spawned" });
        }
    }

    [Fact]
    public void Declared_orders_run_first_or_last_in_every_phase_and_the_rest_in_build_order()
    {
        lock (Calls)
        {
            Calls.Clear();
            var rt = new Runtime();
            // Built in an order the declarations must override.
            rt.CreateObject("a").AddComponent(new Late { Id = "late1" });
            rt.CreateObject("b").AddComponent(new Plain { Id = "plain1" });
            rt.CreateObject("c").AddComponent(new Early { Id = "early" });
            rt.CreateObject("d").AddComponent(new Spawner { Id = "plain2" });
            rt.CreateObject("e").AddComponent(new Late { Id = "late2" });
            rt.Tick(0.02f);
            Assert.Equal(new[]
            {
                "F early", "F plain1", "F plain2", "F late1", "F late2",
                "U early", "U plain1", "U plain2", "U late1", "U late2",
                "L early", "L plain1", "L plain2", "L late1", "L late2",
            }, Calls);

            Calls.Clear();
            rt.Tick(1f / 60f); // no fixed step; the spawned one joins after this Update
            Assert.Equal(new[]
            {
                "U early", "U plain1", "U plain2", "U late1", "U late2",
                "L early", "L plain1", "L plain2", "L late1", "L late2",
            }, Calls);

            Calls.Clear();
            rt.Tick(1f / 60f);
            Assert.Equal(new[] { "F early", "F spawned", "F plain1" }, Calls.Take(3));
            Assert.Equal(new[] { "U early", "U spawned", "U plain1" }, Calls.Where(c => c[0] == 'U').Take(3));
        }
    }
}
