namespace Zorvek.Game;

/// <summary>Marks the game assembly; the game's components arrive subsystem by subsystem.</summary>
public static class GameAssembly { }
