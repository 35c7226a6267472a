using System.Numerics;

namespace Zorvek.Game.Authoring.Track;

/// <summary>A rectangle of whole grid cells: lower-left corner and size, in world units of the segment.</summary>
public readonly record struct CellRect(int X, int Y, int Width, int Height);

/// <summary>An enemy point: where it stands, its chance of an enemy, the kinds allowed there.</summary>
public sealed record EnemyPoint(int Id, Vector2 Position, float Chance, IReadOnlyList<EnemyManager.EnemyType> Kinds);

/// <summary>A training prompt point and the gesture it waits for.</summary>
public sealed record TrainingPrompt(Vector2 Position, RunnerHandler.InputType Input);

/// <summary>
/// One track segment as a level designer wrote it (see content/chunks/README.md): blocks, coins,
/// power-up and enemy points, fall zones, the end, advertisement and training points. Positions
/// are relative to the segment's origin, its left edge at ground level.
/// </summary>
public sealed class ChunkLayout
{
    public required string Name { get; init; }
    public required string Source { get; init; }
    /// <summary>Where the next segment begins.</summary>
    public required Vector2 End { get; init; }
    public required IReadOnlyList<CellRect> Blocks { get; init; }
    public required IReadOnlyList<Vector2> Coins { get; init; }
    public required IReadOnlyList<Vector2> PowerUpPoints { get; init; }
    public required IReadOnlyList<EnemyPoint> Enemies { get; init; }
    public required IReadOnlyList<CellRect> FallZones { get; init; }
    public float? AdsEntryX { get; init; }
    public float? AdsExitX { get; init; }
    public bool Billboard { get; init; }
    public Vector2? TrainingStart { get; init; }
    public Vector2? TrainingEnd { get; init; }
    public int TrainingId { get; init; } = -1;
    public IReadOnlyList<TrainingPrompt> TrainingPrompts { get; init; } = [];
    /// <summary>Every block cell, for drawing.</summary>
    public required IReadOnlyList<(int X, int Y)> Cells { get; init; }
    public bool IsAds => AdsEntryX != null;
}
