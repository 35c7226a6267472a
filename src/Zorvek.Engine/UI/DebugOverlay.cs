namespace Zorvek.Engine;

/// <summary>Immediate-mode debug overlay drawn over the frame (stub).</summary>
public sealed class DebugOverlay { }
