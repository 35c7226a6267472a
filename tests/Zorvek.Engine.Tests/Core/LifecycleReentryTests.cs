/*
 * Runs each Case through one sequence: build a scene, run a frame, clear the journal, perform act,
 * add a bar, run another frame, check settled, perform after. ScriptedRecorder writes its
 * callbacks both to a journal shared by the scene and to a list of its own, and can run an action
 * from inside Awake, OnDisable or OnDestroy. The shared journal shows the order across components,
 * while AssertWhole replays the history of each recorder still in the scene.
 */
using Zorvek.Engine;

namespace Zorvek.Engine.Tests.Core;

/// <summary>Lifecycle callbacks that change the very thing being walked: components destroying
/// themselves or siblings, children leaving for their pool, an object switched back on from its own
/// OnDisable. Whatever they do, every component sees Awake before OnEnable, OnEnable and OnDisable
/// strictly alternating, and nothing is left running under an inactive parent.</summary>
public class LifecycleReentryTests
{
    public enum Case
    {
        ChildGoesBackToPoolInOnDisable,
        ComponentDestroysItselfInOnDisableOnDeactivate,
        ComponentDestroysItselfInOnDisableOnDestroy,
        OnDisableSwitchesItsObjectBackOn,
        ChildDestroysEarlierSiblingInOnDestroy,
        AwakeDestroysEarlierSiblingInPrefab,
    }

    /// <summary>
    /// In the expected text, calls before the bar come from act, and those after it from the next
    /// frame and from after.
    /// </summary>
    [Theory]
    [InlineData(Case.ChildGoesBackToPoolInOnDisable, "e1.OnDisable e2.OnDisable | e2.OnEnable")]
    [InlineData(Case.ComponentDestroysItselfInOnDisableOnDeactivate, "a.OnDisable a.OnDestroy b.OnDisable | b.OnEnable")]
    [InlineData(Case.ComponentDestroysItselfInOnDisableOnDestroy, "a.OnDisable a.OnDestroy b.OnDisable c.OnDisable b.OnDestroy c.OnDestroy |")]
    [InlineData(Case.OnDisableSwitchesItsObjectBackOn, "a.OnDisable a.OnEnable |")]
    [InlineData(Case.ChildDestroysEarlierSiblingInOnDestroy, "c2.OnDisable c2.OnDestroy c1.OnDisable c1.OnDestroy c0.OnDisable c0.OnDestroy |")]
    [InlineData(Case.AwakeDestroysEarlierSiblingInPrefab, "x.Awake y.Awake x.OnDestroy z.Awake y.OnEnable z.OnEnable |")]
    public void Callbacks_that_change_what_is_being_walked_keep_the_lifecycle_whole(Case which, string expected)
    {
        var rt = new Runtime();
        var log = new CaptureLogSink();
        // Captures what the runtime logs, so the test can demand at the end that nothing was
        // reported.
        rt.Log.AddSink(log);
        var journal = new List<string>();
        ScriptedRecorder Add(SceneObject o, string id) => o.AddComponent(new ScriptedRecorder { Id = id, Journal = journal });
        Action act, after = () => { };
        Func<bool> settled = () => true;

        switch (which)
        {
            case Case.ChildGoesBackToPoolInOnDisable:
            {
                var pool = rt.CreateObject("pool");
                pool.SetActive(false);
                var chunk = rt.CreateObject("chunk");
                var e1 = rt.CreateObject("e1", chunk.Transform);
                // e1 leaves chunk's children while chunk is being switched off, and e2 must still
                // be reached. The pool is inactive, so e1 stays off when chunk comes back and only
                // e2.OnEnable follows the bar.
                Add(e1, "e1").WhenDisabled = r => r.Transform.SetParent(pool.Transform);
                var e2 = Add(rt.CreateObject("e2", chunk.Transform), "e2");
                act = () => chunk.SetActive(false);
                after = () => chunk.SetActive(true);
                settled = () => !e2.SceneObject.ActiveInHierarchy && e2.Updates == 0;
                break;
            }
            case Case.ComponentDestroysItselfInOnDisableOnDeactivate:
            {
                var o = rt.CreateObject("o");
                // a leaves the component list in the middle of the walk; a plain index walk would
                // then step over b. Its OnDestroy comes at once, before b.OnDisable.
                Add(o, "a").WhenDisabled = r => rt.Destroy(r);
                Add(o, "b");
                act = () => o.SetActive(false);
                after = () => o.SetActive(true);
                break;
            }
            case Case.ComponentDestroysItselfInOnDisableOnDestroy:
            {
                var o = rt.CreateObject("o");
                // Here the whole object is going, so b and c are both disabled before either is
                // destroyed, and a must not get a second OnDestroy.
                Add(o, "a").WhenDisabled = r => rt.Destroy(r);
                Add(o, "b");
                Add(o, "c");
                act = () => rt.Destroy(o);
                break;
            }
            case Case.OnDisableSwitchesItsObjectBackOn:
            {
                var o = rt.CreateObject("o");
                var child = Add(rt.CreateObject("child", o.Transform), "child");
                bool once = false;
                // The flag limits this to the first OnDisable. The object is on again before b or
                // child is switched off, so neither appears in the expected text and both must
                // keep updating.
                Add(o, "a").WhenDisabled = r => { if (!once) { once = true; r.SceneObject.SetActive(true); } };
                var b = Add(o, "b");
                act = () => o.SetActive(false);
                settled = () => o.ActiveInHierarchy && b.Updates > 0 && child.Updates > 0;
                break;
            }
            case Case.ChildDestroysEarlierSiblingInOnDestroy:
            {
                var p = rt.CreateObject("p");
                var c0 = rt.CreateObject("c0", p.Transform);
                Add(c0, "c0");
                var c1 = rt.CreateObject("c1", p.Transform);
                Add(c1, "c1");
                // Children are destroyed last to first, so c1 is next in line when c2 removes it.
                // It must get its calls only once, and c0 must still be reached.
                Add(rt.CreateObject("c2", p.Transform), "c2").WhenDestroyed = _ => rt.Destroy(c1);
                act = () => rt.Destroy(p);
                settled = () => c0.IsDestroyed && c1.IsDestroyed && rt.Objects.Count == 0;
                break;
            }
            default:
            {
                var prefab = new Prefab("trio", r =>
                {
                    var o = r.CreateObject("o");
                    var x = Add(o, "x");
                    // The hook is set after AddComponent returns, so y's Awake has to come later
                    // than that. x is awake but not yet enabled when destroyed, so it gets
                    // OnDestroy without OnDisable, and z must not be skipped.
                    Add(o, "y").WhenAwake = _ => r.Destroy(x);
                    Add(o, "z");
                    return o;
                });
                act = () => prefab.Instantiate(rt);
                break;
            }
        }

        // The prefab's objects don't exist until act creates them. The other scenes need a frame
        // first, so that their starting callbacks fall in the part of the journal cleared next.
        if (which != Case.AwakeDestroysEarlierSiblingInPrefab) Frames.Run(rt, 1);
        journal.Clear();
        act();
        journal.Add("|");
        // Reset so that settled sees only the updates of the one frame that follows.
        foreach (var r in All(rt)) r.Updates = 0;
        Frames.Run(rt, 1);
        Assert.True(settled(), "the scene did not settle as it should");
        // Runs only once settled has been checked, because it switches back on what act switched
        // off.
        after();

        Assert.Equal(expected, string.Join(" ", journal.Where(e => !e.EndsWith(".Start", StringComparison.Ordinal))));
        Assert.Empty(log.Lines);
        foreach (var r in All(rt)) r.AssertWhole();
    }

