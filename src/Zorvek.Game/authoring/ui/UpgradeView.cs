using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The upgrade panel's layout: a purple card with the player's coins in its header and
/// one row per power-up (magnet, shield, super coin): its icon and name, six level lights, how long
/// it lasts now, and the buy button with the next level's price (red on slate while the player
/// cannot pay it). The card slides up, the rows pop
/// in one after another, the back button follows.</summary>
public static class UpgradeView
{
    /// <summary>
    /// The vertical numbers depend on each other. Row centres lie at 74, 202 and 330, and each row
    /// is 112 high, so a step of 128 leaves a gap of 16. The last row ends at 386 and the 64-high
    /// back button, centred on 452, starts at 420. A fourth row or a larger step would run into the
    /// button unless BackY moves too.
    /// </summary>
    private static readonly Vector2 CardSize = new(1000f, 600f);
    private static readonly Vector2 RowSize = new(940f, 112f);
    private const float FirstRowY = 74f, RowStep = 128f, BackY = 452f;
    private const int Lights = 6;

    private static readonly Color MagnetColor = Color.FromHex("#E8414F");
    private static readonly Color ShieldColor = UiPalette.Teal;
    private static readonly Color PointMultColor = UiPalette.Gold;
    private static readonly Color BuyColor = PanelBuilder.Darker(UiPalette.Purple, 0.78f);
    // A soft red that reads on the slate face of a button the player cannot pay for.
    private static readonly Color PoorPriceColor = Color.FromHex("#FF9A9A");

    public static UIUpgrade Build(Runtime rt, Transform parent)
    {
        var (root, panel, fixer) = PanelBuilder.PanelRoot(rt, parent, "Upgrade");
        var view = root.AddComponent<UIUpgrade>();
        view._panel = panel;

        var (card, body, header) = PanelBuilder.Card(rt, panel.Transform, fixer, "Card", CardSize, UiPalette.Purple,
            IconTextures.UpgradeIcon, UiTextKey.Upgrades);
        view._totalCoinTxt = PanelBuilder.CoinBadge(rt, header, PanelBuilder.Right, new Vector2(-22f, 0f), 210f);
        view._totalCoinTxt.Text = Numbers.Text(0);
        view._buyColor = BuyColor;
        view._priceColor = UiPalette.Gold;
        view._poorBuyColor = UiPalette.Slate;
        view._poorPriceColor = PoorPriceColor;
        view._UIAnimations.Add(PanelBuilder.MovingPart(card, new Vector2(0f, 60f)));

        var magnet = Row(rt, body, fixer, 0, "Magnet", IconTextures.MagnetIcon, MagnetColor, UiTextKey.Magnet, view.OnUpgradeMagnet);
        (view._magnetBttn, view._magnetCostTxt, view._magnetTimeTxt) = (magnet.Buy, magnet.Cost, magnet.Time);
        view._magnetUpgrdLED.AddRange(magnet.Lights);
        view._UIAnimations.Add(PanelBuilder.PoppingPart(magnet.Row));

        var shield = Row(rt, body, fixer, 1, "Shield", IconTextures.ShieldIcon, ShieldColor, UiTextKey.Shield, view.OnUpgradeShield);
        (view._shieldBttn, view._shieldCostTxt, view._shieldTimeTxt) = (shield.Buy, shield.Cost, shield.Time);
        view._shieldUpgrdLED.AddRange(shield.Lights);
        view._UIAnimations.Add(PanelBuilder.PoppingPart(shield.Row));

        var pointMult = Row(rt, body, fixer, 2, "PointMult", IconTextures.PointMultIcon, PointMultColor, UiTextKey.SuperCoin, view.OnUpgradePointMult);
        (view._doubleCoinBttn, view._pointMultCostTxt, view._pointMultTimeTxt) = (pointMult.Buy, pointMult.Cost, pointMult.Time);
        view._pointMultUpgrdLED.AddRange(pointMult.Lights);
        view._UIAnimations.Add(PanelBuilder.PoppingPart(pointMult.Row));

        view._backBttn = PanelBuilder.Button(rt, body, fixer, "Back", PanelBuilder.TopCentre, new Vector2(0f, BackY), new Vector2(240f, 64f),
            UiPalette.Slate, static () => UIController.__instance__?.OnMainMenuUp(true), IconTextures.BackIcon, UiTextKey.Back, fontSize: 26f);
        Centre(view._backBttn.SceneObject, new Vector2(0f, BackY));
        view._UIAnimations.Add(PanelBuilder.MovingPart(view._backBttn.SceneObject, new Vector2(0f, 30f)));
        return view;
    }

