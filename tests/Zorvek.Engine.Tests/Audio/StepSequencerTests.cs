/*
 * Renders short text patterns to clips and measures the samples to check loop length, note timing,
 * chords, track volume and wrapped tails. In a pattern a dot rests, a dash holds the note before
 * it and a plus joins notes into a chord. Tests add tracks first, then call Render and read the
 * result at offsets worked out from the tempo, often through SignalProbe.
 */
using Zorvek.Engine;

namespace Zorvek.Engine.Tests.Audio;

public class StepSequencerTests
{
    private static readonly Instrument Lead = new() { Wave = Waveform.Square, Duty = 0.25f, Envelope = new Adsr(0.005f, 0.05f, 0.7f, 0.05f) };
    /// <summary>
    /// With a sustain of 0 a hit dies away within its decay, however long the step lasts.
    /// </summary>
    private static readonly Instrument Hat = new() { Wave = Waveform.Noise, Envelope = new Adsr(0.001f, 0.03f, 0f, 0.01f) };

    [Theory]
    [InlineData(120f, 4, 4, 8.0)]
    [InlineData(90f, 8, 4, 21.333333)]
    [InlineData(140f, 3, 3, 3.857143)]
    [InlineData(128f, 32, 4, 60.0)]
    public void The_loop_lasts_bars_times_beats_at_the_tempo(float tempo, int bars, int beatsPerBar, double seconds)
    {
        var seq = new StepSequencer(tempo, bars, beatsPerBar);
        seq.AddTrack(Lead, "C4 . E4 G4");
        seq.AddTrack(Hat, "x x");

        var clip = seq.Render("loop");

        // The length is bars × beats × 60 / tempo, so 8 bars of 4 at 90 is 32 × 60 / 90 = 21.333
        // s. The patterns of four and two steps have no say in it.
        Assert.Equal(seconds, seq.LengthSeconds, 5);
        Assert.Equal((int)Math.Round(seconds * 44100), clip.FrameCount);
        Assert.Equal(clip.FrameCount, seq.FrameCount);
    }

    [Fact]
    public void A_tail_past_the_end_wraps_onto_the_start_so_the_loop_is_seamless()
    {
        var longRelease = new Instrument { Wave = Waveform.Sine, Envelope = new Adsr(0.001f, 0f, 1f, 0.2f) };
        var seq = new StepSequencer(120, 1, stepsPerBeat: 1);
        // A step lasts 0.5 s here, so A4 fills the last step of a 2 s loop and its 0.2 s release
        // falls past the end. Wrapped round, it covers the first 0.2 s, and the window at 0.5 s
        // must be silent again.
        seq.AddTrack(longRelease, ". . . A4");

        var s = seq.Render("loop").Samples;

        Assert.True(SignalProbe.Rms(s.AsSpan(0, 2205)) > 0.05, "the last note's release sounds at the loop start");
        Assert.True(SignalProbe.Rms(s.AsSpan(44100 / 2, 2205)) < 1e-6, "and nothing sounds after it ends");
    }

    [Fact]
    public void Notes_start_on_their_steps_and_holds_lengthen_them()
    {
        var gate = new Instrument { Wave = Waveform.Square, Envelope = Adsr.Gate };
        var seq = new StepSequencer(60, 1, beatsPerBar: 4, stepsPerBeat: 1); // one step a second
        seq.AddTrack(gate, "C4 - . E4");

        var s = seq.Render("loop").Samples;

        Assert.True(SignalProbe.Rms(s.AsSpan(44100 + 1000, 20000)) > 0.1, "the held C4 still sounds in step 2");
        Assert.True(SignalProbe.Rms(s.AsSpan(2 * 44100 + 2000, 20000)) < 1e-6, "step 3 rests");
        // E4 is about 329.6 Hz and crosses zero twice a cycle, so 20000 samples hold about 299
        // crossings; integer division makes the bounds 295 and 302. A C4 left sounding would give
        // about 237. The window starts 2000 samples into the step to stay clear of its edge.
        Assert.InRange(SignalProbe.ZeroCrossings(s.AsSpan(3 * 44100 + 2000, 20000)), 2 * 329 * 20000 / 44100 - 3, 2 * 330 * 20000 / 44100 + 3);
    }

    [Fact]
    public void A_chord_sounds_its_notes_together_and_tracks_mix()
    {
        var sine = new Instrument { Wave = Waveform.Sine, Volume = 0.2f, Envelope = Adsr.Gate };
        var single = new StepSequencer(120, 1, stepsPerBeat: 1).AddTrack(sine, "A4 - - -").Render("one").Samples;
        var chord = new StepSequencer(120, 1, stepsPerBeat: 1).AddTrack(sine, "A4+A4 - - -").Render("two").Samples;
        var tracks = new StepSequencer(120, 1, stepsPerBeat: 1).AddTrack(sine, "A4 - - -").AddTrack(sine, "A4 - - -", 0.5f).Render("mix").Samples;

        // Sample 5000 lies inside the held note. Two equal notes start in the same phase and
        // double it exactly, while a second track at volume 0.5 adds half.
        Assert.Equal(2 * single[5000], chord[5000], 5);
        Assert.Equal(1.5f * single[5000], tracks[5000], 5);
    }

    [Fact]
    public void The_same_sequence_renders_the_same_samples()
    {
        // The hat is noise, so equal output needs noise that is repeatable from one sequencer to
        // the next. The differing clip names must not affect the samples either.
        StepSequencer Make() => new StepSequencer(130, 2).AddTrack(Hat, "x . x x").AddTrack(Lead, "C5 D5 - E5");
        Assert.Equal(Make().Render("a").Samples, Make().Render("b").Samples);
    }

    [Theory]
    [InlineData("C4 . . ")]           // 3 steps do not divide 16
    [InlineData("- C4 . .")]          // nothing to hold
    [InlineData("C4 Q4 . .")]         // not a note
    [InlineData("")]                  // no steps
    public void Bad_patterns_are_refused_when_added(string pattern)
    {
        var seq = new StepSequencer(120, 1);
        Assert.Throws<ArgumentException>(() => seq.AddTrack(Lead, pattern));
        // The pattern is checked before the track is stored, so a refused call leaves the
        // sequencer as it was.
        Assert.Equal(0, seq.TrackCount);
    }
}
