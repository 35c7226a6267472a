using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>Where the store's buy buttons go. A payment provider lives outside the game; whatever
/// it is, it reports back through the game controller: <c>AddTotalCoin</c> with the pack's coins on
/// success, <c>PurchaseFail</c> otherwise.</summary>
public interface IPurchaseService
{
    void Purchase(PurchaseCoinPack pack);
}

public static class PurchaseService
{
    /// <summary>The service the store uses; the desktop has no payment provider.</summary>
    public static IPurchaseService Current { get; set; } = new NoPaymentProvider();
}

/// <summary>The desktop's store: there is no way to pay, so every purchase fails.</summary>
public sealed class NoPaymentProvider : IPurchaseService
{
    public void Purchase(PurchaseCoinPack pack) => GameController.__instance__?.PurchaseFail();
}

/// <summary>For trying the store: credits the pack at once, as a provider would after a payment.</summary>
public sealed class DemoStore : IPurchaseService
{
    public void Purchase(PurchaseCoinPack pack)
    {
        if (GameController.__instance__ is not { } game) return;
        game.AddTotalCoin(pack._coin);
        AudioController._instance_?.PlayUpgradeDone();
        // The store's total is refreshed the next time it comes up; say what arrived now.
        UIDialogBox._instance_?.Show(PersianShaper.Shape($"+{pack._coin} coins"), UIDialogBox.MsgType.purchase, 2f, true);
    }
}
