namespace Zorvek.Engine;

/// <summary>
/// A small step sequencer for looping music. The loop is <see cref="Bars"/> × <see cref="BeatsPerBar"/>
/// beats at <see cref="Tempo"/> beats a minute, each beat <see cref="StepsPerBeat"/> steps. Each track is
/// an <see cref="Instrument"/> and a pattern of whitespace-separated steps:
/// <list type="bullet">
/// <item>a note name ("C4", "F#3"), or a chord joined with '+' ("C4+E4+G4");</item>
/// <item>"x" — a hit at the instrument's base note (drums);</item>
/// <item>"-" — hold the previous note one more step; "." — rest;</item>
/// <item>"|" — ignored, for marking bars.</item>
/// </list>
/// A pattern shorter than the loop repeats (its step count must divide the loop's). Rendering wraps
/// release and echo tails past the end back onto the start, so the clip loops seamlessly.
/// <code>
/// var seq = new StepSequencer(tempo: 120, bars: 4);                  // 16 steps a bar
/// seq.AddTrack(kick, "x . . . x . . . x . . . x . . .");              // one bar, repeated
/// seq.AddTrack(bass, "C2 - . C2 . . Eb2 - . . F2 - . . G2 .", 0.8f);
/// AudioClip loop = seq.Render("music").Normalize(0.8f);
/// </code>
/// </summary>
public sealed class StepSequencer
{
    private readonly List<Track> _tracks = new();

