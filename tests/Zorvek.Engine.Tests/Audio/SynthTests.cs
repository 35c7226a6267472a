/*
 * Generates tones, sweeps, noise and processed clips, then measures their samples against values
 * worked out by hand. SignalProbe supplies the measurements: zero crossings for pitch and RMS for
 * level. Inputs are picked to make the answer simple, such as a flat signal to expose an envelope
 * or a single impulse to expose an echo. Note names and the refusal of bad arguments are checked
 * here too.
 */
using Zorvek.Engine;

namespace Zorvek.Engine.Tests.Audio;

public class SynthTests
{
    private const int Rate = Synth.SampleRate;

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void A_440_hz_tone_crosses_zero_twice_a_cycle(Waveform wave)
    {
        var clip = Synth.Tone("a", wave, 440, 1f, amplitude: 0.5f);

        Assert.Equal(Rate, clip.FrameCount);
        // 440 cycles make 880 crossings, and one either way allows for where the clip starts and
        // stops. The peak has a little room below 0.5 because samples need not land on the crest.
        Assert.InRange(SignalProbe.ZeroCrossings(clip.Samples), 879, 881);
        Assert.InRange(clip.Peak(), 0.49f, 0.5f);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void A_square_spends_its_duty_high(float duty)
    {
        // At 44100 samples a second a 441 Hz cycle is exactly 100 samples, so a duty of 0.25 is 25
        // high samples per cycle and the ratio carries no rounding from uneven cycles.
        var clip = Synth.Square("sq", 441, 1f, 0.5f, duty);
        int high = 0;
        foreach (float s in clip.Samples) if (s > 0) high++;
        Assert.Equal(duty, high / (float)clip.FrameCount, 2);
    }

    [Fact]
    public void An_adsr_envelope_rises_from_zero_holds_its_sustain_and_releases_to_zero()
    {
        // The input is all ones, so each output sample is the envelope's gain at that moment. Over
        // the one-second clip the attack ends at 0.1 s, the decay at 0.2 s, and the release is
        // counted back from the end, starting at 0.8 s.
        var flat = new float[Rate];
        Array.Fill(flat, 1f);
        var env = new Adsr(attack: 0.1f, decay: 0.1f, sustain: 0.5f, release: 0.2f);

        var s = new AudioClip("flat", flat).Envelope(env).Samples;

        Assert.Equal(0f, s[0]);
        Assert.Equal(0.5f, s[Rate / 20], 2);        // half-way up the attack
        Assert.Equal(1f, s[Rate / 10], 2);          // top of the attack
        Assert.Equal(0.5f, s[Rate / 2], 3);         // sustaining
        Assert.Equal(0.25f, s[Rate * 9 / 10], 2);   // half-way down the release
        Assert.Equal(0f, s[^1]);                    // release ends at zero, exactly at the end
        for (int k = Rate * 8 / 10 + 1; k < Rate; k++) Assert.True(s[k] <= s[k - 1], "the release only falls");
    }

    [Theory]
    [InlineData(SweepCurve.Linear, 200f, 800f)]
    [InlineData(SweepCurve.Exponential, 200f, 800f)]
    [InlineData(SweepCurve.Exponential, 1200f, 300f)]
    public void A_sweep_starts_and_ends_at_its_frequencies(SweepCurve curve, float from, float to)
    {
        var s = Synth.Sweep("sweep", Waveform.Sine, from, to, 1f, curve).Samples;
        int window = Rate / 50; // 20 ms: the pitch barely moves within it

        double start = SignalProbe.FrequencyIn(s.AsSpan(0, window), Rate);
        double end = SignalProbe.FrequencyIn(s.AsSpan(s.Length - window), Rate);

        // The 4% margin covers the drift inside the window: a linear 200→800 sweep climbs 12 Hz in
        // 20 ms, so it averages about 206 Hz against a limit of 208.
        Assert.InRange(start, from * 0.96, from * 1.04);
        Assert.InRange(end, to * 0.96, to * 1.04);
    }

    [Fact]
    public void A_linear_and_an_exponential_sweep_differ_half_way()
    {
        // Half-way a linear 200→800 sweep is at 500 Hz, an exponential one at 400 Hz.
        var linear = Synth.Sweep("l", Waveform.Sine, 200, 800, 1f, SweepCurve.Linear).Samples;
        var expo = Synth.Sweep("e", Waveform.Sine, 200, 800, 1f, SweepCurve.Exponential).Samples;
        // A 20 ms window centred on the middle of the clip. The two accepted ranges below do not
        // overlap, so mixing up the curves fails the test.
        var mid = (Rate / 2 - 441)..(Rate / 2 + 441);

        Assert.InRange(SignalProbe.FrequencyIn(linear.AsSpan()[mid], Rate), 480, 520);
        Assert.InRange(SignalProbe.FrequencyIn(expo.AsSpan()[mid], Rate), 385, 415);
    }

    public static TheoryData<string> NoiseKinds => new() { "white", "pink" };

    /// <summary>
    /// Anything other than "white" gives pink noise, so a new entry in NoiseKinds needs its own
    /// branch here.
    /// </summary>
    private static AudioClip Noise(string kind, int seed)
        => kind == "white" ? Synth.WhiteNoise("n", 0.5f, seed, 0.8f) : Synth.PinkNoise("n", 0.5f, seed, 0.8f);

    [Theory]
    [MemberData(nameof(NoiseKinds))]
    public void Noise_is_the_same_for_a_seed_and_differs_between_seeds(string kind)
    {
        var a = Noise(kind, 7).Samples;
        var b = Noise(kind, 7).Samples;
        var c = Noise(kind, 8).Samples;

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.All(a, x => Assert.InRange(x, -0.8f, 0.8f));
        // The lower bound rules out silence, which would pass the range check above.
        Assert.InRange(SignalProbe.Rms(a), 0.1, 0.6);
    }

    [Fact]
    public void Pink_noise_carries_less_high_end_than_white()
    {
        // Brightness is the share of the level left above 4 kHz. Dividing by the clip's own RMS
        // cancels loudness, so two noises of different level can be compared.
        double Brightness(AudioClip clip) => SignalProbe.Rms(clip.HighPass(4000).Samples) / SignalProbe.Rms(clip.Samples);
        Assert.True(Brightness(Synth.PinkNoise("p", 1f, 3)) < 0.6 * Brightness(Synth.WhiteNoise("w", 1f, 3)));
    }

    [Theory]
    [InlineData("A4", 69, 440f)]
    [InlineData("a4", 69, 440f)]
    [InlineData("C4", 60, 261.626f)]
    [InlineData("C#4", 61, 277.183f)]
    [InlineData("Db4", 61, 277.183f)]
    [InlineData("Bb3", 58, 233.082f)]
    [InlineData("A5", 81, 880f)]
    [InlineData("C-1", 0, 8.176f)]
    [InlineData("G9", 127, 12543.85f)]
    public void Notes_by_name_have_their_midi_number_and_frequency(string name, int midi, float hz)
    {
        // The number is 12 × (octave + 1) plus the semitone above C: A4 is 12 × 5 + 9 = 69 and C-1
        // is 0. The frequency tolerance is relative, 0.01%, far finer than the 6% between
        // neighbouring notes.
        Assert.Equal(midi, Notes.Midi(name));
        Assert.Equal(hz, Notes.Frequency(name), hz * 1e-4f);
        Assert.Equal(hz, Notes.Frequency(midi), hz * 1e-4f);
    }

    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("G#9")]
    [InlineData("C4x")]
    public void Bad_note_names_are_refused(string name)
    {
        // Refused are a letter that is no note, a missing octave and trailing text. G#9 is well
        // formed but would be 128, one past the highest number, 127.
        Assert.Throws<ArgumentException>(() => Notes.Midi(name));
    }

