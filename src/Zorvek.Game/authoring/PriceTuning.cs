/*
 * Turns the price sections of a tuning file into one checked record. Read takes the revive cost,
 * the three upgrade tables and the coin packs, and throws when a table's rows are out of order.
 * The table methods and CoinPack then build new objects from those numbers, which ZorvekScene
 * gives to the game controller at each scene build.
 */
using Zorvek.Game.Authoring.Tuning;

namespace Zorvek.Game.Authoring;

/// <summary>What things cost (content/tuning/prices.tuning): a revive, the upgrade tables and the
/// store's coin packs.</summary>
public sealed record PriceTuning
{
    /// <summary>Rows per upgrade table: levels 0 (not upgraded) to the top, 6.</summary>
    public const int UpgradeRows = 7;
    public const int CoinPackCount = 3;

    /// <summary>Coins one revive costs.</summary>
    public required int ReviveCoinCount { get; init; }
    public required IReadOnlyList<(float Seconds, int NextCost)> Magnet { get; init; }
    public required IReadOnlyList<(float Seconds, int NextCost)> Shield { get; init; }
    public required IReadOnlyList<(float Seconds, int NextCost)> PointMult { get; init; }
    public required IReadOnlyList<(int Price, int Coins)> CoinPacks { get; init; }

    // The controller owns its tables, so each call hands out fresh rows.
    public UpgradeClass[] MagnetTable() => Table(Magnet);
    public UpgradeClass[] ShieldTable() => Table(Shield);
    public UpgradeClass[] PointMultTable() => Table(PointMult);

    /// <summary>The store's pack <paramref name="number"/>, 1 to 3.</summary>
    public PurchaseCoinPack CoinPack(int number) => new(CoinPacks[number - 1].Price, CoinPacks[number - 1].Coins);

    public static PriceTuning Read(TuningFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        return new PriceTuning
        {
            ReviveCoinCount = file.Section("revive").WholeNumber("coins", 0, 1_000_000),
            Magnet = UpgradeRowsOf(file.Section("magnet-upgrades")),
            Shield = UpgradeRowsOf(file.Section("shield-upgrades")),
            PointMult = UpgradeRowsOf(file.Section("point-mult-upgrades")),
            CoinPacks = CoinPacksOf(file.Section("coin-packs")),
        };
    }

    private static (float, int)[] UpgradeRowsOf(TuningSection section)
    {
        var rows = section.Rows(UpgradeRows, 3, "level, seconds, next-level coins");
        var table = new (float, int)[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            // The level column must equal the row's index, so the index alone stands for the level
            // afterwards and the column is not stored. Levels 0, 2 fail at i = 1, because 2 is not
            // 1.
            if (rows[i].WholeNumber(0, "level", 0, UpgradeRows - 1) != i) throw rows[i].Error($"the levels run 0 to {UpgradeRows - 1} in order; this row should be level {i}");
            table[i] = (rows[i].Number(1, "seconds", 0.1f, 3600f), rows[i].WholeNumber(2, "next-level coins", 0, 100_000_000));
        }
        return table;
    }

    private static (int, int)[] CoinPacksOf(TuningSection section)
    {
        var rows = section.Rows(CoinPackCount, 3, "pack, price, coins");
        var packs = new (int, int)[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            // Packs are numbered from 1 but stored from index 0, so row i must hold pack i + 1.
            // CoinPack undoes the shift: pack 3 is read from index 2.
            if (rows[i].WholeNumber(0, "pack", 1, CoinPackCount) != i + 1) throw rows[i].Error($"the packs run 1 to {CoinPackCount} in order; this row should be pack {i + 1}");
            packs[i] = (rows[i].WholeNumber(1, "price", 0, 1_000_000), rows[i].WholeNumber(2, "coins", 1, 100_000_000));
        }
        return packs;
    }

    /// <summary>
    /// Fills a new array on each call, so a controller that replaces a row in its table leaves the
    /// record's own rows as they were read.
    /// </summary>
    private static UpgradeClass[] Table(IReadOnlyList<(float Seconds, int NextCost)> rows)
    {
        var table = new UpgradeClass[rows.Count];
        for (int i = 0; i < rows.Count; i++) table[i] = new UpgradeClass(rows[i].Seconds, rows[i].NextCost);
        return table;
    }
}
