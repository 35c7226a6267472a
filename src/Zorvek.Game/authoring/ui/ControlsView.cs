/*
 * Builds the controls page as a tree of scene objects and returns the UIControls component that
 * runs it. Build makes the panel and the card, then fills three columns made by ColumnAt; the keys
 * and gamepad columns take their rows from RowAt, while the swipe rows are laid out in Build on
 * the same vertical grid. On the way it hands buttons, labels and moving parts to the view's
 * fields, so the view is complete only once Build returns.
 */
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The controls page's layout: a purple card in three columns — the keys (each key a button
/// that rebinds it), the gamepad's buttons and the swipes — each under its icon, the keys the game
/// keeps along the foot, and the back button. The card slides up, the columns follow.</summary>
public static class ControlsView
{
    private static readonly Vector2 CardSize = new(1160f, 600f);
    private static readonly Vector2 Column = new(350f, 340f);
    /// <summary>
    /// Rows are 54 high and 62 apart, which leaves 8 between neighbours. ColumnsY, FootY and BackY
    /// are fixed distances down the card's body and do not follow the number of rows, so an added
    /// row means checking the foot line and the back button too.
    /// </summary>
    private const float ColumnsY = 18f, HeadHeight = 54f, RowHeight = 54f, RowStep = 62f, FootY = 374f, BackY = 452f;

    /// <summary>
    /// The index in this array is the action number passed to OnRebind and the slot used in
    /// _keyBttns and _keyTxts. UIControls has to number its actions the same way: Jump 0, Dash 1,
    /// Dive 2, Pause 3.
    /// </summary>
    private static readonly UiTextKey[] s_moves = [UiTextKey.Jump, UiTextKey.Dash, UiTextKey.Dive, UiTextKey.Pause];
    // The gamepad's fixed layout (the runner and the panel controller read these buttons).
    private static readonly (UiTextKey Move, UiTextKey Buttons)[] s_pad =
    [
        (UiTextKey.Jump, UiTextKey.PadJump), (UiTextKey.Dash, UiTextKey.PadDash), (UiTextKey.Dive, UiTextKey.PadDive),
        (UiTextKey.Pause, UiTextKey.PadPause), (UiTextKey.GamepadBack, UiTextKey.PadBack),
    ];
    /// <summary>
    /// Turn is the angle given to the icon's rect. The arrow is painted pointing up, so 0 suits the
    /// upward swipe, 90 the one to the right and 180 the downward one.
    /// </summary>
    private static readonly (UiTextKey Caption, float Turn)[] s_swipes = [(UiTextKey.SwipeUp, 0f), (UiTextKey.SwipeRight, 90f), (UiTextKey.SwipeDown, 180f)];

