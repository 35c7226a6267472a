/*
 * Registers the beach's shapes by name, so that scenery descriptions can place them with
 * parameters. Each table entry pairs a shape's parameter list and fixed material names with a
 * builder, which reads those values back from the build context by the same names and adds boxes
 * centred on offsets from the given point. The palm passes its values on to the shared palm shape
 * instead of adding boxes here. Apart from the palm and the sailboat, shapes take no y and stand
 * on the ground at y 0.
 */
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes.Beach;

/// <summary>
/// The beach's parametric shapes: palms, grass tufts, huts on stilts, sun umbrellas, deck chairs and
/// sailing boats, built of unit cubes with the theme's materials. The pieces that place them are in
/// content/themes/beach.scenery.
/// </summary>
internal static class BeachShapes
{
    /// <summary>
    /// The strings are a contract with the builders: parameters marked @ are read with Material,
    /// the fixed names in the fourth argument with Named, and the other parameters with Number.
    /// Rename one here and its builder must ask for the new name too.
    /// </summary>
    public static readonly SceneryShape[] All =
    [
        SceneryShape.Define("palm", "x y z height+ lean[-2,2]", "", "trunk trunk-dark leaf leaf-dark coconut",
            "a palm on its foot at x y z, a curved trunk leaning lean × height at the crown, fronds drooping", b =>
                SceneryShapes.Palm(b.Runtime, b.Parent, b.Point(), b.Number("height"), b.Number("lean"),
                    b.Named("trunk"), b.Named("trunk-dark"), b.Named("leaf"), b.Named("leaf-dark"), b.Named("coconut"))),
        SceneryShape.Define("tuft", "x z", "", "grass", "three blades of grass on the sand", Tuft),
        SceneryShape.Define("hut", "x z body@ roof@ roof-top@", "", "wood wood-dark glass",
            "a hut on stilts with a tiered roof, a door, a window and steps; 14 cubes", Hut),
        SceneryShape.Define("umbrella", "x z canopy@ band@ towel@", "", "white",
            "a sun umbrella of four tiers over a towel; 6 cubes", Umbrella),
        SceneryShape.Define("deck-chair", "x z cloth@", "", "wood", "a deck chair facing the sea", DeckChair),
        SceneryShape.Define("sailboat", "x y z scale+ main@ jib@", "", "white navy wood-dark wood",
            "a sailing boat on the water line y, its sails turned to the shore; 6 cubes", Sailboat),
    ];

    /// <summary>
    /// Only the position varies; blade sizes and tilts are constants, so every tuft looks the same.
    /// </summary>
    private static void Tuft(ShapeBuild b)
    {
        float x = b.Number("x"), z = b.Number("z");
        var grass = b.Named("grass");
        b.Box(x, 0.3f, z, 0.08f, 0.6f, 0.08f, grass, roll: 12f);
        b.Box(x + 0.15f, 0.35f, z + 0.05f, 0.08f, 0.7f, 0.08f, grass, roll: -8f);
        b.Box(x - 0.15f, 0.25f, z - 0.05f, 0.08f, 0.5f, 0.08f, grass, roll: 22f);
    }

    private static void Hut(ShapeBuild b)
    {
        float x = b.Number("x"), z = b.Number("z");
        Material body = b.Material("body"), roof = b.Material("roof"), roofTop = b.Material("roof-top");
        Material wood = b.Named("wood"), woodDark = b.Named("wood-dark");
        // The four stilts come from two tests: i % 2 selects left or right, i < 2 back or front.
        // For i = 2 the post is at x - 1.3, z + 1.
        for (int i = 0; i < 4; i++)
            b.Box(x + (i % 2 == 0 ? -1.3f : 1.3f), 0.45f, z + (i < 2 ? -1f : 1f), 0.18f, 0.9f, 0.18f, woodDark);
        b.Box(x, 0.95f, z, 3.1f, 0.15f, 2.5f, wood);
        b.Box(x, 1.9f, z, 2.6f, 1.8f, 2f, body);
        b.Box(x - 0.5f, 1.7f, z + 1.01f, 0.7f, 1.3f, 0.05f, woodDark);
        b.Box(x + 0.6f, 2.1f, z + 1.01f, 0.7f, 0.55f, 0.05f, b.Named("glass"));
        // The outer tiers share the roof material and the middle one uses roof-top, which produces
        // the stripe.
        b.Box(x, 2.95f, z, 3.3f, 0.3f, 2.7f, roof);
        b.Box(x, 3.25f, z, 2.5f, 0.3f, 2.1f, roofTop);
        b.Box(x, 3.55f, z, 1.5f, 0.3f, 1.4f, roof);
        b.Box(x - 0.5f, 0.45f, z + 1.6f, 0.8f, 0.08f, 0.35f, wood, pitch: -35f);
        b.Box(x - 0.5f, 0.2f, z + 1.9f, 0.8f, 0.08f, 0.35f, wood, pitch: -35f);
    }

