/*
 * Checks the engine's clock, fixed steps, tasks and seeded random numbers by driving a Runtime by
 * hand. Probe and Sequencer are small components whose tasks and callbacks only record what ran,
 * so a test ticks a known number of frames and then reads their fields. Frame counts stand for
 * time: sixty frames make one real second, and the time scale turns that into game time. No test
 * waits on the wall clock, so the expected counts follow from arithmetic alone.
 */
using System.Collections;
using Zorvek.Engine;

namespace Zorvek.Engine.Tests.Core;

public class TimeAndTaskTests
{
    private sealed class Probe : Component
    {
        public int FixedSteps;
        public bool Done;
        /// <summary>
        /// Starts at -1 so that a task body which has not run yet cannot pass for one that ran in
        /// the current frame.
        /// </summary>
        public int FirstStepFrame = -1;
        protected internal override void FixedUpdate() => FixedSteps++;
        public IEnumerator WaitOneSecond()
        {
            FirstStepFrame = Time.FrameCount;
            yield return new WaitForSeconds(1f);
            Done = true;
        }
    }

    [Theory]
    [InlineData(1f, 60, 50)]  // 1 real second: 1 game second, 50 fixed steps
    [InlineData(2f, 30, 100)] // half a real second at scale 2 ends the 1 s wait; fixed steps double
    public void Game_time_waits_and_fixed_steps_follow_the_time_scale(float scale, int framesToFinish, int fixedPerRealSecond)
    {
        var rt = new Runtime();
        rt.Time.TimeScale = scale;
        var probe = rt.CreateObject("p").AddComponent<Probe>();
        rt.Tick(Frames.Step); // probe starts
        probe.FixedSteps = 0;
        probe.StartTask(probe.WaitOneSecond());
        Assert.Equal(rt.Time.FrameCount, probe.FirstStepFrame); // first step inside the call
        // Stops one frame short, so the two asserts pin the exact frame on which the wait ends. At
        // scale 2, 30 frames × 1/60 s × 2 = 1 game second.
        Frames.Run(rt, framesToFinish - 1);
        Assert.False(probe.Done);
        Frames.Run(rt, 1);
        Assert.True(probe.Done);

        probe.FixedSteps = 0;
        Frames.Run(rt, 60);
        // At the default step of 0.02 s, one game second holds 50 steps and two hold 100. One step
        // either way is allowed because time carried over from earlier frames can push a step
        // across the edge of the count.
        Assert.InRange(probe.FixedSteps, fixedPerRealSecond - 1, fixedPerRealSecond + 1);
    }

    [Fact]
    public void A_huge_real_step_is_clamped()
    {
        var rt = new Runtime();
        var probe = rt.CreateObject("p").AddComponent<Probe>();
        rt.Tick(5f);
        Assert.Equal(rt.Time.MaximumDeltaTime, rt.Time.DeltaTime, 5);
        // A 0.1 s clamp holds 0.1 / 0.02 = 5 steps; the unclamped 5 s would have run about 250.
        Assert.True(probe.FixedSteps <= 5);
    }

    /// <summary>A fixed step of zero (or no number) would make the frame loop run fixed steps forever.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Clock_steps_that_are_not_positive_are_refused_and_the_old_ones_kept(float bad)
    {
        var rt = new Runtime();
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Time.FixedDeltaTime = bad);
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Time.MaximumDeltaTime = bad);
        Assert.Equal(0.02f, rt.Time.FixedDeltaTime);
        Assert.Equal(0.1f, rt.Time.MaximumDeltaTime);
        var probe = rt.CreateObject("p").AddComponent<Probe>();
        // Six frames make 0.1 s, which is five steps of 0.02 s, so the loop still runs on the
        // values kept after the refusals.
        Frames.Run(rt, 6);
        Assert.Equal(5, probe.FixedSteps);
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_stops_its_tasks()
    {
        var rt = new Runtime();
        var a = rt.CreateObject("a").AddComponent<TaskRunner>();
        var b = rt.CreateObject("b").AddComponent<TaskRunner>();
        a.StartTask(a.Counting());
        b.StartTask(b.Counting());
        Frames.Run(rt, 3);
        // One step inside StartTask and one for each of the three frames.
        Assert.Equal(4, a.Steps);
        a.SceneObject.SetActive(false);
        rt.Destroy(b.SceneObject);
        Frames.Run(rt, 3);
        Assert.Equal(4, a.Steps);
        Assert.Equal(4, b.Steps);
        a.SceneObject.SetActive(true);
        Frames.Run(rt, 3);
        Assert.Equal(4, a.Steps); // a stopped task stays stopped
    }

    private sealed class Sequencer : Component
    {
        public List<string> Steps = new();
        public bool Flag;
        public IEnumerator Outer()
        {
            Steps.Add("outer-start");
            // Yielding another enumerator runs it as part of this task: Outer goes on only when
            // Inner has ended.
            yield return Inner();
            Steps.Add("after-inner");
            yield return new WaitUntil(() => Flag);
            Steps.Add("after-flag");
        }
        private IEnumerator Inner()
        {
            Steps.Add("inner");
            yield return null;
            Steps.Add("inner-end");
        }
    }

    [Fact]
    public void Nested_tasks_and_wait_until_resume_in_order()
    {
        var rt = new Runtime();
        var s = rt.CreateObject("s").AddComponent<Sequencer>();
        var handle = s.StartTask(s.Outer());
        // No tick has happened yet, so StartTask itself ran through Outer into Inner, up to the
        // first yield that has to wait.
        Assert.Equal(new[] { "outer-start", "inner" }, s.Steps);
        Frames.Run(rt, 2);
        Assert.Equal(new[] { "outer-start", "inner", "inner-end", "after-inner" }, s.Steps);
        // Flag is still false, so the task is parked on WaitUntil rather than finished.
        Assert.True(handle.IsRunning);
        s.Flag = true;
        Frames.Run(rt, 1);
        Assert.Equal("after-flag", s.Steps[^1]);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Random_is_deterministic_and_respects_its_ranges()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        bool sawLow = false, sawHighInt = false;
        for (int i = 0; i < 20000; i++)
        {
            Assert.Equal(a.Value, b.Value);
            // b makes the same draw and drops it, which keeps both generators at the same position
            // for the next comparison of Value.
            int n = a.Range(0, 3); b.Range(0, 3);
            Assert.InRange(n, 0, 2);
            // Seeing both 0 and 2 shows that the whole integer range is reached, with the upper
            // bound 3 left out.
            sawLow |= n == 0; sawHighInt |= n == 2;
            float f = a.Range(-1f, 1f); b.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        Assert.True(sawLow && sawHighInt);
        // An empty integer range gives its lower bound instead of throwing.
        Assert.Equal(5, a.Range(5, 5));
        a.InitState(7); b.InitState(8);
        Assert.NotEqual(a.Value, b.Value);
    }
}