    [Fact]
    public void Note_names_round_trip()
    {
        // The trip goes from number to name and back, since the other way is not unique: C#4 and
        // Db4 are both 61.
        for (int m = 0; m <= 127; m++) Assert.Equal(m, Notes.Midi(Notes.Name(m)));
    }

    [Theory]
    [InlineData(true, 100f, 0.9, 1.0)]    // low-pass at 1 kHz keeps a 100 Hz tone
    [InlineData(true, 8000f, 0.0, 0.2)]   // and cuts an 8 kHz one
    [InlineData(false, 100f, 0.0, 0.2)]   // high-pass at 1 kHz cuts 100 Hz
    [InlineData(false, 8000f, 0.9, 1.0)]  // and keeps 8 kHz
    public void One_pole_filters_pass_one_side_of_their_cutoff(bool lowPass, float toneHz, double minGain, double maxGain)
    {
        var tone = Synth.Sine("t", toneHz, 0.5f);
        var filtered = lowPass ? tone.LowPass(1000) : tone.HighPass(1000);
        var settled = (Rate / 10)..; // skip the filter's start-up
        // Gain is the RMS after the filter over the RMS before it, taken from the same stretch of
        // both. A single pole is gentle: three octaves beyond the cutoff about an eighth of the
        // level remains, hence the limit of 0.2 and not zero.
        double gain = SignalProbe.Rms(filtered.Samples.AsSpan()[settled]) / SignalProbe.Rms(tone.Samples.AsSpan()[settled]);
        Assert.InRange(gain, minGain, maxGain);
    }

