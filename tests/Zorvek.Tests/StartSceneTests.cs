/*
 * Opens the game's start scene in a HeadlessHost and checks the chosen theme, the save file and
 * the handover between splash screens. Each test points the data folder at a temp folder before
 * loading, then shuts the runtime down before deleting it. GameController.__instance__ is static,
 * so the scene tests share one xUnit collection, which keeps them from running side by side.
 */
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Game;
using Zorvek.Game.Authoring;

namespace Zorvek.Tests;

/// <summary>The executable's start scene played headless, as --headless runs it.</summary>
[Collection(ZorvekSceneCollection.Name)]
public class StartSceneTests
{
    /// <summary>
    /// A null theme must end up as theme 0, while 3 is passed through unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(3, 3)]
    public void The_game_opens_on_the_zorvek_scene_with_the_chosen_theme(int? env, int expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "zorvek-tests", Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost();
        host.Runtime.Host.DataFolder = dir;
        try
        {
            var start = Scenes.RegisterAll(host.Runtime, new ZorvekSceneOptions { EnvIndex = env });
            Assert.Equal(GameConfig.__start_scene__, start);
            host.LoadScene(start);
            host.RunFrames(300);
            // Stricter than looking for errors: a single warning fails the test too.
            Assert.DoesNotContain(host.Log.Lines, l => l.Level != LogLevel.Info);
            Assert.Equal(expected, GameController.__instance__!.__env_index);
            Assert.True(File.Exists(Path.Combine(dir, "gdata", "zorvek.dat")));
        }
        finally
        {
            host.Runtime.Shutdown();
            Directory.Delete(dir, recursive: true);
        }
        // Shutdown has to clear the static controller, or the next test in the process would find
        // one from a dead runtime.
        Assert.Null(GameController.__instance__);
    }

    [Fact]
    public void The_opening_splash_put_up_before_the_scene_gives_way_to_the_scene_own_splash()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zorvek-tests", Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost();
        host.Runtime.Host.DataFolder = dir;
        try
        {
            // As the executable does: the load waits for the first frame, the splash goes up first.
            var start = Scenes.RegisterAll(host.Runtime, new ZorvekSceneOptions());
            // Through Runtime.Scenes the load stays pending until frames run, so the opening
            // splash exists alone until RunFrames below.
            host.Runtime.Scenes.LoadScene(start);
            Zorvek.Game.Authoring.Ui.OpeningLook.Put(host.Runtime);
            var opening = host.Runtime.Objects.Single(o => o.Name == Zorvek.Game.Authoring.Ui.OpeningLook.Name);
            var openingSplash = opening.GetComponentInChildren<InitLoading>()!;
            Assert.True(openingSplash.SceneObject.ActiveInHierarchy);

            host.RunFrames(2);
            Assert.True(opening.IsDestroyed);
            // The object list may still hold destroyed entries, so they are filtered out; exactly
            // one live splash must remain, neither none nor two on top of each other.
            var splash = Assert.Single(host.Runtime.Objects, o => !o.IsDestroyed && o.GetComponent<InitLoading>() != null);
            Assert.True(splash.ActiveInHierarchy);
            Assert.DoesNotContain(host.Log.Lines, l => l.Level != LogLevel.Info);
        }
        finally
        {
            host.Runtime.Shutdown();
            Directory.Delete(dir, recursive: true);
        }
    }
}