    /// <summary>
    /// Visits only recorders still attached to an object in the runtime. It walks the live lists
    /// lazily, so the loops over it just reset counters or assert.
    /// </summary>
    private static IEnumerable<ScriptedRecorder> All(Runtime rt)
    {
        foreach (var o in rt.Objects)
            foreach (var c in o.Components)
                if (c is ScriptedRecorder r) yield return r;
    }
}

/// <summary>A journal writer whose callbacks can run a scripted action, and which checks that its own
/// lifecycle stayed whole.</summary>
internal sealed class ScriptedRecorder : Component
{
    public List<string> Journal = new();
    public string Id = "";
    public Action<ScriptedRecorder>? WhenAwake, WhenDisabled, WhenDestroyed;
    public int Updates;
    /// <summary>
    /// Kept apart from Journal, which is shared and cleared midway, because AssertWhole needs this
    /// recorder's full history from Awake on.
    /// </summary>
    private readonly List<string> _own = new();

    private void Note(string call)
    {
        Journal.Add($"{Id}.{call}");
        _own.Add(call);
    }

    /// <summary>
    /// The call is noted before the hook runs, so whatever the hook sets off comes later in the
    /// journal.
    /// </summary>
    protected internal override void Awake() { Note("Awake"); WhenAwake?.Invoke(this); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    /// <summary>
    /// Updates are only counted, which keeps the journal independent of how many frames run.
    /// </summary>
    protected internal override void Update() => Updates++;
    protected internal override void OnDisable() { Note("OnDisable"); WhenDisabled?.Invoke(this); }
    protected internal override void OnDestroy() { Note("OnDestroy"); WhenDestroyed?.Invoke(this); }

    /// <summary>Awake first and once, OnEnable/OnDisable alternating, Start once, OnDestroy last, and
    /// enabled exactly when it is active and enabled.</summary>
    public void AssertWhole()
    {
        if (_own.Count == 0) return;
        Assert.Equal("Awake", _own[0]);
        bool enabled = false;
        int starts = 0;
        // Starts at 1 because entry 0 was just checked to be Awake; a second Awake therefore falls
        // to the default case and fails.
        for (int i = 1; i < _own.Count; i++)
        {
            switch (_own[i])
            {
                case "OnEnable": Assert.False(enabled, $"{Id}: OnEnable twice in {string.Join(",", _own)}"); enabled = true; break;
                case "OnDisable": Assert.True(enabled, $"{Id}: OnDisable without OnEnable in {string.Join(",", _own)}"); enabled = false; break;
                case "Start": starts++; break;
                case "OnDestroy": Assert.Equal(_own.Count - 1, i); Assert.False(enabled, $"{Id}: destroyed while enabled"); break;
                default: Assert.Fail($"{Id}: {_own[i]} again in {string.Join(",", _own)}"); break;
            }
        }
        Assert.True(starts <= 1);
        // Compares the state replayed from the calls with the one the component reports now, which
        // catches a missing last OnEnable or OnDisable.
        if (!IsDestroyed) Assert.Equal(IsActiveAndEnabled, enabled);
    }
}
