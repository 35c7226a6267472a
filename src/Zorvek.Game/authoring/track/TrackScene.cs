/*
 * Assembles the objects of the track and wires them into one ChunkManager. Build creates the
 * manager, the start point and the ground behind it, then has ChunkBuilder make a chunk for each
 * opening and pool layout under a common parent. Last it copies the library's band limits and the
 * tuning values into the manager's fields. StartGroup writes a small segment as text and sends it
 * through ChunkLayoutParser, so its ground is made by the same block code.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Tuning;

namespace Zorvek.Game.Authoring.Track;

/// <summary>Builds the chunk stream: every opening and pool chunk (inactive), the start group of
/// ground behind the first chunk, and the manager with its bands and pick-ups.</summary>
public static class TrackScene
{
    public static ChunkManager Build(Runtime rt, ChunkLibrary library, ChunkBuilder.Parts parts, Prefab[] powerUps, Prefab qozBox)
    {
        var tuning = TuningSet.Game.Track;
        var obj = rt.CreateObject("ChunkManager");
        var manager = obj.AddComponent<ChunkManager>();
        var start = rt.CreateObject("ChunkStart");
        start.Transform.Position = new Vector3(tuning.StartX, 0f, 0f);
        manager._startPoint = start.Transform;
        manager._startChunkGrp = StartGroup(rt, parts, tuning);

        var chunks = rt.CreateObject("Chunks");
        // One entry per opening name, in running order; a name listed twice is built twice.
        var first = new ChunkHandler[library.Opening.Count];
        for (int i = 0; i < first.Length; i++) first[i] = ChunkBuilder.Build(rt, chunks.Transform, library.Opening[i], parts);
        manager._firstChunkList = first;
        foreach (var layout in library.Pool) manager._chunkPool.Add(ChunkBuilder.Build(rt, chunks.Transform, layout, parts));

        // These indexes count positions in library.Pool. They fit _chunkPool because the loop
        // above adds one chunk per layout in the same order.
        manager._mediumChunkIndx = library.MediumIndex;
        manager._hardChunkIndx = library.HardIndex;
        manager._expertChunkIndx = library.ExpertIndex;
        manager._mediumDistThrshld = library.MediumDistance;
        manager._hardDistThrshld = library.HardDistance;
        manager._expertDistThrshld = library.ExpertDistance;
        manager._afterExpertDistThrshld = library.AfterExpertDistance;
        manager._poweUpList = powerUps;
        manager._qozBox = qozBox;
        manager._powerUpChance = tuning.PowerUpChance;
        manager._insertQozBox = tuning.InsertQozBoxAtStart;
        manager._qozBoxEveryChunks = tuning.QozBoxEveryChunks;
        return manager;
    }

    // Ground behind the first chunk, seen in the menu, gone at the first chunk removal.
    private static SceneObject StartGroup(Runtime rt, ChunkBuilder.Parts parts, TrackTuning tuning)
    {
        int length = tuning.StartGroupLength;
        var row = new string('#', length);
        // The parser insists on an end mark, hence the '>' row above two rows of ground. For
        // length 3 the rows are "  >", "###" and "###"; with the default floor of -2 the ground
        // fills y -2 to 0, level with the first chunk's origin. A length below 1 would make the
        // string constructor throw; TrackTuning.Read allows 1 and up.
        var layout = ChunkLayoutParser.Parse("start-group", $"name: start-group\n\n{new string(' ', length - 1)}>\n{row}\n{row}\n");
        var group = rt.CreateObject("StartGroup");
        // Shifted left by its own length, so its right edge meets the first chunk at StartX.
        group.Transform.Position = new Vector3(tuning.StartX - length, 0f, 0f);
        ChunkBuilder.BuildBlocks(rt, group.Transform, layout, parts.Cube);
        return group;
    }
}
