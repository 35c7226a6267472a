namespace Zorvek.Engine;

/// <summary>
/// Something that adds to a frame's input the way a device does: a program that plays, a
/// recorder that writes down what was pressed. The runtime asks every source at the start of each
/// frame, after the host's device input and script, in order (lower first), so what a source
/// presses reaches the game by the same path as a key on the keyboard.
/// </summary>
public interface IInputSource
{
    void Feed(InputState input, ScreenInfo screen);
}
