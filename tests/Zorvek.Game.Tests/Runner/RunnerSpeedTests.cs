using Zorvek.Game.Bot;

namespace Zorvek.Game.Tests.Runner;

/// <summary>The runner's forward speed is one number: every move that sets the runner going again
/// takes it, and so does the bot that imagines the runner.</summary>
public class RunnerSpeedTests
{
    private const float Tuned = 4.25f;

    private static RunnerFixture TunedRun()
    {
        var f = new RunnerFixture((rt, p) =>
        {
            RunnerFixture.Flat(rt, p);
            // A wall far ahead, to die on for the revive.
            RunnerFixture.Block(rt, p, 30, 0, 2, 3);
        });
        f.Runner._runSpeed = Tuned;
        f.StartRun();
        return f;
    }

    public static readonly TheoryData<string> SetOffs = new() { "start", "resume", "revive" };

    [Theory]
    [MemberData(nameof(SetOffs))]
    public void Every_set_off_runs_at_the_runners_own_speed(string setOff)
    {
        using var f = TunedRun();
        switch (setOff)
        {
            case "resume":
                f.Runner.Pause();
                Assert.Equal(0f, f.Runner._maxMotionSpeed);
                f.Runner.Resume(false);
                break;
            case "revive":
                f.WaitUntil(() => f.Runner._dead, 900, "the runner to strike the wall");
                f.WaitUntil(() => UIController.__instance__!._upUIPanel == UIController.UIPanel.gameOver, 600);
                f.Host.RunSeconds(1f);
                UIController.__instance__!._gameOver!.OnReviveByCoin();
                f.WaitUntil(() => !f.Runner._dead, 1200, "the revive to end");
                break;
        }
        Assert.Equal(Tuned, f.Runner._maxMotionSpeed);
        f.WaitUntil(() => MathF.Abs(f.Runner._rigidbody.Velocity.X - Tuned) < 0.01f, 600, "the runner to reach its speed");
    }

    [Fact]
    public void The_bot_imagines_the_runner_at_its_own_speed()
    {
        using var f = TunedRun();
        var body = new BotBody();
        body.ReadFrom(f.Runner);
        Assert.Equal(Tuned, body.MaxMotion);
    }

    // The pivot's follow rate through a revive and a resume is the camera's own, as tuned.
    [Fact]
    public void A_revive_and_a_resume_set_the_cameras_own_follow_rates()
    {
        using var f = TunedRun();
        var cam = Zorvek.Game.Authoring.Runner.CameraRig.Build(f.Runtime, f.Runner.Transform);
        (cam._rewindFollowDamp, cam._resumeFollowDamp) = (31f, 7f);
        f.WaitUntil(() => f.Runner._dead, 900, "the runner to strike the wall");
        f.WaitUntil(() => UIController.__instance__!._upUIPanel == UIController.UIPanel.gameOver, 600);
        f.Host.RunSeconds(1f);
        UIController.__instance__!._gameOver!.OnReviveByCoin();
        Assert.Equal(31f, cam._followDamp);
        f.WaitUntil(() => !f.Runner._dead, 1200, "the revive to end");
        f.Runner.Pause();
        f.Runner.Resume(false);
        Assert.Equal(7f, cam._followDamp);
    }
}
