namespace Zorvek.Engine;

/// <summary>The runtime's UI canvas and event routing (stub).</summary>
public sealed class UISystem
{
    private readonly Runtime _runtime;
    internal UISystem(Runtime runtime) => _runtime = runtime;
    internal void ProcessInput() { }
}
