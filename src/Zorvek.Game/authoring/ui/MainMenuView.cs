using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using static Zorvek.Game.Authoring.Ui.PanelBuilder;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The main menu: the game's name at the top left, Quit, the best distance and coins at the top
/// right, the menu buttons down the right side, the runner's colours and the studio at the foot,
/// and a pulsing hint to tap the runner, who stands in the middle of the scene.</summary>
public static class MainMenuView
{
    // The runner's colours with their swatches: 1 blue, 2 red, 3 purple, 4 green.
    private static readonly (int Id, string Hex)[] s_colours = [(1, "#3B7BE8"), (2, "#E8414F"), (3, "#9B5BE0"), (4, "#45B85A")];

    public static UIMainMenu Build(Runtime rt, Transform parent)
    {
        var (root, panel, fixer) = PanelRoot(rt, parent, "MainMenu");
        var menu = root.AddComponent<UIMainMenu>();
        menu._panel = panel;
        var p = panel.Transform;

        // The game's name.
        var logo = Rect(rt, p, "Logo", TopLeft, TopLeft, new Vector2(30f, 24f), new Vector2(440f, 132f));
        KeepClearOf(Image(logo, new Color(0.06f, 0.09f, 0.15f, 0.55f), 0.3f));
        var title = Label(rt, logo.Transform, "Title", TopLeft, new Vector2(22f, 4f), new Vector2(400f, 100f), 100, TextAlign.Left, UiPalette.Gold);
        title.Text = "ZORVEK";
        title.ShadowOffset = new Vector2(4f, 5f);
        title.ShadowColor = new Color(0.35f, 0.16f, 0f, 0.75f);
        var stripe = Rect(rt, logo.Transform, "Stripe", TopLeft, TopLeft, new Vector2(26f, 100f), new Vector2(290f, 8f));
        Image(stripe, UiPalette.Coral, 1f);
        for (int i = 0; i < 4; i++)
        {
            var cube = Rect(rt, logo.Transform, "Cube", TopLeft, TopLeft, new Vector2(330f + i * 22f, 96f - i * 6f), new Vector2(16f, 16f));
            Image(cube, Color.FromHex(s_colours[i].Hex), 0.25f);
        }

        // Best distance and coins.
        var corner = Rect(rt, p, "Corner", TopRight, TopRight, new Vector2(-30f, 34f), new Vector2(430f, 56f));
        var best = At(rt, corner.Transform, "Best", Left, Vector2.Zero, new Vector2(200f, 52f));
        KeepClearOf(Image(best, new Color(0f, 0f, 0f, 0.32f), 1f));
        Icon(rt, best.Transform, IconTextures.CrownIcon, Left, new Vector2(10f, -2f), 40f);
        menu._bestTxt = Label(rt, best.Transform, "Value", Left, new Vector2(56f, 0f), new Vector2(134f, 52f), 30);
        menu._coinTxt = CoinBadge(rt, corner.Transform, Right, Vector2.Zero, 200f);

        // Quit, in the top bar beside them.
        menu._quitBttn = Button(rt, p, fixer, "Quit", TopRight, new Vector2(-476f, 34f), new Vector2(170f, 56f), UiPalette.Coral, menu.OnQuit,
            IconTextures.PowerIcon, UiTextKey.Quit, fontSize: 26f);

        // The day's course, in the top bar left of Quit (it slides with the corner, so the menu's
        // slide-in keeps its parts and its length); and, on it, which day's it is under the name.
        menu._dailyBttn = Button(rt, corner.Transform, fixer, "Daily", Left, new Vector2(-344f, 0f), new Vector2(150f, 56f), UiPalette.Gold, menu.OnDaily,
            IconTextures.StarIcon, UiTextKey.Daily, fontSize: 26f);
        menu._dailyTxt = Label(rt, logo.Transform, "DailyRun", TopLeft, new Vector2(22f, 136f), new Vector2(420f, 40f), 28, TextAlign.Left, UiPalette.Gold);
        menu._dailyTxt.SceneObject.SetActive(false);

        // The menu buttons.
        var column = Rect(rt, p, "Buttons", TopRight, TopRight, new Vector2(-30f, 124f), new Vector2(260f, 440f));
        var c = column.Transform;
        var size = new Vector2(250f, 76f);
        const float step = 91f;
        menu._settingBttn = Button(rt, c, fixer, "Settings", TopCentre, new Vector2(0f, 0f), size, UiPalette.Teal, static () => UIController.__instance__?.OnSettingUp(), IconTextures.GearIcon, UiTextKey.Settings);
        menu._storeBttn = Button(rt, c, fixer, "Store", TopCentre, new Vector2(0f, step), size, UiPalette.Green, static () => UIController.__instance__?.OnStoreUp(), IconTextures.CartIcon, UiTextKey.Store);
        menu._upgradeBttn = Button(rt, c, fixer, "Upgrades", TopCentre, new Vector2(0f, 2 * step), size, UiPalette.Purple, static () => UIController.__instance__?.OnUpgradeUp(), IconTextures.UpgradeIcon, UiTextKey.Upgrades);
        menu._leaderboardBttn = Button(rt, c, fixer, "Leaderboard", TopCentre, new Vector2(0f, 3 * step), size, UiPalette.Orange, static () => UIController.__instance__?.OnLeaderboardUp(), IconTextures.PodiumIcon, UiTextKey.Leaderboard, fontSize: 26f);
        menu._envSelectionBttn = Button(rt, c, fixer, "Worlds", TopCentre, new Vector2(0f, 4 * step), size, UiPalette.Blue, static () => UIController.__instance__?.OnEnvSelectionUp(), IconTextures.EnvIcon, UiTextKey.Worlds);

        // The runner's colours.
        var colours = Rect(rt, p, "Colours", BottomLeft, BottomLeft, new Vector2(30f, -30f), new Vector2(380f, 96f));
        KeepClearOf(Image(colours, new Color(0f, 0f, 0f, 0.38f), 0.5f));
        Icon(rt, colours.Transform, IconTextures.PaletteIcon, Left, new Vector2(22f, 0f), 52f);
        for (int i = 0; i < s_colours.Length; i++)
        {
            var (id, hex) = s_colours[i];
            var swatch = At(rt, colours.Transform, "Colour" + id, Left, new Vector2(94f + i * 68f, 0f), new Vector2(52f, 52f));
            var ring = At(rt, swatch.Transform, "Ring", Centre, Vector2.Zero, new Vector2(52f, 52f));
            Image(ring, Color.White, 1f).RaycastTarget = false;
            var fill = At(rt, swatch.Transform, "Fill", Centre, Vector2.Zero, new Vector2(42f, 42f));
            var face = Image(fill, Color.FromHex(hex), 1f);
            face.RaycastTarget = false;
            var button = swatch.AddComponent(new UIButton { TargetImage = face });
            button.OnClick.AddListener(() => menu.OnChangeRunnerColor(id));
        }

        // The best run kept on this machine, watched again; above the colours. Shown only when there
        // is one, so it has no slide of its own (a hidden part's would never end).
        menu._bestRunBttn = Button(rt, p, fixer, "BestRun", BottomLeft, new Vector2(30f, -140f), new Vector2(240f, 64f), UiPalette.Teal, menu.OnWatchBestRun,
            IconTextures.FilmIcon, UiTextKey.BestRun, fontSize: 26f);

        // The studio.
        var studio = Button(rt, p, fixer, "Studio", BottomRight, new Vector2(-30f, -34f), new Vector2(220f, 64f), UiPalette.Slate, menu.OnGotoVendrak, IconTextures.WebIcon, UiTextKey.Studio, fontSize: 26f);

        // The controls page, beside the studio.
        menu._controlsBttn = Button(rt, p, fixer, "Controls", BottomRight, new Vector2(-266f, -34f), new Vector2(64f, 64f), UiPalette.Slate,
            static () => UIController.__instance__?.OnControlsUp(), IconTextures.GamepadIcon);

        // Tap the runner (or press Enter, Space or A: the hint names what the player used last).
        // A little larger than its pill, which pulses: the focus ring goes round the pulse.
        var hint = At(rt, p, "Hint", BottomCentre, new Vector2(0f, -42f), new Vector2(436f, 70f));
        var hintFace = At(rt, hint.Transform, "Face", Centre, Vector2.Zero, new Vector2(410f, 62f));
        var hintImage = KeepClearOf(Image(hintFace, new Color(0.06f, 0.09f, 0.15f, 0.8f), 1f));
        hintImage.RaycastTarget = false;
        var hintText = Label(rt, hintFace.Transform, "TapToRun", Centre, Vector2.Zero, new Vector2(390f, 62f), 28, TextAlign.Center, Color.White);
        menu._runHint = hint.AddComponent(new RunHint { _label = hintText, _watch = root.AddComponent<InputDeviceWatch>() });
        hintFace.AddComponent<ScaleAnimate>();
        // Pressing the hint runs, like a tap on the runner: Enter, Space or the gamepad's A on it.
        menu._runBttn = hint.AddComponent(new UIButton { TargetImage = hintImage, FocusRingRoundness = 1f });
        hint.AddComponent(new UIImage { Color = new Color(0f, 0f, 0f, 0f) }); // the hint's whole pill takes the click
        menu._runBttn.OnClick.AddListener(static () => UIController.__instance__?.OnRunBttn());

        menu._UIAnimations.Add(MovingPart(logo, new Vector2(0f, -160f)));
        menu._UIAnimations.Add(MovingPart(corner, new Vector2(0f, -110f)));
        menu._UIAnimations.Add(MovingPart(menu._quitBttn.SceneObject, new Vector2(0f, -110f)));
        menu._UIAnimations.Add(MovingPart(column, new Vector2(320f, 0f), 0.32f));
        menu._UIAnimations.Add(MovingPart(colours, new Vector2(0f, 140f)));
        menu._UIAnimations.Add(MovingPart(studio.SceneObject, new Vector2(0f, 120f)));
        menu._UIAnimations.Add(MovingPart(menu._controlsBttn.SceneObject, new Vector2(0f, 120f)));
        menu._UIAnimations.Add(PoppingPart(hint));
        return menu;
    }
}
