using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The store panel's layout: a green card with the player's coins in its header and three
/// pack tiles side by side, each with its name, a pulsing pile of coins (bigger for the bigger
/// packs), the coins it holds, its price and a buy button. The card slides up, the tiles pop in one
/// after another, the back button follows.</summary>
public static class StoreView
{
    private static readonly Vector2 CardSize = new(1000f, 600f);
    private static readonly Vector2 TileSize = new(296f, 384f);
    private const float TileStep = 316f, TileY = 212f, BackY = 452f;

    // The coins of each pack's pile, as (x, y) offsets of coin centres from the pile's centre;
    // later coins are drawn over earlier ones.
    private static readonly Vector2[][] s_piles =
    [
        [new(0f, 0f)],
        [new(-30f, 18f), new(30f, 18f), new(0f, -14f)],
        [new(-54f, 30f), new(0f, 30f), new(54f, 30f), new(-27f, 0f), new(27f, 0f), new(0f, -30f)],
    ];

    public static UIStore Build(Runtime rt, Transform parent)
    {
        var (root, panel, fixer) = PanelBuilder.PanelRoot(rt, parent, "Store");
        var view = root.AddComponent<UIStore>();
        view._panel = panel;

        var (card, body, header) = PanelBuilder.Card(rt, panel.Transform, fixer, "Card", CardSize, UiPalette.Green,
            IconTextures.CartIcon, UiTextKey.Store);
        view._totalCoinTxt = PanelBuilder.CoinBadge(rt, header, PanelBuilder.Right, new Vector2(-22f, 0f), 210f);
        view._totalCoinTxt.Text = Numbers.Text(0);
        view._UIAnimations.Add(PanelBuilder.MovingPart(card, new Vector2(0f, 60f)));

        var pack1 = Tile(rt, body, fixer, view, 1, UiTextKey.Pack1);
        (view._pack1BuyBttn, view._coinPackCoinTxt1, view._coinPackPriceTxt1) = (pack1.Buy, pack1.Coins, pack1.Price);
        var pack2 = Tile(rt, body, fixer, view, 2, UiTextKey.Pack2);
        (view._pack2BuyBttn, view._coinPackCoinTxt2, view._coinpackPriceTxt2) = (pack2.Buy, pack2.Coins, pack2.Price);
        var pack3 = Tile(rt, body, fixer, view, 3, UiTextKey.Pack3);
        (view._pack3BuyBttn, view._coinPackCoinTxt3, view._coinpackPriceTxt3) = (pack3.Buy, pack3.Coins, pack3.Price);

        view._backBttn = PanelBuilder.Button(rt, body, fixer, "Back", PanelBuilder.TopCentre, new Vector2(0f, BackY), new Vector2(240f, 64f),
            UiPalette.Slate, static () => UIController.__instance__?.OnMainMenuUp(true), IconTextures.BackIcon, UiTextKey.Back, fontSize: 26f);
        var backRect = view._backBttn.SceneObject.GetComponent<UIRect>()!;
        backRect.Pivot = PanelBuilder.Centre;
        view._UIAnimations.Add(PanelBuilder.MovingPart(view._backBttn.SceneObject, new Vector2(0f, 30f)));
        return view;
    }

    private readonly record struct TileParts(UIButton Buy, UILabel Coins, UILabel Price);

    // One pack: its name on a green strip, the coin pile, the coins in gold, the price and "Buy".
    private static TileParts Tile(Runtime rt, Transform body, FontFixer fixer, UIStore view, int pack, UiTextKey name)
    {
        var tile = PanelBuilder.Rect(rt, body, "Pack" + pack, PanelBuilder.TopCentre, PanelBuilder.Centre, new Vector2((pack - 2) * TileStep, TileY), TileSize);
        PanelBuilder.Image(tile, UiPalette.CardInset, 0.16f).RaycastTarget = false;
        var t = tile.Transform;

        var strip = PanelBuilder.Rect(rt, t, "NameStrip", PanelBuilder.TopCentre, PanelBuilder.TopCentre, new Vector2(0f, 12f), new Vector2(TileSize.X - 24f, 48f));
        PanelBuilder.Image(strip, PanelBuilder.Darker(UiPalette.Green, 0.45f), 1f).RaycastTarget = false;
        PanelBuilder.Caption(rt, strip.Transform, fixer, name, PanelBuilder.Centre, Vector2.Zero, new Vector2(TileSize.X - 40f, 44f), 28f);

        // The pile pulses about its centre (CoinPackAnim keeps it at 0.73..0.87 of this size).
        var glow = PanelBuilder.At(rt, t, "Glow", PanelBuilder.TopCentre, new Vector2(0f, 66f), new Vector2(150f, 150f));
        PanelBuilder.Image(glow, new Color(1f, 0.79f, 0.24f, 0.16f), 1f).RaycastTarget = false;
        var pile = PanelBuilder.Rect(rt, t, "Pile", PanelBuilder.TopCentre, PanelBuilder.Centre, new Vector2(0f, 141f), new Vector2(200f, 160f));
        var coins = s_piles[pack - 1];
        float coinSize = pack == 1 ? 120f : 84f;
        for (int i = 0; i < coins.Length; i++)
            PanelBuilder.Icon(rt, pile.Transform, IconTextures.CoinIcon, PanelBuilder.Centre, coins[i], coinSize);
        pile.AddComponent<CoinPackAnim>();

        var coinTxt = PanelBuilder.Label(rt, t, "Coins", PanelBuilder.TopCentre, new Vector2(0f, 208f), new Vector2(TileSize.X - 20f, 54f), 46f,
            TextAlign.Center, UiPalette.Gold);
        coinTxt.Text = Numbers.Text(0);

        var priceRow = PanelBuilder.At(rt, t, "PriceRow", PanelBuilder.TopCentre, new Vector2(0f, 258f), new Vector2(TileSize.X - 20f, 36f));
        var price = PanelBuilder.Label(rt, priceRow.Transform, "Price", PanelBuilder.Centre, Vector2.Zero, new Vector2(80f, 36f), 28f);
        price.Text = Numbers.Text(0);
        var unit = PanelBuilder.Caption(rt, priceRow.Transform, fixer, UiTextKey.Price, PanelBuilder.Centre, new Vector2(0f, 1f), new Vector2(100f, 36f),
            24f, TextAlign.Center, UiPalette.TextDim);
        priceRow.AddComponent(new NumberWithUnit { _number = price, _unit = unit });

        var buy = PanelBuilder.Button(rt, t, fixer, "Buy", PanelBuilder.BottomCentre, new Vector2(0f, -20f), new Vector2(220f, 64f), UiPalette.Green,
            () => view.OnBuyPack(pack), IconTextures.CartIcon, UiTextKey.Buy, fontSize: 28f);

        view._UIAnimations.Add(PanelBuilder.PoppingPart(tile));
        return new TileParts(buy, coinTxt, price);
    }
}
