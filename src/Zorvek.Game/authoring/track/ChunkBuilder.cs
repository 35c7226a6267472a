using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Game.Authoring.Track;

/// <summary>
/// Turns a segment layout into an inactive chunk: solid blocks with their landing areas, the cubes
/// that draw them, coins, power-up and enemy points, fall zones, the end, the billboard stretch and
/// the training points.
/// </summary>
public static class ChunkBuilder
{
    public sealed class Parts
    {
        public required Material Cube { get; init; }
        public required Action<Runtime, Transform> CoinModel { get; init; }
        public Material? Billboard { get; init; }
        /// <summary>Gathers the end point of every training stretch built, for the tutorial.</summary>
        public List<ChunkTrainingTrigger>? TrainingEnds { get; init; }
    }

    /// <summary>Tall enough that the runner passes through at any height.</summary>
    private static readonly Vector2 ZoneSize = new(0.5f, 60f);

    public static ChunkHandler Build(Runtime rt, Transform parent, ChunkLayout layout, Parts parts)
    {
        var root = rt.CreateObject("chunk:" + layout.Name, parent);
        root.SetActive(false);
        var chunk = root.AddComponent<ChunkHandler>();

        chunk._blocks = BuildBlocks(rt, root.Transform, layout, parts.Cube);

        var coins = new CointHandler[layout.Coins.Count];
        for (int i = 0; i < coins.Length; i++) coins[i] = Coin(rt, root.Transform, layout.Coins[i], parts.CoinModel);
        chunk._coins = coins;

        var points = new Transform[layout.PowerUpPoints.Count];
        for (int i = 0; i < points.Length; i++)
        {
            var p = rt.CreateObject("powerup-point", root.Transform);
            p.Transform.LocalPosition = new Vector3(layout.PowerUpPoints[i], 0f);
            points[i] = p.Transform;
        }
        chunk._powerUpLocators = points;

        var locators = new EnemyLocator[layout.Enemies.Count];
        for (int i = 0; i < locators.Length; i++) locators[i] = EnemyPoint(rt, root.Transform, layout.Enemies[i]);
        chunk._enemyLocators = locators;

        foreach (var fall in layout.FallZones)
        {
            var f = rt.CreateObject("fall", root.Transform);
            f.Tag = "Fall";
            f.Transform.LocalPosition = new Vector3(fall.X + fall.Width * 0.5f, fall.Y + fall.Height * 0.5f, 0f);
            f.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(fall.Width, fall.Height) });
        }

        chunk._endTrigger = Zone<ChunkEndTrigger>(rt, root.Transform, "end", layout.End);
        if (layout.AdsEntryX is { } entry && layout.AdsExitX is { } exit)
        {
            chunk._adsTrigger = Zone<ChunkAdsTrigger>(rt, root.Transform, "ads-entry", new Vector2(entry, 0f));
            chunk._adsExit = Zone<ChunkAdsExit>(rt, root.Transform, "ads-exit", new Vector2(exit, 0f));
            if (layout.Billboard && parts.Billboard != null) BillboardBuilder.Build(rt, root.Transform, entry, exit, parts.Billboard);
        }
        if (TrainingStretch(rt, root.Transform, layout) is { } trainingEnd) parts.TrainingEnds?.Add(trainingEnd);
        return chunk;
    }

    /// <summary>The layout's blocks alone: solids with landing areas, and their cube groups.</summary>
    public static SceneObject[] BuildBlocks(Runtime rt, Transform parent, ChunkLayout layout, Material cube)
    {
        var groups = new SceneObject[layout.Blocks.Count];
        var solid = CellSet(layout);
        for (int i = 0; i < groups.Length; i++)
        {
            Solid(rt, parent, layout.Blocks[i]);
            groups[i] = Cubes(rt, parent, layout.Blocks[i], solid, cube);
        }
        return groups;
    }

    private static HashSet<(int, int)> CellSet(ChunkLayout layout)
    {
        var set = new HashSet<(int, int)>();
        foreach (var c in layout.Cells) set.Add(c);
        return set;
    }

    // The block's collider and its landing area, like the start course's blocks.
    private static void Solid(Runtime rt, Transform parent, CellRect r)
    {
        var block = rt.CreateObject("block", parent);
        block.Tag = "Block";
        block.Layer = Layers.Blocks;
        block.Transform.LocalPosition = new Vector3(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f);
        block.AddComponent(new BoxCollider2D { Size = new Vector2(r.Width, r.Height), Friction = 0f });
        var area = rt.CreateObject("landing", block.Transform);
        area.Tag = "Block";
        area.Layer = Layers.Blocks;
        float h = BlockBuilder.AreaBelowTop + BlockBuilder.AreaAboveTop;
        area.AddComponent(new BoxCollider2D
        {
            IsTrigger = true,
            Size = new Vector2(r.Width - 2 * BlockBuilder.AreaInset, h),
            Offset = new Vector2(0f, r.Height * 0.5f - BlockBuilder.AreaBelowTop + h * 0.5f),
        });
    }

    // One group per block: a cube for every cell open to the air above or beside it (the cubes
    // hang from their top and reach down past the cells beneath, so buried cells need none).
    private static SceneObject Cubes(Runtime rt, Transform parent, CellRect r, HashSet<(int, int)> solid, Material material)
    {
        var group = rt.CreateObject("cubes", parent);
        for (int x = r.X; x < r.X + r.Width; x++)
            for (int y = r.Y; y < r.Y + r.Height; y++)
            {
                bool open = !solid.Contains((x, y + 1)) || !solid.Contains((x - 1, y)) || !solid.Contains((x + 1, y));
                if (!open) continue;
                var cube = rt.CreateObject("cube", group.Transform);
                cube.Transform.LocalPosition = new Vector3(x + 0.5f, y + 1f, 0f);
                cube.AddComponent(new MeshRenderer { Mesh = TopPivotCube.Mesh, SharedMaterial = material });
            }
        return group;
    }

    private static CointHandler Coin(Runtime rt, Transform parent, Vector2 at, Action<Runtime, Transform> model)
    {
        var coin = rt.CreateObject("coin", parent);
        coin.Tag = "Coin";
        coin.Layer = Layers.Pickups;
        coin.Transform.LocalPosition = new Vector3(at, 0f);
        coin.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(0.6f, 0.6f) });
        // The model spins, not the coin: its collider stays square to the track.
        var spin = rt.CreateObject("model", coin.Transform);
        spin.AddComponent<PowerUpOrbit>();
        model(rt, spin.Transform);
        return coin.AddComponent<CointHandler>();
    }

    private static EnemyLocator EnemyPoint(Runtime rt, Transform parent, Authoring.Track.EnemyPoint point)
    {
        var o = rt.CreateObject("enemy-point", parent);
        o.Transform.LocalPosition = new Vector3(point.Position, 0f);
        var kinds = Enemies.EnemyKinds.Game.All;
        var list = new EnemyLocator.EnemyLoc[kinds.Count];
        for (int i = 0; i < kinds.Count; i++)
        {
            bool has = false;
            foreach (var k in point.Kinds) if (k == kinds[i].Type) has = true;
            list[i] = new EnemyLocator.EnemyLoc { _name = kinds[i].Name, _type = kinds[i].Type, _has = has };
        }
        var locator = o.AddComponent<EnemyLocator>();
        locator._chance = point.Chance;
        locator._enemyLocList = list;
        return locator;
    }

    private static T Zone<T>(Runtime rt, Transform parent, string name, Vector2 at) where T : Component, new()
    {
        var o = rt.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0f);
        o.AddComponent(new BoxCollider2D { IsTrigger = true, Size = ZoneSize, Offset = new Vector2(0f, 10f) });
        return o.AddComponent<T>();
    }

    // A training stretch: its start point, its prompts and its end point, which knows the other
    // two so that a learned stretch can be retired. A segment without an end point has none.
    private static ChunkTrainingTrigger? TrainingStretch(Runtime rt, Transform parent, ChunkLayout layout)
    {
        if (layout.TrainingEnd is not { } endAt) return null;
        ChunkTrainingTrigger? start = null;
        if (layout.TrainingStart is { } startAt) start = Zone<ChunkTrainingTrigger>(rt, parent, "training-start", startAt);
        var prompts = new TrainingTrigger[layout.TrainingPrompts.Count];
        for (int i = 0; i < prompts.Length; i++)
        {
            var prompt = layout.TrainingPrompts[i];
            prompts[i] = Zone<TrainingTrigger>(rt, parent, "training-" + prompt.Input, prompt.Position);
            prompts[i]._trainingInput = prompt.Input;
        }
        var end = Zone<ChunkTrainingTrigger>(rt, parent, "training-end", endAt);
        end._trigger = false;
        end._triggerId = layout.TrainingId;
        end._startTrainingTrigger = start;
        end._trainingTriggers = prompts;
        return end;
    }
}
