/*
 * Loads the game's real theme and scenery files and holds them to rules that reading alone does
 * not check. One test compares the library with the theme index, one builds each piece line by
 * line on a headless host and measures how far it reaches, and one compares the shape catalogue
 * with the shapes the files use. The measuring test collects its findings and reports them
 * together, by file and line, so one run shows a designer the whole list.
 */
using System.Globalization;
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Game.Authoring.Themes;

namespace Zorvek.Game.Tests.Themes;

/// <summary>The game's own theme files, checked as a designer's edit would be: they read (every key
/// known, every name resolving, every value in range), and every piece keeps to its length.</summary>
public class ThemeLintTests
{
    public static readonly TheoryData<string> Themes = new() { "beach", "volcano", "industrial", "underwater" };

    /// <summary>Walls, rivers and pipes may reach this far past a piece's ends, to meet their
    /// neighbour's without a gap.</summary>
    private const float SeamAllowance = 0.3f;

    [Fact]
    public void The_game_reads_all_four_themes_in_the_order_of_the_theme_index()
    {
        var library = ThemeLibrary.Load(ThemeLibrary.ReadGameFile);
        Assert.Equal(ThemeLibrary.Names, library.Themes.Select(t => t.Name));
        Assert.Equal(["beach", "volcano", "industrial", "underwater"], ThemeLibrary.Names);
        foreach (var theme in library.Themes)
        {
            Assert.Equal(theme.Name + ".theme", theme.File);
            Assert.Equal(theme.Name + ".scenery", theme.Scenery.File);
            // Union counts a piece that stands in both the opening and the pool once, so the
            // minimum applies to different pieces.
            Assert.True(theme.Opening.Union(theme.Pool).Count() >= ThemeParser.MinPieces, theme.Name);
        }
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_piece_keeps_within_its_length_in_front_of_the_backdrop(string name)
    {
        var theme = ThemeLibrary.Game[Array.IndexOf(ThemeLibrary.Names, name)];
        var host = new HeadlessHost();
        var builder = new SceneryBuilder(host.Runtime, theme.Name, theme.Scenery, theme.RandomSeed);
        var holder = host.Runtime.CreateObject("holder").Transform;
        var problems = new List<string>();
        var renderers = new List<MeshRenderer>();
        foreach (var piece in theme.Scenery.Pieces)
        {
            var root = SceneryPiece.Create(host.Runtime, holder, piece.Name, piece.Length);
            root.Transform.LocalPosition = theme.StartPoint;
            // The root stands at the theme's start point, so this inverse brings world positions
            // back to the piece's own space, where x runs from 0 to its length.
            Matrix4x4.Invert(root.Transform.LocalToWorld, out var toPiece);
            var start = theme.StartPoint;
            foreach (var call in piece.Calls)
            {
                // Children from this index on belong to the line about to be built. Measuring line
                // by line lets a problem name the line that caused it.
                int before = root.Transform.ChildCount;
                builder.BuildLine(root.Transform, call);
                float low = float.MaxValue, high = float.MinValue, near = float.MinValue;
                for (int c = before; c < root.Transform.ChildCount; c++)
                {
                    renderers.Clear();
                    root.Transform.GetChild(c).SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
                    foreach (var r in renderers)
                    {
                        float partLow = float.MaxValue, partHigh = float.MinValue, partNear = float.MinValue;
                        // With System.Numerics' row vectors the left matrix applies first: from
                        // the part to the world, then into the piece.
                        var toLocal = r.Transform.LocalToWorld * toPiece;
                        for (int i = 0; i < 8; i++)
                        {
                            // The bits of i choose the corner of a unit box: i = 5 (binary 101)
                            // gives 0.5, -0.5, 0.5. Taking all eight keeps the reach right for
                            // turned parts; a round part is measured by its box.
                            var corner = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), toLocal);
                            partLow = MathF.Min(partLow, corner.X);
                            partHigh = MathF.Max(partHigh, corner.X);
                            // The backdrop limit is compared in the theme's z, so the start
                            // point's z, which the inverse took out, is added again.
                            partNear = MathF.Max(partNear, corner.Z + start.Z);
                        }
                        // Far hills and islands may spread behind the neighbours; nothing nearer may.
                        if (partNear <= theme.BackdropFrom) continue;
                        (low, high, near) = (MathF.Min(low, partLow), MathF.Max(high, partHigh), MathF.Max(near, partNear));
                    }
                }
                // A line with nothing in front of the backdrop keeps its starting extremes and
                // passes both tests. A piece of length 12 may reach from -0.3 to 12.3.
                if (low < -SeamAllowance || high > piece.Length + SeamAllowance)
                    problems.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{call.Line.File}:{call.Line.Number}: {call.Shape.Name} reaches x {low:0.##} to {high:0.##}, outside piece '{piece.Name}' (0 to {piece.Length}), its near face at z {near:0.#}"));
            }
        }
        // Shut down before the assertion, which throws when there are problems.
        host.Runtime.Shutdown();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_shape_declares_its_values_once_and_the_scenery_files_use_only_shapes_that_build()
    {
        foreach (var shape in SceneryShapeCatalog.All)
        {
            // Parameters and options are checked together because a call keeps both kinds of value
            // under their names, so a shared name would be ambiguous.
            var names = shape.Parameters.Concat(shape.Options).Select(v => v.Name).ToList();
            Assert.True(names.Distinct().Count() == names.Count, $"{shape.Name} names a value twice");
            Assert.All(shape.Parameters, p => Assert.NotEqual(ShapeValueKind.Flag, p.Kind));
        }
        // This goes from the catalogue to the files: each shape must be used somewhere. Lines
        // within a group are its Children and are not counted, so a shape needs a use directly in
        // a piece or in the backdrop.
        var used = ThemeLibrary.Game.Themes.SelectMany(t => t.Scenery.Pieces.SelectMany(p => p.Calls).Concat(t.Scenery.Backdrop)).Select(c => c.Shape).ToHashSet();
        var unused = SceneryShapeCatalog.All.Where(s => !used.Contains(s)).Select(s => s.Name).ToList();
        Assert.True(unused.Count == 0, "shapes no scenery file uses: " + string.Join(", ", unused));
    }
}
