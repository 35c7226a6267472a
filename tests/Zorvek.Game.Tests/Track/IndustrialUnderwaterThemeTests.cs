/*
 * Builds the industrial and underwater theme kits on a headless host and checks what the game
 * relies on in them. Each test makes its own Built, which creates a runtime, a root object and the
 * kit that ThemeBuilder returns. Tests of scenery then walk the kit through Pieces and Below,
 * while tests of textures and sparks build with withScenery off and read the kit directly. Frames
 * are run only in the wheel test; the others judge the kit as it stands after building.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Zorvek.Engine.Hosting;
using Zorvek.Engine.Physics;
using Zorvek.Game.Authoring.Themes;

namespace Zorvek.Game.Tests.Track;

public class IndustrialUnderwaterThemeTests
{
    public static readonly TheoryData<string> Themes = new() { "industrial", "underwater" };

    private sealed class Built
    {
        /// <summary>
        /// The field initializer runs before the constructor body, so the host is ready when Root
        /// and Kit are made from it.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly SceneObject Root;
        public readonly BuiltTheme Kit;

        /// <summary>
        /// The theme's position in ThemeLibrary.Names is used as the index into ThemeLibrary.Game,
        /// so both must keep the same order. An unknown name gives -1, which fails at the lookup.
        /// </summary>
        public Built(string theme, bool withScenery)
        {
            Root = Host.Runtime.CreateObject("Scenery");
            Kit = ThemeBuilder.Build(Host.Runtime, Root.Transform, ThemeLibrary.Game[Array.IndexOf(ThemeLibrary.Names, theme)], withScenery);
        }

        /// <summary>
        /// An opening piece may also be in the pool. It is listed once, since a second entry would
        /// fail the unique name check and inflate the counts.
        /// </summary>
        public List<SceneObject> Pieces()
        {
            var all = new List<SceneObject>(Kit.FirstEnvList);
            foreach (var p in Kit.Pool) if (!all.Contains(p)) all.Add(p);
            return all;
        }
    }

    /// <summary>
    /// Inactive objects are included because the pieces are built inactive.
    /// </summary>
    private static List<T> Below<T>(SceneObject o) where T : class
    {
        var list = new List<T>();
        o.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Pieces_are_inactive_with_an_end_trigger_and_stand_behind_the_track(string theme)
    {
        var b = new Built(theme, withScenery: true);
        Assert.True(b.Kit.Pool.Count >= 6, $"{b.Kit.Pool.Count} pieces in the pool");
        Assert.InRange(b.Kit.FirstEnvList.Length, 1, 2);
        var names = new HashSet<string>();
        foreach (var piece in b.Pieces())
        {
            Assert.True(names.Add(piece.Name), $"two pieces named {piece.Name}");
            Assert.False(piece.ActiveSelf, piece.Name);
            // The end trigger has to be child 0: it is fetched by position, not by name.
            var end = piece.Transform.GetChild(0).SceneObject;
            Assert.NotNull(end.GetComponent<EnvEndTrigger>());
            // A missing collider gives null here, which Assert.True rejects just as it does false.
            Assert.True(end.GetComponent<BoxCollider2D>()?.IsTrigger, piece.Name);
            Assert.InRange(end.Transform.LocalPosition.X, 10f, 25f);

            var renderers = Below<MeshRenderer>(piece);
            Assert.InRange(renderers.Count, 10, 60);
            foreach (var r in renderers)
            {
                // Measured in the piece's own space, so the depth does not depend on where the
                // piece stands. It is the part's origin that is tested, not its extent: an origin
                // at z -4 passes, one at -3.9 fails.
                var local = piece.Transform.InverseTransformPoint(r.Transform.Position);
                Assert.True(local.Z is <= -4f and >= -35f, $"{piece.Name}/{r.SceneObject.Name} stands at z {local.Z}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Scenery_shares_a_small_set_of_materials(string theme)
    {
        var b = new Built(theme, withScenery: true);
        var materials = new HashSet<Material>();
        int renderers = 0;
        // The set holds a shared material once however many renderers use it; the renderer count
        // serves just the failure message.
        foreach (var piece in b.Pieces())
            foreach (var r in Below<MeshRenderer>(piece)) { materials.Add(r.SharedMaterial); renderers++; }
        Assert.True(materials.Count <= 40, $"{materials.Count} materials for {renderers} renderers");
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Without_scenery_the_kit_is_filled_but_builds_no_pieces(string theme)
    {
        var b = new Built(theme, withScenery: false);
        Assert.Empty(b.Kit.Pool);
        Assert.Empty(b.Kit.FirstEnvList);
        Assert.NotNull(b.Kit.StartPoint);
        // An exact count, so one more helper object directly under the root fails the test even if
        // it draws nothing.
        Assert.Equal(1, b.Root.Transform.ChildCount);
        Assert.Empty(Below<MeshRenderer>(b.Root));
        foreach (var tex in new[] { b.Kit.CubeTex, b.Kit.EnemyTex, b.Kit.BasementTex })
            Assert.InRange(tex.Width, 32, 64);
        Assert.NotNull(b.Kit.RunSparks);
        Assert.NotNull(b.Kit.HitSparks);
        Assert.True(b.Kit.Atmosphere > 0f);
        Assert.True(b.Kit.DustColor.A > 0f);
    }

    /// <summary>
    /// The two kits come from separate runtimes, so equal references mean the textures outlive a
    /// single runtime. The last check rules out one texture serving as both cube and basement.
    /// </summary>
    [Theory]
    [MemberData(nameof(Themes))]
    public void Textures_are_painted_once_per_process(string theme)
    {
        var a = new Built(theme, withScenery: false).Kit;
        var b = new Built(theme, withScenery: false).Kit;
        Assert.Same(a.CubeTex, b.CubeTex);
        Assert.Same(a.EnemyTex, b.EnemyTex);
        Assert.Same(a.BasementTex, b.BasementTex);
        Assert.NotSame(a.CubeTex, a.BasementTex);
    }

    [Fact]
    public void The_sun_moves_for_the_factory_but_not_under_water()
    {
        Assert.NotNull(new Built("industrial", false).Kit.SunLocation);
        Assert.Null(new Built("underwater", false).Kit.SunLocation);
    }

    [Fact]
    public void Industrial_wheels_turn_by_their_looping_clips()
    {
        var b = new Built("industrial", withScenery: true);
        var wheels = new List<(SceneObject Piece, IndusrtialWheel Wheel)>();
        foreach (var piece in b.Pieces())
            foreach (var w in Below<IndusrtialWheel>(piece)) wheels.Add((piece, w));
        Assert.True(wheels.Count >= 3, $"{wheels.Count} wheels");

        var before = new Dictionary<IndusrtialWheel, Quaternion>();
        foreach (var (piece, wheel) in wheels)
        {
            var player = wheel.SceneObject.GetComponent<AnimationPlayer>();
            Assert.NotNull(player);
            Assert.Equal(WrapMode.Loop, Assert.Single(player.States).WrapMode);
            // Switched on before the rotation is read, so a pose set by activation is not mistaken
            // for turning.
            piece.SetActive(true);
            before[wheel] = wheel.Transform.LocalRotation;
        }
        b.Host.RunFrames(30);
        foreach (var (_, wheel) in wheels)
        {
            // For unit quaternions the dot product is the cosine of half the angle between them,
            // and the absolute value is taken because q and -q are the same rotation. A limit of
            // 0.9999 asks for a turn of about 1.6 degrees; a wheel that came exactly full circle
            // in the 30 frames would count as still.
            float turned = MathF.Abs(Quaternion.Dot(before[wheel], wheel.Transform.LocalRotation));
            Assert.True(turned < 0.9999f, $"{wheel.SceneObject.Name} did not turn");
        }
    }
}
