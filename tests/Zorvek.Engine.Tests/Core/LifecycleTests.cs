/*
 * Drives a Runtime by hand, one Tick at a time, and checks the order and number of lifecycle calls
 * its components receive. Most tests attach Recorder components that share one journal list, so a
 * single ordered comparison covers calls across several objects. Scene loads wait for a later
 * Tick, while adding, enabling, disabling and destroying take effect inside the call itself, so
 * those tests assert without running a frame. Every test builds its own Runtime and shares nothing
 * with the others.
 */
using Zorvek.Engine;

namespace Zorvek.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_components_all_wake_before_any_starts_and_frame_order_holds()
    {
        var rt = new Runtime();
        var journal = new List<string>();
        // The builder only runs when the load completes inside Tick, so its own assertion is
        // evaluated there and not at registration.
        rt.Scenes.Register("s", r =>
        {
            var a = r.CreateObject("a");
            a.AddComponent(new Recorder { Id = "a", Journal = journal });
            var b = r.CreateObject("b", a.Transform);
            b.AddComponent(new Recorder { Id = "b", Journal = journal });
            // Nothing wakes while the scene is still being built.
            Assert.Empty(journal);
        });
        rt.Scenes.LoadScene("s");
        Assert.Empty(journal); // the load completes at a later frame
        // One tick of 0.02 s is long enough for one fixed step, which is why FixedUpdate appears
        // once per object. Calls are grouped by phase, with parent a before child b in each.
        rt.Tick(0.02f);
        Assert.Equal(new[]
        {
            "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable", "a.Start", "b.Start",
            "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, journal);
    }

    [Fact]
    public void Loading_destroys_the_old_scene_and_keeps_survivors_with_their_state()
    {
        var rt = new Runtime();
        int builds = 0;
        SceneObject? keeper = null;
        rt.Scenes.Register("s", r =>
        {
            builds++;
            r.CreateObject("plain");
            // The builder runs once per load and the captured variable outlives both runs, so the
            // keeper is made only on the first. Without this check the second load would add
            // another keeper and overwrite the reference the assertions use.
            if (keeper == null)
            {
                keeper = r.CreateObject("keeper");
                keeper.AddComponent<TaskRunner>();
                r.Scenes.DontDestroyOnLoad(keeper);
            }
        });
        string? loaded = null;
        rt.Scenes.Loaded += n => loaded = n;
        rt.Scenes.LoadScene("s");
        // The keeper is assigned inside the builder, so this frame must run before the
        // null-forgiving read of it below.
        Frames.Run(rt, 1);
        var runner = keeper!.GetComponent<TaskRunner>()!;
        runner.StartTask(runner.Counting());
        // Held from before the reload, because a later Find by name could only reach the
        // replacement.
        var firstPlain = rt.Find("plain")!;
        Frames.Run(rt, 3);
        int stepsBefore = runner.Steps;

        rt.Scenes.LoadScene("s");
        Frames.Run(rt, 1);

        Assert.Equal(2, builds);
        Assert.Equal("s", loaded);
        Assert.True(firstPlain.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        // Exactly one match shows both that the new object was built and that the destroyed one
        // has left the runtime's list.
        Assert.Single(rt.Objects, o => o.Name == "plain");
        Assert.True(runner.Steps > stepsBefore, "a survivor's task keeps running across the load");
    }

    [Fact]
    public void SetActive_fires_enable_and_disable_down_the_hierarchy_and_wakes_late_children()
    {
        var rt = new Runtime();
        var journal = new List<string>();
        var parent = rt.CreateObject("p");
        var child = rt.CreateObject("c", parent.Transform);
        // Deactivated before the component is added; on an active object AddComponent would wake
        // it at once and the empty-journal check would fail.
        child.SetActive(false);
        child.AddComponent(new Recorder { Id = "c", Journal = journal });
        Assert.Empty(journal); // inactive: not woken yet

        child.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, journal);

        journal.Clear();
        // Switching the parent changes the child's effective state but not its own flag, so the
        // child comes back by itself when the parent does. Awake is not repeated, and Start is
        // absent because no frame has run.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, journal);

        journal.Clear();
        // Destroying the parent takes the child with it inside this call, and OnDisable comes
        // before OnDestroy.
        rt.Destroy(parent);
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy" }, journal);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_disabled_components_skip_updates()
    {
        var rt = new Runtime();
        var journal = new List<string>();
        var o = rt.CreateObject("o");
        var rec = o.AddComponent(new Recorder { Id = "o", Journal = journal });
        // AddComponent has already run Awake and OnEnable, so this adds OnDisable to the journal.
        // The two frames that follow add nothing, not even Start, which stays pending until the
        // component is enabled again.
        rec.Enabled = false;
        Frames.Run(rt, 2);
        Assert.Equal(new[] { "o.Awake", "o.OnEnable", "o.OnDisable" }, journal);
        journal.Clear();
        rec.Enabled = true;
        // A tick of 1 ms brings no fixed step due here, so the expected list has no FixedUpdate.
        rt.Tick(0.001f);
        Assert.Equal(new[] { "o.OnEnable", "o.Start", "o.Update", "o.LateUpdate" }, journal);
    }

    [Fact]
    public void Prefab_builds_a_fresh_tree_that_wakes_as_a_whole()
    {
        var rt = new Runtime();
        var journal = new List<string>();
        var prefab = new Prefab("pair", r =>
        {
            var root = r.CreateObject("root");
            root.AddComponent(new Recorder { Id = "root", Journal = journal });
            r.CreateObject("leaf", root.Transform).AddComponent(new Recorder { Id = "leaf", Journal = journal });
            return root;
        });
        // The position is given to the root. The leaf has no local offset, so its world X is also
        // 3.
        var one = prefab.Instantiate(rt, new System.Numerics.Vector3(3, 0, 0), System.Numerics.Quaternion.Identity);
        var two = prefab.Instantiate(rt);
        Assert.NotSame(one, two);
        Assert.Equal(3f, one.Find("leaf")!.Transform.Position.X, 4);
        // Both instances write to the same journal, so only the first four entries belong to the
        // first one. Both Awake calls precede either OnEnable, which shows that objects do not
        // wake one by one while the builder runs.
        Assert.Equal(new[] { "root.Awake", "leaf.Awake", "root.OnEnable", "leaf.OnEnable" }, journal.Take(4));
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_frame_goes_on()
    {
        var rt = new Runtime();
        var log = new CaptureLogSink();
        rt.Log.AddSink(log);
        // Added before the good object, so its Update throws first and the later "g.Update" entry
        // proves the phase carried on past the exception.
        rt.CreateObject("bad").AddComponent<Thrower>();
        var journal = new List<string>();
        rt.CreateObject("good").AddComponent(new Recorder { Id = "g", Journal = journal });
        rt.Tick(0.001f);
        Assert.Contains("g.Update", journal);
        Assert.True(log.Contains("Update failed"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Unknown_scene_is_refused_clearly()
    {
        var rt = new Runtime();
        // The name is checked when the load is requested, not at the later frame that would
        // complete it, so the caller gets the exception directly.
        var e = Assert.Throws<ArgumentException>(() => rt.Scenes.LoadScene("nowhere"));
        Assert.Contains("nowhere", e.Message);
    }

    /// <summary>
    /// Pairs each overridden hook with an overload of the same name but different parameters. The
    /// overloads all add to Helpers, so any value above zero means the engine called the wrong
    /// method.
    /// </summary>
    private class WithOverloads : Component
    {
        public int Updates, LateUpdates, FixedUpdates, Helpers;
        protected internal override void Update() => Updates++;
        public void Update(float seconds) => Helpers++;
        protected internal override void LateUpdate() => LateUpdates++;
        public void LateUpdate(int frame) => Helpers++;
        protected internal override void FixedUpdate() => FixedUpdates++;
        private void FixedUpdate(bool first) => Helpers++;
    }

    /// <summary>
    /// Declares an overload on the derived type while the real hook is inherited, so the hook must
    /// still be found one level up.
    /// </summary>
    private sealed class OverloadInSubclass : WithOverloads
    {
        public void Update(string why) => Helpers++;
    }

    /// <summary>
    /// Overrides no hook at all; methods that merely share a hook's name must not be called.
    /// </summary>
    private sealed class OnlyOverloads : Component
    {
        public int Calls;
        public void Update(float seconds) => Calls++;
        public void FixedUpdate(int step) => Calls++;
    }

    [Fact]
    public void Hooks_are_found_beside_overloads_of_the_same_name()
    {
        var rt = new Runtime();
        var plain = rt.CreateObject("plain").AddComponent(new WithOverloads());
        var derived = rt.CreateObject("derived").AddComponent(new OverloadInSubclass());
        var helpers = rt.CreateObject("helpers").AddComponent(new OnlyOverloads());
        // Six frames give exactly six Update and LateUpdate calls. Fixed steps follow elapsed
        // time, about 0.1 s here, so their count is only required to be above zero.
        Frames.Run(rt, 6);
        foreach (var c in new WithOverloads[] { plain, derived })
        {
            Assert.Equal((6, 6), (c.Updates, c.LateUpdates));
            Assert.True(c.FixedUpdates > 0);
            Assert.Equal(0, c.Helpers);
        }
        Assert.Equal(0, helpers.Calls);
    }
}
