/*
 * Sets up a headless session with a small fixed track, so tests can drive the chunk stream without
 * the game's own segments. The constructor parses the chunk library from in-memory text, registers
 * a scene that builds the core, the track and, if asked, a runner, and then starts that scene.
 * `Stream` and `Runner` read the static instances, so they need the scene to have been built.
 * `StartRun` reaches through the runner, so it needs a fixture made with `runner` left true.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring;
using Zorvek.Game.Authoring.Pickups;
using Zorvek.Game.Authoring.Runner;
using Zorvek.Game.Authoring.Track;
using Zorvek.Game.Tests.Runner;

namespace Zorvek.Game.Tests.Track;

/// <summary>
/// The game's controllers, a runner with a stand-in body and a chunk stream over a small library
/// of flat test segments: an opener, five per band, one with power-up points, one billboard stretch.
/// </summary>
public sealed class TrackFixture : HeadlessSession
{
    public const string Scene = "track-fixture";

    /// <summary>
    /// Shared by each fixture that passes no `files` of its own; a test that wants other text
    /// should pass a function rather than change an entry here.
    /// </summary>
    public static readonly Dictionary<string, string> Files = BuildFiles();

    private static Dictionary<string, string> BuildFiles()
    {
        var files = new Dictionary<string, string>();
        // The default row is 12 spaces and then '>', which puts the marker at column 12, just past
        // the 12 '#' of ground. The two custom rows below keep their '>' at that same column.
        string Flat(string name, string extraHeader = "", string row = "") =>
            files[name + ".chunk"] = $"name: {name}\n{extraHeader}\n{(row.Length > 0 ? row : new string(' ', 12) + ">")}\n{new string('#', 12)}\n{new string('#', 12)}\n";
        Flat("open");
        // The index text further down lists these names by hand, so another band or a larger count
        // has to be changed in both places.
        foreach (var band in ChunkLibrary.Bands)
            for (int i = 0; i < 5; i++) Flat($"{band}{i}");
        Flat("points", row: "  p   p  o  >");
        Flat("ads", "ads: billboard", "  A      X  >");
        files["index.txt"] = """
            opening: open
            easy: 0 m
            medium: 100 m
            hard: 200 m
            expert: 300 m
            after-expert: 400 m
            [easy]
            easy0
            easy1
            easy2
            easy3
            easy4
            points
            [medium]
            medium0
            medium1
            medium2
            medium3
            medium4
            ads
            [hard]
            hard0
            hard1
            hard2
            hard3
            hard4
            [expert]
            expert0
            expert1
            expert2
            expert3
            expert4
            """;
        return files;
    }

    public static readonly Material TestCube = new("test-cube");
    public static readonly Prefab[] PowerUps = [PickupPrefabs.Magnet(Nothing), PickupPrefabs.Shield(Nothing), PickupPrefabs.PointMult(Nothing)];
    public static readonly Prefab Box = PickupPrefabs.QozBox(Nothing);
    /// <summary>
    /// Fills the model-building callbacks, so pickups and coins get no visual parts.
    /// </summary>
    private static void Nothing(Runtime rt, Transform t) { }

    public TrackFixture(Action<ChunkManager>? configure = null, Func<string, string>? files = null, bool runner = true)
        : base(seed: 7)
    {
        var library = ChunkLibrary.Load(files ?? (f => Files[f]));
        Runtime.Scenes.Register(Scene, rt =>
        {
            ZorvekScene.BuildCore(rt, new ZorvekSceneOptions());
            var parts = new ChunkBuilder.Parts { Cube = TestCube, CoinModel = Nothing, Billboard = TestCube };
            var manager = TrackScene.Build(rt, library, parts, PowerUps, Box);
            // Runs after the manager is built but before the runner, while the scene is still
            // being put together.
            configure?.Invoke(manager);
            if (runner) RunnerPrefab.Build(rt, (r, root) => StandInFigure.Build(r, root));
        });
        Start(Scene);
    }

    public ChunkManager Stream => ChunkManager._instance_!;
    public RunnerHandler Runner => RunnerHandler._instance_!;

    public int IndexOf(ChunkHandler chunk) => Stream._chunkPool.IndexOf(chunk);

    /// <summary>
    /// The query is lazy and reads the list anew at each enumeration; copy it before running frames
    /// if you want to compare before and after.
    /// </summary>
    public IEnumerable<ChunkHandler> Active => Stream._activeChunkList.Where(c => c != null && c.SceneObject.ActiveSelf)!;

    protected override void AppendState(System.Text.StringBuilder line)
    {
        if (ChunkManager._instance_ is { } stream) line.Append(System.Globalization.CultureInfo.InvariantCulture, $", chunk {stream._chunkCounter}");
    }

    /// <summary>
    /// Calls the idle animation's two steps by hand, in their order, so the run begins without
    /// waiting for a clip to reach them.
    /// </summary>
    public void StartRun()
    {
        GameController.__instance__!.OnRun();
        var events = Runner._animation!.SceneObject.GetComponent<IdleEvent>()!;
        events.StartMoving();
        events.StartToRun();
    }
}
