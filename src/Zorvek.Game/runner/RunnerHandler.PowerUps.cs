/*
 * Runs the timed power-ups (magnet, shield, coin multiplier) and reports coin and box pickups to
 * the level and the audio. PickUp in the contact code calls the starting methods, which set a
 * flag, zero a timer and show the object and its HUD sign. The matching It methods add one frame's
 * time per call and undo all that when the time is up, so each must run once a frame while its
 * flag is set. Death clears the same flags through DeactivatePowerUps, leaving the timers to be
 * zeroed by the next pickup.
 */
using Zorvek.Engine;

namespace Zorvek.Game;

public sealed partial class RunnerHandler
{
    public bool _magnet;
    public float _magnetParam;
    public float _magnetDuration = 2f;
    public float _magnetRadius = 5f;
    public SceneObject? _magnetObj;
    public bool _shield;
    public float _shieldParam;
    public float _shieldDuration = 5f;
    public SceneObject? _shieldObj;
    public bool _pointMult;
    public float _pointMultParam;
    public float _pointMultDuration = 5f;
    public SceneObject? _pointMultObj;

    // A power-up's timer runs in game time; comparing it with duration × game speed makes it last
    // its duration in real seconds at a steady game speed.

    public void Magnet()
    {
        // Without a game controller the last known duration stays in force.
        _magnetDuration = GameController.__instance__?.MagnetUpgrdTime() ?? _magnetDuration;
        _magnet = true;
        LevelManager._instance_?.OnPowerupPickedUp();
        // A second magnet restarts the timer instead of adding to it, so remaining time does not
        // stack.
        _magnetParam = 0f;
        _magnetObj?.SetActive(true);
        UIHud._instance_?.ShowMagnet();
        AudioController._instance_?.PlayMagnetPickUP();
    }

    public void Shield()
    {
        _shieldDuration = GameController.__instance__?.ShieldUpgrdTime() ?? _shieldDuration;
        // MeetEnemy also clears this flag when the shield absorbs a hit, so the shield can end
        // before its timer.
        _shield = true;
        LevelManager._instance_?.OnPowerupPickedUp();
        _shieldParam = 0f;
        _shieldObj?.SetActive(true);
        UIHud._instance_?.ShowShield();
        AudioController._instance_?.PlayShieldPickUP();
    }

    public void PointMult()
    {
        _pointMultDuration = GameController.__instance__?.PointMultUpgrdTime() ?? _pointMultDuration;
        _pointMult = true;
        LevelManager._instance_?.OnPowerupPickedUp();
        _pointMultParam = 0f;
        _pointMultObj?.SetActive(true);
        UIHud._instance_?.ShowDoubleCoin();
        AudioController._instance_?.PlayDoubleCoinPickUP();
    }

    public void MagnetIt()
    {
        _magnetParam += Time.DeltaTime;
        // With a duration of 2 and a game speed of 1.5, the magnet ends once the timer passes 3
        // game seconds.
        if (_magnetParam > _magnetDuration * _gameSpeed)
        {
            _magnet = false;
            _magnetObj?.SetActive(false);
            UIHud._instance_?.HideMagnet();
        }
    }

    public void ShieldIt()
    {
        _shieldParam += Time.DeltaTime;
        if (_shieldParam > _shieldDuration * _gameSpeed)
        {
            _shield = false;
            _shieldObj?.SetActive(false);
            UIHud._instance_?.HideShield();
        }
    }

    public void PointMultIt()
    {
        _pointMultParam += Time.DeltaTime;
        if (_pointMultParam > _pointMultDuration * _gameSpeed)
        {
            _pointMult = false;
            _pointMultObj?.SetActive(false);
            UIHud._instance_?.HideDoubleCoin();
        }
    }

    public void PickUpCoin(bool pointMult)
    {
        // PickUp passes the current _pointMult flag, so a coin counts double only while that
        // power-up runs.
        LevelManager._instance_?.OnCoinPickedUp(pointMult ? 2 : 1);
        AudioController._instance_?.PlayCoinPickUP();
    }

    public void QozBox()
    {
        LevelManager._instance_?.OnQozBoxPickedUp();
        AudioController._instance_?.PlayQozPickUP();
    }
}
