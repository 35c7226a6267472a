/*
 * Checks which sounds the game's AudioController plays, at what pitch and volume, and through
 * which AudioSource. Each test starts a GameSession, calls the controller, advances time through
 * the host where needed, and reads the runtime's record of plays or the state of the sources.
 * ClearPlays drops what was recorded earlier, so that positions in the record match the calls a
 * test makes.
 */
using Zorvek.Engine;

namespace Zorvek.Game.Tests.Audio;

public class AudioControllerTests
{
    /// <summary>
    /// The index is the source's place among the components of the controller's object: 0 holds the
    /// music, 1 to 3 follow the effects volume, and 3 carries the ambience. Adding or reordering
    /// sources there shifts these meanings.
    /// </summary>
    private static AudioSource Source(GameSession s, int index)
    {
        var list = new List<AudioSource>();
        s.Audio.SceneObject.GetComponents(list);
        return list[index];
    }

    [Fact]
    public void Quick_coins_climb_in_pitch_and_a_pause_brings_them_back()
    {
        using var s = new GameSession();
        s.Host.RunSeconds(1.2f);
        s.Runtime.Audio.ClearPlays();
        for (int i = 0; i < 10; i++)
        {
            s.Audio.PlayCoinPickUP();
            s.Host.RunSeconds(0.5f);
        }
        // With the loop's last 0.5 s this makes a 2 s gap, which resets the pitch, while the 0.5 s
        // gaps before it let it climb by 0.1 per coin.
        s.Host.RunSeconds(1.5f);
        s.Audio.PlayCoinPickUP();
        // Rounding hides the float error of the 0.1 steps, and the name filter leaves out other
        // sounds played meanwhile.
        var pitches = s.Runtime.Audio.Plays.Where(p => p.ClipName == "coinPickUp").Select(p => MathF.Round(p.Pitch, 3)).ToArray();
        Assert.Equal([1.0f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.6f, 1.7f, 1.8f, 1.9f, 1.0f], pitches);
    }

    [Fact]
    public void The_coin_pause_is_game_time()
    {
        using var s = new GameSession();
        s.Runtime.Time.TimeScale = 2f;
        s.Audio.PlayCoinPickUP();
        s.Host.RunSeconds(0.6f); // 1.2 s of game time
        s.Audio.PlayCoinPickUP();
        Assert.Equal(1f, s.Runtime.Audio.Plays.Last(p => p.ClipName == "coinPickUp").Pitch, 3);
    }

    [Fact]
    public void Saved_volumes_apply_at_start_and_the_effects_volume_covers_ambience_and_coins()
    {
        using var s = new GameSession();
        Assert.Equal(0.9f, Source(s, 0).Volume);
        Assert.Equal(0.8f, Source(s, 1).Volume);
        Assert.Equal(0.8f, Source(s, 2).Volume);
        Assert.Equal(0.8f, Source(s, 3).Volume);
        s.Audio.SetSoundFxVolume(0.25f);
        s.Audio.SetMusicVolume(0.5f);
        Assert.Equal([0.5f, 0.25f, 0.25f, 0.25f], Enumerable.Range(0, 4).Select(i => Source(s, i).Volume));
    }

    [Fact]
    public void A_click_plays_only_when_asked_and_sounds_go_to_their_sources()
    {
        using var s = new GameSession();
        s.Runtime.Audio.ClearPlays();
        s.Audio.PlayButtonClick(false);
        Assert.Empty(s.Runtime.Audio.Plays);
        s.Audio.PlayButtonClick(true);
        s.Audio.PlayJump();
        s.Audio.PlayRunnerHit();
        s.Audio.PlayMusic();
        s.Audio.PlayVolanoAmpbience();
        var plays = s.Runtime.Audio.Plays;
        Assert.Equal(["buttonClick", "jump"], plays.Take(2).Select(p => p.ClipName));
        // Only the prefix is checked, because the hit sound comes in several numbered variants.
        Assert.StartsWith("runnerHits", plays[2].ClipName);
        Assert.Equal(s.Audio._musics[0].Name, plays[3].ClipName);
        Assert.False(plays[3].OneShot);
        Assert.Equal("volcanoAmbience", plays[4].ClipName);
        Assert.True(Source(s, 0).Loop && Source(s, 3).Loop);
        // Stopping the effects must silence the looping ambience but leave the music running.
        s.Audio.StopSoundFx();
        Assert.False(Source(s, 3).IsPlaying);
        Assert.True(Source(s, 0).IsPlaying);
    }

    [Fact]
    public void The_music_survives_a_reload_with_the_first_controller()
    {
        using var s = new GameSession();
        s.Audio.PlayMusic();
        var first = s.Audio;
        s.Restart();
        // The same instance and a count of one show that the reload neither replaced the
        // controller nor left a second one beside it.
        Assert.Same(first, s.Audio);
        Assert.True(Source(s, 0).IsPlaying);
        Assert.Equal(1, s.Count<AudioController>());
    }
}
