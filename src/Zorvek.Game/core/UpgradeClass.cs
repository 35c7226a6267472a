namespace Zorvek.Game;

/// <summary>One level of a power-up's upgrade table.</summary>
public sealed class UpgradeClass
{
    /// <summary>Seconds the power-up lasts at this level.</summary>
    public float _upgrdTime;
    /// <summary>Coins the next level costs, bought from this one.</summary>
    public int _upgrdCost;

    public UpgradeClass() { }
    public UpgradeClass(float upgrdTime, int upgrdCost) { _upgrdTime = upgrdTime; _upgrdCost = upgrdCost; }
}

/// <summary>A coin pack offered in the store.</summary>
public sealed class PurchaseCoinPack
{
    /// <summary>The price as the store shows it.</summary>
    public int _price;
    /// <summary>The coins the pack holds.</summary>
    public int _coin;

    public PurchaseCoinPack() { }
    public PurchaseCoinPack(int price, int coin) { _price = price; _coin = coin; }
}
