using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The registration check: a code field and a verify button. No server takes a code, so
/// every code is accepted and the panel is reached only through the controller's RegVerifyUp.</summary>
public sealed class UIRegVerify : UIBehaviour
{
    public UIButton? _verifyBttn;

    public override UISelectable? MainAction => _verifyBttn;
    public UIInputField? _verifyCodeFld;
    /// <summary>Nothing changes it; while false the controls are left alone.</summary>
    public bool _verifyDone = true;

    public override UIController.UIPanel Kind => UIController.UIPanel.regVerify;

    public override void AfterUp()
    {
        _verifyCodeFld?.Focus();
    }

    public override void ActivateUI(bool active)
    {
        if (_verifyDone) SetInteractable(active, _verifyBttn, _verifyCodeFld);
    }

    public override void SetUI()
    {
        if (_verifyCodeFld != null) _verifyCodeFld.Placeholder = PersianShaper.Shape(UiText.Get(UiTextKey.VerifyCode));
    }

    public bool VallidateInput(string verifyCodeStr) => true;

    /// <summary>The verify button: there is nothing to check a code against, so it goes to the
    /// leaderboard (or back to registration for a player who is not registered).</summary>
    public void OnVerify()
    {
        if (!VallidateInput(_verifyCodeFld?.Text ?? "")) return;
        UIController.__instance__?.OnLeaderboardUp();
    }
}
