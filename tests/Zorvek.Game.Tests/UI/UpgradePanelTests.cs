/*
 * Opens the upgrade panel in a new session and checks its rows against the game data and the price
 * tables. View, Level and Table turn a Row into its widgets, its stored level and its prices, so
 * one test body serves all three rows. Tests set coins or levels in the game data before Open,
 * count saves and sounds after it, press a button and compare. A level is also the index into the
 * table: the entry at the current level holds the next price and the present duration.
 */
using Zorvek.Engine;
using Zorvek.Game.Authoring;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.UI;

/// <summary>The upgrade panel on the real scene: what each row shows at every level, and buying
/// with exactly enough, one coin too few and nothing left to buy.</summary>
public class UpgradePanelTests
{
    public enum Row { Magnet, Shield, PointMult }

    private sealed record RowView(UIButton Buy, UILabel Cost, UILabel Time, List<UIImage> Lights);

    /// <summary>
    /// The last arm serves PointMult, whose button is _doubleCoinBttn while its labels and lights
    /// are named _pointMult.
    /// </summary>
    private static RowView View(UIUpgrade v, Row row) => row switch
    {
        Row.Magnet => new(v._magnetBttn!, v._magnetCostTxt!, v._magnetTimeTxt!, v._magnetUpgrdLED),
        Row.Shield => new(v._shieldBttn!, v._shieldCostTxt!, v._shieldTimeTxt!, v._shieldUpgrdLED),
        _ => new(v._doubleCoinBttn!, v._pointMultCostTxt!, v._pointMultTimeTxt!, v._pointMultUpgrdLED),
    };

    /// <summary>
    /// Returns a reference to the field, not a copy, so Level(d, row) = 6 writes to the game data
    /// itself.
    /// </summary>
    private static ref int Level(GameData d, Row row)
    {
        if (row == Row.Magnet) return ref d.__magnet_upgrd_indx;
        if (row == Row.Shield) return ref d.__shield_upgrd_indx;
        return ref d.__pointMult_upgrd_indx;
    }

    /// <summary>
    /// A table is read at levels 0 to 6, so it needs at least seven entries: six upgrades to buy
    /// and a last one read for its duration.
    /// </summary>
    private static UpgradeClass[] Table(Row row) => row switch
    {
        Row.Magnet => Authoring.Tuning.TuningSet.Game.Prices.MagnetTable(),
        Row.Shield => Authoring.Tuning.TuningSet.Game.Prices.ShieldTable(),
        _ => Authoring.Tuning.TuningSet.Game.Prices.PointMultTable(),
    };

    private static readonly Row[] s_rows = [Row.Magnet, Row.Shield, Row.PointMult];

