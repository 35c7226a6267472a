using System.Collections;
using System.Text.RegularExpressions;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// The registration panel: the player types a user name, it is checked here, sent to the server,
/// and once the server takes it the name and its request hash go into the player record and the
/// leaderboard comes up. Enter registers; a refused name shows the rule it broke under the field.
/// The mobile-number field stays on the panel, hidden: a desktop player is never asked for a phone
/// number, and its text is neither sent nor stored.
/// </summary>
public sealed partial class UIRegister : UIBehaviour
{
    public UIButton? _registerBttn;
    public UIInputField? _usernameFld;
    public UIInputField? _mobileNumFld;
    /// <summary>False while a registration is in flight: panel moves then leave the controls dead.</summary>
    public bool _registerDone = true;

    /// <summary>Where the rule a refused name broke is shown, under the field.</summary>
    public UILabel? _ruleTxt;

    public override UISelectable? MainAction => _usernameFld;

    [GeneratedRegex("^[a-zA-Z0-9 ]*$")]
    private static partial Regex AllowedCharacters();

    [GeneratedRegex("^ +$")]
    private static partial Regex BlanksOnly();

    public override void AfterUp()
    {
        MarkUp(UIController.UIPanel.register);
        _usernameFld?.Focus();
    }

    public override void ActivateUI(bool active)
    {
        if (!_registerDone) return;
        SetInteractable(active, _registerBttn, _mobileNumFld, _usernameFld);
    }

    public override void SetUI()
    {
        if (_ruleTxt != null) _ruleTxt.Text = "";
        if (_usernameFld != null) _usernameFld.Placeholder = PersianShaper.Shape(UiText.Get(UiTextKey.Username));
        if (_mobileNumFld != null) _mobileNumFld.Placeholder = PersianShaper.Shape(UiText.Get(UiTextKey.MobileNumber));
    }

    protected override void Update()
    {
        // Enter registers; the field has already taken the key and ended its edit. On the
        // register button itself the focus presses it, once.
        if (_uiStat != UIController.UIStat.up || !Input.GetKeyDown(Key.Enter)) return;
        if (ReferenceEquals(Runtime.UI.Selected, _registerBttn)) return;
        if (_registerBttn is { IsInteractable: true }) OnRegister();
    }

    /// <summary>The register button: checks the typed name, then sends it.</summary>
    public void OnRegister()
    {
        string name = _usernameFld?.Text ?? "";
        AudioController._instance_?.PlayButtonClick(true);
        if (!VallidateInput(name))
        {
            _usernameFld?.Focus();
            return;
        }
        if (_ruleTxt != null) _ruleTxt.Text = "";
        StartTask(RegisterCo(name));
    }

    /// <summary>The name rules, in order; the first one broken is shown and the name refused.</summary>
    public bool VallidateInput(string usernameStr)
    {
        string? broken = RuleBroken(usernameStr);
        if (broken == null) return true;
        string shaped = PersianShaper.Shape(broken);
        UIDialogBox._instance_?.Show(shaped, UIDialogBox.MsgType.mission, 2f, true);
        if (_ruleTxt != null) _ruleTxt.Text = shaped;
        return false;
    }

    /// <summary>The message of the first rule <paramref name="usernameStr"/> breaks, or null.</summary>
    public static string? RuleBroken(string? usernameStr)
    {
        usernameStr ??= "";
        if (!AllowedCharacters().IsMatch(usernameStr) || BlanksOnly().IsMatch(usernameStr)) return ServerMessages.JustAlphanumeric;
        if (usernameStr.Length < GameConfig.__min_register_username_count__) return ServerMessages.MinimumLength;
        if (usernameStr.Length > GameConfig.__max_register_username_count__) return ServerMessages.MaximumLength;
        return null;
    }

    /// <summary>Sends a name without checking it.</summary>
    public void Register(string usernameStr) => StartTask(RegisterCo(usernameStr));

    public IEnumerator RegisterCo(string usernameStr)
    {
        var request = new RequestJson(usernameStr);
        var exchange = ServerExchange.Send(GameConfig.__registration_url__, request);
        ActivateUI(false);
        _registerDone = false;
        try
        {
            yield return exchange.Wait();
        }
        finally
        {
            _registerDone = true;
        }
        ActivateUI(true);
        // The keyboard goes back to the name, to mend it after a refusal.
        if (_uiStat == UIController.UIStat.up) _usernameFld?.Focus();

        switch (exchange.Finish(Log))
        {
            case ExchangeOutcome.Failed:
                ServerMessages.Show(ServerMessages.ConnectionToServerFailed, UIDialogBox.MsgType.mission, 2f);
                yield break;
            case ExchangeOutcome.Answered:
                break;
            default:
                yield break;
        }
        var status = exchange.Result!.status;
        if (status == "success")
        {
            var game = GameController.__instance__;
            var ui = UIController.__instance__;
            bool wasRegistered = game?.IsRegistered() ?? false;
            game?.SetRegistered(request.username, request.hash);
            if (!wasRegistered) ui?._leaderboard?.UpdateMyRecord();
            // Only while the player is still here: one who went back, or on into a run, keeps
            // what they went to, and finds the leaderboard there next time.
            if (Showing) ui?.OnLeaderboardUp();
            ServerMessages.Show(ServerMessages.Registered, UIDialogBox.MsgType.register, 3f);
        }
        else if (status == "user_already_exist")
        {
            ServerMessages.Show(ServerMessages.UsernameAlreadyExists, UIDialogBox.MsgType.register, 3f);
            if (_ruleTxt != null) _ruleTxt.Text = PersianShaper.Shape(ServerMessages.UsernameAlreadyExists);
        }
    }
}
