using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The upgrade panel: buys the next level of the magnet, the shield and the super coin,
/// one lit light per level bought.</summary>
public sealed class UIUpgrade : UIBehaviour
{
    public UIButton? _magnetBttn, _shieldBttn, _doubleCoinBttn, _backBttn;

    public override UISelectable? MainAction => _backBttn;
    /// <summary>
    /// Lights fill from index 0, so the list order is the order in which they come on.
    /// </summary>
    public List<UIImage> _magnetUpgrdLED = [];
    public UILabel? _magnetCostTxt;
    public List<UIImage> _shieldUpgrdLED = [];
    public UILabel? _shieldCostTxt;
    /// <summary>
    /// The pointMult members serve the row that the messages call the super coin.
    /// </summary>
    public List<UIImage> _pointMultUpgrdLED = [];
    public UILabel? _pointMultCostTxt;
    public UILabel? _totalCoinTxt;

    /// <summary>How long each power-up lasts at its level now, beside its row.</summary>
    public UILabel? _magnetTimeTxt, _shieldTimeTxt, _pointMultTimeTxt;

    /// <summary>The buy button's face and price colours while the player has the coins (or the row
    /// is full), and while the price is more than the player has.</summary>
    public Color _buyColor = Color.White, _priceColor = Color.White, _poorBuyColor = Color.White, _poorPriceColor = Color.White;

    /// <summary>
    /// These messages are shaped once, when the type is initialised, and stay the same when the
    /// label language changes.
    /// </summary>
    private static readonly string s_magnetPoor = PersianShaper.Shape("Not enough coin to upgrade manget");
    private static readonly string s_magnetFull = PersianShaper.Shape("Magnet if fully upgraded");
    private static readonly string s_shieldPoor = PersianShaper.Shape("Not enough coin to upgrade shield");
    private static readonly string s_shieldFull = PersianShaper.Shape("Shield if fully upgraded");
    private static readonly string s_pointMultPoor = PersianShaper.Shape("Not enough coin to upgrade super coin");
    private static readonly string s_pointMultFull = PersianShaper.Shape("Super coin if fully upgraded");

    public override void ActivateUI(bool active) =>
        SetInteractable(active, _magnetBttn, _shieldBttn, _doubleCoinBttn, _backBttn);

    public override UIController.UIPanel Kind => UIController.UIPanel.upgrade;

    public override void SetUI()
    {
        SetMagnetUI();
        SetShieldUI();
        SetPointMultUI();
        SetTotalCoinUI();
    }

    public void SetMagnetUI()
    {
        if (GameController.__instance__ is not { } g) return;
        SetRow(g.MagnetUpgrdCost(), g.MagnetUpgrdIndx(), g.MagnetUpgrdTime(), _magnetCostTxt, _magnetUpgrdLED, _magnetTimeTxt);
        ShowAffordable(g.MagnetUpgrdCost(), _magnetBttn, _magnetCostTxt);
    }

    public void SetShieldUI()
    {
        if (GameController.__instance__ is not { } g) return;
        SetRow(g.ShieldUpgrdCost(), g.ShieldUpgrdIndx(), g.ShieldUpgrdTime(), _shieldCostTxt, _shieldUpgrdLED, _shieldTimeTxt);
        ShowAffordable(g.ShieldUpgrdCost(), _shieldBttn, _shieldCostTxt);
    }

    public void SetPointMultUI()
    {
        if (GameController.__instance__ is not { } g) return;
        SetRow(g.PointMultUpgrdCost(), g.PointMultUpgrdIndx(), g.PointMultUpgrdTime(), _pointMultCostTxt, _pointMultUpgrdLED, _pointMultTimeTxt);
        ShowAffordable(g.PointMultUpgrdCost(), _doubleCoinBttn, _pointMultCostTxt);
    }