    private static void Umbrella(ShapeBuild b)
    {
        float x = b.Number("x"), z = b.Number("z");
        // Canopy colours the first and third tiers from below, band the second and fourth.
        Material canopy = b.Material("canopy"), band = b.Material("band");
        b.Box(x, 1.25f, z, 0.1f, 2.5f, 0.1f, b.Named("white"), roll: 3f);
        b.Box(x - 0.07f, 2.3f, z, 2.9f, 0.12f, 2.9f, canopy, roll: 3f);
        b.Box(x - 0.08f, 2.42f, z, 2.3f, 0.14f, 2.3f, band, roll: 3f);
        b.Box(x - 0.09f, 2.55f, z, 1.55f, 0.14f, 1.55f, canopy, roll: 3f);
        b.Box(x - 0.1f, 2.68f, z, 0.6f, 0.14f, 0.6f, band, roll: 3f);
        // Centred at 0.02 and 0.03 thick, the towel's underside is 0.005 above the ground, which
        // keeps the two surfaces from coinciding.
        b.Box(x + 0.6f, 0.02f, z + 0.3f, 1f, 0.03f, 2f, b.Material("towel"), yaw: 10f);
    }

    private static void DeckChair(ShapeBuild b)
    {
        float x = b.Number("x"), z = b.Number("z");
        Material cloth = b.Material("cloth"), wood = b.Named("wood");
        b.Box(x, 0.35f, z, 0.7f, 0.08f, 1.2f, cloth, pitch: 8f);
        b.Box(x, 0.75f, z - 0.75f, 0.7f, 0.08f, 0.9f, cloth, pitch: 60f);
        // Each support's centre is half its height, so both rest on the ground.
        b.Box(x, 0.17f, z + 0.45f, 0.7f, 0.34f, 0.08f, wood);
        b.Box(x, 0.2f, z - 0.5f, 0.7f, 0.4f, 0.08f, wood);
    }

    private static void Sailboat(ShapeBuild b)
    {
        float x = b.Number("x"), z = b.Number("z"), s = b.Number("scale");
        // The y parameter is the water line, not the hull's centre. With y 0 and scale 2 the
        // centre is 0.6 and the hull, 1.2 high, sits exactly on 0.
        float y = b.Number("y") + 0.3f * s;
        b.Box(x, y, z, 4f * s, 0.6f * s, 1.2f * s, b.Named("white"));
        // This stripe shares the hull's underside but is slightly longer and wider, so it shows
        // around the hull's lower third.
        b.Box(x, y - 0.2f * s, z, 4.1f * s, 0.2f * s, 1.25f * s, b.Named("navy"));
        b.Box(x + 0.2f * s, y + 2.6f * s, z, 0.12f * s, 4.6f * s, 0.12f * s, b.Named("wood-dark"));
        b.Box(x - 0.75f * s, y + 2.5f * s, z, 1.7f * s, 3.4f * s, 0.05f, b.Material("main"));
        b.Box(x + 1f * s, y + 2f * s, z, 1.2f * s, 2.6f * s, 0.05f, b.Material("jib"));
        b.Box(x - 1.4f * s, y + 0.45f * s, z, 1f * s, 0.35f * s, 0.8f * s, b.Named("wood"));
    }
}
