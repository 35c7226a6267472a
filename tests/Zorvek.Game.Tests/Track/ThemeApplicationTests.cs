using Zorvek.Game.Authoring;

namespace Zorvek.Game.Tests.Track;

/// <summary>Each theme applied by the environment manager on the real start scene.</summary>
public class ThemeApplicationTests
{
    [Theory]
    [InlineData(0, true, "beachAmbience")]
    [InlineData(1, false, "volcanoAmbience")]
    [InlineData(2, false, "industrialAmbience")]
    public void A_theme_sets_its_waves_and_ambience(int env, bool waves, string ambience)
    {
        using var s = new GameSession(options: new ZorvekSceneOptions { EnvIndex = env });
        var manager = EnvManager._instance_!;
        Assert.Equal((EnvManager.EnvType)env, manager._envType);
        Assert.Equal(waves, manager._waves!.ActiveSelf);
        Assert.Contains(s.Runtime.Audio.Plays, p => p.ClipName == ambience);
        Assert.Equal(3, manager.ActivePieces.Count(p => p != null && p.ActiveSelf));
    }

    [Fact]
    public void Under_water_the_sun_the_waves_and_the_ambience_are_left_alone()
    {
        // What the scene set up before the theme applied is what stays.
        using var s = new GameSession(options: new ZorvekSceneOptions { EnvIndex = 3 });
        var manager = EnvManager._instance_!;
        Assert.Equal(EnvManager.EnvType.underwater, manager._envType);
        Assert.DoesNotContain(s.Runtime.Audio.Plays, p => p.ClipName.EndsWith("Ambience", StringComparison.Ordinal));
        Assert.False(manager._waves!.ActiveSelf); // built hidden, and the theme does not touch it
        var sunBefore = manager._sun!.Transform.LocalPosition;
        manager.SetEnv();
        Assert.Equal(sunBefore, manager._sun.Transform.LocalPosition);
        Assert.NotEqual(manager._beachSunLocation, sunBefore);
    }
}
