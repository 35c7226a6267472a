using System.Numerics;

namespace Zorvek.Engine.Replay;

/// <summary>
/// One frame's input as the game saw it once every source had fed it: each key's and button's
/// held / pressed / released flags, the sticks, the mouse, the touches, the typed characters, and
/// the window facts the game reads (focus, minimised, full screen, its size). Kept in arrays made
/// once, so taking and putting back a frame allocates nothing.
/// </summary>
internal sealed class FrameInput
{
    public const byte Held = 1, Pressed = 2, Released = 4;
    public const byte Focused = 1, Minimized = 2, Fullscreen = 4;
    public const int MaxTouches = 10;
    /// <summary>Characters one frame may carry; more is not typing but a paste into a field.</summary>
    public const int MaxTyped = 1024;

    public readonly byte[] Keys = new byte[(int)Key.Count];
    public readonly byte[] Buttons = new byte[(int)GamepadButton.Count];
    public readonly float[] Axes = new float[(int)GamepadAxis.Count];
    public Vector2 Mouse;
    public byte MouseFlags;
    public int TouchCount;
    public readonly Touch[] Touches = new Touch[MaxTouches];
    public int TypedCount;
    public char[] Typed = new char[64];
    public byte HostFlags;
    public int ScreenWidth, ScreenHeight;

    public void CaptureFrom(InputState input, ScreenInfo screen, HostServices host)
    {
        for (int k = 0; k < Keys.Length; k++)
        {
            var key = (Key)k;
            Keys[k] = Flags(input.GetKey(key), input.GetKeyDown(key), input.GetKeyUp(key));
        }
        for (int b = 0; b < Buttons.Length; b++)
        {
            var button = (GamepadButton)b;
            Buttons[b] = Flags(input.GetButton(button), input.GetButtonDown(button), input.GetButtonUp(button));
        }
        for (int a = 0; a < Axes.Length; a++) Axes[a] = input.GetAxis((GamepadAxis)a);
        Mouse = input.MousePosition;
        MouseFlags = Flags(input.MouseHeld, input.MousePressed, input.MouseReleased);
        TouchCount = Math.Min(input.TouchCount, MaxTouches);
        for (int i = 0; i < TouchCount; i++) Touches[i] = input.GetTouch(i);
        var typed = input.TypedBuffer;
        TypedCount = Math.Min(typed.Length, MaxTyped);
        if (Typed.Length < TypedCount) Typed = new char[Math.Max(TypedCount, Typed.Length * 2)];
        typed.CopyTo(0, Typed, 0, TypedCount);
        HostFlags = (byte)((host.IsFocused ? Focused : 0) | (host.IsMinimized ? Minimized : 0) | (host.IsFullscreen ? Fullscreen : 0));
        ScreenWidth = screen.Width;
        ScreenHeight = screen.Height;
    }

    /// <summary>Puts this frame into the input state (everything the device put there goes first)
    /// and the window facts into the screen and the host.</summary>
    public void ApplyTo(InputState input, ScreenInfo screen, HostServices host)
    {
        input.Reset();
        for (int k = 0; k < Keys.Length; k++)
            if (Keys[k] != 0) input.SetKeyState((Key)k, (Keys[k] & Held) != 0, (Keys[k] & Pressed) != 0, (Keys[k] & Released) != 0);
        for (int b = 0; b < Buttons.Length; b++)
            if (Buttons[b] != 0) input.SetButtonState((GamepadButton)b, (Buttons[b] & Held) != 0, (Buttons[b] & Pressed) != 0, (Buttons[b] & Released) != 0);
        for (int a = 0; a < Axes.Length; a++) input.SetAxis((GamepadAxis)a, Axes[a]);
        input.SetMouseState(Mouse, (MouseFlags & Held) != 0, (MouseFlags & Pressed) != 0, (MouseFlags & Released) != 0);
        for (int i = 0; i < TouchCount; i++) input.SetTouch(i, Touches[i]);
        input.SetTouchCount(TouchCount);
        for (int i = 0; i < TypedCount; i++) input.Type(Typed[i]);
        host.IsFocused = (HostFlags & Focused) != 0;
        host.IsMinimized = (HostFlags & Minimized) != 0;
        host.IsFullscreen = (HostFlags & Fullscreen) != 0;
        screen.Width = ScreenWidth;
        screen.Height = ScreenHeight;
    }

    /// <summary>Becomes what the next frame holds when nothing happens: the held flags, sticks,
    /// pointer and window carried over, every edge, touch and typed character gone.</summary>
    public void CarryFrom(FrameInput f)
    {
        for (int k = 0; k < Keys.Length; k++) Keys[k] = (byte)(f.Keys[k] & Held);
        for (int b = 0; b < Buttons.Length; b++) Buttons[b] = (byte)(f.Buttons[b] & Held);
        Array.Copy(f.Axes, Axes, Axes.Length);
        Mouse = f.Mouse;
        MouseFlags = (byte)(f.MouseFlags & Held);
        TouchCount = 0;
        TypedCount = 0;
        HostFlags = f.HostFlags;
        ScreenWidth = f.ScreenWidth;
        ScreenHeight = f.ScreenHeight;
    }

    public void CopyFrom(FrameInput f)
    {
        CarryFrom(f);
        Array.Copy(f.Keys, Keys, Keys.Length);
        Array.Copy(f.Buttons, Buttons, Buttons.Length);
        MouseFlags = f.MouseFlags;
        TouchCount = f.TouchCount;
        Array.Copy(f.Touches, Touches, TouchCount);
        TypedCount = f.TypedCount;
        if (Typed.Length < TypedCount) Typed = new char[Math.Max(TypedCount, Typed.Length * 2)];
        Array.Copy(f.Typed, Typed, TypedCount);
    }

    private static byte Flags(bool held, bool pressed, bool released) =>
        (byte)((held ? Held : 0) | (pressed ? Pressed : 0) | (released ? Released : 0));
}
