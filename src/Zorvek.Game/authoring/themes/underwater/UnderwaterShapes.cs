/*
 * Publishes the sea-floor shapes as a table of named definitions, each pairing a parameter list
 * with a builder that turns one request into scene objects. A builder reads its arguments and
 * materials from the ShapeBuild it is given, then either calls UnderwaterLife or runs one of the
 * private methods here. No state is kept between builds. The strings and the builders depend on
 * each other: a name read in a builder has to match one declared in its entry.
 */
using System.Numerics;
using Zorvek.Engine;
using static Zorvek.Game.Authoring.Themes.Underwater.UnderwaterLife;

namespace Zorvek.Game.Authoring.Themes.Underwater;

/// <summary>
/// The sea floor's parametric shapes: swaying kelp, sea grass and anemones, branching corals, schools
/// of fish, bubbles, shafts of light (<see cref="UnderwaterLife"/>), and the sand drifts, rock piles
/// and tube worms between them. The pieces are in content/themes/underwater.scenery.
/// </summary>
internal static class UnderwaterShapes
{
    /// <summary>
    /// Shared by the kelp and sea-grass entries, and Greens looks up these same three names, so
    /// change them together.
    /// </summary>
    private const string KelpGreens = "kelp kelp-dark kelp-leaf";

    /// <summary>
    /// In the parameter strings, names marked @ are read with Material, those marked # with Count,
    /// and the rest with Number or, for x y z, Point. The second string holds optional parameters,
    /// whose fallbacks are given at the read, such as 9 for a coral's parts. The third lists the
    /// materials fetched with Named.
    /// </summary>
    public static readonly SceneryShape[] All =
    [
        SceneryShape.Define("kelp", "x y z height+ period+ phase[0,2]", "", KelpGreens,
            "a kelp strand that bends in the swell once every period seconds, phase (0 to 1 a cycle) into its sway; 6 cubes", b =>
                Kelp(b.Runtime, b.Parent, Greens(b), b.Point(), b.Number("height"), b.Number("period"), b.Number("phase"))),
        SceneryShape.Define("sea-grass", "x y z height+ phase[0,2]", "", KelpGreens,
            "a tuft of three blades of sea grass, swaying; 3 cubes", b =>
                SeaGrass(b.Runtime, b.Parent, Greens(b), b.Point(), b.Number("height"), b.Number("phase"))),
        SceneryShape.Define("anemone", "x y z size+ body@ tips@ tentacles#[1,12] phase[0,2]", "", "",
            "a sea anemone, its ring of tentacles breathing in and out; 2 + tentacles cubes", b =>
                Anemone(b.Runtime, b.Parent, b.Point(), b.Number("size"), b.Material("body"), b.Material("tips"), b.Count("tentacles"), b.Number("phase"))),
        SceneryShape.Define("coral", "x y z height+ material@ tip@ seed#[0,1000000]", "parts#[1,40]", "",
            "a branching coral, forking as the seed falls, paler at the tips; at most parts cubes (9 unless given)", b =>
                Coral(b.Runtime, b.Parent, b.Point(), b.Number("height"), b.Material("material"), b.Material("tip"), b.Count("seed"), b.Count("parts", 9))),
        SceneryShape.Define("bubbles", "x y z", "rate[0,100] spread[0,10]", "bubble",
            "bubbles wobbling up from x y z, rate a second (4 unless given) from a mouth spread wide (0.3)", b =>
                Bubbles(b.Runtime, b.Parent, b.Point(), b.Named("bubble"), b.Number("rate", 4f), b.Number("spread", 0.3f))),
        SceneryShape.Define("light-ray", "x z width+ lean[-90,90]", "", "light-ray",
            "a shaft of light slanting down from the surface", b =>
                LightRay(b.Runtime, b.Parent, b.Named("light-ray"), b.Number("x"), b.Number("z"), b.Number("width"), b.Number("lean"))),
        SceneryShape.Define("fish-school", "y z from to count#[1,12] body@ fin@", "", "",
            "fish swimming from x 'from' to x 'to' and back at height y, turning round at each end", SchoolOf),
        SceneryShape.Define("drift", "x z width+ height+", "", "sand sand-dark", "a drift of sand: a low wide slab with a narrower one on top", Drift),
        SceneryShape.Define("rock-pile", "x z size+", "", "rock rock-dark", "two boulders leaning together", RockPile),
        SceneryShape.Define("tube-worms", "x z", "", "tube plume", "four tube worms with red plumes", TubeWorms),
    ];

