using System.Collections;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The pause panel: resume through the count-down, the two volumes, or abandon the run.
/// The volumes are heard at once and stored when the panel goes down.</summary>
public sealed class UIPause : UIBehaviour
{
    public UIButton? _gotoMainMenu, _resumeBttn;
    public UISlider? _musicSlider, _soundFxSlider;
    /// <summary>Which key does what, so the back key is never a surprise: "Enter: resume",
    /// "Esc: leave the run".</summary>
    public UILabel? _resumeKeyTxt, _leaveKeyTxt;

    public override UISelectable? MainAction => _resumeBttn;

    /// <summary>
    /// The sliders are not in this list, so their interactable state does not follow the panel's.
    /// </summary>
    public override void ActivateUI(bool active) =>
        SetInteractable(active, _gotoMainMenu, _resumeBttn);

    public override UIController.UIPanel Kind => UIController.UIPanel.pause;

    /// <summary>Over the dimmed scene, without a click: it has its own sound.</summary>
    public override PanelEntry Entry => new(0.75f, RunTrigger: false, Clicks: false);

    // The runner stops (and a count-down under way with it) before the HUD starts down.
    protected internal override void OnSwitchStarting(UIController ui)
    {
        RunnerHandler._instance_?.Pause();
        ui._hud?.StopCountDown();
    }

    protected internal override void OnSwitchDone(UIController ui)
    {
        AudioController._instance_?.PauseMusic();
        AudioController._instance_?.PlayPauseComeUp();
    }

    /// <summary>The back key leaves the run.</summary>
    protected internal override bool OnBackKey(UIController ui, bool byEscape)
    {
        OnRestart();
        return true;
    }

    /// <summary>The pause key resumes, once the panel is up, and not when Enter or Space on the
    /// same key has just pressed a button.</summary>
    protected internal override bool OnPauseKey(UIController ui)
    {
        if (_uiStat != UIController.UIStat.up || Runtime.UI.SubmittedThisFrame) return false;
        OnResume();
        return true;
    }

    public override void SetUI()
    {
        if (_resumeKeyTxt != null) _resumeKeyTxt.Text = PersianShaper.Shape(UiText.Format(UiTextKey.ResumeKeyHint, KeyNames.Display(Key.Enter)));
        if (_leaveKeyTxt != null) _leaveKeyTxt.Text = PersianShaper.Shape(UiText.Format(UiTextKey.LeaveKeyHint, KeyNames.Display(Key.Escape)));
        VolumeSliders.Show(_musicSlider, _soundFxSlider);
    }

    public override void BringDown()
    {
        base.BringDown();
        VolumeSliders.Keep(_musicSlider, _soundFxSlider);
    }

    public void OnResume()
    {
        RunnerHandler._instance_?.CountToResume();
        UIController.__instance__?.OnHudUp();
        AudioController._instance_?.PlayButtonClick(true);
    }

    public void OnRestart()
    {
        // When the restart is refused, neither sound call below runs and the music is left alone.
        if (!StartRestart(OnRestartCo())) return;
        AudioController._instance_?.PlayGotoHome();
        AudioController._instance_?.StopMusic();
    }

    /// <summary>
    /// With no loading cover present, the wait inside ends at once and the game restarts without a
    /// fade.
    /// </summary>
    private IEnumerator OnRestartCo() => RestartSequence.Run(this);

    public void OnMusicVolChanged() => VolumeSliders.HearMusic(_musicSlider);
    public void OnSoundFxVolChanged() => VolumeSliders.HearSoundFx(_soundFxSlider);

    public void OnMusicBarPointerUp() => AudioController._instance_?.PlayMusicVolChange();
    public void OnSoundFxBarPointerUp() => AudioController._instance_?.PlaySoundFxVolChange();
}
