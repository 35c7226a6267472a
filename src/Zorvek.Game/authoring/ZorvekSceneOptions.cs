namespace Zorvek.Game.Authoring;

/// <summary>Scene values the command line may override.</summary>
public sealed record ZorvekSceneOptions
{
    /// <summary>The start theme, 0 beach, 1 volcano, 2 industrial, 3 underwater; null keeps the scene's own.</summary>
    public int? EnvIndex { get; init; }
    /// <summary>The track's segments; null for the game's own.</summary>
    public Track.ChunkLibrary? Library { get; init; }
}
