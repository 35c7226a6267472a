namespace Zorvek.Engine;

/// <summary>
/// Plays clips from an object. <see cref="Play"/> (re)starts the source's main voice, which follows
/// <see cref="Clip"/>, <see cref="Loop"/>, <see cref="Volume"/> and <see cref="Pitch"/> live;
/// <see cref="PlayOneShot"/> adds overlapping voices that stop neither the main voice nor each other.
/// Sound runs in real time: the game's time scale does not touch it. Disabling the source (or
/// deactivating or destroying its object) stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Slowest and fastest playback rate.</summary>
    public const float MinPitch = 0.05f, MaxPitch = 8f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private int _mainSlot = -1;
    private long _mainId;
    private bool _paused;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the main voice.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            StopMain();
        }
    }

    /// <summary>0..1 (values outside are clamped).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = AudioSystem.Clamp01(value, nameof(Volume));
    }

    /// <summary>Playback-rate factor: 1 is normal, 2 an octave up and twice as fast. Clamped to
    /// <see cref="MinPitch"/>..<see cref="MaxPitch"/>.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException("pitch must be a number", nameof(value));
            _pitch = Math.Clamp(value, MinPitch, MaxPitch);
        }
    }

    /// <summary>Whether the main voice starts again from the beginning when it ends.</summary>
    public bool Loop { get; set; }
    /// <summary>Silences the source; its voices keep running.</summary>
    public bool Mute { get; set; }
    /// <summary>Play the clip each time the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    private AudioSystem Mixer => Runtime.Audio;

    /// <summary>True while any voice of the source (main or one-shot) sounds and is not paused.</summary>
    public bool IsPlaying => SceneObject != null && !_paused && Mixer.AnyPlaying(this);

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> (or a new play).</summary>
    public bool IsPaused => _paused;

    /// <summary>Seconds into the main voice (0 when it is not playing). Setting it seeks the main voice.
    /// Hides the component's game clock: on a source, "time" is the playback position.</summary>
    public new float Time
    {
        get => _mainSlot < 0 ? 0f : Mixer.VoiceTime(_mainSlot, _mainId);
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time must be finite and ≥ 0");
            if (_mainSlot >= 0) Mixer.SeekVoice(_mainSlot, _mainId, value);
        }
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning on the main voice (restarting it if it
    /// plays). One-shots go on. Nothing happens without a clip; a disabled source warns and stays silent.</summary>
    public void Play()
    {
        if (_clip == null) return;
        if (!CanPlay(nameof(Play))) return;
        StopMain();
        ResumeIfPaused();
        _mainSlot = Mixer.StartVoice(this, _clip, 1f, oneShot: false, out _mainId);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else the source plays, at
    /// <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(volumeScale >= 0) || float.IsInfinity(volumeScale)) throw new ArgumentOutOfRangeException(nameof(volumeScale), volumeScale, "volume scale must be finite and ≥ 0");
        if (!CanPlay(nameof(PlayOneShot))) return;
        ResumeIfPaused();
        Mixer.StartVoice(this, clip, volumeScale, oneShot: true, out _);
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        _paused = false;
        _mainSlot = -1;
        if (SceneObject != null) Mixer.StopAllOf(this, oneShotsOnly: false);
    }

    /// <summary>Holds every voice of the source where it is.</summary>
    public void Pause()
    {
        if (SceneObject == null) return;
        _paused = true;
        Mixer.SetPaused(this, true);
    }

    /// <summary>Continues the voices held by <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        Mixer.SetPaused(this, false);
    }

    protected internal override void OnEnable()
    {
        Runtime.Registry<AudioSource>().Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Runtime.Registry<AudioSource>().Remove(this);
    }

    private void StopMain()
    {
        if (_mainSlot < 0) return;
        if (SceneObject != null) Mixer.StopVoice(_mainSlot, _mainId);
        _mainSlot = -1;
    }

    // A new play while paused resumes the held voices too, so the source never mixes half paused.
    private void ResumeIfPaused()
    {
        if (_paused) UnPause();
    }

    private bool CanPlay(string what)
    {
        if (SceneObject == null) throw new InvalidOperationException($"{what}: the audio source is not attached to an object");
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{what} on disabled audio source '{SceneObject.Name}' ignored");
        return false;
    }
}
