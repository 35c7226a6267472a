/*
 * Copies raylib's keyboard, mouse, touch and gamepad state into the engine's InputState, one Poll
 * per frame. Static tables pair engine keys and buttons with raylib's, and Poll walks them,
 * sending a press, a release or the plain held state for each entry. Typed characters, the mouse,
 * touch and the gamepad follow in that order. Two TouchTracker instances remember the previous
 * frame, so that a bare down/up signal can become touch phases; both write to finger 0, and Poll
 * feeds just one of them per frame.
 */
using System.Numerics;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Zorvek.Engine.Raylib.Input;

/// <summary>
/// Reads the window's devices into <see cref="InputState"/> once per frame, before the tick: keys
/// (edges and held), typed characters, the mouse (bottom-left origin), touch 0, and gamepad 0. With
/// <see cref="InputState.MouseAsTouch"/> the left button also plays touch 0. F11 and Alt+Enter are
/// reported as <see cref="FullscreenToggleRequested"/>; the Enter of Alt+Enter does not reach the game.
/// </summary>
public sealed class RaylibInput
{
    /// <summary>
    /// Appends A–Z and 0–9 to a copy of the fixed table. The sums need the engine's Key values for
    /// letters and digits to be consecutive too: i = 2 pairs Key.A + 2 with 'C'.
    /// </summary>
    private static (Key, RL.KeyboardKey, bool)[] BuildKeys()
    {
        var keys = new List<(Key, RL.KeyboardKey, bool)>(FixedKeys);
        // Letters and digits: raylib's codes are the ASCII ones, in order.
        for (int i = 0; i < 26; i++) keys.Add((Key.A + i, (RL.KeyboardKey)('A' + i), false));
        for (int i = 0; i < 10; i++) keys.Add((Key.Digit0 + i, (RL.KeyboardKey)('0' + i), false));
        return keys.ToArray();
    }

    /// <summary>
    /// The last item says whether the key's auto-repeat counts as a new press; Backspace and Delete
    /// have it, so holding them keeps erasing.
    /// </summary>
    private static readonly (Key Key, RL.KeyboardKey Raylib, bool Repeats)[] FixedKeys =
    {
        (Key.Up, RL.KeyboardKey.Up, false),
        (Key.Down, RL.KeyboardKey.Down, false),
        (Key.Left, RL.KeyboardKey.Left, false),
        (Key.Right, RL.KeyboardKey.Right, false),
        (Key.Escape, RL.KeyboardKey.Escape, false),
        (Key.Enter, RL.KeyboardKey.Enter, false),
        (Key.Space, RL.KeyboardKey.Space, false),
        (Key.Backspace, RL.KeyboardKey.Backspace, true),
        (Key.Delete, RL.KeyboardKey.Delete, true),
        (Key.Home, RL.KeyboardKey.Home, false),
        (Key.End, RL.KeyboardKey.End, false),
        (Key.PageUp, RL.KeyboardKey.PageUp, false),
        (Key.PageDown, RL.KeyboardKey.PageDown, false),
        (Key.Tab, RL.KeyboardKey.Tab, false),
        (Key.F1, RL.KeyboardKey.F1, false),
        (Key.F3, RL.KeyboardKey.F3, false),
        (Key.F11, RL.KeyboardKey.F11, false),
        (Key.LeftShift, RL.KeyboardKey.LeftShift, false),
        (Key.RightShift, RL.KeyboardKey.RightShift, false),
        (Key.LeftControl, RL.KeyboardKey.LeftControl, false),
        (Key.RightControl, RL.KeyboardKey.RightControl, false),
        (Key.LeftAlt, RL.KeyboardKey.LeftAlt, false),
        (Key.RightAlt, RL.KeyboardKey.RightAlt, false),
        (Key.Comma, RL.KeyboardKey.Comma, false),
        (Key.Period, RL.KeyboardKey.Period, false),
        (Key.Slash, RL.KeyboardKey.Slash, false),
        (Key.Semicolon, RL.KeyboardKey.Semicolon, false),
        (Key.Minus, RL.KeyboardKey.Minus, false),
        (Key.Equal, RL.KeyboardKey.Equal, false),
    };

    // After the fixed table: static fields start in the order written.
    private static readonly (Key Key, RL.KeyboardKey Raylib, bool Repeats)[] Keys = BuildKeys();

    /// <summary>
    /// Paired by position on the pad, not by printed label: raylib's left face is the D-pad, its
    /// right face the four action buttons.
    /// </summary>
    private static readonly (GamepadButton Button, RL.GamepadButton Raylib)[] Buttons =
    {
        (GamepadButton.DpadUp, RL.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, RL.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RL.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, RL.GamepadButton.LeftFaceRight),
        (GamepadButton.FaceDown, RL.GamepadButton.RightFaceDown),
        (GamepadButton.FaceRight, RL.GamepadButton.RightFaceRight),
        (GamepadButton.FaceLeft, RL.GamepadButton.RightFaceLeft),
        (GamepadButton.FaceUp, RL.GamepadButton.RightFaceUp),
        (GamepadButton.Start, RL.GamepadButton.MiddleRight),
        (GamepadButton.Select, RL.GamepadButton.MiddleLeft),
    };

