using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>Remembers which device the player pressed last (the mouse, the keyboard or a gamepad),
/// so the tutorial's hand and the menu's hint can name the input the player is holding.</summary>
public sealed class InputDeviceWatch : Component
{
    private const float StickThreshold = 0.5f;

    /// <summary>The device of the last press: the mouse (or a finger) until another is used.</summary>
    public InputDevice Last { get; private set; } = InputDevice.Mouse;

    public bool GamepadLast => Last == InputDevice.Gamepad;

    protected override void Update()
    {
        for (int b = 1; b < (int)GamepadButton.Count; b++)
            if (Input.GetButtonDown((GamepadButton)b)) { Last = InputDevice.Gamepad; return; }
        for (int a = 0; a < (int)GamepadAxis.Count; a++)
            if (MathF.Abs(Input.GetAxis((GamepadAxis)a)) >= StickThreshold) { Last = InputDevice.Gamepad; return; }
        if (Input.MousePressed) { Last = InputDevice.Mouse; return; }
        for (int k = 1; k < (int)Key.Count; k++)
            if (Input.GetKeyDown((Key)k)) { Last = InputDevice.Keyboard; return; }
    }
}

/// <summary>The kinds of device a player presses.</summary>
public enum InputDevice { Mouse, Keyboard, Gamepad }

/// <summary>On the tutorial's hand: shows the key caps, or the gamepad's buttons when a gamepad
/// was used last. Each cap shows the key its move is bound to now, as the runner reads it: an arrow
/// for an arrow key, the key's name for any other (the cap widens to the left for a long name).</summary>
public sealed class TrainingKeyHint : Component
{
    private const float NameSize = 40f;
    private const float LongNameSize = 28f;
    private const float CapPadding = 14f;
    private const float MaxCapWidth = 117f;

    public InputDeviceWatch? _watch;
    public SceneObject[] _keys = [];
    public SceneObject[] _pads = [];
    /// <summary>Per key cap: the move it stands for, the arrow drawn for an arrow key and the name
    /// written for any other key.</summary>
    public BoundAction[] _moves = [];
    public UIImage?[] _arrows = [];
    public UILabel?[] _names = [];
    private int _shown = -1; // -1 none yet, 0 keys, 1 gamepad
    private Key[] _capKeys = [];
    private Vector2[] _capHomes = [];
    private Vector2[] _capSizes = [];

    public bool ShowsGamepad => _shown == 1;

    protected override void OnEnable()
    {
        _shown = -1;
        if (_capKeys.Length != _keys.Length) TakeCaps();
        // Keys may have been rebound since the hand last showed: every cap is drawn afresh, before
        // the hand's first frame is drawn.
        Array.Fill(_capKeys, Key.Count);
        DrawCaps();
    }

    // The caps' places and sizes as the view laid them out, which a long name widens from.
    private void TakeCaps()
    {
        _capKeys = new Key[_keys.Length];
        _capHomes = new Vector2[_keys.Length];
        _capSizes = new Vector2[_keys.Length];
        for (int i = 0; i < _keys.Length; i++)
            if (_keys[i].GetComponent<UIRect>() is { } rect) (_capHomes[i], _capSizes[i]) = (rect.AnchoredPosition, rect.SizeDelta);
    }

    protected override void Update()
    {
        DrawCaps();
        int pad = _watch is { GamepadLast: true } ? 1 : 0;
        if (pad == _shown) return;
        _shown = pad;
        foreach (var k in _keys) k.SetActive(pad == 0);
        foreach (var p in _pads) p.SetActive(pad == 1);
    }

    private void DrawCaps()
    {
        for (int i = 0; i < _capKeys.Length && i < _moves.Length; i++)
        {
            var key = KeyBindings.KeyOf(_moves[i]);
            if (key != _capKeys[i]) DrawCap(i, key);
        }
    }

    /// <summary>The turn of the arrow on an arrow key's cap, or null for any other key.</summary>
    public static float? ArrowTurn(Key key) => key switch
    {
        Key.Up => 0f,
        Key.Right => 90f,
        Key.Down => 180f,
        Key.Left => 270f,
        _ => null,
    };

    private void DrawCap(int i, Key key)
    {
        _capKeys[i] = key;
        var turn = ArrowTurn(key);
        var arrow = i < _arrows.Length ? _arrows[i] : null;
        if (arrow != null)
        {
            arrow.SceneObject.SetActive(turn != null);
            if (turn is { } t && arrow.SceneObject.GetComponent<UIRect>() is { } arrowRect) arrowRect.Rotation = t;
        }
        float width = _capSizes[i].X;
        var name = i < _names.Length ? _names[i] : null;
        if (name != null)
        {
            name.SceneObject.SetActive(turn == null);
            if (turn == null)
            {
                name.Text = KeyNames.Display(key);
                (name.FontSize, width) = FitName(name.Text, _capSizes[i].X);
            }
        }
        // A wider cap keeps its right edge, next to the move's name.
        if (_keys[i].GetComponent<UIRect>() is { } cap)
        {
            cap.SizeDelta = new Vector2(width, _capSizes[i].Y);
            cap.AnchoredPosition = _capHomes[i] - new Vector2((width - _capSizes[i].X) * 0.5f, 0f);
        }
    }

    // A short name fills the cap; a longer one is written smaller and widens the cap, up to the
    // card's edge, and shrinks further only past that.
    private (float Size, float Width) FitName(string text, float capWidth)
    {
        var measure = Runtime.Host.MeasureText;
        if (measure(text, NameSize) + CapPadding <= capWidth) return (NameSize, capWidth);
        float wide = measure(text, LongNameSize) + CapPadding;
        if (wide <= MaxCapWidth) return (LongNameSize, MathF.Max(wide, capWidth));
        return (LongNameSize * (MaxCapWidth - CapPadding) / (wide - CapPadding), MaxCapWidth);
    }
}
