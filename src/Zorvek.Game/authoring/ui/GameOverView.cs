using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The game-over panel's layout: a coral card with the total coins in its header, this
/// run's distance in metres large in the middle (tagged "new best" when it is), the best distance, kills and boxes as three tiles below, and
/// a button bar (main menu, watch an advertisement, revive for coins) that keeps whichever buttons
/// are shown centred. The card slides up, the results pop in one after another, the bar follows.</summary>
public static class GameOverView
{
    private static readonly Vector2 CardSize = new(820f, 560f);
    private const float HeroY = 96f, TilesY = 258f, VerdictY = 345f, BarY = 410f;

    public static UIGameOver Build(Runtime rt, Transform parent)
    {
        var (root, panel, fixer) = PanelBuilder.PanelRoot(rt, parent, "GameOver");
        var view = root.AddComponent<UIGameOver>();
        view._panel = panel;

        var (card, body, header) = PanelBuilder.Card(rt, panel.Transform, fixer, "Card", CardSize, UiPalette.Coral,
            IconTextures.TrophyIcon, UiTextKey.GameOver);
        view._totalCoinTxt = PanelBuilder.CoinBadge(rt, header, PanelBuilder.Right, new Vector2(-22f, 0f));
        view._UIAnimations.Add(PanelBuilder.MovingPart(card, new Vector2(0f, 60f)));

        var hero = Hero(rt, body, fixer, out view._yourScoreTxt, out view._newBest);
        view._UIAnimations.Add(PanelBuilder.PoppingPart(hero));

        view._bestScoreTxt = Tile(rt, body, fixer, view, -260f, IconTextures.CrownIcon, UiPalette.Gold, UiTextKey.Best, unit: "m");
        view._enemyKilledTxt = Tile(rt, body, fixer, view, 0f, IconTextures.SkullIcon, UiPalette.Coral, UiTextKey.Enemies);
        view._qozTxt = Tile(rt, body, fixer, view, 260f, IconTextures.BoxIcon, UiPalette.Teal, UiTextKey.Boxes);

        // How the run sent to be verified stands; empty for a run that was not sent.
        view._verdictTxt = PanelBuilder.Label(rt, body, "Verdict", PanelBuilder.TopCentre, new Vector2(0f, VerdictY), new Vector2(CardSize.X - 60f, 34f), 22f,
            TextAlign.Center, UiPalette.Gold);
        view._verdictTxt.Text = "";

        var bar = PanelBuilder.Rect(rt, body, "ButtonBar", PanelBuilder.TopCentre, PanelBuilder.Centre, new Vector2(0f, BarY), new Vector2(CardSize.X - 40f, 80f));
        bar.AddComponent<CentredRow>();
        view._gotoMainMenu = PanelBuilder.Button(rt, bar.Transform, fixer, "MainMenu", PanelBuilder.Centre, Vector2.Zero, new Vector2(210f, 68f),
            UiPalette.Slate, view.OnRestart, IconTextures.HomeIcon, UiTextKey.MainMenu, fontSize: 26f);
        view._watchAdBttn = PanelBuilder.Button(rt, bar.Transform, fixer, "WatchAd", PanelBuilder.Centre, Vector2.Zero, new Vector2(220f, 68f),
            UiPalette.Purple, view.OnWatchAd, IconTextures.FilmIcon, UiTextKey.Watch, fontSize: 24f);
        view._watchReplayBttn = PanelBuilder.Button(rt, bar.Transform, fixer, "WatchReplay", PanelBuilder.Centre, Vector2.Zero, new Vector2(190f, 68f),
            UiPalette.Teal, view.OnWatchReplay, IconTextures.FilmIcon, UiTextKey.WatchRun, fontSize: 24f);
        view._reviveByCoinBttn = ReviveButton(rt, bar.Transform, fixer, view, out view._reviveCostTxt);
        // A gold button: its focus ring is white.
        view._reviveByCoinBttn.FocusRingColor = Color.White;
        view._UIAnimations.Add(PanelBuilder.MovingPart(bar, new Vector2(0f, 36f)));
        return view;
    }

    // This run's distance with its unit: the largest figure on the card, beside a flag; a gold
    // "new best" tag in its corner when the run beat the best.
    private static SceneObject Hero(Runtime rt, Transform body, FontFixer fixer, out UILabel distance, out SceneObject newBest)
    {
        var hero = PanelBuilder.Rect(rt, body, "ThisRun", PanelBuilder.TopCentre, PanelBuilder.Centre, new Vector2(0f, HeroY), new Vector2(760f, 150f));
        PanelBuilder.Image(hero, UiPalette.CardInset, 0.3f).RaycastTarget = false;
        var disc = PanelBuilder.At(rt, hero.Transform, "FlagDisc", PanelBuilder.Left, new Vector2(26f, 0f), new Vector2(104f, 104f));
        PanelBuilder.Image(disc, UiPalette.Coral, 1f).RaycastTarget = false;
        PanelBuilder.Icon(rt, disc.Transform, IconTextures.FlagIcon, PanelBuilder.Centre, Vector2.Zero, 64f);
        PanelBuilder.Caption(rt, hero.Transform, fixer, UiTextKey.ThisRun, PanelBuilder.Centre, new Vector2(0f, -52f), new Vector2(400f, 36f),
            26f, TextAlign.Center, UiPalette.TextDim);
        var figure = PanelBuilder.At(rt, hero.Transform, "Figure", PanelBuilder.Centre, new Vector2(0f, 18f), new Vector2(480f, 120f));
        distance = PanelBuilder.Label(rt, figure.Transform, "Distance", PanelBuilder.Centre, Vector2.Zero, new Vector2(480f, 120f), 116f);
        distance.Text = Numbers.Text(0);
        var unit = PanelBuilder.Label(rt, figure.Transform, "Unit", PanelBuilder.Centre, new Vector2(0f, 24f), new Vector2(60f, 60f), 44f, TextAlign.Center, UiPalette.TextDim);
        unit.Text = "m";
        figure.AddComponent(new NumberWithUnit { _number = distance, _unit = unit, _gap = 10f });

        newBest = PanelBuilder.At(rt, hero.Transform, "NewBest", PanelBuilder.TopRight, new Vector2(-16f, 12f), new Vector2(190f, 40f));
        PanelBuilder.Image(newBest, UiPalette.Gold, 1f).RaycastTarget = false;
        PanelBuilder.Caption(rt, newBest.Transform, fixer, UiTextKey.NewBest, PanelBuilder.Centre, Vector2.Zero, new Vector2(180f, 40f), 24f,
            TextAlign.Center, UiPalette.Card).Shadow = false;
        newBest.SetActive(false);
        return hero;
    }

