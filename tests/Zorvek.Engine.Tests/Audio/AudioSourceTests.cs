/*
 * Plays sources through a real runtime and checks the samples that come out, the playback
 * positions and the voices in use. The usual path is to build an AudioFixture, start a source on a
 * clip of known shape, then pull frames with Mix, which returns interleaved stereo and also moves
 * the voices on. The count of frames mixed is therefore the clock, and expected times are frames
 * divided by 44100. The time-scale test runs a HeadlessHost instead, and the silent-device test
 * calls Advance.
 */
using Zorvek.Engine;
using Zorvek.Engine.Hosting;

namespace Zorvek.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.8f, 2f)]
    [InlineData(1f, 0.5f)]
    [InlineData(0.25f, 1.5f)]
    public void Mixing_a_ramp_gives_volume_times_the_sample_at_the_pitched_position(float volume, float pitch)
    {
        var fx = new AudioFixture();
        const float slope = 0.0005f;
        var source = fx.Source(clip: AudioFixture.Ramp(1000, slope));
        source.Volume = volume;
        source.Pitch = pitch;
        source.Play();

        var output = fx.Mix(300);

        for (int f = 0; f < 300; f++)
        {
            // Output frame f reads the clip at position f × pitch. With volume 0.8 and pitch 2,
            // frame 100 reads position 200 and gives 0.8 × 0.0005 × 200 = 0.08. The furthest read
            // is 299 × 2 = 598, well inside the 1000 samples, so no case runs off the end of the
            // clip.
            float expected = volume * slope * f * pitch;
            Assert.Equal(expected, output[2 * f], 1e-6f);
            Assert.Equal(expected, output[2 * f + 1], 1e-6f); // mono reaches both channels
        }
    }

    [Theory]
    [InlineData(1f, 44100, 1000)]
    [InlineData(2f, 44100, 500)]
    [InlineData(0.5f, 44100, 2000)]
    [InlineData(1f, 22050, 2000)] // a clip at half the rate lasts twice as many output frames
    [InlineData(2f, 22050, 1000)]
    public void A_voice_ends_after_its_length_over_pitch_in_output_frames(float pitch, int rate, int expectedFrames)
    {
        var fx = new AudioFixture();
        var source = fx.Source(clip: AudioFixture.Ramp(1000, rate: rate));
        source.Pitch = pitch;
        source.Play();

        // The length in output frames is 1000 / pitch × 44100 / rate, so pitch 2 at 22050 Hz gives
        // 1000 again. Stopping one frame short and then mixing one more pins the end to the exact
        // frame, and the 256-frame blocks of MixFrames require the position to carry over between
        // calls.
        fx.MixFrames(expectedFrames - 1);
        Assert.True(source.IsPlaying);
        fx.MixFrames(1);
        Assert.False(source.IsPlaying);
        Assert.All(fx.Mix(64), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_looping_source_wraps_to_its_start_and_keeps_playing()
    {
        var fx = new AudioFixture();
        var source = fx.Source(clip: AudioFixture.Ramp(100, 0.001f));
        source.Loop = true;
        source.Play();

        var output = fx.Mix(350);

        Assert.True(source.IsPlaying);
        // 350 frames of a 100-frame clip are three full passes and 50 frames more. Frame 100 is
        // sample 0 again, frame 250 is sample 50 (50 × 0.001 = 0.05), and the reported time counts
        // from the last wrap, not from Play.
        Assert.Equal(0f, output[2 * 100], 6);
        Assert.Equal(0.05f, output[2 * 250], 5);
        Assert.Equal(50f / 44100f, source.Time, 6);
    }

    [Fact]
    public void Stop_silences_the_main_voice_and_the_one_shots()
    {
        var fx = new AudioFixture();
        // Both clips are far longer than the 100 frames mixed, so the voice count can only reach
        // zero through Stop, not by a clip running out.
        var source = fx.Source(clip: AudioFixture.Level(0.1f, 10000));
        source.Loop = true;
        source.Play();
        source.PlayOneShot(AudioFixture.Level(0.2f, 10000));
        fx.Mix(100);

        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, fx.Mixer.ActiveVoiceCount);
        Assert.All(fx.Mix(100), s => Assert.Equal(0f, s));
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Pause_holds_the_position_and_UnPause_continues_from_it()
    {
        var fx = new AudioFixture();
        const float slope = 0.0005f;
        var source = fx.Source(clip: AudioFixture.Ramp(2000, slope));
        source.Play();
        fx.Mix(300);

        source.Pause();
        // Mixing goes on for 500 frames during the pause, so a position that still moved would
        // show up in Time and in the first resumed sample, which must be 300 × 0.0005 = 0.15.
        var paused = fx.Mix(500);

        Assert.All(paused, s => Assert.Equal(0f, s));
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(300f / 44100f, source.Time, 6);

        source.UnPause();
        var resumed = fx.Mix(10);
        Assert.True(source.IsPlaying);
        Assert.Equal(300 * slope, resumed[0], 5);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_leave_the_main_voice_playing()
    {
        var fx = new AudioFixture();
        var source = fx.Source(clip: AudioFixture.Level(0.1f, 5000, "music"));
        source.Play();
        source.PlayOneShot(AudioFixture.Level(0.2f, 100, "coin"));
        source.PlayOneShot(AudioFixture.Level(0.2f, 100, "coin"), 0.5f);

        var output = fx.Mix(200);

        // The main voice gives 0.1, the first coin 0.2 and the second 0.2 × 0.5 = 0.1. The sum of
        // 0.4 must come through unaltered, so the limiter may not touch a mix this quiet.
        Assert.Equal(0.1f + 0.2f + 0.1f, output[0], 5);
        Assert.Equal(0.1f, output[2 * 150], 5); // the one-shots ended, the main voice did not
        Assert.True(source.IsPlaying);

        // Restarting the main voice does not cut a one-shot.
        source.PlayOneShot(AudioFixture.Level(0.3f, 1000, "jump"));
        // The coins ended 100 frames in, so only the restarted main voice (0.1) and the jump (0.3)
        // are left to make 0.4.
        source.Play();
        Assert.Equal(0.4f, fx.Mix(1)[0], 5);
    }

    [Fact]
    public void A_full_pool_steals_the_oldest_one_shot_not_the_main_voice()
    {
        var fx = new AudioFixture();
        var music = fx.Source("music", AudioFixture.Level(0.01f, 100000));
        music.Play();
        var sfx = fx.Source("sfx");
        var first = AudioFixture.Level(0.001f, 100000, "first");
        sfx.PlayOneShot(first);
        // With the music and the first one-shot this asks for MaxVoices + 12 voices. The music is
        // the oldest of them, so choosing a victim by age alone would cut it first.
        for (int i = 0; i < AudioSystem.MaxVoices + 10; i++) sfx.PlayOneShot(AudioFixture.Level(0.001f, 100000, "later"));

        Assert.Equal(AudioSystem.MaxVoices, fx.Mixer.ActiveVoiceCount);
        Assert.True(music.IsPlaying);
        // One slot is still held by the music at 0.01 and the others by one-shots at 0.001. Had
        // the music been replaced, the sum would be 0.009 lower, well outside the tolerance of
        // four decimals.
        Assert.Equal(0.01f + (AudioSystem.MaxVoices - 1) * 0.001f, fx.Mix(1)[0], 4);
    }

    [Fact]
    public void The_limiter_keeps_forty_loud_voices_inside_the_unit_range()
    {
        var fx = new AudioFixture();
        for (int i = 0; i < 40; i++)
        {
            // The squares run from 110 to 383 Hz at full amplitude, so an unlimited sum could go
            // far beyond 1. They last 0.5 s and only a quarter second is mixed, so none of them
            // ends during the measurement.
            var source = fx.Source($"loud{i}", Synth.Square("buzz", 110 + 7 * i, 0.5f, amplitude: 1f));
            source.Play();
        }

        var output = fx.Mix(44100 / 4);

        float peak = 0;
        foreach (var s in output)
        {
            Assert.InRange(s, -1f, 1f);
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // A range check alone would also pass on silence; this lower bound rejects a limiter that
        // simply turns the mix right down.
        Assert.True(peak > 0.5f, $"the mix should stay loud, peak {peak}");
    }

    [Fact]
    public void Master_volume_scales_the_mix_and_mute_silences_without_stopping()
    {
        var fx = new AudioFixture();
        var source = fx.Source(clip: AudioFixture.Level(0.4f, 1000));
        source.Play();
        fx.Mixer.MasterVolume = 0.5f;
        Assert.Equal(0.2f, fx.Mix(1)[0], 5);

        source.Mute = true;
        Assert.All(fx.Mix(100), s => Assert.Equal(0f, s));
        Assert.True(source.IsPlaying);
        // A muted voice keeps moving: 1 audible frame and 100 muted ones put it at frame 101.
        Assert.Equal(101f / 44100f, source.Time, 6);
    }

    /// <summary>
    /// The ways of taking a source out of use. A new value needs its own case in the switch of the
    /// test below, otherwise nothing is turned off and the assertions fail.
    /// </summary>
    public enum Switch { DisableComponent, DeactivateObject, DeactivateParent, DestroyObject }

    [Theory]
    [InlineData(Switch.DisableComponent)]
    [InlineData(Switch.DeactivateObject)]
    [InlineData(Switch.DeactivateParent)]
    [InlineData(Switch.DestroyObject)]
    public void Turning_a_source_off_stops_it_and_unregisters_it(Switch how)
    {
        var fx = new AudioFixture();
        var parent = fx.Runtime.CreateObject("parent");
        // The speaker hangs under a parent so that DeactivateParent can check that switching off
        // an ancestor reaches the source as well.
        var obj = fx.Runtime.CreateObject("speaker", parent.Transform);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = AudioFixture.Level(0.3f, 10000);
        source.Play();
        source.PlayOneShot(AudioFixture.Level(0.3f, 10000));
        // Sources counts registered components, not voices, so it is 1 although a main voice and a
        // one-shot are both playing.
        Assert.Equal(1, fx.Mixer.Sources.Length);

        switch (how)
        {
            case Switch.DisableComponent: source.Enabled = false; break;
            case Switch.DeactivateObject: obj.SetActive(false); break;
            case Switch.DeactivateParent: parent.SetActive(false); break;
            case Switch.DestroyObject: fx.Runtime.Destroy(obj); break;
        }

        Assert.False(source.IsPlaying);
        Assert.Equal(0, fx.Mixer.Sources.Length);
        Assert.All(fx.Mix(100), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Playing_a_disabled_source_warns_and_stays_silent()
    {
        var fx = new AudioFixture();
        var source = fx.Source(clip: AudioFixture.Level(0.3f, 1000));
        source.Enabled = false;

        source.Play();
        source.PlayOneShot(AudioFixture.Level(0.3f, 1000));

        Assert.Equal(0, fx.Mixer.ActiveVoiceCount);
        // The warning names the object that owns the source; 'speaker' is the fixture's default
        // name.
        Assert.True(fx.Log.Contains("disabled audio source 'speaker'"));
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_source_is_enabled()
    {
        var fx = new AudioFixture();
        var obj = fx.Runtime.CreateObject("ambience");
        // The object stays inactive while the source is set up, so the clip and PlayOnAwake are
        // both in place when activation enables it.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = AudioFixture.Level(0.1f, 1000);
        source.PlayOnAwake = true;
        Assert.False(source.IsPlaying);

        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        // Enabling again starts the clip from its beginning rather than resuming it.
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void The_recorder_logs_each_play_with_clip_source_pitch_volume_and_frame()
    {
        var fx = new AudioFixture();
        fx.Mixer.RecordPlays = true;
        var source = fx.Source("player", AudioFixture.Level(0.1f, 1000, "run-loop"));
        source.Pitch = 1.5f;
        source.Volume = 0.8f;
        // Two ticks put the runtime at frame 2, the frame number both records must carry.
        fx.Runtime.Tick(1f / 60f);
        fx.Runtime.Tick(1f / 60f);

        source.Play();
        source.PlayOneShot(AudioFixture.Level(0.1f, 10, "coin"), 0.5f);

        // A one-shot takes its pitch from the source, and its own volume is multiplied by the
        // source's: 0.8 × 0.5 = 0.4. The records are kept in the order of the calls.
        Assert.Equal(new[]
        {
            new AudioPlayRecord("run-loop", "player", 1.5f, 0.8f, 2, OneShot: false),
            new AudioPlayRecord("coin", "player", 1.5f, 0.4f, 2, OneShot: true),
        }, fx.Mixer.Plays);

        fx.Mixer.ClearPlays();
        fx.Mixer.RecordPlays = false;
        source.Play();
        Assert.Empty(fx.Mixer.Plays);
    }

    [Fact]
    public void The_recorder_drops_its_oldest_plays_past_its_cap()
    {
        var fx = new AudioFixture();
        fx.Mixer.RecordPlays = true;
        fx.Mixer.MaxRecordedPlays = 8;
        var source = fx.Source();
        for (int i = 0; i < 20; i++) source.PlayOneShot(AudioFixture.Level(0.1f, 10, $"c{i}"));

        // The count is checked as a range because the recorder may drop several old plays at once.
        // What must hold is that it stays within the cap and that the newest play, c19, is last.
        Assert.InRange(fx.Mixer.Plays.Count, 1, 8);
        Assert.Equal("c19", fx.Mixer.Plays[^1].ClipName);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(4f)]
    public void Sound_runs_in_real_time_whatever_the_time_scale(float timeScale)
    {
        // Half a second is 30 headless frames of 1/60 s however fast the game clock runs.
        var host = new HeadlessHost();
        var source = host.Runtime.CreateObject("speaker").AddComponent<AudioSource>();
        // The clip is 22050 samples long and a 1/60 s frame uses 735 of them. After 29 frames the
        // voice is at 21315 and still playing; the 30th brings it to exactly 22050 and ends it.
        source.Clip = AudioFixture.Level(0.1f, 44100 / 2);
        host.Runtime.Time.TimeScale = timeScale;
        source.Play();

        host.RunFrames(29);
        Assert.True(source.IsPlaying);
        host.RunFrames(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Advance_moves_voices_on_without_mixing_for_a_silent_device()
    {
        var fx = new AudioFixture();
        var source = fx.Source(clip: AudioFixture.Level(0.1f, 44100));
        var loop = fx.Source("loop", AudioFixture.Level(0.1f, 44100));
        loop.Loop = true;
        source.Play();
        loop.Play();

        // Advance takes seconds. In total the voices move 1.25 s through one-second clips, so the
        // plain source ends and the looping one wraps to 0.25.
        fx.Mixer.Advance(0.5);
        Assert.Equal(0.5f, source.Time, 4);
        fx.Mixer.Advance(0.75);
        Assert.False(source.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.Equal(0.25f, loop.Time, 4);
    }

    [Fact]
    public void Bad_values_get_clear_errors_and_out_of_range_ones_are_clamped()
    {
        var fx = new AudioFixture();
        var source = fx.Source();
        // Three floats cannot hold whole stereo frames, so the buffer is refused. The constructor
        // below likewise refuses three samples for two channels.
        Assert.Throws<ArgumentException>(() => fx.Mixer.Mix(new float[3]));
        Assert.Throws<ArgumentException>(() => source.Pitch = float.NaN);
        Assert.Throws<ArgumentException>(() => source.Volume = float.NaN);
        Assert.Throws<ArgumentNullException>(() => source.PlayOneShot(null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => source.PlayOneShot(AudioFixture.Level(0.1f, 10), -1f));
        Assert.Throws<ArgumentException>(() => new AudioClip("x", new float[3], channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[4], channels: 3));

        // Numbers outside the range are pulled to the nearest limit without an error. NaN has no
        // nearest limit, which is why it throws above.
        source.Pitch = 100f;
        Assert.Equal(AudioSource.MaxPitch, source.Pitch);
        source.Pitch = -2f;
        Assert.Equal(AudioSource.MinPitch, source.Pitch);
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void Stereo_clips_keep_their_channels()
    {
        var fx = new AudioFixture();
        var source = fx.Source(clip: new AudioClip("st", new[] { 0.1f, -0.2f, 0.3f, -0.4f }, channels: 2));
        source.Play();
        var output = fx.Mix(2);
        // The four values are two frames of left and right. At pitch 1 and full volume they come
        // out unchanged, neither averaged nor swapped.
        Assert.Equal(new[] { 0.1f, -0.2f, 0.3f, -0.4f }, output);
    }
}
