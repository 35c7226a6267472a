using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// Plays every sound of the game through four sources on its object: music, sound effects, coin
/// pick-ups and ambience, in that order. Lives as long as the game. Coins picked up in quick
/// succession climb in pitch.
/// </summary>
public sealed partial class AudioController : Component
{
    public static AudioController? _instance_;

    private AudioSource? _musicAudioSource;
    private AudioSource? _soundFxAudioSource;
    private AudioSource? _coinPickupAudioSource;
    private AudioSource? _ambienceAudioSource;

    public AudioClip[] _musics = [];
    public AudioClip[] _idles = [];
    public AudioClip[] _footsteps = [];
    public AudioClip[] _runnerHits = [];
    public AudioClip[] _cuebCollapses = [];

    public AudioClip? _footGround, _jump, _tackle, _airDash, _groundDash, _runnerCollapse;
    public AudioClip? _enemyTackleHit, _enemyDashHit;
    public AudioClip? _coinPickUp, _qozPickUp, _magnetPickUp, _magnetActive, _shieldPickUp, _shieldActive;
    public AudioClip? _doubleCoinPickUp, _doubleCoinActive;
    public AudioClip? _industrialAmbience, _volcanoAmbience, _beachAmbience;
    public AudioClip? _adsShowUp, _buttonClick, _changeColor, _panelChange;
    public AudioClip? _musicVolChange, _soundFxVolChange, _notifStatChange;
    public AudioClip? _upgradeDone, _upgradeComplete, _missionDone, _gotoHome;
    public AudioClip? _pause, _unpause, _countDown, _rewind;

    /// <summary>
    /// Seconds since the last coin or the last reset, whichever came later.
    /// </summary>
    private float _coinPitchTimer;
    private float _coinPitchDuration = 1f;
    // Pitch 1 from the first coin on: a coin in the game's first second must not play silent.
    private float _coinPitchValue = 1f;
    private float _coinPitchDelta = 0.1f;

    /// <summary>
    /// Filled in Awake and read by SourceAt; a source's position in it decides its role.
    /// </summary>
    private readonly List<AudioSource> _sourceScratch = new(4);

    protected override void Awake()
    {
        // An instance that fails the claim leaves here with its sources unset, so it plays nothing
        // and its Start changes no volume.
        if (!Singleton.Claim(ref _instance_, this)) return;
        Runtime.Scenes.DontDestroyOnLoad(SceneObject);
        SceneObject.GetComponents(_sourceScratch);
        // Roles follow the order in which GetComponents lists the sources, so reordering them on
        // the object swaps, say, music and effects.
        _musicAudioSource = SourceAt(0);
        _soundFxAudioSource = SourceAt(1);
        _coinPickupAudioSource = SourceAt(2);
        _ambienceAudioSource = SourceAt(3);
        if (_sourceScratch.Count < 4) Log.Warning($"The audio controller has {_sourceScratch.Count} of its 4 sources; the missing ones stay silent.");
    }

    /// <summary>
    /// Gives null past the end: with two sources on the object, music and effects work while coins
    /// and ambience stay null.
    /// </summary>
    private AudioSource? SourceAt(int i) => i < _sourceScratch.Count ? _sourceScratch[i] : null;

    protected override void OnDestroy()
    {
        Singleton.Release(ref _instance_, this);
    }

    protected override void Start()
    {
        var game = GameController.__instance__;
        // Without a game controller the sources keep the volumes they already have.
        if (game == null) return;
        if (_musicAudioSource != null) _musicAudioSource.Volume = game.MusicVolume();
        SetSoundFxVolume(game.SoundFxVolume());
    }

    protected override void Update()
    {
        _coinPitchTimer += Time.DeltaTime;
        // Each coin zeroes the timer, so this passes only after more than a second without one. It
        // also passes about once a second while idle, which merely sets the pitch to 1 again.
        if (_coinPitchTimer > _coinPitchDuration)
        {
            _coinPitchValue = 1f;
            _coinPitchTimer = 0f;
        }
    }

    // ---- sources ------------------------------------------------------------------------------

    public void SetMusicVolume(float vol)
    {
        if (_musicAudioSource != null) _musicAudioSource.Volume = vol;
    }

    /// <summary>Sound effects, ambience and coins share one volume.</summary>
    public void SetSoundFxVolume(float vol)
    {
        if (_soundFxAudioSource != null) _soundFxAudioSource.Volume = vol;
        if (_ambienceAudioSource != null) _ambienceAudioSource.Volume = vol;
        if (_coinPickupAudioSource != null) _coinPickupAudioSource.Volume = vol;
    }

    public void PlayMusic()
    {
        // Only the first track is ever played, so an empty list has to stop here before the index
        // below.
        if (_musicAudioSource == null || _musics.Length == 0) return;
        _musicAudioSource.Clip = _musics[0];
        _musicAudioSource.Play();
    }

    public void StopMusic() => _musicAudioSource?.Stop();
    public void PauseMusic() => _musicAudioSource?.Pause();

    public void StopSoundFx()
    {
        // Music and the coin source are left playing.
        _soundFxAudioSource?.Stop();
        _ambienceAudioSource?.Stop();
    }

    /// <summary>Silences the ambience and lets go of its clip: the next world starts from quiet, and
    /// a world without an ambience of its own stays quiet.</summary>
    public void StopAmbience()
    {
        if (_ambienceAudioSource == null) return;
        _ambienceAudioSource.Stop();
        _ambienceAudioSource.Clip = null;
    }

    public void PlayBeachAmbience() => PlayAmbience(_beachAmbience);
    public void PlayIndustrialAmbience() => PlayAmbience(_industrialAmbience);
    public void PlayVolanoAmpbience() => PlayAmbience(_volcanoAmbience);

    private void PlayAmbience(AudioClip? clip)
    {
        // A missing clip returns before the source is touched, so the ambience already playing
        // carries on.
        if (_ambienceAudioSource == null || clip == null) return;
        _ambienceAudioSource.Clip = clip;
        _ambienceAudioSource.Play();
    }

    // ---- the coin ------------------------------------------------------------------------------

    /// <summary>The coin sound: 1.0, 1.1, 1.2 … for coins less than a second apart, back to 1.0 after a pause.</summary>
    public void PlayCoinPickUP()
    {
        // Restarting the timer keeps the streak alive: coins at 0, 0.6 and 1.2 seconds play at
        // 1.0, 1.1 and 1.2, though the last comes over a second after the first.
        _coinPitchTimer = 0f;
        if (_coinPickupAudioSource != null)
        {
            _coinPickupAudioSource.Pitch = _coinPitchValue;
            if (_coinPickUp != null) _coinPickupAudioSource.PlayOneShot(_coinPickUp);
        }
        // Raised after playing, so the new pitch applies to the next coin; it rises even when the
        // source or clip is missing.
        _coinPitchValue += _coinPitchDelta;
    }
}
