/*
 * Runs the theme and scenery readers on two small texts held in constants. One group of tests
 * reads them unchanged and checks the resulting values and the objects built from them. The other
 * makes one small change at a time, taken from a table, and expects a FormatException that starts
 * with the file and line and contains a given phrase. The tables' line numbers and search texts
 * depend on the exact layout of the constants, so an edit to a constant has to be carried through
 * to them.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Game.Authoring.Themes;

namespace Zorvek.Game.Tests.Themes;

/// <summary>The theme and scenery files' readers on a small fixture theme: what they read, and that a
/// mistake names its file and line.</summary>
public class ThemeParserTests
{
    private const string Look = """
        # A fixture theme.
        [sky]
        tint = #7FA2D6
        ground = #D8BD88
        atmosphere = 0.85
        exposure = 1.25
        sun-size = 0.05

        [light]
        ambient = 0.56 0.56 0.6
        sun = #FFF2DA
        sun-intensity = 1.05
        sun-at = -22 38 30

        [fog]
        colour = #CFE5F4
        start = 60
        end = 280

        [dust]
        colour = #FFF1D2 alpha 0.4   # see-through motes

        [sparks]
        run = #FFFBEA at 0, #FFD23F at 0.3, #E8505B at 1
        run-alpha = 1 at 0, 0.9 at 0.6, 0 at 1
        hit = white at 0, #D7263D at 1
        hit-alpha = 1 at 0, 0 at 1

        [textures]
        cube = beach-cube
        enemy = beach-enemy
        basement = beach-basement

        [scenery]
        start = -40 -2 0
        opening = a b
        pool = b c d e
        random-seed = 7
        backdrop-from = -20
        """;

    /// <summary>
    /// Five pieces are the least a theme accepts, which is why c, d and e exist at all. The
    /// material ray is used in piece c alone, so that its cube line can be found and changed
    /// without touching the similar ones in d and e.
    /// </summary>
    private const string Scenery = """
        [materials]
        sand = #EED39C
        lamp = #FFE9A0 glow #FFC94D
        pool = #3FC7C9 alpha 0.7
        lava = #FF5E1A unlit glow 0.5
        ray = 0.75 0.95 1 0.12 unlit

        [piece a]
        length = 10
        cube 1 0.5 -5 1 1 1 sand yaw 20
        group hull 5 0.6 -8 roll 7
          cube 0 0 0 2 1 1 lava
          sphere 0 1 0 1 1 1 lamp
        end

        [piece b]
        length = 12
        mound 6 0 -9 4 2 1 3 0.5 sand cap pool

        [piece c]
        length = 12
        cube 6 0.5 -6 1 1 1 ray

        [piece d]
        length = 12
        cube 6 0.5 -6 1 1 1 sand

        [piece e]
        length = 12
        cube 6 0.5 -6 1 1 1 sand
        """;

    /// <summary>
    /// Reads both texts, either of which a test can replace by name. The scenery is parsed first,
    /// because the theme's opening and pool are checked against its pieces; a mistake there
    /// therefore throws before the theme text is looked at. The two file names appear in the
    /// messages.
    /// </summary>
    private static ThemeDefinition Read(string look = Look, string scenery = Scenery) =>
        ThemeParser.Parse("fixture", "f.theme", look, SceneryParser.Parse("f.scenery", scenery), ThemeTextures.Exists);

    [Fact]
    public void A_theme_reads_into_its_look_and_its_scenery()
    {
        var t = Read();
        Assert.Equal(Color.FromHex("#7FA2D6"), t.SkyColor);
        Assert.Equal(new Color(0.56f, 0.56f, 0.6f), t.Ambient);
        // The line in the text ends in a comment, so this also shows that the reader tells the #
        // of a colour from the # that starts a comment.
        Assert.Equal(Color.FromHex("#FFF1D2").WithAlpha(0.4f), t.DustColor);
        Assert.Equal(new Vector3(-22f, 38f, 30f), t.SunLocation);
        Assert.Equal((60f, 280f, 0.85f), (t.FogStart, t.FogEnd, t.Atmosphere));
        Assert.Equal([new(Color.White, 0f), new(Color.FromHex("#D7263D"), 1f)], t.HitSparks.Colours);
        // A key is written as value, then time: '0.9 at 0.6' is an alpha of 0.9 at time 0.6.
        Assert.Equal([new(1f, 0f), new(0.9f, 0.6f), new(0f, 1f)], t.RunSparks.Alphas);
        Assert.Equal(["a", "b"], t.Opening);
        Assert.Equal(["b", "c", "d", "e"], t.Pool);
        Assert.Equal((7, -20f), (t.RandomSeed, t.BackdropFrom));

        var lamp = t.Scenery.Materials.Single(m => m.Name == "lamp");
        // The word glow takes two forms. Followed by a colour, as for lamp, it gives the emission
        // directly; followed by a number, as for lava, it multiplies the material's own colour.
        Assert.Equal(Color.FromHex("#FFC94D"), lamp.Emission);
        var lava = t.Scenery.Materials.Single(m => m.Name == "lava");
        Assert.True(lava.Unlit);
        Assert.Equal(lava.Colour * 0.5f, lava.Emission);
        // Four bare numbers are red, green, blue and alpha, an alternative to the # form.
        Assert.Equal(new Color(0.75f, 0.95f, 1f, 0.12f), t.Scenery.Materials.Single(m => m.Name == "ray").Colour);

        var a = t.Scenery.Piece("a")!;
        Assert.Equal(10f, a.Length);
        // The group counts as one call of the piece; the lines up to its end become its Children.
        Assert.Equal(["cube", "group"], a.Calls.Select(c => c.Shape.Name));
        Assert.Equal(20f, a.Calls[0].Values["yaw"]);
        Assert.Equal(["cube", "sphere"], a.Calls[1].Children.Select(c => c.Shape.Name));
        // Numbered from the top of the scenery text, not from the piece, so that messages can
        // point into the file.
        Assert.Equal(13, a.Calls[1].Children[1].Line.Number);
    }

    [Fact]
    public void Without_a_sun_position_the_theme_leaves_the_sun_alone()
    {
        // Both keys may be left out: the sun's position then reads as null and the seed as 1.
        // Other keys must be there, as the row without exposure in LookMistakes shows. Replace
        // leaves the text as it is when it finds nothing, and the assertions below would then
        // fail.
        var t = Read(Look.Replace("sun-at = -22 38 30\n", "", StringComparison.Ordinal).Replace("random-seed = 7\n", "", StringComparison.Ordinal));
        Assert.Null(t.SunLocation);
        Assert.Equal(1, t.RandomSeed);
    }

    [Fact]
    public void A_piece_builds_inactive_with_its_end_and_a_group_turns_its_lines_as_one()
    {
        var t = Read();
        var host = new HeadlessHost();
        var builder = new SceneryBuilder(host.Runtime, "fixture", t.Scenery, t.RandomSeed);
        var piece = builder.BuildPiece(host.Runtime.CreateObject("holder").Transform, t.Scenery.Piece("a")!, "fixture-a");
        Assert.False(piece.ActiveSelf);
        // Child 0 marks the end of the piece at its length, 10. The lines follow in the order of
        // the file, so the cube is child 1 and the group child 2.
        Assert.Equal(new Vector3(10f, 0f, 0f), piece.Transform.GetChild(0).LocalPosition);
        var hull = piece.Transform.GetChild(2);
        Assert.Equal("hull", hull.SceneObject.Name);
        Assert.Equal(new Vector3(5f, 0.6f, -8f), hull.LocalPosition);
        // The group's lines are children of its own object, not of the piece, so they move and
        // turn with it.
        var sphere = hull.GetChild(1).SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(Mesh.Sphere, sphere.Mesh);
        // Built materials carry the theme's name as a prefix, while the builder is asked for them
        // by the name in the file.
        Assert.Equal("fixture-lamp", sphere.SharedMaterial.Name);
        // One material per name for the whole build.
        Assert.Same(builder.Material("sand"), piece.Transform.GetChild(1).SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial);
        host.Runtime.Shutdown();
    }

    /// <summary>One change to the fixture, and what the reader must say about it.</summary>
    public static readonly TheoryData<string, string, string, string> LookMistakes = new()
    {
        { "tint = #7FA2D6", "tnit = #7FA2D6", "f.theme:3:", "'tnit' is not a key of [sky]" },
        { "atmosphere = 0.85", "atmosphere = 9", "f.theme:5:", "atmosphere is 9; it must be from 0 to 5" },
        { "atmosphere = 0.85", "atmosphere = thick", "f.theme:5:", "wants a number, not 'thick'" },
        { "ground = #D8BD88", "ground = #D8BD8", "f.theme:4:", "wants a colour #RRGGBB" },
        { "ambient = 0.56 0.56 0.6", "ambient = 0.56 1.5 0.6", "f.theme:10:", "light.ambient is 1.5; it must be from 0 to 1" },
        { "end = 280", "end = 50", "f.theme:18:", "the fog ends (50) before it starts (60)" },
        { "#FFD23F at 0.3,", "#FFD23F at 1.3,", "f.theme:24:", "key 2's time is 1.3; it must be from 0 to 1" },
        { "0.9 at 0.6, 0 at 1", "0.9 at 0.6, 0 at 0.5", "f.theme:25:", "key 3's time 0.5 does not come after 0.6" },
        { "hit = white at 0,", "hit = white 0,", "f.theme:26:", "wants the form 'VALUE at TIME'" },
        { "cube = beach-cube", "cube = beach-cubes", "f.theme:30:", "'beach-cubes' is not a texture the game paints" },
        { "opening = a b", "opening = a z", "f.theme:36:", "'z' is not a piece of f.scenery" },
        { "pool = b c d e", "pool = b c", "f.theme:37:", "the opening and the pool hold 3 pieces; the scenery stream needs at least 5" },
        { "pool = b c d e", "pool = b c d e e", "f.theme:37:", "pool names a piece twice" },
        { "[dust]", "[dusk]", "f.theme:20:", "'[dusk]' is not a section of a theme file" },
        { "sun = #FFF2DA", "sun #FFF2DA", "f.theme:11:", "expected 'key = value'" },
        { "start = 60", "start = 60\nstart = 61", "f.theme:18:", "'start' is given twice in [fog]" },
        { "exposure = 1.25\n", "", "f.theme:", "'exposure' is missing from [sky]" },
    };

    /// <summary>
    /// Applies one row to the theme text and leaves the scenery intact. A key that is missing has
    /// no line to point to, so that row expects the file name alone; a fog range the wrong way
    /// round is reported at its end. With the pool cut to 'b c', the count is 3 and not 4, because
    /// b is also in the opening.
    /// </summary>
    [Theory]
    [MemberData(nameof(LookMistakes))]
    public void A_mistake_in_a_theme_file_names_the_file_and_line(string from, string to, string where, string what)
    {
        // A row whose search text is no longer in the fixture would change nothing; this stops it
        // here with a clear message, before the missing exception puzzles anyone.
        Assert.Contains(from, Look, StringComparison.Ordinal);
        var e = Assert.Throws<FormatException>(() => Read(look: Look.Replace(from, to, StringComparison.Ordinal)));
        Assert.StartsWith(where, e.Message, StringComparison.Ordinal);
        Assert.Contains(what, e.Message, StringComparison.Ordinal);
    }

    public static readonly TheoryData<string, string, string, string> SceneryMistakes = new()
    {
        { "cube 6 0.5 -6 1 1 1 ray", "cuboid 6 0.5 -6 1 1 1 ray", "f.scenery:22:", "'cuboid' is not a scenery shape" },
        { "cube 6 0.5 -6 1 1 1 ray", "cube 6 0.5 -6 1 1 ray", "f.scenery:22:", "cube takes 7 values (cube x y z width height depth material (material)), not 6" },
        { "cube 6 0.5 -6 1 1 1 ray", "cube 6 0.5 -6 1 0 1 ray", "f.scenery:22:", "cube's height is 0; it must be above 0" },
        { "cube 6 0.5 -6 1 1 1 ray", "cube 6 0.5 -6 1 1 1 ray spin 4", "f.scenery:22:", "'spin' is not an option of cube (pitch, yaw, roll)" },
        { "cube 6 0.5 -6 1 1 1 ray", "cube 6 0.5 -6 1 1 1 ray roll", "f.scenery:22:", "cube: 'roll' wants a value after it" },
        { "cube 6 0.5 -6 1 1 1 ray", "cube 6 0.5 -6 1 1 1 ray roll 400", "f.scenery:22:", "cube's roll is 400; it must be from -360 to 360" },
        { "cube 6 0.5 -6 1 1 1 ray", "cube 6 0.5 -6 1 1 1 glass", "f.scenery:22:", "cube's material names the material 'glass', which [materials] does not list" },
        { "cube 6 0.5 -6 1 1 1 ray", "palm 6 0 -6 5 0.3", "f.scenery:22:", "palm names the material 'trunk', which [materials] does not list" },
        { "3 0.5 sand cap pool", "0 0.5 sand cap pool", "f.scenery:18:", "mound's steps is 0; it must be from 1 to 50" },
        { "3 0.5 sand cap pool", "3 0.5 sand cap", "f.scenery:18:", "mound: 'cap' wants a value after it" },
        { "length = 10", "length = 0.5", "f.scenery:9:", "length is 0.5; it must be from 1 to 100" },
        { "length = 10\n", "", "f.scenery:8:", "piece 'a' has no 'length = …'" },
        { "  sphere 0 1 0 1 1 1 lamp\nend", "  sphere 0 1 0 1 1 1 lamp", "f.scenery:11:", "group 'hull' has no 'end'" },
        { "[piece e]", "[piece d]", "f.scenery:28:", "piece 'd' is given twice" },
        { "[piece e]", "[peace e]", "f.scenery:28:", "'[peace e]' is not a section of a scenery file" },
        { "pool = #3FC7C9 alpha 0.7", "pool = #3FC7C9 alpha 1.7", "f.scenery:4:", "material 'pool''s alpha is 1.7; it must be from 0 to 1" },
        { "pool = #3FC7C9 alpha 0.7", "pool = #3FC7C9 shiny", "f.scenery:4:", "'shiny' is not 'unlit' or 'glow COLOUR' / 'glow STRENGTH'" },
        { "sand = #EED39C", "sand = #EED39C\nsand = #EED39D", "f.scenery:3:", "material 'sand' is given twice" },
        { "cube 6 0.5 -6 1 1 1 sand\n", "end\n", "f.scenery:26:", "'end' with no group open" },
    };

    [Theory]
    [MemberData(nameof(SceneryMistakes))]
    public void A_mistake_in_a_scenery_file_names_the_file_and_line(string from, string to, string where, string what)
    {
        Assert.Contains(from, Scenery, StringComparison.Ordinal);
        // Throws wants exactly FormatException, so a parsing slip that surfaced as another
        // exception, such as an index out of range, would fail the test.
        var e = Assert.Throws<FormatException>(() => Read(scenery: ReplaceFirst(Scenery, from, to)));
        Assert.StartsWith(where, e.Message, StringComparison.Ordinal);
        Assert.Contains(what, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_piece_the_theme_never_places_is_named()
    {
        var e = Assert.Throws<FormatException>(() => Read(scenery: Scenery + "\n[piece f]\nlength = 5\ncube 1 1 -6 1 1 1 sand\n"));
        Assert.Equal("f.scenery:31: piece 'f' is in neither the opening nor the pool of f.theme", e.Message);
    }

    /// <summary>
    /// Changes the first match and leaves later ones alone. The text must contain it: IndexOf would
    /// otherwise give -1 and the slice would throw, which is why the caller checks beforehand.
    /// </summary>
    private static string ReplaceFirst(string text, string from, string to)
    {
        int at = text.IndexOf(from, StringComparison.Ordinal);
        return text[..at] + to + text[(at + from.Length)..];
    }
}