    public StepSequencer(float tempo, int bars, int beatsPerBar = 4, int stepsPerBeat = 4, int sampleRate = Synth.SampleRate)
    {
        if (!(tempo >= 20 && tempo <= 400)) throw new ArgumentOutOfRangeException(nameof(tempo), tempo, "tempo must be 20..400 beats a minute");
        if (bars < 1 || bars > 512) throw new ArgumentOutOfRangeException(nameof(bars), bars, "bars must be 1..512");
        if (beatsPerBar < 1 || beatsPerBar > 16) throw new ArgumentOutOfRangeException(nameof(beatsPerBar), beatsPerBar, "beats per bar must be 1..16");
        if (stepsPerBeat < 1 || stepsPerBeat > 16) throw new ArgumentOutOfRangeException(nameof(stepsPerBeat), stepsPerBeat, "steps per beat must be 1..16");
        if (sampleRate < 8000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be 8000..192000 Hz");
        Tempo = tempo;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
        StepsPerBeat = stepsPerBeat;
        SampleRate = sampleRate;
    }

    public float Tempo { get; }
    public int Bars { get; }
    public int BeatsPerBar { get; }
    public int StepsPerBeat { get; }
    public int SampleRate { get; }
    /// <summary>Seed of the noise in noise instruments.</summary>
    public int Seed { get; set; } = 1;
    public int TrackCount => _tracks.Count;
    public int TotalSteps => Bars * BeatsPerBar * StepsPerBeat;
    public double StepSeconds => 60.0 / Tempo / StepsPerBeat;
    /// <summary>Loop length: bars × beats a bar × 60 / tempo.</summary>
    public double LengthSeconds => Bars * BeatsPerBar * 60.0 / Tempo;
    public int FrameCount => (int)Math.Round(LengthSeconds * SampleRate);

    /// <summary>Adds a track; the pattern is parsed now, so a bad one fails here with its position.</summary>
    public StepSequencer AddTrack(Instrument instrument, string pattern, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        ArgumentNullException.ThrowIfNull(pattern);
        if (!(volume >= 0 && volume <= 4)) throw new ArgumentOutOfRangeException(nameof(volume), volume, "track volume must be 0..4");
        instrument.Validate();
        var notes = Parse(instrument, pattern, TotalSteps);
        _tracks.Add(new Track(instrument, notes, volume));
        return this;
    }

    /// <summary>Renders every track into one mono loop.</summary>
    public AudioClip Render(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        int total = FrameCount;
        var output = new float[total];
        int noteIndex = 0;
        foreach (var track in _tracks)
        {
            foreach (var note in track.Notes)
            {
                int start = (int)Math.Round(note.Step * StepSeconds * SampleRate) % total;
                double gate = note.Steps * StepSeconds;
                RenderNote(output, start, gate, note.Midi, track.Instrument, track.Volume, Seed * 7919 + noteIndex++);
            }
        }
        return new AudioClip(name, output, 1, SampleRate);
    }

    private void RenderNote(float[] output, int start, double gate, int midi, Instrument inst, float trackVolume, int seed)
    {
        int total = output.Length;
        double rate = SampleRate;
        var env = inst.Envelope;
        int frames = (int)Math.Ceiling((gate + env.Release) * rate);
        double baseHz = Notes.Frequency(midi);
        float amp = inst.Volume * trackVolume;
        float lowPass = inst.LowPassHz > 0 ? Synth.OnePoleCoefficient(inst.LowPassHz, SampleRate) : 1f;
        double vibSwing = inst.VibratoRate > 0 ? Math.Pow(2, inst.VibratoDepth / 12.0) - 1 : 0;
        double vibW = 2 * Math.PI * inst.VibratoRate;
        double droppedBy = Math.Pow(2, -inst.PitchDrop / 12.0);
        var noise = new GameRandom(seed);
        var sample = inst.Sample;
        double sampleStep = sample != null ? baseHz / Notes.Frequency(inst.BaseNote) * sample.SampleRate / rate : 0;
        double phase = 0, samplePos = 0, y = 0;
        int at = start;
        for (int k = 0; k < frames; k++)
        {
            double t = k / rate;
            float level = env.LevelAt(t, gate);
            double hz = baseHz;
            if (inst.PitchDrop != 0) hz *= t < inst.DropSeconds ? Math.Pow(2, -inst.PitchDrop / 12.0 * (t / inst.DropSeconds)) : droppedBy;
            if (vibSwing != 0) hz *= 1 + vibSwing * Math.Sin(vibW * t);
            float x;
            if (sample != null)
            {
                x = ReadMono(sample, samplePos);
                samplePos += sampleStep * hz / baseHz;
            }
            else if (inst.Wave == Waveform.Noise) x = Synth.WhiteSample(noise);
            else
            {
                x = Synth.Oscillator(inst.Wave, phase, inst.Duty);
                phase += hz / rate;
                if (phase >= 1) phase -= Math.Floor(phase);
            }
            y += lowPass * (x - y);
            output[at] += (float)(y * level * amp);
            if (++at == total) at = 0;
        }
    }

    private static float ReadMono(AudioClip clip, double pos)
    {
        int n = clip.FrameCount;
        int i = (int)pos;
        if (i >= n) return 0f;
        float t = (float)(pos - i);
        var s = clip.Samples;
        if (clip.Channels == 1)
        {
            float a = s[i], b = i + 1 < n ? s[i + 1] : 0f;
            return a + (b - a) * t;
        }
        float a2 = 0.5f * (s[2 * i] + s[2 * i + 1]);
        float b2 = i + 1 < n ? 0.5f * (s[2 * i + 2] + s[2 * i + 3]) : 0f;
        return a2 + (b2 - a2) * t;
    }

    // ---- patterns -------------------------------------------------------------------------------

    private readonly record struct NoteEvent(int Step, int Steps, int Midi);
    private sealed record Track(Instrument Instrument, NoteEvent[] Notes, float Volume);

    private static NoteEvent[] Parse(Instrument inst, string pattern, int totalSteps)
    {
        var tokens = pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var steps = new List<int[]?>(); // null = rest, empty = hold
        var hold = Array.Empty<int>();
        foreach (var token in tokens)
        {
            if (token == "|") continue;
            if (token == ".") { steps.Add(null); continue; }
            if (token == "-")
            {
                if (steps.Count == 0) throw new ArgumentException("a pattern cannot start with '-' (nothing to hold)", nameof(pattern));
                steps.Add(hold);
                continue;
            }
            var parts = token.Split('+');
            var chord = new int[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                if (parts[i] == "x" || parts[i] == "X") chord[i] = Notes.Midi(inst.BaseNote);
                else if (!Notes.TryMidi(parts[i], out chord[i]))
                    throw new ArgumentException($"step {steps.Count + 1}: '{parts[i]}' is not a note, 'x', '-', '.' or '|'", nameof(pattern));
            }
            steps.Add(chord);
        }
        if (steps.Count == 0) throw new ArgumentException("the pattern has no steps", nameof(pattern));
        if (totalSteps % steps.Count != 0)
            throw new ArgumentException($"the pattern has {steps.Count} steps, which does not divide the loop's {totalSteps}", nameof(pattern));

        var events = new List<NoteEvent>();
        int repeats = totalSteps / steps.Count;
        for (int r = 0; r < repeats; r++)
        {
            int offset = r * steps.Count;
            for (int s = 0; s < steps.Count; s++)
            {
                var chord = steps[s];
                if (chord == null || chord.Length == 0) continue;
                int length = 1;
                while (s + length < steps.Count && ReferenceEquals(steps[s + length], hold)) length++;
                foreach (int midi in chord) events.Add(new NoteEvent(offset + s, length, midi));
            }
        }
        return events.ToArray();
    }
}
