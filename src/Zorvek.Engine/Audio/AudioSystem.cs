namespace Zorvek.Engine;

/// <summary>
/// The runtime's mixer. Every playing sound is a voice in a fixed pool of <see cref="MaxVoices"/>; a
/// source owns at most one main voice (<see cref="AudioSource.Play"/>) plus any number of one-shots.
/// When the pool is full the oldest one-shot is stolen (the oldest voice of any kind if none is a
/// one-shot).
/// <para>A backend pulls samples with <see cref="Mix"/>: 44100 Hz stereo interleaved, voices resampled
/// by linear interpolation for pitch and for clips at other rates, mono spread to both channels, then
/// a peak limiter so any number of voices stays inside [−1, 1]. Voices advance only as samples are
/// mixed, so sound runs in real time whatever the game's time scale. A host without an output device
/// calls <see cref="Advance"/> with the real frame time instead, so sounds still end on time.</para>
/// <para>Threading: everything here, <see cref="Mix"/> included, runs on the main thread (the desktop
/// backend pulls once per frame, the headless host after each tick), so there are no locks.</para>
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Output rate of <see cref="Mix"/>, in frames per second.</summary>
    public const int OutputSampleRate = 44100;
    /// <summary>Size of the voice pool.</summary>
    public const int MaxVoices = 48;
    /// <summary>Highest output level the limiter lets through.</summary>
    public const float Ceiling = 0.98f;

    private const float LimiterReleaseSeconds = 0.08f;

    private readonly Runtime _runtime;
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly List<AudioPlayRecord> _plays = new();
    private readonly float _limiterRelease = MathF.Exp(-1f / (LimiterReleaseSeconds * OutputSampleRate));
    private float _limiterEnvelope;
    private float _masterVolume = 1f;
    private long _nextVoiceId = 1;
    private int _maxRecordedPlays = 10000;

    internal AudioSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Gain over every voice, 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Clamp01(value, nameof(MasterVolume));
    }

    /// <summary>While true, <see cref="Mix"/> gives silence and no voice moves on (a global pause).</summary>
    public bool Paused { get; set; }

    /// <summary>Voices currently held (playing or paused).</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Length; i++) if (_voices[i].Clip != null) n++;
            return n;
        }
    }

    /// <summary>The sources that are enabled on active objects.</summary>
    public ReadOnlySpan<AudioSource> Sources => _runtime.Registry<AudioSource>().Items;

    // ---- the recorder ---------------------------------------------------------------------------

    /// <summary>When true every play is appended to <see cref="Plays"/> (the headless host turns it on).</summary>
    public bool RecordPlays { get; set; }

    /// <summary>Recorded plays, oldest first.</summary>
    public IReadOnlyList<AudioPlayRecord> Plays => _plays;

    /// <summary>Most plays kept; past it the oldest quarter is dropped.</summary>
    public int MaxRecordedPlays
    {
        get => _maxRecordedPlays;
        set => _maxRecordedPlays = value >= 4 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "keep at least 4 plays");
    }

    public void ClearPlays() => _plays.Clear();

    private void Record(AudioSource source, AudioClip clip, float volume, bool oneShot)
    {
        if (!RecordPlays) return;
        if (_plays.Count >= _maxRecordedPlays) _plays.RemoveRange(0, _maxRecordedPlays / 4);
        _plays.Add(new AudioPlayRecord(clip.Name, source.SceneObject.Name, source.Pitch, source.Mute ? 0f : volume, _runtime.Time.FrameCount, oneShot));
    }

    // ---- voices ---------------------------------------------------------------------------------

    private struct Voice
    {
        public AudioClip? Clip;
        public AudioSource? Source;
        /// <summary>Read position in the clip's frames.</summary>
        public double Position;
        /// <summary>Extra gain (a one-shot's volume scale).</summary>
        public float Scale;
        public bool OneShot;
        public bool Paused;
        /// <summary>Play order; the smallest id is the oldest voice.</summary>
        public long Id;
    }

    /// <summary>Starts a voice and returns its slot; its id identifies it while it lives.</summary>
    internal int StartVoice(AudioSource source, AudioClip clip, float scale, bool oneShot, out long id)
    {
        int slot = FindSlot();
        ref var v = ref _voices[slot];
        v.Clip = clip;
        v.Source = source;
        v.Position = 0;
        v.Scale = scale;
        v.OneShot = oneShot;
        v.Paused = false;
        v.Id = id = _nextVoiceId++;
        Record(source, clip, source.Volume * scale, oneShot);
        return slot;
    }

    private int FindSlot()
    {
        int oldestOneShot = -1, oldest = 0;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip == null) return i;
            if (v.OneShot && (oldestOneShot < 0 || v.Id < _voices[oldestOneShot].Id)) oldestOneShot = i;
            if (v.Id < _voices[oldest].Id) oldest = i;
        }
        int slot = oldestOneShot >= 0 ? oldestOneShot : oldest;
        _voices[slot] = default;
        return slot;
    }

    internal bool IsVoice(int slot, long id) => slot >= 0 && _voices[slot].Id == id && _voices[slot].Clip != null;

    internal void StopVoice(int slot, long id)
    {
        if (IsVoice(slot, id)) _voices[slot] = default;
    }

    /// <summary>Seconds into the voice, at its clip's rate; 0 once it has ended.</summary>
    internal float VoiceTime(int slot, long id)
        => IsVoice(slot, id) ? (float)(_voices[slot].Position / _voices[slot].Clip!.SampleRate) : 0f;

    internal void SeekVoice(int slot, long id, float seconds)
    {
        if (!IsVoice(slot, id)) return;
        ref var v = ref _voices[slot];
        double frame = (double)seconds * v.Clip!.SampleRate;
        v.Position = Math.Min(frame, Math.Max(0, v.Clip.FrameCount - 1));
    }

    /// <summary>Stops (or with <paramref name="oneShotsOnly"/> only the one-shots of) a source.</summary>
    internal void StopAllOf(AudioSource source, bool oneShotsOnly)
    {
        for (int i = 0; i < _voices.Length; i++)
            if (ReferenceEquals(_voices[i].Source, source) && (!oneShotsOnly || _voices[i].OneShot)) _voices[i] = default;
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        for (int i = 0; i < _voices.Length; i++)
            if (ReferenceEquals(_voices[i].Source, source)) _voices[i].Paused = paused;
    }

    /// <summary>True if any voice of the source is sounding (held and not paused).</summary>
    internal bool AnyPlaying(AudioSource source)
    {
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Clip != null && !_voices[i].Paused && ReferenceEquals(_voices[i].Source, source)) return true;
        return false;
    }

    /// <summary>Stops every voice.</summary>
    public void StopAll() => Array.Clear(_voices);

    internal void Update()
    {
        // Nothing to do per frame: voices move as samples are pulled (see Mix / Advance).
    }

    /// <summary>Real seconds of the frame just ticked, for hosts that advance without mixing.</summary>
    internal float FrameRealSeconds => _runtime.Time.UnscaledDeltaTime;

    // ---- mixing ---------------------------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="stereoInterleaved"/> (L R L R …, 44100 Hz) with every playing voice and moves
    /// the voices on by that many frames. Allocates nothing.
    /// </summary>
    public void Mix(Span<float> stereoInterleaved)
    {
        if ((stereoInterleaved.Length & 1) != 0) throw new ArgumentException("a stereo buffer holds an even number of samples", nameof(stereoInterleaved));
        stereoInterleaved.Clear();
        if (Paused) return;
        int frames = stereoInterleaved.Length / 2;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip == null || v.Paused) continue;
            var source = v.Source!;
            float gain = _masterVolume * (source.Mute ? 0f : source.Volume) * v.Scale;
            double step = source.Pitch * v.Clip.SampleRate / (double)OutputSampleRate;
            bool loop = !v.OneShot && source.Loop;
            bool alive = gain == 0f
                ? AdvanceVoice(ref v, step * frames, loop)
                : MixVoice(ref v, stereoInterleaved, frames, gain, step, loop);
            if (!alive) v = default;
        }
        Limit(stereoInterleaved);
    }

    /// <summary>
    /// Moves every playing voice on by <paramref name="seconds"/> of real time without producing samples:
    /// for a host with no output device, so sounds still end and <see cref="AudioSource.Time"/> moves.
    /// </summary>
    public void Advance(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "advance by a finite, non-negative time");
        if (Paused || seconds == 0) return;
        double outFrames = seconds * OutputSampleRate;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip == null || v.Paused) continue;
            var source = v.Source!;
            double step = source.Pitch * v.Clip.SampleRate / (double)OutputSampleRate;
            if (!AdvanceVoice(ref v, step * outFrames, !v.OneShot && source.Loop)) v = default;
        }
    }

    private static bool AdvanceVoice(ref Voice v, double clipFrames, bool loop)
    {
        int n = v.Clip!.FrameCount;
        double pos = v.Position + clipFrames;
        if (pos >= n)
        {
            if (!loop || n == 0) return false;
            pos %= n;
        }
        v.Position = pos;
        return true;
    }

    private static bool MixVoice(ref Voice v, Span<float> output, int frames, float gain, double step, bool loop) =>
        v.Clip!.PackedSamples is { } packed
            ? MixVoice(new PackedSamples(packed), ref v, output, frames, gain, step, loop)
            : MixVoice(new FloatSamples(v.Clip.Samples), ref v, output, frames, gain, step, loop);

    // The clip's samples as floats, read in place (a struct each, so the loop below is made once per kind).
    private interface ISampleReader { float this[int i] { get; } }
    private readonly struct FloatSamples(float[] s) : ISampleReader { public float this[int i] => s[i]; }
    private readonly struct PackedSamples(short[] s) : ISampleReader { public float this[int i] => s[i] * AudioClip.PackedStep; }

    private static bool MixVoice<TSamples>(TSamples s, ref Voice v, Span<float> output, int frames, float gain, double step, bool loop)
        where TSamples : struct, ISampleReader
    {
        var clip = v.Clip!;
        int n = clip.FrameCount;
        if (n == 0) return false;
        double pos = v.Position;
        bool stereo = clip.Channels == 2;
        for (int f = 0; f < frames; f++)
        {
            int i = (int)pos;
            float t = (float)(pos - i);
            int j = i + 1;
            bool hasNext = true;
            if (j >= n)
            {
                if (loop) j = 0;
                else hasNext = false;
            }
            if (stereo)
            {
                float l0 = s[2 * i], r0 = s[2 * i + 1];
                float l1 = hasNext ? s[2 * j] : 0f, r1 = hasNext ? s[2 * j + 1] : 0f;
                output[2 * f] += (l0 + (l1 - l0) * t) * gain;
                output[2 * f + 1] += (r0 + (r1 - r0) * t) * gain;
            }
            else
            {
                float a = s[i];
                float b = hasNext ? s[j] : 0f;
                float x = (a + (b - a) * t) * gain;
                output[2 * f] += x;
                output[2 * f + 1] += x;
            }
            pos += step;
            if (pos >= n)
            {
                if (!loop) return false;
                pos -= n;
                if (pos >= n) pos %= n;
            }
        }
        v.Position = pos;
        return true;
    }

    /// <summary>Peak limiter: instant attack, short release, stereo-linked; never exceeds <see cref="Ceiling"/>.
    /// Quiet mixes pass through untouched.</summary>
    private void Limit(Span<float> buffer)
    {
        float env = _limiterEnvelope, release = _limiterRelease;
        for (int i = 0; i < buffer.Length; i += 2)
        {
            float l = buffer[i], r = buffer[i + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            env *= release;
            if (env < 1e-6f) env = 0f; // keep the tail out of denormals
            if (peak > env) env = peak;
            if (env > Ceiling)
            {
                float g = Ceiling / env;
                l *= g;
                r *= g;
            }
            buffer[i] = l;
            buffer[i + 1] = r;
        }
        _limiterEnvelope = env;
    }

    internal static float Clamp01(float value, string name)
    {
        if (float.IsNaN(value)) throw new ArgumentException($"{name} must be a number", name);
        return value < 0 ? 0 : value > 1 ? 1 : value;
    }
}