    private readonly TouchTracker _mouseTouch = new();
    private readonly TouchTracker _deviceTouch = new();

    /// <summary>F11 or Alt+Enter was pressed this frame.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    /// <summary>
    /// Needs screenHeight from the same frame and in the same units as the mouse position, because
    /// the y flips below subtract from it; DesktopHost refreshes the screen size just before
    /// calling.
    /// </summary>
    public void Poll(InputState input, int screenHeight)
    {
        bool alt = IsKeyDown(RL.KeyboardKey.LeftAlt) || IsKeyDown(RL.KeyboardKey.RightAlt);
        bool altEnter = alt && IsKeyPressed(RL.KeyboardKey.Enter);
        // Recomputed on each poll, so a press gives true for one frame. F11 also stays in the key
        // table and reaches the game as a key.
        FullscreenToggleRequested = altEnter || IsKeyPressed(RL.KeyboardKey.F11);

        for (int i = 0; i < Keys.Length; i++)
        {
            var (key, rk, repeats) = Keys[i];
            if (key == Key.Enter && altEnter) continue;
            // Without an edge this frame, the held state is still written, which keeps the
            // engine's view in step with the device.
            if (IsKeyPressed(rk) || (repeats && IsKeyPressedRepeat(rk))) input.PressKey(key);
            else if (IsKeyReleased(rk)) input.ReleaseKey(key);
            else input.SetKeyHeld(key, IsKeyDown(rk));
        }

        // Each call takes one code point off raylib's queue and 0 means empty, so several
        // characters typed within one frame arrive in order.
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (c < 0x10000) input.Type((char)c);
            else
            {
                // Code points above 0xFFFF do not fit a char and go in as a surrogate pair:
                // 0x1F600 leaves v = 0xF600, giving 0xD83D then 0xDE00.
                int v = c - 0x10000;
                input.Type((char)(0xD800 + (v >> 10)));
                input.Type((char)(0xDC00 + (v & 0x3FF)));
            }
        }

        var mouse = new Vector2(GetMouseX(), screenHeight - GetMouseY());
        bool held = IsMouseButtonDown(RL.MouseButton.Left);
        input.SetMouse(mouse, held, IsMouseButtonPressed(RL.MouseButton.Left), IsMouseButtonReleased(RL.MouseButton.Left));

        if (input.MouseAsTouch)
        {
            // The idle tracker is reset so that, when the mode switches back, a finger already
            // down starts with Began rather than Moved.
            _deviceTouch.Reset();
            _mouseTouch.Feed(input, held, mouse);
        }
        else
        {
            _mouseTouch.Reset();
            // On desktop platforms raylib mirrors the mouse as touch 0; that is not a finger.
            bool down = GetTouchPointCount() > 0;
            var touch = down ? GetTouchPosition(0) : Vector2.Zero;
            // Both points are still in raylib's top-left coordinates here; 0.25 is a squared
            // distance, so a touch within half a unit of the held mouse is ignored.
            bool mirror = down && held && Vector2.DistanceSquared(touch, GetMousePosition()) < 0.25f;
            _deviceTouch.Feed(input, down && !mirror, new Vector2(touch.X, screenHeight - touch.Y));
        }

        if (IsGamepadAvailable(0))
        {
            for (int i = 0; i < Buttons.Length; i++)
            {
                var (button, rb) = Buttons[i];
                if (IsGamepadButtonPressed(0, rb)) input.PressButton(button);
                else if (IsGamepadButtonReleased(0, rb)) input.ReleaseButton(button);
                else input.SetButtonHeld(button, IsGamepadButtonDown(0, rb));
            }
            // Sticks in the engine's convention: +y is up (raylib's stick y grows downwards).
            input.SetAxis(GamepadAxis.LeftX, GetGamepadAxisMovement(0, RL.GamepadAxis.LeftX));
            input.SetAxis(GamepadAxis.LeftY, -GetGamepadAxisMovement(0, RL.GamepadAxis.LeftY));
            input.SetAxis(GamepadAxis.RightX, GetGamepadAxisMovement(0, RL.GamepadAxis.RightX));
            input.SetAxis(GamepadAxis.RightY, -GetGamepadAxisMovement(0, RL.GamepadAxis.RightY));
        }
    }

    /// <summary>Turns a down/up signal into touch phases for finger 0.</summary>
    private sealed class TouchTracker
    {
        private bool _down;
        /// <summary>
        /// Meaningful only while _down is true; it supplies the position of Ended, when the device
        /// may no longer report one.
        /// </summary>
        private Vector2 _last;

        public void Reset() => _down = false;

        public void Feed(InputState input, bool down, Vector2 position)
        {
            if (down)
            {
                // Down at (10, 20) gives Began, the same point next frame Stationary, (12, 20)
                // Moved; letting go then sends Ended at (12, 20), and further frames up send
                // nothing.
                var phase = !_down ? TouchPhase.Began : position != _last ? TouchPhase.Moved : TouchPhase.Stationary;
                input.SetTouch(0, new Touch { FingerId = 0, Phase = phase, Position = position });
                _last = position;
            }
            else if (_down)
                input.SetTouch(0, new Touch { FingerId = 0, Phase = TouchPhase.Ended, Position = _last });
            _down = down;
        }
    }
}
