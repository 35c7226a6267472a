namespace Zorvek.Game.Authoring;

/// <summary>The game core's numbers as a designer sets them: prices, durations, revives.</summary>
public static class GameTuning
{
    /// <summary>Theme of the first scene after the game starts (0 beach … 3 underwater).</summary>
    public const int StartEnvIndex = 0;
    public const int ReviveCoinCount = 250;
    public const int ReviveCount = 2;

    // Seven rows per power-up, level 0 (not upgraded) to 6: seconds it lasts at the level, and
    // what the next level costs from there (row 6's price is never asked).
    public static UpgradeClass[] MagnetTable() => Table(
        (8f, 200), (10f, 400), (12f, 800), (14f, 1500), (16f, 2500), (18f, 4000), (20f, 0));

    public static UpgradeClass[] ShieldTable() => Table(
        (6f, 250), (8f, 500), (10f, 900), (12f, 1600), (14f, 2600), (16f, 4200), (18f, 0));

    public static UpgradeClass[] PointMultTable() => Table(
        (8f, 300), (10f, 600), (12f, 1000), (14f, 1800), (16f, 2800), (18f, 4500), (20f, 0));

    // The store's packs: price as shown, and the coins they hold.
    public static PurchaseCoinPack CoinPack1() => new(1, 2500);
    public static PurchaseCoinPack CoinPack2() => new(3, 9000);
    public static PurchaseCoinPack CoinPack3() => new(7, 25000);

    private static UpgradeClass[] Table(params (float Time, int Cost)[] rows)
    {
        var t = new UpgradeClass[rows.Length];
        for (int i = 0; i < rows.Length; i++) t[i] = new UpgradeClass(rows[i].Time, rows[i].Cost);
        return t;
    }
}