    private static KelpMaterials Greens(ShapeBuild b) => new(b.Named("kelp"), b.Named("kelp-dark"), b.Named("kelp-leaf"));

    private static void Drift(ShapeBuild b)
    {
        float x = b.Number("x"), z = b.Number("z"), width = b.Number("width"), height = b.Number("height");
        // For width 6 and height 1, this slab spans y 0 to 0.6 and is 2.7 deep; the upper one
        // spans 0.5 to 1, is 3.6 wide and sits 0.48 further along x.
        b.Box(x, height * 0.3f, z, width, height * 0.6f, width * 0.45f, b.Named("sand-dark"));
        b.Box(x + width * 0.08f, height * 0.75f, z, width * 0.6f, height * 0.5f, width * 0.35f, b.Named("sand"));
    }

    private static void RockPile(ShapeBuild b)
    {
        float x = b.Number("x"), z = b.Number("z"), size = b.Number("size");
        b.Box(x, size * 0.4f, z, size * 1.3f, size * 0.9f, size, b.Named("rock"), roll: 9f);
        // All offsets scale with size, so the pair keeps its proportions: at size 3 this boulder
        // is 1.8 along x and 0.6 nearer in z than the first.
        b.Box(x + size * 0.6f, size * 0.25f, z + size * 0.2f, size * 0.7f, size * 0.55f, size * 0.7f, b.Named("rock-dark"), roll: -14f);
    }

    private static void TubeWorms(ShapeBuild b)
    {
        float x = b.Number("x"), z = b.Number("z");
        Material tube = b.Named("tube"), plume = b.Named("plume");
        (float Dx, float H)[] tubes = [(-0.45f, 1.6f), (0f, 2.3f), (0.4f, 1.9f), (0.75f, 1.2f)];
        for (int i = 0; i < tubes.Length; i++)
        {
            var (dx, height) = tubes[i];
            // Half the height as centre stands the tube on the floor; the 2.3 tube is centred at
            // 1.15 with its plume at 2.42. Odd tubes step 0.3 forward to break up the row.
            Shape(b.Runtime, b.Parent, Mesh.Cylinder, new Vector3(x + dx, height * 0.5f, z + (i % 2) * 0.3f), new Vector3(0.22f, height, 0.22f), tube);
            b.Box(x + dx, height + 0.12f, z + (i % 2) * 0.3f, 0.4f, 0.3f, 0.4f, plume, roll: 45f);
        }
    }

    private static void SchoolOf(ShapeBuild b)
    {
        float y = b.Number("y"), z = b.Number("z"), fromX = b.Number("from"), toX = b.Number("to");
        Material body = b.Material("body"), fin = b.Material("fin");
        // The school starts at the 'from' end. The last argument is 0.9 per unit of travel, so 2
        // to 12 gives 9, and its sign follows the order of the ends.
        var school = School(b.Runtime, b.Parent, new Vector3(fromX, y, z), fromX, toX, (toX - fromX) * 0.9f).Transform;
        // The count is read once, before the loop. The entry's range allows up to 12, and the last
        // of those, index 11, sits at (-1.8, -0.3, 0.4) from the school.
        for (int i = 0, count = b.Count("count"); i < count; i++)
        {
            var at = new Vector3((i % 3) * -0.9f, (i % 2) * 0.6f - 0.3f * (i / 3), (i % 2) * 0.4f);
            Fish(b.Runtime, school, at, 0.55f, i % 2 == 0 ? body : fin, body);
        }
    }
}
