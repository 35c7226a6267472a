using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The in-run HUD. This first cut keeps the figures it is given; the panel arrives with
/// the user interface.</summary>
public sealed class UIHud : Component
{
    public static UIHud? _instance_;

    public int ShownCoins { get; private set; }
    public int ShownDistance { get; private set; }

    protected override void Awake() => _instance_ = this;

    protected override void OnDestroy()
    {
        if (_instance_ == this) _instance_ = null;
    }

    public void SetCoinTxt(int coin) => ShownCoins = coin;

    public void SetDistanceTxt(float distance) => ShownDistance = (int)distance;

    public void ResetHud()
    {
        ShownCoins = 0;
        ShownDistance = 0;
    }
}
