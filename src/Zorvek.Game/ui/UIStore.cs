using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The coin store: three packs with their prices and coins, and the player's total. The
/// buy buttons go to the purchase service; the game never takes a payment itself.</summary>
public sealed class UIStore : UIBehaviour
{
    public UIButton? _pack1BuyBttn, _pack2BuyBttn, _pack3BuyBttn, _backBttn;

    public override UISelectable? MainAction => _backBttn;
    public UILabel? _coinPackPriceTxt1, _coinPackCoinTxt1, _coinpackPriceTxt2, _coinPackCoinTxt2, _coinpackPriceTxt3, _coinPackCoinTxt3;
    public UILabel? _totalCoinTxt;

    public override void ActivateUI(bool active) =>
        SetInteractable(active, _pack1BuyBttn, _pack2BuyBttn, _pack3BuyBttn, _backBttn);

    public override UIController.UIPanel Kind => UIController.UIPanel.store;

    public override void SetUI()
    {
        SetCoinPackUI();
        SetTotalCoinUI();
    }

    public void SetCoinPackUI()
    {
        if (GameController.__instance__ is not { } g) return;
        SetPack(g.__coin_pack_1, _coinPackPriceTxt1, _coinPackCoinTxt1);
        SetPack(g.__coin_pack_2, _coinpackPriceTxt2, _coinPackCoinTxt2);
        SetPack(g.__coin_pack_3, _coinpackPriceTxt3, _coinPackCoinTxt3);
    }

    public void SetTotalCoinUI()
    {
        if (_totalCoinTxt != null) _totalCoinTxt.Text = Numbers.Text(GameController.__instance__?.GetTotalCoin() ?? 0);
    }

    private static void SetPack(PurchaseCoinPack pack, UILabel? price, UILabel? coin)
    {
        if (price != null) price.Text = Numbers.Text(pack._price);
        if (coin != null) coin.Text = Numbers.Text(pack._coin);
    }

    /// <summary>A buy button, bound in the panel: pack 1, 2 or 3 goes to the purchase service.</summary>
    public void OnBuyPack(int pack)
    {
        if (GameController.__instance__ is not { } g || pack is < 1 or > 3) return;
        AudioController._instance_?.PlayButtonClick(true);
        PurchaseService.Current.Purchase(pack == 1 ? g.__coin_pack_1 : pack == 2 ? g.__coin_pack_2 : g.__coin_pack_3);
    }
}