    public void SetTotalCoinUI()
    {
        if (_totalCoinTxt != null) _totalCoinTxt.Text = Numbers.Text(GameController.__instance__?.GetTotalCoin() ?? 0);
        // A purchase changes what the other rows can still buy.
        if (GameController.__instance__ is not { } g) return;
        ShowAffordable(g.MagnetUpgrdCost(), _magnetBttn, _magnetCostTxt);
        ShowAffordable(g.ShieldUpgrdCost(), _shieldBttn, _shieldCostTxt);
        ShowAffordable(g.PointMultUpgrdCost(), _doubleCoinBttn, _pointMultCostTxt);
    }

    /// <summary>True when the player has the coins for <paramref name="cost"/>, or the row is full.</summary>
    public static bool Affordable(int cost) => cost < 0 || cost <= (GameController.__instance__?.GetTotalCoin() ?? 0);

    // A price the player cannot pay shows on a slate button in red; the button still answers with
    // the "not enough coin" message.
    private void ShowAffordable(int cost, UIButton? button, UILabel? costTxt)
    {
        bool can = Affordable(cost);
        if (costTxt != null) costTxt.Color = can ? _priceColor : _poorPriceColor;
        if (button?.TargetImage is { } face) face.Color = can ? _buyColor : _poorBuyColor;
    }

    /// <summary>
    /// Draws one row from its figures; a label that is null is skipped, but the light list must
    /// hold no null entries.
    /// </summary>
    private static void SetRow(int cost, int bought, float seconds, UILabel? costTxt, List<UIImage> leds, UILabel? timeTxt)
    {
        // A cost of -1 means there is no further level, so the word for full replaces the number.
        if (costTxt != null) costTxt.Text = cost == -1 ? PersianShaper.Shape(UiText.Get(UiTextKey.Full)) : Numbers.Text(cost);
        // All lights go off first so that none stays lit from an earlier draw. With bought at 2
        // and five lights, indexes 0 and 1 come back on; the second bound keeps a level above the
        // light count from running past the list.
        for (int i = 0; i < leds.Count; i++) leds[i].Enabled = false;
        for (int i = 0; i < bought && i < leds.Count; i++) leds[i].Enabled = true;
        // MathF.Round takes halves to the even number: 6.5 shows as 6 and 7.5 as 8.
        if (timeTxt != null) timeTxt.Text = Numbers.Text((int)MathF.Round(seconds));
    }

    public void OnUpgradeMagnet()
    {
        // With no GameController the result is 1, which matches no case in Bought, so the press
        // does nothing.
        int r = GameController.__instance__?.UpgradeMagnet() ?? 1;
        Bought(r, SetMagnetUI, s_magnetPoor, s_magnetFull, UIDialogBox.MsgType.magnet);
    }

    public void OnUpgradeShield()
    {
        int r = GameController.__instance__?.UpgradeShield() ?? 1;
        Bought(r, SetShieldUI, s_shieldPoor, s_shieldFull, UIDialogBox.MsgType.shield);
    }

    public void OnUpgradePointMult()
    {
        int r = GameController.__instance__?.UpgradePointMult() ?? 1;
        Bought(r, SetPointMultUI, s_pointMultPoor, s_pointMultFull, UIDialogBox.MsgType.pointMult);
    }

    /// <summary>
    /// Takes the upgrade's code: 0 for bought, -2 for too few coins, -1 for fully upgraded.
    /// </summary>
    private void Bought(int r, Action refreshRow, string poor, string full, UIDialogBox.MsgType kind)
    {
        switch (r)
        {
            case 0:
                // Only the bought row and the total are redrawn, as the other rows' figures are
                // read again at the next SetUI.
                refreshRow();
                SetTotalCoinUI();
                AudioController._instance_?.PlayUpgradeDone();
                break;
            case -2:
                UIDialogBox._instance_?.Show(poor, kind, 2f, true);
                AudioController._instance_?.PlayUpgradeComplete();
                break;
            case -1:
                UIDialogBox._instance_?.Show(full, kind, 2f, true);
                AudioController._instance_?.PlayUpgradeComplete();
                break;
        }
    }
}
