/*
 * Drives the store panel through a real game session and compares what it shows with the coin
 * packs and balance held by the game controller. A test waits for the main menu, notes its
 * baselines, raises the panel with Open, then clicks a buy button at its place on screen. The
 * outcome depends on PurchaseService.Current, a static shared beyond the session, so a test that
 * swaps it must put it back.
 */
using Zorvek.Engine;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.UI;

/// <summary>The store on the real scene: the packs it offers, the desktop's failing purchase, the
/// demo store's credited coins and when the total on the panel catches up.</summary>
public class StorePanelTests
{
    private static UIStore Open(GameSession s)
    {
        // The caller must have reached the main menu already, as this helper does not wait for it.
        s.UI.OnStoreUp();
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.store, 120);
        s.Host.RunFrames(20); // the last parts finish their slide
        return s.UI._store!;
    }

    private static UIButton BuyButton(UIStore v, int pack) => pack switch { 1 => v._pack1BuyBttn!, 2 => v._pack2BuyBttn!, _ => v._pack3BuyBttn! };

    private static PurchaseCoinPack Pack(GameController g, int pack) => pack switch { 1 => g.__coin_pack_1, 2 => g.__coin_pack_2, _ => g.__coin_pack_3 };

    private static void ClickOnScreen(GameSession s, UIButton button)
    {
        s.Host.Click(button.Rect.Center);
        s.Host.RunFrames(3);
    }

    [Fact]
    public void The_tiles_show_the_game_controllers_packs()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        // The first argument is the price and the second the coins, so tile 2 must read 12345
        // coins for 5. Values set here, before opening, would expose a tile with fixed text.
        s.Game.__coin_pack_2 = new PurchaseCoinPack(5, 12345);
        var view = Open(s);

        var shown = new[]
        {
            (view._coinPackCoinTxt1!.Text, view._coinPackPriceTxt1!.Text),
            (view._coinPackCoinTxt2!.Text, view._coinpackPriceTxt2!.Text),
            (view._coinPackCoinTxt3!.Text, view._coinpackPriceTxt3!.Text),
        };
        for (int pack = 1; pack <= 3; pack++)
            Assert.Equal((Numbers.Text(Pack(s.Game, pack)._coin), Numbers.Text(Pack(s.Game, pack)._price)), shown[pack - 1]);
        Assert.Equal(("12345", "5"), shown[1]);
        Assert.Equal(Numbers.Text(s.Game.GetTotalCoin()), view._totalCoinTxt!.Text);
    }

    [Fact]
    public void On_the_desktop_a_purchase_fails_and_adds_nothing()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        Assert.IsType<NoPaymentProvider>(PurchaseService.Current);
        int coins = s.Game.GetTotalCoin(), writes = s.Writes;
        var view = Open(s);

        ClickOnScreen(s, BuyButton(view, 2));

        Assert.Equal(PersianShaper.Shape("Purchase failed"), s.DialogBox.LastMessage);
        Assert.Equal(coins, s.Game.GetTotalCoin());
        Assert.Equal(writes, s.Writes);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_demo_store_credits_the_pack_and_the_total_on_the_panel_follows_the_next_time_it_comes_up(int pack)
    {
        var before = PurchaseService.Current;
        try
        {
            // Declared inside the try, so the session is disposed before the finally block
            // restores the provider.
            using var s = new GameSession();
            s.WaitForMainMenu();
            PurchaseService.Current = new DemoStore();
            int coins = s.Game.GetTotalCoin(), writes = s.Writes;
            var view = Open(s);

            ClickOnScreen(s, BuyButton(view, pack));

            int credited = coins + Pack(s.Game, pack)._coin;
            Assert.Equal(credited, s.Game.GetTotalCoin());
            Assert.Equal(writes + 1, s.Writes);
            s.Host.RunSeconds(0.5f);
            // The balance is already credited, yet the label still holds the old total half a
            // second later.
            Assert.Equal(Numbers.Text(coins), view._totalCoinTxt!.Text);

            // The panel has to leave first: with the store still up, the wait in Open would end at
            // once.
            s.UI.OnMainMenuUp(true);
            s.WaitUntil(() => s.UI._upUIPanel == UIPanel.mainMenu, 120);
            Open(s);
            Assert.Equal(Numbers.Text(credited), view._totalCoinTxt.Text);
        }
        finally
        {
            PurchaseService.Current = before;
        }
    }
}
