/*
 * Plays the showcase scene in a HeadlessHost and reads the outcome from the runtime's objects,
 * audio plays, skybox and log. Both tests begin with Start, which has already run 120 frames, so
 * their own frame counts add to those.
 */
using Zorvek.Engine;
using Zorvek.Engine.Hosting;

namespace Zorvek.Tests;

/// <summary>The showcase played headless, the way the executable runs it with --headless.</summary>
public class ShowcaseTests
{
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        Scenes.RegisterAll(host.Runtime, new Zorvek.Game.Authoring.ZorvekSceneOptions());
        host.Runtime.Scenes.LoadScene(Showcase.ShowcaseScene.Name);
        host.RunFrames(120);
        return host;
    }

    [Fact]
    public void Runs_without_errors_and_the_stack_settles_on_the_floor()
    {
        var host = Start();
        host.RunFrames(300);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        var crates = host.Runtime.Objects.Where(o => o.Name.StartsWith("crate", StringComparison.Ordinal)).ToList();
        Assert.Equal(15, crates.Count);
        // The lower bound catches a crate that sank through the floor; the sleep check below
        // catches one still moving.
        Assert.All(crates, c => Assert.InRange(c.Transform.Position.Y, 0.3f, 5f));
        Assert.All(crates, c => Assert.True(c.GetComponent<Zorvek.Engine.Physics.Rigidbody2D>()!.IsSleeping, $"{c.Name} still moving"));
    }

    [Fact]
    public void The_button_plays_the_chime_and_the_slider_thickens_the_sky()
    {
        var host = Start();
        // Clicks go by position, so moving the button or slider in the layout means changing these
        // numbers.
        host.Click(1126, 60);
        host.RunFrames(3);
        Assert.Contains(host.Runtime.Audio.Plays, p => p.ClipName == "chime");

        host.Click(1200, 176);
        host.RunFrames(3);
        Assert.InRange(host.Runtime.Render.Skybox!.GetFloat("_AtmosphereThickness"), 4f, 5f);
        Assert.NotNull(host.Runtime.Find("Value"));
        // The label must agree with the sky: a thickness of 4.3 fits "Atmosphere 4.", while
        // exactly 5 would pass the range above but fail here.
        Assert.StartsWith("Atmosphere 4.", host.Runtime.Find("Value")!.GetComponent<UILabel>()!.Text);
    }
}
