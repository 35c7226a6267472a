using System.Collections;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The in-run HUD. This first cut keeps the figures, the power-up indicators, the pause
/// button's state and the count-down that resumes the runner; the panel itself arrives with the
/// user interface.</summary>
public sealed class UIHud : Component
{
    public static UIHud? _instance_;

    public bool _hasMagnet, _hasShield, _hasDoubleCoin;
    public UIButton? _pauseBttn;
    /// <summary>Real seconds each count-down number stays up.</summary>
    public float _countSecond = 1f;
    /// <summary>How many numbers the count-down shows.</summary>
    public int _countDownSteps = 3;

    public int ShownCoins { get; private set; }
    public int ShownDistance { get; private set; }
    public bool PauseButtonInteractable { get; private set; } = true;
    public bool CountingDown { get; private set; }

    protected override void Awake()
    {
        if (_instance_ != null && _instance_ != this && !_instance_.IsDestroyed)
        {
            Runtime.Destroy(SceneObject);
            return;
        }
        _instance_ = this;
    }

    protected override void OnDestroy()
    {
        if (_instance_ == this) _instance_ = null;
    }

    public void SetCoinTxt(int coin) => ShownCoins = coin;

    public void SetDistanceTxt(float distance) => ShownDistance = (int)distance;

    public void ResetHud()
    {
        ShownCoins = 0;
        ShownDistance = 0;
        ActivePauseBttn(true);
    }

    public void ActivePauseBttn(bool active)
    {
        PauseButtonInteractable = active;
        if (_pauseBttn != null) _pauseBttn.Interactable = active;
    }

    public void ShowMagnet() => _hasMagnet = true;
    public void HideMagnet() => _hasMagnet = false;
    public void ShowShield() => _hasShield = true;
    public void HideShield() => _hasShield = false;
    public void ShowDoubleCoin() => _hasDoubleCoin = true;
    public void HideDoubleCoin() => _hasDoubleCoin = false;

    /// <summary>Counts down, then resumes the runner with its short grace.</summary>
    public void CountDown()
    {
        StartTask(CountDownCo());
        AudioController._instance_?.PlayPauseComeDown();
        AudioController._instance_?.PlayCounDown();
    }

    private IEnumerator CountDownCo()
    {
        CountingDown = true;
        for (int i = 0; i < _countDownSteps; i++)
        {
            // Game time runs at the game speed, so this is _countSecond real seconds.
            float speed = RunnerHandler._instance_?._gameSpeed ?? 1f;
            yield return new WaitForSeconds(_countSecond * speed);
        }
        CountingDown = false;
        var runner = RunnerHandler._instance_;
        if (runner != null)
        {
            runner._countDownDone = true;
            runner.Resume(true);
        }
        AudioController._instance_?.PlayMusic();
    }
}
