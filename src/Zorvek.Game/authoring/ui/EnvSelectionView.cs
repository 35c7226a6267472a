using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Themes;
using static Zorvek.Game.Authoring.Ui.PanelBuilder;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The worlds panel's layout: a blue card with the worlds side by side, one for each theme, each a tile
/// with its painted picture over a row of its own blocks and its name; the current world wears a
/// "you are here" badge, the keyboard's choice a gold ring. A line of help and the back button sit
/// below. The card slides up, the tiles pop in one after another, the back button follows.</summary>
public static class EnvSelectionView
{
    private static readonly Vector2 CardSize = new(1140f, 580f);
    private static readonly Vector2 TileSize = new(250f, 300f);
    private const float TileStep = 272f, TileY = 186f, HelpY = 378f, BackY = 440f;

    public static UIEnvSelection Build(Runtime rt, Transform parent)
    {
        var (root, panel, fixer) = PanelRoot(rt, parent, "Worlds");
        var view = root.AddComponent<UIEnvSelection>();
        view._panel = panel;

        var (card, body, _) = Card(rt, panel.Transform, fixer, "Card", CardSize, UiPalette.Blue, IconTextures.EnvIcon, UiTextKey.Worlds);
        view._UIAnimations.Add(MovingPart(card, new Vector2(0f, 60f)));

        // A card for each theme, in theme order, in a row centred on the panel.
        int worlds = ThemeTable.Game.Count;
        var buttons = new UIButton[worlds];
        var badges = new SceneObject[worlds];
        for (int i = 0; i < buttons.Length; i++)
        {
            var tile = Rect(rt, body, "World" + i, TopCentre, Centre, new Vector2((i - (worlds - 1) * 0.5f) * TileStep, TileY), TileSize);
            (buttons[i], badges[i]) = Tile(rt, tile, fixer, view, i);
            view._UIAnimations.Add(PoppingPart(tile));
        }
        view._worldBttns = buttons;
        view._hereBadges = badges;

        Caption(rt, body, fixer, UiTextKey.WorldsPick, TopCentre, new Vector2(0f, HelpY), new Vector2(CardSize.X - 80f, 40f), 24, TextAlign.Center, UiPalette.TextDim);

        view._backBttn = Button(rt, body, fixer, "Back", TopCentre, new Vector2(0f, BackY), new Vector2(240f, 64f),
            UiPalette.Slate, view.OnBack, IconTextures.BackIcon, UiTextKey.Back, fontSize: 26f);
        view._UIAnimations.Add(MovingPart(view._backBttn.SceneObject, new Vector2(0f, 30f)));
        return view;
    }

    // One world: the tile face as the button, the picture with a row of the theme's blocks at its foot, the badge and the name.
    private static (UIButton, SceneObject) Tile(Runtime rt, SceneObject tile, FontFixer fixer, UIEnvSelection view, int env)
    {
        var t = tile.Transform;
        var faceObj = At(rt, t, "Face", Centre, Vector2.Zero, TileSize);
        var face = Image(faceObj, UiPalette.CardInset, 0.1f);
        face.RaycastTarget = false;
        var button = tile.AddComponent(new UIButton { TargetImage = face });
        int chosen = env;
        button.OnClick.AddListener(() => view.OnWorld(chosen));

        var picture = Rect(rt, faceObj.Transform, "Picture", TopCentre, TopCentre, new Vector2(0f, 12f), new Vector2(226f, 176f));
        Image(picture, Color.White, 0.06f, WorldPictures.Of(env)).RaycastTarget = false;
        const int blocks = 7;
        float side = 226f / blocks;
        for (int b = 0; b < blocks; b++)
        {
            var cube = Rect(rt, picture.Transform, "Block", BottomLeft, BottomLeft, new Vector2(b * side, 0f), new Vector2(side, side));
            Image(cube, Color.White, 0.08f, WorldPictures.CubeOf(env)).RaycastTarget = false;
        }

        var badge = Rect(rt, faceObj.Transform, "Here", TopCentre, TopCentre, new Vector2(0f, 250f), new Vector2(200f, 38f));
        Image(badge, UiPalette.Gold, 0.5f).RaycastTarget = false;
        Icon(rt, badge.Transform, IconTextures.FlagIcon, Left, new Vector2(18f, 0f), 26f);
        Caption(rt, badge.Transform, fixer, UiTextKey.WorldHere, Centre, new Vector2(14f, 0f), new Vector2(160f, 38f), 22, TextAlign.Center, Color.FromHex("#1B2231")).Shadow = false;
        badge.SetActive(false);

        Caption(rt, faceObj.Transform, fixer, ThemeTable.Game[env].Caption, TopCentre, new Vector2(0f, 198f), new Vector2(230f, 48f), 32);
        return (button, badge);
    }
}