    [Fact]
    public void An_echo_repeats_an_impulse_at_its_delay_with_falling_feedback()
    {
        var impulse = new float[Rate / 10];
        impulse[0] = 1f;
        const float delay = 0.05f;
        int d = (int)(delay * Rate);

        var s = new AudioClip("click", impulse).Echo(delay, feedback: 0.5f, wet: 0.8f).Samples;

        Assert.Equal(1f, s[0]);
        // Repeat n has level wet × feedback^(n - 1), giving 0.8, 0.4 and 0.2, while the dry
        // impulse stays at 1. The input is only two delays long, so these later repeats exist only
        // because the clip is extended.
        Assert.Equal(0.8f, s[d], 5);
        Assert.Equal(0.4f, s[2 * d], 5);
        Assert.Equal(0.2f, s[3 * d], 5);
        Assert.Equal(0f, s[d + 1]);
        Assert.True(s.Length >= 10 * d, "the clip grows so the repeats can die away");
    }

    [Fact]
    public void Vibrato_swings_the_pitch_by_its_depth_and_keeps_the_length()
    {
        var tone = Synth.Sine("t", 440, 1f);
        var wobbly = tone.Vibrato(rateHz: 4, depthSemitones: 1).Samples;
        Assert.Equal(tone.FrameCount, wobbly.Length);

        // At rate 4 the pitch peaks near t = 0, 0.25 … and bottoms near t = 0.125, 0.375 …
        double high = SignalProbe.FrequencyIn(wobbly.AsSpan((int)(0.25 * Rate) - 300, 600), Rate);
        // The 600-sample windows span about 14 ms of a 250 ms vibrato cycle, short enough for the
        // pitch to stay near its extreme. This one is centred on the low point, half a cycle after
        // the high one.
        double low = SignalProbe.FrequencyIn(wobbly.AsSpan((int)(0.375 * Rate) - 300, 600), Rate);
        Assert.InRange(high, 440 * 1.04, 440 * 1.08);  // ≈ a semitone up (×1.059)
        Assert.InRange(low, 440 * 0.92, 440 * 0.96);   // ≈ a semitone down
    }

    [Fact]
    public void Mix_sums_to_the_longest_and_concat_joins_end_to_end()
    {
        var a = AudioFixture.Level(0.1f, 100);
        var b = AudioFixture.Level(0.2f, 50);
        var st = new AudioClip("st", new[] { 0.3f, -0.3f, 0.3f, -0.3f }, channels: 2);

        var mixed = Synth.Mix("m", a, b);
        Assert.Equal(100, mixed.FrameCount);
        // Sample 49 is the last where both clips sound, 0.1 + 0.2; from 50 on only the longer one
        // is left.
        Assert.Equal(0.3f, mixed.Samples[49], 5);
        Assert.Equal(0.1f, mixed.Samples[50], 5);

        var joined = Synth.Concat("c", a, b, st);
        Assert.Equal(152, joined.FrameCount);
        Assert.Equal(2, joined.Channels); // mono parts spread to both channels
        // Frame 149 is the last of b and frame 150 the first of st. Indices are doubled because
        // the joined clip is stereo, so the slice shows a mono level copied to both sides next to
        // an untouched stereo frame.
        Assert.Equal(new[] { 0.2f, 0.2f, 0.3f, -0.3f }, joined.Samples[(2 * 149)..(2 * 151)]);

        Assert.Throws<ArgumentException>(() => Synth.Mix("bad", a, AudioFixture.Ramp(10, rate: 22050)));
        Assert.Throws<ArgumentException>(() => Synth.Concat("none"));
    }

    [Fact]
    public void Normalize_sets_the_peak_and_leaves_the_input_alone()
    {
        var clip = Synth.Sine("s", 300, 0.1f, 0.2f);
        var loud = clip.Normalize(0.9f);
        Assert.Equal(0.9f, loud.Peak(), 4);
        // Normalize returns a new clip; the one it was called on still peaks near 0.2.
        Assert.InRange(clip.Peak(), 0.19f, 0.2f);
    }

    [Fact]
    public void Bad_synth_arguments_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Sine("s", 0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Sine("s", 440, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Sine("s", 440, 1, amplitude: 2));
        // Duty must stay below 1, as a square that is high throughout has no cycle. Feedback of 1
        // is refused below for a similar reason: the repeats would never fade.
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Square("s", 440, 1, duty: 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Adsr(0.1f, 0.1f, 1.5f, 0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Sine("s", 440, 1).Echo(0.1f, feedback: 1f));
        // 30000 Hz is above half of a 44100 Hz sample rate, the highest frequency such a clip can
        // hold.
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Sine("s", 440, 1).LowPass(30000));
        Assert.Throws<ArgumentException>(() => Synth.Sine(" ", 440, 1));
    }
}