    /// <summary>
    /// Carries one row's controls from Row to Build, which copies them into the view's separate
    /// fields for that power-up.
    /// </summary>
    private readonly record struct RowParts(SceneObject Row, UIButton Buy, UILabel Cost, UILabel Time, UIImage[] Lights);

    // One power-up: icon disc and name at the left, the level lights under the name, the duration
    // chip in the middle and the buy button at the right.
    private static RowParts Row(Runtime rt, Transform body, FontFixer fixer, int index, string name, Texture2D icon, Color color,
        UiTextKey caption, Action buy)
    {
        var row = PanelBuilder.Rect(rt, body, name + "Row", PanelBuilder.TopCentre, PanelBuilder.Centre, new Vector2(0f, FirstRowY + index * RowStep), RowSize);
        PanelBuilder.Image(row, UiPalette.CardInset, 0.4f).RaycastTarget = false;
        var r = row.Transform;

        var disc = PanelBuilder.At(rt, r, "Disc", PanelBuilder.Left, new Vector2(18f, 0f), new Vector2(84f, 84f));
        PanelBuilder.Image(disc, PanelBuilder.Darker(color, 0.55f), 1f).RaycastTarget = false;
        var ring = PanelBuilder.At(rt, disc.Transform, "Ring", PanelBuilder.Centre, Vector2.Zero, new Vector2(70f, 70f));
        PanelBuilder.Image(ring, PanelBuilder.Darker(color, 0.8f), 1f).RaycastTarget = false;
        PanelBuilder.Icon(rt, ring.Transform, icon, PanelBuilder.Centre, Vector2.Zero, 52f);

        PanelBuilder.Caption(rt, r, fixer, caption, PanelBuilder.Left, new Vector2(124f, -22f), new Vector2(320f, 44f), 32f, TextAlign.Left);

        var lights = new UIImage[Lights];
        for (int i = 0; i < Lights; i++)
        {
            var slot = PanelBuilder.At(rt, r, "Light" + i, PanelBuilder.Left, new Vector2(124f + i * 58f, 24f), new Vector2(50f, 18f));
            // The ghost stays when the light is off, so the six levels always show.
            PanelBuilder.Image(slot, UiPalette.LedOff, 1f).RaycastTarget = false;
            var lit = PanelBuilder.At(rt, slot.Transform, "Lit", PanelBuilder.Centre, Vector2.Zero, new Vector2(50f, 18f));
            lights[i] = PanelBuilder.Image(lit, color, 1f);
            lights[i].RaycastTarget = false;
            lights[i].Enabled = false;
        }

        // How long the power-up lasts at its level now: the number and its unit, in reading order.
        var chip = PanelBuilder.At(rt, r, "Duration", PanelBuilder.Centre, new Vector2(100f, 0f), new Vector2(150f, 76f));
        PanelBuilder.Image(chip, new Color(0f, 0f, 0f, 0.28f), 0.5f).RaycastTarget = false;
        var time = PanelBuilder.Label(rt, chip.Transform, "Time", PanelBuilder.Centre, Vector2.Zero, new Vector2(60f, 60f), 38f);
        time.Text = Numbers.Text(0);
        var unit = PanelBuilder.Caption(rt, chip.Transform, fixer, UiTextKey.Seconds, PanelBuilder.Centre, new Vector2(0f, 3f), new Vector2(80f, 40f),
            24f, TextAlign.Center, UiPalette.TextDim);
        chip.AddComponent(new NumberWithUnit { _number = time, _unit = unit });

        var button = PanelBuilder.Button(rt, r, null, "Buy", PanelBuilder.Right, new Vector2(-18f, 0f), new Vector2(236f, 76f), BuyColor, buy,
            IconTextures.CoinIcon, text: Numbers.Text(0), fontSize: 32f);
        var cost = PanelBuilder.CaptionOf(button)!;
        cost.Color = UiPalette.Gold;
        return new RowParts(row, button, cost, time, lights);
    }

    /// <summary>
    /// Changes pivot and position together, since the same anchored position places a rectangle
    /// elsewhere once its pivot moves. The object must already have a UIRect.
    /// </summary>
    private static void Centre(SceneObject o, Vector2 position)
    {
        var rect = o.GetComponent<UIRect>()!;
        rect.Pivot = PanelBuilder.Centre;
        rect.AnchoredPosition = position;
    }
}
