/*
 * Covers buying power-up levels, the tables behind them, the failed purchase message and the
 * mission cycle. An upgrade returns 0 when bought, -2 when coins are short and -1 at the top
 * level; only a 0 takes coins and raises the level. Row n of a table holds the duration at level n
 * and the price of going from n to n + 1, so the last row serves for its duration alone.
 */
namespace Zorvek.Game.Tests.Core;

public class UpgradeTests
{
    // The level before, the coins the player holds (relative to the next level's price), the result.
    [Theory]
    [InlineData(0, "price", 0)]
    [InlineData(0, "price - 1", -2)]
    [InlineData(5, "price", 0)]
    [InlineData(5, "plenty", 0)]
    [InlineData(6, "plenty", -1)]
    [InlineData(6, "none", -1)]
    public void Upgrade_results_at_the_boundaries(int level, string coins, int result)
    {
        using var s = new GameSession();
        var g = s.Game;
        g.__game_data__.__magnet_upgrd_indx = level;
        // Level 6 has nothing left to buy, so its price is set to 0 and plays no part in the
        // result. The row with level 6 and no coins expects -1, not -2: being at the top takes
        // precedence over being short of coins.
        int price = level < 6 ? g.__magnet_upgrd_table[level]._upgrdCost : 0;
        int start = coins switch { "price" => price, "price - 1" => price - 1, "plenty" => 100_000, _ => 0 };
        g.__game_data__.__total_coin = start;

        Assert.Equal(result, g.UpgradeMagnet());
        Assert.Equal(result == 0 ? level + 1 : level, g.MagnetUpgrdIndx());
        Assert.Equal(result == 0 ? start - price : start, g.GetTotalCoin());
    }

    [Fact]
    public void At_the_top_level_the_price_is_minus_one_and_the_duration_is_row_six()
    {
        using var s = new GameSession();
        var g = s.Game;
        g.__game_data__.__total_coin = 1_000_000;
        // Six purchases climb from level 0 to 6, and the seventh is refused although coins were
        // plentiful at the start.
        for (int i = 0; i < 6; i++) Assert.Equal(0, g.UpgradePointMult());
        Assert.Equal(-1, g.UpgradePointMult());
        Assert.Equal(-1, g.PointMultUpgrdCost());
        Assert.Equal(g.__pointMult_upgrd_table[6]._upgrdTime, g.PointMultUpgrdTime());
    }

    [Fact]
    public void The_three_power_ups_level_independently()
    {
        using var s = new GameSession();
        var g = s.Game;
        // Taken before the shield is bought, so the later comparison shows that the magnet's price
        // and duration did not move with it.
        int magnetCost = g.MagnetUpgrdCost();
        float magnetTime = g.MagnetUpgrdTime();
        Assert.Equal(0, g.UpgradeShield());
        Assert.Equal(1, g.ShieldUpgrdIndx());
        Assert.Equal(g.__shield_upgrd_table[1]._upgrdCost, g.ShieldUpgrdCost());
        Assert.Equal(g.__shield_upgrd_table[1]._upgrdTime, g.ShieldUpgrdTime());
        Assert.Equal(0, g.MagnetUpgrdIndx());
        Assert.Equal(magnetCost, g.MagnetUpgrdCost());
        Assert.Equal(magnetTime, g.MagnetUpgrdTime());
        Assert.Equal(0, g.PointMultUpgrdIndx());
    }

    [Fact]
    public void The_tables_have_a_row_per_level_and_durations_grow()
    {
        using var s = new GameSession();
        foreach (var table in new[] { s.Game.__magnet_upgrd_table, s.Game.__shield_upgrd_table, s.Game.__pointMult_upgrd_table })
        {
            Assert.Equal(s.Game.__upgrade_count + 1, table.Length);
            for (int i = 1; i < table.Length; i++) Assert.True(table[i]._upgrdTime > table[i - 1]._upgrdTime);
            // Stops before the last row, whose price is never charged.
            for (int i = 0; i < table.Length - 1; i++) Assert.True(table[i]._upgrdCost > 0);
        }
    }

    [Fact]
    public void A_failed_purchase_is_announced_and_changes_nothing()
    {
        using var s = new GameSession();
        s.Game.PurchaseFail();
        Assert.Equal("Purchase failed", s.DialogBox.LastMessage);
        Assert.Equal(UIDialogBox.MsgType.purchase, s.DialogBox.LastType);
        Assert.Equal(2f, s.DialogBox._showDuration);
        Assert.Equal(1000, s.Game.GetTotalCoin());
    }

    [Fact]
    public void Thirteen_missions_in_a_row_come_back_to_the_start_with_every_level_raised()
    {
        using var s = new GameSession();
        var g = s.Game;
        Assert.Equal(0, g.GetCurrentMission());
        Assert.Equal(0, g.GetCurrentMissionLevel());
        // Starting at 4 makes the cycle wrap in the middle: 4 up to 12, then 0 up to 4 again. Each
        // of the 13 missions is left once, which raises each entry to exactly 1.
        g.__game_data__.__current_mission = 4;
        for (int i = 0; i < 13; i++) g.SetCurrentMission();
        Assert.Equal(4, g.GetCurrentMission());
        Assert.All(g.__game_data__.__mission_table, v => Assert.Equal(1, v));
        Assert.True(s.Host.Log.Contains("5"));
    }
}
