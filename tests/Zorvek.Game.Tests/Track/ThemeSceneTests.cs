/*
 * Tests the environment manager together with the scenery, textures and lighting that ThemeScene
 * builds for it. Stage loads the game's core and one theme as a registered scene and runs a frame,
 * after which the manager has its opening pieces in place. Tests then step the stream by calling
 * OnGenerateNextEnv, or let a moving body set it off, and look at ActivePieces and Pool. TinyKit
 * replaces the real scenery with bare pieces of equal length, so that the edge cases of the pool
 * can be counted by hand.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Engine.Physics;
using Zorvek.Game.Authoring;
using Zorvek.Game.Authoring.Themes;

namespace Zorvek.Game.Tests.Track;

public class ThemeSceneTests
{
    /// <summary>The game's controllers (so the theme index is the game's) and the theme scene, headless.</summary>
    private sealed class Stage : IDisposable
    {
        public const string Scene = "theme-stage";
        public readonly Runtime Runtime;
        public readonly HeadlessHost Host;
        public readonly ThemeMaterials Mats = new();
        /// <summary>
        /// Set inside the scene's build callback, so it is null until LoadScene has run in the
        /// constructor.
        /// </summary>
        public EnvManager Env = null!;
        private readonly string _folder = GameSession.NewDataFolder();

        /// <summary>
        /// The data folder is set and the scene registered before the load. The extra callback runs
        /// after the core and the theme are built but before the first frame, so objects it adds
        /// are there from the start.
        /// </summary>
        public Stage(int envIndex, Action<Runtime>? extra = null)
        {
            Runtime = new Runtime(seed: 5);
            Runtime.Host.DataFolder = _folder;
            Runtime.Scenes.Register(Scene, rt =>
            {
                ZorvekScene.BuildCore(rt, new ZorvekSceneOptions { EnvIndex = envIndex });
                Env = ThemeScene.Build(rt, Mats, envIndex);
                extra?.Invoke(rt);
            });
            Host = new HeadlessHost(Runtime);
            Host.LoadScene(Scene);
            Host.RunFrame();
        }

        /// <summary>
        /// The pool, the opening list and the active slots can name the same piece, and a slot may
        /// be null. Duplicates and nulls are skipped, so the count is of distinct pieces.
        /// </summary>
        public List<SceneObject> AllPieces(int envIndex)
        {
            var set = new List<SceneObject>(PoolOf(Env, envIndex));
            foreach (var p in FirstOf(Env, envIndex)) if (!set.Contains(p)) set.Add(p);
            foreach (var p in Env.ActivePieces) if (p != null && !set.Contains(p)) set.Add(p);
            return set;
        }

        /// <summary>
        /// Counts slots rather than distinct pieces; empty slots and inactive pieces are left out.
        /// </summary>
        public int ActiveCount()
        {
            int n = 0;
            foreach (var p in Env.ActivePieces) if (p != null && p.ActiveSelf) n++;
            return n;
        }

        public void Dispose()
        {
            Runtime.Shutdown();
            // Deleted after the shutdown, so the runtime is done with the folder. A folder that is
            // missing or still in use raises an IOException and does not fail the test.
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Index order is beach, volcano, industrial, underwater. Any other index falls to underwater,
    /// in the two selectors below as well.
    /// </summary>
    private static List<SceneObject> PoolOf(EnvManager e, int i) => i switch { 0 => e._beachPool, 1 => e._volcanoPool, 2 => e._industrialPool, _ => e._underwaterPool };
    private static SceneObject[] FirstOf(EnvManager e, int i) => i switch { 0 => e._beachFirstEnvList, 1 => e._volcanoFirstEnvList, 2 => e._industrialFirstEnvList, _ => e._underwaterFirstEnvList };

    /// <summary>
    /// The caller unpacks this by position: cube, enemy, basement, run sparks, hit sparks. Swapping
    /// two entries of the same type would still compile.
    /// </summary>
    private static (Texture2D?, Texture2D?, Texture2D?, Gradient?, Gradient?) LookOf(EnvManager e, int i) => i switch
    {
        0 => (e._beachCubeTex, e._beachEnemyTex, e._beachBasementTex, e._beachRunSpasrksGradient, e._beachHitSpasrksGradient),
        1 => (e._volcanoCubeTex, e._volcanoEnemyTex, e._volcanoBasementTex, e._volcanoRunSpasrksGradient, e._volcanoHitSpasrksGradient),
        2 => (e._industrialCubeTex, e._industrialEnemyTex, e._industrialBasementTex, e._industrialRunSpasrksGradient, e._industrialHitSpasrksGradient),
        _ => (e._underwaterCubeTex, e._underwaterEnemyTex, e._underwaterBasementTex, e._underwaterRunSpasrksGradient, e._underwaterHitSpasrksGradient),
    };

    /// <summary>
    /// Accepts two outcomes for a piece that was taken away: inactive and back in the pool, or
    /// already drawn again, active, out of the pool and further along than placedAt. A piece left
    /// active at its old place fails both.
    /// </summary>
    private static bool ReturnedOrAhead(EnvManager env, SceneObject piece, float placedAt) =>
        (!piece.ActiveSelf && env.Pool.Contains(piece)) || (piece.ActiveSelf && !env.Pool.Contains(piece) && piece.Transform.Position.X > placedAt);

    private static int Renderers(SceneObject piece)
    {
        var list = new List<MeshRenderer>();
        piece.GetComponentsInChildren(list, includeInactive: true);
        return list.Count;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_theme_of_the_load_gets_its_scenery_and_every_theme_its_look(int envIndex)
    {
        using var stage = new Stage(envIndex);
        var env = stage.Env;
        Assert.Same(stage.Mats.Cube, env._cubeMat);
        Assert.Same(stage.Mats.Enemy, env._enemyMat);
        Assert.Same(stage.Mats.Basement, env._basementMat);
        // Three in front and two behind make the five active pieces that the stream tests below
        // count on.
        Assert.Equal((3, 2), (env._frontEnvCount, env._rearEnvCount));
        Assert.Same(stage.Runtime.Render.Skybox, env._skyMat);
        Assert.Equal(ShaderKind.Sky, env._skyMat!.Shader);
        Assert.NotNull(env._sun!.GetComponent<DirectionalLight>());
        Assert.NotNull(env._dustFx);
        var waves = env._waves!.GetComponent<BeachWaves>()!;
        Assert.All(new[] { waves._wave1, waves._wave2, waves._wave3, waves._wave4, waves._wave5 },
            w => Assert.Same(env._waves.Transform.GetChild(0), w!.Transform.Parent));

        // The look is required for each theme, but the pools and opening lists must be filled for
        // the loaded one alone.
        for (int i = 0; i < ThemeScene.ThemeCount; i++)
        {
            var (cube, enemy, basement, run, hit) = LookOf(env, i);
            Assert.True(cube != null && enemy != null && basement != null && run != null && hit != null, $"theme {i} lacks a texture or gradient");
            if (i == envIndex) continue;
            Assert.Empty(PoolOf(env, i));
            Assert.Empty(FirstOf(env, i));
        }

        var pieces = stage.AllPieces(envIndex);
        // Seven is two more than the five pieces in use at once, so the pool still has some to
        // draw from when the ring is full.
        Assert.True(pieces.Count >= 7, $"{pieces.Count} pieces");
        Assert.InRange(FirstOf(env, envIndex).Length, 1, 2);
        foreach (var piece in pieces)
        {
            var end = piece.Transform.GetChild(0);
            Assert.InRange(end.LocalPosition.X, 10f, 25f);
            Assert.NotNull(end.SceneObject.GetComponent<EnvEndTrigger>());
            Assert.True(end.SceneObject.GetComponent<BoxCollider2D>()!.IsTrigger, $"{piece.Name}: end is not a trigger");
            Assert.InRange(Renderers(piece), 8, 60);
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_manager_applies_the_theme_of_the_load(int envIndex, bool waves)
    {
        using var stage = new Stage(envIndex);
        var env = stage.Env;
        // Any index but 0 is compared with the volcano's values, so a new InlineData row for
        // another theme needs its own case here.
        var (sky, ground, atmosphere, cube) = envIndex == 0
            ? (ThemeLibrary.Game[0].SkyColor, ThemeLibrary.Game[0].GroundColor, ThemeLibrary.Game[0].Atmosphere, BeachAndVolcanoTextures.BeachCube)
            : (ThemeLibrary.Game[1].SkyColor, ThemeLibrary.Game[1].GroundColor, ThemeLibrary.Game[1].Atmosphere, BeachAndVolcanoTextures.VolcanoCube);
        Assert.Equal(waves, env._waves!.ActiveSelf);
        Assert.Equal(sky, env._skyMat!.GetColor("_SkyTint"));
        Assert.Equal(ground, env._skyMat.GetColor("_GroundColor"));
        Assert.Equal(atmosphere, env._skyMat.GetFloat("_AtmosphereThickness"));
        Assert.Same(cube, stage.Mats.Cube.MainTexture);
        Assert.Equal(ThemeScene.Lighting(envIndex).FogColor, stage.Runtime.Render.FogColor);
        // The sun shines from where the theme put it towards the rig.
        var sun = env._sun!.Transform;
        // The rig is the sun's parent. A dot product above 0.999 allows about 2.6 degrees of
        // error, and a sun placed exactly on the rig fails too, because normalizing a zero vector
        // gives NaN.
        var towardsRig = Vector3.Normalize(sun.Parent!.Position - sun.Position);
        Assert.True(Vector3.Dot(towardsRig, sun.Forward) > 0.999f);
    }

    [Fact]
    public void The_stream_keeps_three_ahead_and_lets_the_rearmost_go_from_the_third_step()
    {
        using var stage = new Stage(0);
        var env = stage.Env;
        Assert.Equal(3, stage.ActiveCount());
        var first = env.ActivePieces[0]!;
        float firstX = first.Transform.Position.X;
        int poolAfterStart = env.Pool.Count;

        // The opening three grow to five, each step taking one piece from the pool and none going
        // back yet.
        env.OnGenerateNextEnv();
        env.OnGenerateNextEnv();
        Assert.Equal(5, stage.ActiveCount());
        Assert.Equal(poolAfterStart - 2, env.Pool.Count);
        Assert.True(first.ActiveSelf);

        // From here a step takes one piece away and places one, so both the active count and the
        // pool size stay as they were.
        env.OnGenerateNextEnv();
        Assert.Equal(5, stage.ActiveCount());
        Assert.Equal(poolAfterStart - 2, env.Pool.Count);
        // Back in the pool, or drawn from it again at once and placed ahead.
        Assert.True(ReturnedOrAhead(env, first, firstX), "the rearmost piece stayed where it was");
    }

    [Fact]
    public void Each_piece_starts_where_the_one_before_it_ends()
    {
        using var stage = new Stage(1);
        var env = stage.Env;
        for (int i = 0; i < 4; i++) env.OnGenerateNextEnv();
        var placed = new List<SceneObject>();
        foreach (var p in env.ActivePieces) if (p != null && p.ActiveSelf) placed.Add(p);
        // Sorted along the track, so the check does not depend on which slot holds which piece.
        placed.Sort((a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
        Assert.Equal(ThemeLibrary.Game[1].StartPoint.Y, placed[0].Transform.Position.Y);
        // Child 0 is the end marker, and its world position must equal the next piece's position
        // on all three axes, with no tolerance. A gap, an overlap or a step in height or depth
        // fails.
        for (int i = 1; i < placed.Count; i++)
            Assert.Equal(placed[i - 1].Transform.GetChild(0).Position, placed[i].Transform.Position);
    }

    [Fact]
    public void A_runner_passing_the_ends_asks_for_new_pieces()
    {
        using var stage = new Stage(0, rt =>
        {
            // A plain body takes the runner's place. With no gravity and its rotation frozen it
            // flies level through the end triggers.
            var runner = rt.CreateObject("RunnerStandIn");
            runner.Tag = "Runner";
            runner.Transform.Position = new Vector3(-30f, 0f, 0f);
            runner.AddComponent(new Rigidbody2D { GravityScale = 0f, FreezeRotation = true });
            runner.AddComponent(new BoxCollider2D { Size = new Vector2(0.8f, 1.6f) });
        });
        // At 40 units a second for 3 seconds the body covers about 120 units, from x -30 to about
        // 90. With pieces 10 to 25 long that passes several ends.
        stage.Runtime.Find("RunnerStandIn")!.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(40f, 0f);
        stage.Host.RunSeconds(3f);
        Assert.True(stage.Env._envCounter >= 4, $"{stage.Env._envCounter} pieces asked for");
        Assert.Equal(5, stage.ActiveCount());
    }

    /// <summary>
    /// These are the nearest values on either side of the valid range 0 to 3. The unchanged object
    /// count shows that the index is checked before the first object is created.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_theme_index_outside_the_four_is_refused_before_anything_is_built(int envIndex)
    {
        var host = new HeadlessHost();
        int before = host.Runtime.Objects.Count;
        Assert.Throws<ArgumentOutOfRangeException>(() => ThemeScene.Build(host.Runtime, new ThemeMaterials(), envIndex));
        Assert.Equal(before, host.Runtime.Objects.Count);
        host.Runtime.Shutdown();
    }

    // ---- the manager's edge cases, on a tiny kit of bare pieces --------------------------------

    /// <summary>A manager with a kit of bare pieces for every theme (whatever theme a leftover game
    /// controller names, the kit is the same).</summary>
    private sealed class TinyKit : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly EnvManager Env;
        public readonly List<SceneObject> Pieces = [];

        /// <summary>
        /// The opener is an index into Pieces, and a negative one leaves the opening list empty.
        /// Each piece is 10 long, so positions can be worked out by hand.
        /// </summary>
        public TinyKit(int pieces, int opener)
        {
            var rt = Host.Runtime;
            var root = rt.CreateObject("Scenery").Transform;
            for (int i = 0; i < pieces; i++) Pieces.Add(SceneryPiece.Create(rt, root, $"piece-{i}", 10f));
            var start = rt.CreateObject("start").Transform;
            Env = rt.CreateObject("EnvManager").AddComponent<EnvManager>();
            // Each theme gets its own list of the same pieces, so taking a piece from one pool
            // does not change the others. The opening array and the start point are shared.
            Env._beachPool = [.. Pieces]; Env._volcanoPool = [.. Pieces]; Env._industrialPool = [.. Pieces]; Env._underwaterPool = [.. Pieces];
            SceneObject[] first = opener >= 0 ? [Pieces[opener]] : [];
            Env._beachFirstEnvList = Env._volcanoFirstEnvList = Env._industrialFirstEnvList = Env._underwaterFirstEnvList = first;
            Env._beachStartPoint = Env._volcanoStartPoint = Env._IndusrtialStartPoint = Env._underwaterStartPoint = start;
            // Run last, once the pools, opening lists and start points are set, since the tests
            // expect the opening pieces to be placed when the constructor returns.
            Host.RunFrame();
        }

        public void Dispose() => Host.Runtime.Shutdown();
    }

    [Fact]
    public void An_opening_piece_from_the_pool_leaves_it_while_placed_and_comes_back_when_taken_away()
    {
        using var kit = new TinyKit(pieces: 7, opener: 4);
        var opener = kit.Pieces[4];
        Assert.Same(opener, kit.Env.ActivePieces[0]);
        Assert.DoesNotContain(opener, kit.Env.Pool);
        // The opener and two more pieces are placed at the start, which leaves 4 of the 7.
        Assert.Equal(7 - 3, kit.Env.Pool.Count);

        // Two steps fill the ring to five and the third takes away the rearmost piece, which is
        // the opener. It was placed at the start point, x 0, so a redrawn opener has to stand
        // beyond that.
        for (int i = 0; i < 3; i++) kit.Env.OnGenerateNextEnv();
        Assert.True(ReturnedOrAhead(kit.Env, opener, 0f), "the opening piece did not come back to the pool");
    }

    [Fact]
    public void A_theme_with_fewer_pieces_than_the_ring_reuses_the_rearmost_and_warns_once()
    {
        using var kit = new TinyKit(pieces: 2, opener: -1);
        for (int i = 0; i < 6; i++) kit.Env.OnGenerateNextEnv();

        // The search is for the manager's own wording, so changing that message breaks this test.
        // One line is allowed although the pool is short again at each later step.
        Assert.Single(kit.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("ran dry", StringComparison.Ordinal));
        // Both pieces stay in use, one after the other, the stream still moving ahead.
        Assert.All(kit.Pieces, p => Assert.True(p.ActiveSelf));
        // Neighbours of length 10 stand 10 apart, compared to three decimals. Two pieces laid just
        // once would reach x 10, so 40 is reached only if the rearmost is moved ahead repeatedly.
        float a = kit.Pieces[0].Transform.Position.X, b = kit.Pieces[1].Transform.Position.X;
        Assert.Equal(10f, MathF.Abs(a - b), 3);
        Assert.True(MathF.Max(a, b) >= 40f, $"the stream stalled at {MathF.Max(a, b)}");
    }
}
