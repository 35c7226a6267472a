using Zorvek.Game.Authoring.Tuning;

namespace Zorvek.Game.Authoring.Track;

/// <summary>The chunk stream's numbers as a designer sets them (content/tuning/track.tuning).</summary>
public sealed record TrackTuning
{
    /// <summary>Chance that a chunk with power-up points gets a power-up.</summary>
    public required float PowerUpChance { get; init; }
    /// <summary>Whether the first chunk with power-up points gets the box.</summary>
    public required bool InsertQozBoxAtStart { get; init; }
    /// <summary>After this many chunks the box is offered again, so a run can gather several.</summary>
    public required int QozBoxEveryChunks { get; init; }
    /// <summary>Where the first chunk is laid: the runner stands this far into it.</summary>
    public required float StartX { get; init; }
    /// <summary>How far the start group's ground reaches behind the first chunk.</summary>
    public required int StartGroupLength { get; init; }

    public static TrackTuning Read(TuningFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var box = file.Section("box");
        var start = file.Section("start");
        return new TrackTuning
        {
            PowerUpChance = file.Section("power-ups").Number("chance", 0f, 1f),
            InsertQozBoxAtStart = box.Switch("first-chunk"),
            QozBoxEveryChunks = box.WholeNumber("every-chunks", 0, 1000),
            StartX = start.Number("x", -1000f, 1000f),
            StartGroupLength = start.WholeNumber("ground-length", 1, 1000),
        };
    }
}
