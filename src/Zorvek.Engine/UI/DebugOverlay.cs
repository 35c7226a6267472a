namespace Zorvek.Engine;

/// <summary>Immediate-mode debug overlay: components add to it in <c>OnGUI</c> and the backend draws
/// its commands on top of everything (to be completed by the UI layer).</summary>
public sealed class DebugOverlay
{
    private UIDrawCommand[] _commands = new UIDrawCommand[64];
    private int _count;
    public ReadOnlySpan<UIDrawCommand> Commands => new(_commands, 0, _count);
    public void Clear() => _count = 0;
}