    public static UIControls Build(Runtime rt, Transform parent)
    {
        var (root, panel, fixer) = PanelBuilder.PanelRoot(rt, parent, "Controls");
        var view = root.AddComponent<UIControls>();
        view._panel = panel;

        var (card, body, _) = PanelBuilder.Card(rt, panel.Transform, fixer, "Card", CardSize, UiPalette.Purple, IconTextures.GamepadIcon, UiTextKey.Controls);
        // The offset is where the part starts from relative to its resting place; y grows
        // downwards, so 60 makes the card rise into position. Parts join the list in the order
        // card, keys, gamepad, swipes, back button.
        view._UIAnimations.Add(PanelBuilder.MovingPart(card, new Vector2(0f, 60f)));

        // The keys, each a button that waits for its new key.
        var keys = ColumnAt(rt, body, fixer, "Keys", 0, IconTextures.KeyboardIcon, UiTextKey.Keys);
        for (int i = 0; i < s_moves.Length; i++)
        {
            var row = RowAt(rt, keys.Transform, fixer, i, s_moves[i]);
            // A for loop has one variable for the whole loop, so a lambda capturing i would see
            // its final value, 4, on any click. The copy gives each button its own number.
            int action = i;
            var button = PanelBuilder.Button(rt, row.Transform, null, "Key", PanelBuilder.Right, new Vector2(-8f, 0f), new Vector2(170f, 46f),
                PanelBuilder.Darker(UiPalette.Purple, 0.6f), () => view.OnRebind(action), text: "", fontSize: 24f);
            // Writing by index needs slot i to exist already, so UIControls must provide at least
            // as many slots as s_moves has entries; the same holds for _padTxts and s_pad below.
            view._keyBttns[i] = button;
            // The button was made with empty text and no text key, so its label is handed to the
            // view, which has to fill in the key's name.
            view._keyTxts[i] = PanelBuilder.CaptionOf(button);
        }
        // The outer columns come in from opposite sides, the keys from 50 to the left and the
        // swipes from 50 to the right, while the gamepad between them pops in place.
        view._UIAnimations.Add(PanelBuilder.MovingPart(keys, new Vector2(-50f, 0f)));

        // The gamepad.
        var pad = ColumnAt(rt, body, fixer, "Gamepad", 1, IconTextures.GamepadIcon, UiTextKey.Gamepad);
        for (int i = 0; i < s_pad.Length; i++)
        {
            var row = RowAt(rt, pad.Transform, fixer, i, s_pad[i].Move);
            view._padTxts[i] = PanelBuilder.Caption(rt, row.Transform, fixer, s_pad[i].Buttons, PanelBuilder.Right, new Vector2(-14f, 0f), new Vector2(180f, 46f), 22f, TextAlign.Right, UiPalette.Gold);
        }
        view._UIAnimations.Add(PanelBuilder.PoppingPart(pad));

        // The swipes (with --touch, the mouse plays the finger).
        var swipes = ColumnAt(rt, body, fixer, "Swipes", 2, IconTextures.ArrowIcon, UiTextKey.Swipes);
        for (int i = 0; i < s_swipes.Length; i++)
        {
            // Repeats the position formula of RowAt, because a swipe row starts with an arrow disc
            // and has nothing on its right. Change both together or the rows of the three columns
            // stop lining up.
            var row = PanelBuilder.Rect(rt, swipes.Transform, "Swipe", PanelBuilder.TopCentre, PanelBuilder.Centre,
                new Vector2(0f, HeadHeight + 10f + i * RowStep + RowHeight * 0.5f), new Vector2(Column.X, RowHeight));
            PanelBuilder.Image(row, UiPalette.CardInset, 0.5f).RaycastTarget = false;
            var disc = PanelBuilder.At(rt, row.Transform, "Disc", PanelBuilder.Left, new Vector2(8f, 0f), new Vector2(44f, 44f));
            PanelBuilder.Image(disc, PanelBuilder.Darker(UiPalette.Purple, 0.6f), 1f).RaycastTarget = false;
            var arrow = PanelBuilder.Icon(rt, disc.Transform, IconTextures.ArrowIcon, PanelBuilder.Centre, Vector2.Zero, 32f);
            arrow.GetComponent<UIRect>()!.Rotation = s_swipes[i].Turn;
            PanelBuilder.Caption(rt, row.Transform, fixer, s_swipes[i].Caption, PanelBuilder.Left, new Vector2(66f, 0f), new Vector2(270f, 46f), 24f, TextAlign.Left);
        }
        view._UIAnimations.Add(PanelBuilder.MovingPart(swipes, new Vector2(50f, 0f)));

        // The keys the game keeps.
        PanelBuilder.Caption(rt, body, fixer, UiTextKey.KeysFixed, PanelBuilder.TopCentre, new Vector2(0f, FootY), new Vector2(1000f, 40f), 22f, TextAlign.Center, UiPalette.TextDim);

        // The controller is looked up at the click and not while building, so the page can be
        // built before a controller exists; with none present the click does nothing.
        view._backBttn = PanelBuilder.Button(rt, body, fixer, "Back", PanelBuilder.TopCentre, new Vector2(0f, BackY), new Vector2(240f, 64f),
            UiPalette.Slate, static () => UIController.__instance__?.OnMainMenuUp(true), IconTextures.BackIcon, UiTextKey.Back, fontSize: 26f);
        // With the pivot in the middle, BackY gives the button's centre: 64 high at 452, it spans
        // 420 to 484.
        view._backBttn.SceneObject.GetComponent<UIRect>()!.Pivot = PanelBuilder.Centre;
        view._UIAnimations.Add(PanelBuilder.MovingPart(view._backBttn.SceneObject, new Vector2(0f, 30f)));
        return view;
    }

    // A column with its icon and title at the top.
    private static SceneObject ColumnAt(Runtime rt, Transform body, FontFixer fixer, string name, int index, Texture2D icon, UiTextKey title)
    {
        // Columns are 350 wide with 20 between them, so indexes 0, 1 and 2 start at 30, 400 and
        // 770, and the last ends at 1120 of the card's 1160.
        float x = 30f + index * (Column.X + 20f);
        var column = PanelBuilder.Rect(rt, body, name, PanelBuilder.TopLeft, PanelBuilder.TopLeft, new Vector2(x, ColumnsY), Column);
        var head = PanelBuilder.Rect(rt, column.Transform, "Head", PanelBuilder.TopLeft, PanelBuilder.TopLeft, Vector2.Zero, new Vector2(Column.X, HeadHeight));
        var disc = PanelBuilder.At(rt, head.Transform, "Disc", PanelBuilder.Left, new Vector2(4f, 0f), new Vector2(48f, 48f));
        PanelBuilder.Image(disc, UiPalette.Purple, 1f).RaycastTarget = false;
        PanelBuilder.Icon(rt, disc.Transform, icon, PanelBuilder.Centre, Vector2.Zero, 34f);
        PanelBuilder.Caption(rt, head.Transform, fixer, title, PanelBuilder.Left, new Vector2(64f, 0f), new Vector2(270f, 48f), 28f, TextAlign.Left, UiPalette.Gold);
        return column;
    }

    // A row of a column: the move's name on the left, room for its key or buttons on the right.
    private static SceneObject RowAt(Runtime rt, Transform column, FontFixer fixer, int index, UiTextKey move)
    {
        // The pivot is the row's centre, hence the added half height: 54 + 10 + 27 puts row 0 at
        // 91, and the next ones follow at 153 and 215. The row is named after its move, such as
        // "JumpRow".
        var row = PanelBuilder.Rect(rt, column, move.ToString() + "Row", PanelBuilder.TopCentre, PanelBuilder.Centre,
            new Vector2(0f, HeadHeight + 10f + index * RowStep + RowHeight * 0.5f), new Vector2(Column.X, RowHeight));
        PanelBuilder.Image(row, UiPalette.CardInset, 0.5f).RaycastTarget = false;
        PanelBuilder.Caption(rt, row.Transform, fixer, move, PanelBuilder.Left, new Vector2(16f, 0f), new Vector2(150f, 46f), 24f, TextAlign.Left);
        return row;
    }
}