    // One result tile: an icon on a coloured disc, the figure, and its caption under it.
    private static UILabel Tile(Runtime rt, Transform body, FontFixer fixer, UIGameOver view, float x, Texture2D icon, Color accent, UiTextKey caption,
        string? unit = null)
    {
        var tile = PanelBuilder.Rect(rt, body, caption.ToString() + "Tile", PanelBuilder.TopCentre, PanelBuilder.Centre, new Vector2(x, TilesY), new Vector2(240f, 124f));
        PanelBuilder.Image(tile, UiPalette.CardInset, 0.3f).RaycastTarget = false;
        var disc = PanelBuilder.At(rt, tile.Transform, "Disc", PanelBuilder.Left, new Vector2(16f, 0f), new Vector2(72f, 72f));
        PanelBuilder.Image(disc, PanelBuilder.Darker(accent, 0.55f), 1f).RaycastTarget = false;
        PanelBuilder.Icon(rt, disc.Transform, icon, PanelBuilder.Centre, Vector2.Zero, 46f);
        var figure = PanelBuilder.At(rt, tile.Transform, "Figure", PanelBuilder.Centre, new Vector2(44f, -14f), new Vector2(140f, 56f));
        var value = PanelBuilder.Label(rt, figure.Transform, "Value", PanelBuilder.Centre, Vector2.Zero, new Vector2(140f, 56f), 46f);
        value.Text = Numbers.Text(0);
        if (unit != null)
        {
            var unitLabel = PanelBuilder.Label(rt, figure.Transform, "Unit", PanelBuilder.Centre, new Vector2(0f, 8f), new Vector2(30f, 36f), 24f, TextAlign.Center, UiPalette.TextDim);
            unitLabel.Text = unit;
            figure.AddComponent(new NumberWithUnit { _number = value, _unit = unitLabel, _gap = 6f });
        }
        PanelBuilder.Caption(rt, tile.Transform, fixer, caption, PanelBuilder.Centre, new Vector2(44f, 32f), new Vector2(140f, 30f), 22f,
            TextAlign.Center, UiPalette.TextDim);
        view._UIAnimations.Add(PanelBuilder.PoppingPart(tile));
        return value;
    }

    // The gold call to action: "Revive" with the price on a dark pill at its right end; it pulses.
    private static UIButton ReviveButton(Runtime rt, Transform bar, FontFixer fixer, UIGameOver view, out UILabel price)
    {
        var size = new Vector2(310f, 76f);
        // No icon is passed: the right end of the button is needed for the price.
        var button = PanelBuilder.Button(rt, bar, fixer, "Revive", PanelBuilder.Centre, Vector2.Zero, size, UiPalette.Gold, view.OnReviveByCoin,
            caption: UiTextKey.Revive, fontSize: 28f);
        // A caption exists because a text key was passed above. The generic button has already
        // styled it, so colour, shadow and place are overridden afterwards: dark text for the gold
        // face, moved 58 left to make room for the pill.
        var caption = PanelBuilder.CaptionOf(button)!;
        caption.Color = UiPalette.Card;
        caption.Shadow = false;
        var captionRect = caption.GetComponent<UIRect>()!;
        captionRect.AnchoredPosition = new Vector2(-58f, 0f);
        captionRect.SizeDelta = new Vector2(180f, size.Y);

        // The caption's parent is the button's face. Hanging the price pill there too keeps price
        // and caption together when the face moves or scales.
        var face = caption.SceneObject.Transform.Parent!;
        var pill = PanelBuilder.At(rt, face, "Price", PanelBuilder.Right, new Vector2(-10f, 0f), new Vector2(124f, 56f));
        PanelBuilder.Image(pill, UiPalette.Card, 1f).RaycastTarget = false;
        PanelBuilder.Icon(rt, pill.Transform, IconTextures.CoinIcon, PanelBuilder.Left, new Vector2(8f, 0f), 40f);
        price = PanelBuilder.Label(rt, pill.Transform, "Cost", PanelBuilder.Right, new Vector2(-10f, 0f), new Vector2(70f, 56f), 28f, TextAlign.Center, UiPalette.Gold);
        price.Text = Numbers.Text(0);
        // Placed on the button's outermost object, so face, caption and price pulse as one.
        button.SceneObject.AddComponent<ScaleAnimate>();
        return button;
    }
}
