/*
 * Merges the general shapes and those of the four themes into one table, from which a scenery
 * line's first word can be resolved to a SceneryShape. The table is built once, when the class
 * initialises, and is only read afterwards through Find and All. Each entry pairs declaration
 * strings, parsed by SceneryShape.Define, with a build delegate that later fetches the values by
 * the same names from a ShapeBuild.
 */
using Zorvek.Engine;
using Zorvek.Game.Authoring.Themes.Beach;
using Zorvek.Game.Authoring.Themes.Industrial;
using Zorvek.Game.Authoring.Themes.Underwater;
using Zorvek.Game.Authoring.Themes.Volcano;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>Every kind of line a scenery file may use, by name: the plain boxes any theme places and
/// the parametric shapes of each theme.</summary>
public static class SceneryShapeCatalog
{
    /// <summary>
    /// Without a suffix each declares a plain number in degrees; the bounds may hold no blank,
    /// since Define splits the string on blanks.
    /// </summary>
    private const string Turn = "pitch[-360,360] yaw[-360,360] roll[-360,360]";

    /// <summary>Lines up to the next <c>end</c> go under one object, placed and turned as a whole.</summary>
    public static readonly SceneryShape Group = SceneryShape.Define("group", "name$ x y z", Turn, "",
        "an object that the lines up to 'end' stand in, placed and turned as a whole", _ => { });

    /// <summary>
    /// Names in a declaration must match those its delegate asks for, or the lookup fails when a
    /// piece is built. A stand has no y: its centre is set at half its height, so height 3 gives y
    /// 1.5 and the box spans 0 to 3.
    /// </summary>
    private static readonly SceneryShape[] s_common =
    [
        SceneryShape.Define("cube", "x y z width+ height+ depth+ material@", Turn, "",
            "a box centred at x y z", b => Placed(b, Mesh.Cube)),
        SceneryShape.Define("cylinder", "x y z width+ height+ depth+ material@", Turn, "",
            "an upright cylinder centred at x y z", b => Placed(b, Mesh.Cylinder)),
        SceneryShape.Define("sphere", "x y z width+ height+ depth+ material@", Turn, "",
            "a ball (or dome) centred at x y z", b => Placed(b, Mesh.Sphere)),
        SceneryShape.Define("stand", "x z width+ height+ depth+ material@", "roll[-360,360]", "",
            "a box standing on the ground at x z", b =>
                b.Box(b.Number("x"), b.Number("height") * 0.5f, b.Number("z"), b.Number("width"), b.Number("height"), b.Number("depth"), b.Material("material"), roll: b.Number("roll", 0f))),
        SceneryShape.Define("pipe", "x y z length+ thickness+ material@", "", "",
            "a cylinder lying along the track, centred at x y z", b =>
                IndustrialMachines.Pipe(b.Runtime, b.Parent, b.Point(), b.Number("length"), b.Number("thickness"), b.Material("material"))),
        SceneryShape.Define("mound", "x y z width+ depth+ height+ steps#[1,50] top[0,1] material@", "cap@", "",
            "a stepped mound (dune, hill, cone) on its foot at x y z, each step narrower; top is the last step's share of the base", b =>
                SceneryShapes.Mound(b.Runtime, b.Parent, b.Point(), b.Number("width"), b.Number("depth"), b.Number("height"), b.Count("steps"), b.Number("top"),
                    b.Material("material"), b.Material("cap", optional: true))),
        SceneryShape.Define("rock", "x y z size+ main@ side@", "", "",
            "a rough rock and a smaller one leaning on it, turned at random", b =>
                SceneryShapes.Rock(b.Runtime, b.Parent, b.Point(), b.Number("size"), b.Material("main"), b.Material("side"), b.Random)),
    ];

    /// <summary>
    /// Must stay below Group and s_common: static initialisers run in textual order, and Index
    /// reads both.
    /// </summary>
    private static readonly Dictionary<string, SceneryShape> s_byName = Index();

    public static IReadOnlyCollection<SceneryShape> All => s_byName.Values;

    /// <summary>
    /// Gives null for an unknown name; case counts, so "Cube" does not find "cube".
    /// </summary>
    public static SceneryShape? Find(string name) => s_byName.GetValueOrDefault(name);

    private static Dictionary<string, SceneryShape> Index()
    {
        var all = new Dictionary<string, SceneryShape>(StringComparer.Ordinal) { [Group.Name] = Group };
        // Names share one space across themes, and "group" is already taken; a duplicate throws
        // here and so makes the class's initialisation fail.
        foreach (var shape in (SceneryShape[])[.. s_common, .. BeachShapes.All, .. VolcanoShapes.All, .. IndustrialShapes.All, .. UnderwaterShapes.All])
            if (!all.TryAdd(shape.Name, shape)) throw new InvalidOperationException($"two scenery shapes are named '{shape.Name}'");
        return all;
    }

    /// <summary>
    /// Serves shapes that declare x, y, z, width, height, depth and material; omitted turn options
    /// count as 0.
    /// </summary>
    private static void Placed(ShapeBuild b, Mesh mesh)
    {
        var box = SceneryPiece.Cube(b.Runtime, b.Parent, b.Point(), new(b.Number("width"), b.Number("height"), b.Number("depth")), b.Material("material"), b.Turn);
        if (mesh != Mesh.Cube) box.GetComponent<MeshRenderer>()!.Mesh = mesh;
    }
}