    private static UIUpgrade Open(GameSession s)
    {
        s.WaitForMainMenu();
        s.UI.OnUpgradeUp();
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.upgrade, 120);
        s.Host.RunFrames(20); // the last parts finish their slide
        return s.UI._upgrade!;
    }

    // A click where the player sees the button: proves it is on screen and nothing covers it.
    private static void ClickOnScreen(GameSession s, UIButton button)
    {
        s.Host.Click(button.Rect.Center);
        s.Host.RunFrames(3);
    }

    private static int Played(GameSession s, AudioClip? clip) => s.Runtime.Audio.Plays.Count(p => p.ClipName == clip!.Name);

    /// <summary>
    /// A light is lit when its image is enabled; unlit ones stay in the list, which keeps its six
    /// entries.
    /// </summary>
    private static int LitCount(List<UIImage> lights)
    {
        int lit = 0;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].Enabled) lit++;
        return lit;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Each_row_shows_the_next_price_one_light_per_level_bought_and_the_duration_at_its_level(int level)
    {
        using var s = new GameSession();
        // The levels are set before the panel comes up, so that it opens already showing them.
        foreach (var row in s_rows) Level(s.Game.__game_data__, row) = level;
        var view = Open(s);

        foreach (var row in s_rows)
        {
            var r = View(view, row);
            var table = Table(row);
            // At level 2 a row shows the price and the duration from table[2] and has lights 0 and
            // 1 on. At level 6 nothing is left to buy, so a word replaces the price and table[6]
            // is read just for its duration.
            string cost = level == 6 ? PersianShaper.Shape("کامل") : Numbers.Text(table[level]._upgrdCost);
            Assert.Equal(cost, r.Cost.Text);
            Assert.Equal(6, r.Lights.Count);
            Assert.Equal(level, LitCount(r.Lights));
            // The count alone would accept any two lights at level 2; this asks for the first two.
            for (int i = 0; i < 6; i++) Assert.Equal(i < level, r.Lights[i].Enabled);
            Assert.Equal(Numbers.Text((int)table[level]._upgrdTime), r.Time.Text);
        }
        Assert.Equal(Numbers.Text(s.Game.GetTotalCoin()), view._totalCoinTxt!.Text);
    }

    [Theory]
    [InlineData(Row.Magnet)]
    [InlineData(Row.Shield)]
    [InlineData(Row.PointMult)]
    public void A_price_above_the_coins_looks_unaffordable_until_a_purchase_elsewhere_or_the_coins_change_it(Row row)
    {
        using var s = new GameSession();
        int price = Table(row)[0]._upgrdCost;
        s.Game.__game_data__.__total_coin = price - 1;
        var view = Open(s);
        var poor = View(view, row);
        var poorLook = (poor.Cost.Color, poor.Buy.TargetImage!.Color);
        Assert.Equal((view._poorPriceColor, view._poorBuyColor), poorLook);
        // Without these two checks the colour comparisons could pass with both looks the same.
        Assert.NotEqual(view._priceColor, view._poorPriceColor);
        Assert.NotEqual(view._buyColor, view._poorBuyColor);

        // Still pressable: the click says why nothing was bought.
        ClickOnScreen(s, poor.Buy);
        Assert.Contains("Not enough coin", s.DialogBox.LastMessage, StringComparison.Ordinal);

        // With the coins there the price looks payable the next time the panel comes up.
        s.UI.OnMainMenuUp(false);
        s.WaitForMainMenu();
        // Changed while the panel is down: the new total shows in the colours once Open brings it
        // up again.
        s.Game.__game_data__.__total_coin = price;
        view = Open(s);
        var rich = View(view, row);
        Assert.Equal((view._priceColor, view._buyColor), (rich.Cost.Color, rich.Buy.TargetImage!.Color));

        // Buying it leaves nothing: every other row's first level turns unaffordable at once.
        ClickOnScreen(s, rich.Buy);
        Assert.Equal(0, s.Game.GetTotalCoin());
        // The total is now 0, below the first price of the other rows, and their colours follow
        // without the panel being opened again.
        foreach (var other in s_rows)
            if (other != row) Assert.Equal(view._poorPriceColor, View(view, other).Cost.Color);
    }

    [Theory]
    [InlineData(Row.Magnet)]
    [InlineData(Row.Shield)]
    [InlineData(Row.PointMult)]
    public void A_purchase_that_leaves_exactly_no_coins_goes_through_and_the_row_and_total_change_at_once(Row row)
    {
        using var s = new GameSession();
        var table = Table(row);
        // Exactly the price: the edge at which a purchase must still succeed and leave 0.
        s.Game.__game_data__.__total_coin = table[0]._upgrdCost;
        var view = Open(s);
        var r = View(view, row);
        Assert.Equal(Numbers.Text(table[0]._upgrdCost), view._totalCoinTxt!.Text);
        int writes = s.Writes, done = Played(s, s.Audio._upgradeDone);

        ClickOnScreen(s, r.Buy);

        Assert.Equal(0, s.Game.GetTotalCoin());
        Assert.Equal(1, Level(s.Game.__game_data__, row));
        // One purchase makes one save, although both the coins and the level have changed.
        Assert.Equal(writes + 1, s.Writes);
        Assert.Equal(done + 1, Played(s, s.Audio._upgradeDone));
        Assert.Equal(Numbers.Text(0), view._totalCoinTxt.Text);
        // Level 1 points at table[1], so the price and the duration both move on by one entry.
        Assert.Equal(Numbers.Text(table[1]._upgrdCost), r.Cost.Text);
        Assert.Equal(Numbers.Text((int)table[1]._upgrdTime), r.Time.Text);
        Assert.Equal(1, LitCount(r.Lights));
        // The other rows are untouched.
        foreach (var other in s_rows)
            if (other != row) Assert.Equal(0, LitCount(View(view, other).Lights));
    }

    /// <summary>
    /// The texts are compared in full after shaping, so they must match what the game shows letter
    /// for letter.
    /// </summary>
    [Theory]
    [InlineData(Row.Magnet, "Not enough coin to upgrade manget", UIDialogBox.MsgType.magnet)]
    [InlineData(Row.Shield, "Not enough coin to upgrade shield", UIDialogBox.MsgType.shield)]
    [InlineData(Row.PointMult, "Not enough coin to upgrade super coin", UIDialogBox.MsgType.pointMult)]
    public void One_coin_short_says_so_with_the_rows_message_and_changes_nothing(Row row, string message, UIDialogBox.MsgType kind)
    {
        using var s = new GameSession();
        var table = Table(row);
        int coins = table[0]._upgrdCost - 1;
        s.Game.__game_data__.__total_coin = coins;
        var view = Open(s);
        var r = View(view, row);
        int writes = s.Writes, complete = Played(s, s.Audio._upgradeComplete), done = Played(s, s.Audio._upgradeDone);

        ClickOnScreen(s, r.Buy);

        Assert.Equal(PersianShaper.Shape(message), s.DialogBox.LastMessage);
        Assert.Equal(kind, s.DialogBox.LastType);
        // _upgradeComplete sounds when nothing is bought, here and for a full row; _upgradeDone
        // goes with a purchase and must stay silent.
        Assert.Equal(complete + 1, Played(s, s.Audio._upgradeComplete));
        Assert.Equal(done, Played(s, s.Audio._upgradeDone));
        // From here on the checks prove that a refusal leaves no trace: coins, level, saves and
        // the row's display are as before.
        Assert.Equal(coins, s.Game.GetTotalCoin());
        Assert.Equal(0, Level(s.Game.__game_data__, row));
        Assert.Equal(writes, s.Writes);
        Assert.Equal(Numbers.Text(coins), view._totalCoinTxt!.Text);
        Assert.Equal(Numbers.Text(table[0]._upgrdCost), r.Cost.Text);
        Assert.Equal(0, LitCount(r.Lights));
    }

    [Theory]
    [InlineData(Row.Magnet, "Magnet if fully upgraded", UIDialogBox.MsgType.magnet)]
    [InlineData(Row.Shield, "Shield if fully upgraded", UIDialogBox.MsgType.shield)]
    [InlineData(Row.PointMult, "Super coin if fully upgraded", UIDialogBox.MsgType.pointMult)]
    public void A_fully_upgraded_row_says_so_and_takes_no_coins(Row row, string message, UIDialogBox.MsgType kind)
    {
        using var s = new GameSession();
        Level(s.Game.__game_data__, row) = 6;
        // With so many coins at hand, the refusal has to come from the level and not from a lack
        // of money.
        s.Game.__game_data__.__total_coin = 50000;
        var view = Open(s);
        int writes = s.Writes, complete = Played(s, s.Audio._upgradeComplete);

        // Presses the button directly, not at its place on the screen, so this case does not prove
        // that the player can reach it.
        View(view, row).Buy.Click();
        s.Host.RunFrame();

        Assert.Equal(PersianShaper.Shape(message), s.DialogBox.LastMessage);
        Assert.Equal(kind, s.DialogBox.LastType);
        Assert.Equal(complete + 1, Played(s, s.Audio._upgradeComplete));
        Assert.Equal(50000, s.Game.GetTotalCoin());
        Assert.Equal(6, Level(s.Game.__game_data__, row));
        Assert.Equal(writes, s.Writes);
    }

    [Fact]
    public void The_back_button_returns_to_the_main_menu()
    {
        using var s = new GameSession();
        var view = Open(s);
        ClickOnScreen(s, view._backBttn!);
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.mainMenu, 120);
        // The main menu can count as up while the upgrade panel is still leaving; the half second
        // lets it finish and switch off.
        s.Host.RunSeconds(0.5f);
        Assert.False(view._panel!.ActiveSelf);
    }
}
