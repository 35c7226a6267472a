namespace Zorvek.Game.Authoring.Track;

/// <summary>The chunk stream's numbers as a designer sets them.</summary>
public static class TrackTuning
{
    /// <summary>Chance that a chunk with power-up points gets a power-up.</summary>
    public const float PowerUpChance = 0.35f;
    /// <summary>Whether the first chunk with power-up points gets the box.</summary>
    public const bool InsertQozBoxAtStart = true;
    /// <summary>After this many chunks the box is offered again, so a run can gather several.</summary>
    public const int QozBoxEveryChunks = 10;
    /// <summary>Where the first chunk is laid: the runner stands this far into it.</summary>
    public const float StartX = -8f;
    /// <summary>How far the start group's ground reaches behind the first chunk.</summary>
    public const int StartGroupLength = 40;
}
