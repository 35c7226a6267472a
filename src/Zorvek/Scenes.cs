/*
 * Makes the game scene and the showcase known to the runtime, and supplies the game's part of the
 * report. Program loads the scene RegisterAll names, then calls GameFigures through Report.Extra
 * after the last frame.
 */
using System.Text.Json;
using Zorvek.Engine;
using Zorvek.Game;
using Zorvek.Game.Authoring;

namespace Zorvek;

/// <summary>Registers every scene the executable can open and names the first.</summary>
public static class Scenes
{
    public static string RegisterAll(Runtime runtime, ZorvekSceneOptions options)
    {
        ZorvekScene.Register(runtime, options);
        runtime.Scenes.Register(Showcase.ShowcaseScene.Name, Showcase.ShowcaseScene.Build);
        return ZorvekScene.Name;
    }

    // The player record and the run as they stand at exit.
    public static void GameFigures(Runtime runtime, Utf8JsonWriter w)
    {
        // Without a game controller nothing is written, so these keys are missing from the report
        // rather than zero; the mission, level and runner figures are likewise left out one by
        // one.
        var game = GameController.__instance__;
        if (game == null) return;
        w.WriteNumber("env_index", game.__env_index);
        w.WriteNumber("total_coin", game.GetTotalCoin());
        w.WriteNumber("max_distance", game.MaxDistance());
        w.WriteNumber("current_mission", game.GetCurrentMission());
        var mission = MissionManager._instance_;
        if (mission != null) w.WriteString("mission", mission._missionText);
        var level = LevelManager._instance_;
        if (level != null) w.WriteNumber("distance", Math.Round(level._distanceRan.Value, 2));
        // Counts objects, not renderers: one that is active along with its parents and has an
        // enabled MeshRenderer adds one.
        int drawn = 0;
        foreach (var o in runtime.Objects)
            if (o.ActiveInHierarchy && o.GetComponent<MeshRenderer>() is { Enabled: true }) drawn++;
        w.WriteNumber("mesh_renderers", drawn);
        var runner = RunnerHandler._instance_;
        if (runner != null)
        {
            w.WriteString("runner_status", runner._status.ToString());
            w.WriteNumber("game_speed", Math.Round(runner._gameSpeed, 4));
        }
    }
}
