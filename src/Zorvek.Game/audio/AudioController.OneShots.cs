/*
 * Plays single sound effects through the controller's second audio source, the one
 * SetSoundFxVolume and StopSoundFx also act on. The public methods pick a clip from the fields the
 * scene build fills and end in Fx, directly or by way of FxAt for clips chosen by index. A missing
 * source, clip or index means silence, not an exception, so gameplay code can call them without
 * checks.
 */
using Zorvek.Engine;

namespace Zorvek.Game;

public sealed partial class AudioController
{
    private void Fx(AudioClip? clip)
    {
        // The source stays null until Awake has run, or for good when the object has fewer than
        // two; the sound is then dropped, not queued.
        if (clip != null) _soundFxAudioSource?.PlayOneShot(clip);
    }

    private void FxAt(AudioClip[] list, int id)
    {
        // The casts fold both bounds into one test: -1 becomes 4294967295, which is never below
        // the length, and an empty list rejects every id.
        if ((uint)id < (uint)list.Length) Fx(list[id]);
    }

    public void PlayIdle(int id) => FxAt(_idles, id);
    public void PlayFootStep(int id) => FxAt(_footsteps, id);
    public void PlaycubeCollapse(int id) => FxAt(_cuebCollapses, id);
    public void PlayFootGround() => Fx(_footGround);
    public void PlayJump() => Fx(_jump);
    public void PlayTackle() => Fx(_tackle);
    public void PlayAirDash() => Fx(_airDash);
    public void PlayGroundDash() => Fx(_groundDash);

    public void PlayRunnerHit()
    {
        // Indexing an empty array would throw, whatever number was drawn.
        if (_runnerHits.Length > 0) Fx(_runnerHits[Random.Range(0, _runnerHits.Length)]);
    }

    public void PlayRunnerCollapse() => Fx(_runnerCollapse);
    public void PlayEnemyTackleHit() => Fx(_enemyTackleHit);
    public void PlayEnemyDashHit() => Fx(_enemyDashHit);

    /// <summary>The sound an enemy kind plays at one of its moments.</summary>
    public void PlayEnemySound(EnemySound sound)
    {
        // Collapse shares the runner's own clip; a value without a case plays nothing.
        switch (sound)
        {
            case EnemySound.tackleHit: PlayEnemyTackleHit(); break;
            case EnemySound.dashHit: PlayEnemyDashHit(); break;
            case EnemySound.collapse: PlayRunnerCollapse(); break;
        }
    }
    public void PlayQozPickUP() => Fx(_qozPickUp);
    public void PlayMagnetPickUP() => Fx(_magnetPickUp);
    public void PlayShieldPickUP() => Fx(_shieldPickUp);
    public void PlayDoubleCoinPickUP() => Fx(_doubleCoinPickUp);
    public void PlayMagnetActive() => Fx(_magnetActive);
    public void PlayShieldActive() => Fx(_shieldActive);
    public void PlayDoubleCoinActive() => Fx(_doubleCoinActive);
    public void PlayAdsShowUp() => Fx(_adsShowUp);

    public void PlayButtonClick(bool play)
    {
        if (play) Fx(_buttonClick);
    }

    public void PlayChangeColor() => Fx(_changeColor);
    public void PlayPanelChange() => Fx(_panelChange);
    public void PlayMusicVolChange() => Fx(_musicVolChange);
    public void PlaySoundFxVolChange() => Fx(_soundFxVolChange);
    public void PlayNotifStatChange() => Fx(_notifStatChange);
    public void PlayUpgradeDone() => Fx(_upgradeDone);
    public void PlayUpgradeComplete() => Fx(_upgradeComplete);
    public void PlayMissionDone() => Fx(_missionDone);
    public void PlayGotoHome() => Fx(_gotoHome);
    public void PlayPauseComeUp() => Fx(_pause);
    public void PlayPauseComeDown() => Fx(_unpause);
    public void PlayCounDown() => Fx(_countDown);
    public void PlayRewind() => Fx(_rewind);
}
