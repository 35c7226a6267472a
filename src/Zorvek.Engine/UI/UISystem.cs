namespace Zorvek.Engine;

/// <summary>The runtime's UI canvas and event routing (to be completed by the UI layer).</summary>
public sealed class UISystem
{
    private readonly Runtime _runtime;
    private UIDrawCommand[] _commands = new UIDrawCommand[256];
    private int _count;
    internal UISystem(Runtime runtime) => _runtime = runtime;
    internal void ProcessInput() { }

    /// <summary>What to draw this frame, back to front (rebuilt by <see cref="BuildDrawList"/>).</summary>
    public ReadOnlySpan<UIDrawCommand> DrawList => new(_commands, 0, _count);

    /// <summary>Rebuilds the draw list from the live widgets; the renderer calls it once per frame.</summary>
    public void BuildDrawList() { _count = 0; }
}
