/*
 * Publishes the industrial shapes as a table that scenery text can draw on by name. Each entry
 * pairs a description of its parameters with a function that reads the values from a ShapeBuild
 * and builds the shape. The moving shapes hand those values to IndustrialMachines, while the tank,
 * ore cart, wheel and lamp are put together here from boxes and cylinders. Heights are measured
 * from a ground at y 0.
 */
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes.Industrial;

/// <summary>
/// The factory district's parametric shapes: turning gears and winding wheels, a conveyor's crates,
/// smoke, flare flames and welding sparks (<see cref="IndustrialMachines"/>), and the tanks, ore
/// carts, wheels and lamps the yards are dressed with. The pieces are in content/themes/industrial.scenery.
/// </summary>
internal static class IndustrialShapes
{
    /// <summary>
    /// The strings and the functions must agree, since values are looked up by name: renaming a
    /// parameter means changing both. Going by the lookups, $ marks text, @ a material, # a count,
    /// ! a flag and % a colour. The second string holds parameters that may be left out, which is
    /// why phase is read with a fallback of 0. The third lists the materials the function fetches
    /// through Named.
    /// </summary>
    public static readonly SceneryShape[] All =
    [
        SceneryShape.Define("gear", "name$ x y z radius+ teeth#[4,64] depth+ body@ front@ seconds+", "clockwise! phase[-360,360]", "",
            "a gear in the x-y plane turning once every seconds, starting phase degrees round so meshing gears interlock", b =>
                IndustrialMachines.Gear(b.Runtime, b.Parent, b.Text("name"), b.Point(), b.Number("radius"), b.Count("teeth"), b.Number("depth"),
                    b.Material("body"), b.Material("front"), b.Number("seconds"), b.Flag("clockwise"), b.Number("phase", 0f))),
        SceneryShape.Define("spoked-wheel", "name$ x y z radius+ rim@ hub@ seconds+", "clockwise!", "",
            "a winding wheel of eight spokes turning once every seconds; 13 cubes", b =>
                IndustrialMachines.SpokedWheel(b.Runtime, b.Parent, b.Text("name"), b.Point(), b.Number("radius"),
                    b.Material("rim"), b.Material("hub"), b.Number("seconds"), b.Flag("clockwise"))),
        SceneryShape.Define("conveyor", "x y z from to crates#[1,20] size+ seconds+ crate@", "", "",
            "crates riding a belt at x y z from x 'from' to x 'to' (from the belt's x), one pass every seconds", b =>
                IndustrialMachines.Conveyor(b.Runtime, b.Parent, b.Point(), b.Number("from"), b.Number("to"), b.Count("crates"), b.Number("size"),
                    b.Number("seconds"), b.Material("crate"))),
        SceneryShape.Define("chimney-smoke", "x y z width+ tint%", "", "smoke",
            "smoke swelling up from a chimney's mouth, leaning back as if in a breeze", b =>
                IndustrialMachines.Smoke(b.Runtime, b.Parent, b.Point(), b.Number("width"), b.Named("smoke"), b.Colour("tint"))),
        SceneryShape.Define("flare-flame", "x y z", "", "spark", "a gas flare's flickering flame", b =>
            IndustrialMachines.Flame(b.Runtime, b.Parent, b.Point(), b.Named("spark"))),
        SceneryShape.Define("welding-sparks", "x y z", "", "spark", "bursts of welding sparks falling from x y z", b =>
            IndustrialMachines.WeldingSparks(b.Runtime, b.Parent, b.Point(), b.Named("spark"))),
        SceneryShape.Define("tank", "x z width+ height+", "", "tank rust", "a storage tank with a domed roof and a rust band", Tank),
        SceneryShape.Define("ore-cart", "x z", "", "rust soot", "an ore cart heaped with coal, on two wheels", OreCart),
        SceneryShape.Define("wheel", "x y z diameter+", "", "soot", "a wheel facing the camera", b =>
            Wheel(b, b.Number("x"), b.Number("y"), b.Number("z"), b.Number("diameter"))),
        SceneryShape.Define("lamp", "x z", "", "dark-steel lamp", "a yard lamp on a post, its head towards the track", Lamp),
    ];

    /// <summary>
    /// Everything scales from width and height. At width 4 and height 3.5 the roof is a sphere
    /// squashed to 0.96 and centred on the wall's top, so 0.48 shows, and the band is 4.08 wide to
    /// stand clear of the wall.
    /// </summary>
    private static void Tank(ShapeBuild b)
    {
        float x = b.Number("x"), z = b.Number("z"), width = b.Number("width"), height = b.Number("height");
        var tank = b.Named("tank");
        Cylinder(b, new Vector3(x, height * 0.5f, z), new Vector3(width, height, width), tank);
        b.Box(x, height, z, width, width * 0.24f, width, tank).GetComponent<MeshRenderer>()!.Mesh = Mesh.Sphere;
        Cylinder(b, new Vector3(x, height * 0.33f, z), new Vector3(width * 1.02f, 0.25f, width * 1.02f), b.Named("rust"));
    }

    /// <summary>
    /// The cart is 1.2 deep, so wheels at z + 0.65 straddle its near face at z + 0.6. The far side
    /// gets none.
    /// </summary>
    private static void OreCart(ShapeBuild b)
    {
        float x = b.Number("x"), z = b.Number("z");
        b.Box(x, 0.85f, z, 1.8f, 0.9f, 1.2f, b.Named("rust"));
        b.Box(x, 1.4f, z, 1.5f, 0.4f, 1f, b.Named("soot"), roll: 6f);
        Wheel(b, x - 0.5f, 0.3f, z + 0.65f, 0.5f);
        Wheel(b, x + 0.5f, 0.3f, z + 0.65f, 0.5f);
    }

    /// <summary>
    /// Fetches soot by name itself, so any shape that calls it has to list soot among its
    /// materials, as both the wheel and the ore cart do.
    /// </summary>
    private static void Wheel(ShapeBuild b, float x, float y, float z, float diameter) =>
        Cylinder(b, new Vector3(x, y, z), new Vector3(diameter, 0.2f, diameter), b.Named("soot"), new Vector3(90f, 0f, 0f));

    private static void Lamp(ShapeBuild b)
    {
        float x = b.Number("x"), z = b.Number("z");
        var post = b.Named("dark-steel");
        // Boxes are placed by their centre, so the 4.2 post sits at 2.1 to stand on the ground.
        b.Box(x, 2.1f, z, 0.15f, 4.2f, 0.15f, post);
        b.Box(x + 0.4f, 4.15f, z, 0.9f, 0.1f, 0.1f, post);
        b.Box(x + 0.75f, 4f, z, 0.4f, 0.2f, 0.3f, b.Named("lamp"));
    }

    /// <summary>
    /// With no euler given the cylinder stays upright, with its height in size.Y; Wheel passes 90
    /// degrees about x to turn it on its side.
    /// </summary>
    private static void Cylinder(ShapeBuild b, Vector3 at, Vector3 size, Material m, Vector3 euler = default) =>
        IndustrialMachines.Cylinder(b.Runtime, b.Parent, at, size, m, euler);
}
