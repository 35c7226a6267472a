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

    // Once a name has been refused, the line under the field follows the name as it is edited:
    // the rule it breaks now, or nothing.
    private bool _ruleFollowsName;
    // The frame the register button last acted in: Enter on the focused button has pressed it,
    // and the same Enter must not check the name a second time.
    private int _registerFrame = -1;

    public override UISelectable? MainAction => _usernameFld;

    [GeneratedRegex("^[a-zA-Z0-9 ]*$")]
    private static partial Regex AllowedCharacters();

    [GeneratedRegex("^ +$")]
    private static partial Regex BlanksOnly();

    protected override void Start() => _usernameFld?.OnValueChanged.AddListener(OnNameEdited);

    public override UIController.UIPanel Kind => UIController.UIPanel.register;

    public override void AfterUp()
    {
        TypeIntoName();
    }

    // The keys' focus and the typing both on the name field: Enter in a field moves the focus on
    // to the next control, and a name sent back to be mended must not leave it on Back.
    private void TypeIntoName()
    {
        if (_usernameFld is not { IsActiveAndEnabled: true } field) return;
        Runtime.UI.Select(field);
        field.Focus();
    }

    private void OnNameEdited(string name)
    {
        if (!_ruleFollowsName || _ruleTxt == null) return;
        string? broken = RuleBroken(name);
        _ruleTxt.Text = broken == null ? "" : PersianShaper.Shape(broken);
    }

    private void ShowRule(string message)
    {
        if (_ruleTxt != null) _ruleTxt.Text = PersianShaper.Shape(message);
        _ruleFollowsName = true;
    }

    public override void ActivateUI(bool active)
    {
        if (!_registerDone) return;
        SetInteractable(active, _registerBttn, _mobileNumFld, _usernameFld);
    }

    public override void SetUI()
    {
        _ruleFollowsName = false;
        if (_ruleTxt != null) _ruleTxt.Text = "";
        if (_usernameFld != null) _usernameFld.Placeholder = PersianShaper.Shape(UiText.Get(UiTextKey.Username));
        if (_mobileNumFld != null) _mobileNumFld.Placeholder = PersianShaper.Shape(UiText.Get(UiTextKey.MobileNumber));
    }

    protected override void Update()
    {
        // Enter registers; the field has already taken the key and ended its edit. On the
        // register button itself the focus presses it, once.
        if (_uiStat != UIController.UIStat.up || !Input.GetKeyDown(Key.Enter)) return;
        if (_registerFrame == Time.FrameCount || ReferenceEquals(Runtime.UI.Selected, _registerBttn)) return;
        if (_registerBttn is { IsInteractable: true }) OnRegister();
    }

    /// <summary>The register button: checks the typed name, then sends it.</summary>
    public void OnRegister()
    {
        _registerFrame = Time.FrameCount;
        string name = _usernameFld?.Text ?? "";
        AudioController._instance_?.PlayButtonClick(true);
        if (!VallidateInput(name))
        {
            TypeIntoName();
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
        ServerMessages.Show(broken, UIDialogBox.MsgType.mission, 2f);
        ShowRule(broken);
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
        if (_uiStat == UIController.UIStat.up) TypeIntoName();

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
            game?.SetRegistered(request.username, request.hash, exchange.Result.token ?? "");
            if (!wasRegistered) ui?._leaderboard?.UpdateMyRecord();
            // Only while the player is still here: one who went back, or on into a run, keeps
            // what they went to, and finds the leaderboard there next time.
            if (Showing) ui?.OnLeaderboardUp();
            ServerMessages.Show(ServerMessages.Registered, UIDialogBox.MsgType.register, 3f);
        }
        else if (status == "user_already_exist")
        {
            ServerMessages.Show(ServerMessages.UsernameAlreadyExists, UIDialogBox.MsgType.register, 3f);
            ShowRule(ServerMessages.UsernameAlreadyExists);
        }
    }
}
