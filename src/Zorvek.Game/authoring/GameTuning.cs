using Zorvek.Game.Authoring.Tuning;

namespace Zorvek.Game.Authoring;

/// <summary>The game core's numbers (content/tuning/game.tuning): the first theme and the revives.</summary>
public sealed record GameTuning
{
    /// <summary>Theme of the first scene after the game starts, an index of the themes' table.</summary>
    public required int StartEnvIndex { get; init; }
    /// <summary>Revives allowed in one run.</summary>
    public required int ReviveCount { get; init; }

    public static GameTuning Read(TuningFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        return new GameTuning
        {
            StartEnvIndex = file.Section("start").WholeNumber("theme", 0, Themes.ThemeTable.Game.Count - 1),
            ReviveCount = file.Section("revives").WholeNumber("per-run", 0, 100),
        };
    }
}
