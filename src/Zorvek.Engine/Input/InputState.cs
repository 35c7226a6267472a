using System.Numerics;

namespace Zorvek.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int FingerId;
    public TouchPhase Phase;
    /// <summary>Screen pixels, origin at the bottom left, y up.</summary>
    public Vector2 Position;
}

/// <summary>Keys the game reads. Escape doubles as the handheld back key. The letters, digits and
/// modifiers are there so a player can bind the runner's moves to them.</summary>
public enum Key
{
    None, Up, Down, Left, Right, Escape, Enter, Space, Backspace, Delete, Home, End, Tab, F1, F3, F11,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Comma, Period, Slash, Semicolon, Minus, Equal,
    PageUp, PageDown,
    Count,
}

public enum GamepadButton { None, DpadUp, DpadDown, DpadLeft, DpadRight, FaceDown, FaceRight, FaceLeft, FaceUp, Start, Select, Count }

/// <summary>Analogue sticks of the first gamepad, each −1..1 with +x right and +y up.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, Count }

/// <summary>
/// Input of the current frame, filled by the host before each tick and cleared after it.
/// Screen positions are pixels with the origin at the bottom left and y up, so an upward swipe has a
/// positive y delta.
/// </summary>
public sealed class InputState
{
    private readonly Touch[] _touches = new Touch[10];
    private readonly bool[] _keyDown = new bool[(int)Key.Count];
    private readonly bool[] _keyPressed = new bool[(int)Key.Count];
    private readonly bool[] _keyReleased = new bool[(int)Key.Count];
    private readonly bool[] _padDown = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padPressed = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padReleased = new bool[(int)GamepadButton.Count];
    private readonly float[] _axes = new float[(int)GamepadAxis.Count];
    private readonly System.Text.StringBuilder _typed = new();

    public int TouchCount { get; private set; }
    public Touch GetTouch(int index) => (uint)index < (uint)TouchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Mouse position in screen pixels (bottom-left origin).</summary>
    public Vector2 MousePosition { get; set; }
    public bool MouseHeld { get; private set; }
    public bool MousePressed { get; private set; }
    public bool MouseReleased { get; private set; }
    /// <summary>When true the host feeds the left mouse button as touch 0.</summary>
    public bool MouseAsTouch { get; set; }

    public bool GetKey(Key k) => _keyDown[(int)k];
    public bool GetKeyDown(Key k) => _keyPressed[(int)k];
    public bool GetKeyUp(Key k) => _keyReleased[(int)k];
    public bool GetButton(GamepadButton b) => _padDown[(int)b];
    public bool GetButtonDown(GamepadButton b) => _padPressed[(int)b];
    public bool GetButtonUp(GamepadButton b) => _padReleased[(int)b];

    /// <summary>The first key pressed this frame (in the order of <see cref="Key"/>), or None.</summary>
    public Key FirstKeyDown()
    {
        if (!AnyKeyDown) return Key.None;
        for (int k = 1; k < (int)Key.Count; k++) if (_keyPressed[k]) return (Key)k;
        return Key.None;
    }

    /// <summary>Either shift key is held.</summary>
    public bool ShiftHeld => _keyDown[(int)Key.LeftShift] || _keyDown[(int)Key.RightShift];
    /// <summary>A stick's position, −1..1 (+y up); held between frames like a key.</summary>
    public float GetAxis(GamepadAxis a) => _axes[(int)a];
    public bool AnyKeyDown { get; private set; }
    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText => _typed.Length == 0 ? string.Empty : _typed.ToString();
    internal System.Text.StringBuilder TypedBuffer => _typed;

    // ---- written by hosts and scripts -----------------------------------------------------------

    public void SetTouch(int index, Touch touch)
    {
        _touches[index] = touch;
        if (index >= TouchCount) TouchCount = index + 1;
    }

    public void SetTouchCount(int count) => TouchCount = Math.Clamp(count, 0, _touches.Length);

    public void SetMouse(Vector2 position, bool held, bool pressed, bool released)
    {
        MousePosition = position;
        MouseHeld = held || pressed;
        MousePressed |= pressed;
        MouseReleased |= released;
    }

    public void PressKey(Key k)
    {
        _keyPressed[(int)k] = true;
        _keyDown[(int)k] = true;
        AnyKeyDown = true;
    }

    public void ReleaseKey(Key k)
    {
        _keyReleased[(int)k] = true;
        _keyDown[(int)k] = false;
    }

    public void SetKeyHeld(Key k, bool held) => _keyDown[(int)k] = held;

    public void PressButton(GamepadButton b) { _padPressed[(int)b] = true; _padDown[(int)b] = true; AnyKeyDown = true; }
    public void ReleaseButton(GamepadButton b) { _padReleased[(int)b] = true; _padDown[(int)b] = false; }
    public void SetButtonHeld(GamepadButton b, bool held) => _padDown[(int)b] = held;
    public void SetAxis(GamepadAxis a, float value) => _axes[(int)a] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public void Type(char c) => _typed.Append(c);

    /// <summary>A key's three flags exactly as given (a replay puts back what a frame saw).</summary>
    public void SetKeyState(Key k, bool held, bool pressed, bool released)
    {
        _keyDown[(int)k] = held;
        _keyPressed[(int)k] = pressed;
        _keyReleased[(int)k] = released;
        if (pressed) AnyKeyDown = true;
    }

    public void SetButtonState(GamepadButton b, bool held, bool pressed, bool released)
    {
        _padDown[(int)b] = held;
        _padPressed[(int)b] = pressed;
        _padReleased[(int)b] = released;
        if (pressed) AnyKeyDown = true;
    }

    /// <summary>The mouse exactly as given, edges included.</summary>
    public void SetMouseState(Vector2 position, bool held, bool pressed, bool released)
    {
        MousePosition = position;
        MouseHeld = held;
        MousePressed = pressed;
        MouseReleased = released;
    }

    /// <summary>Clears everything, held keys, buttons, sticks and the mouse included.</summary>
    public void Reset()
    {
        ClearFrame();
        Array.Clear(_keyDown);
        Array.Clear(_padDown);
        Array.Clear(_axes);
        MouseHeld = false;
    }

    /// <summary>Clears what happened this frame (presses, releases, typed text, the mouse's
    /// edges, touches). Called by the host after the tick; game code may call it to swallow the
    /// frame's input.</summary>
    public void ClearFrame()
    {
        Array.Clear(_keyPressed);
        Array.Clear(_keyReleased);
        Array.Clear(_padPressed);
        Array.Clear(_padReleased);
        MousePressed = false;
        MouseReleased = false;
        AnyKeyDown = false;
        _typed.Clear();
        TouchCount = 0;
    }
}
