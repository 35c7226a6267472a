/*
 * Builds the underwater scenery pieces out of primitive shapes at hand-placed coordinates. Each
 * public method calls Begin for a new piece under the shared root, hangs its parts on that piece's
 * transform and returns the piece, so calling a method twice builds two. Parts come from the
 * private helpers here, which end in plain boxes and shapes, or from UnderwaterLife for corals,
 * plants, fish, bubbles and light. The runtime, root and materials are the only state and never
 * change after construction, so the pieces can be built in any order.
 */
using System.Numerics;
using Zorvek.Engine;
using static Zorvek.Game.Authoring.Themes.Underwater.UnderwaterLife;

namespace Zorvek.Game.Authoring.Themes.Underwater;

/// <summary>
/// The underwater scenery pieces, standing on the sea floor (the basement ground) behind the track:
/// near grass and anemones (z −6…−10), mid coral, kelp and wrecks (−11…−20), far rocks and ruins
/// (−21…−30), with faint shafts of light slanting through. Local x runs from 0 to the piece's length;
/// local y 0 is the floor.
/// </summary>
internal sealed class UnderwaterPieces
{
    private readonly Runtime _rt;
    private readonly Transform _root;
    private readonly UnderwaterMaterials _m;

    public UnderwaterPieces(Runtime rt, Transform root, UnderwaterMaterials materials)
    {
        _rt = rt;
        _root = root;
        _m = materials;
    }

    public SceneObject SandFlats()
    {
        var (p, t) = Begin("uw-sand-flats", 22f);
        Mound(t, 5f, -14f, 9f, 1.2f);
        Mound(t, 15f, -22f, 14f, 2.2f);
        Mound(t, 20f, -12f, 6f, 0.8f);
        // Index arithmetic varies the tufts without randomness: x runs 2, 7.3, 12.6, 17.9, z
        // alternates between -8 and -10.5, and heights go 1.4, 1.7, 2.0, then back to 1.4. The
        // phase step of 0.27 keeps them from swaying together.
        for (int i = 0; i < 4; i++) SeaGrass(_rt, t, _m, new Vector3(2f + i * 5.3f, 0f, -8f - (i % 2) * 2.5f), 1.4f + 0.3f * (i % 3), i * 0.27f);
        RockPile(t, 9f, -20f, 2.6f);
        B(t, 17f, 0.5f, -10.5f, 1.2f, 1f, 1.2f, _m.RockDark, 8f);
        B(t, 17f, 1.2f, -10.5f, 0.7f, 0.6f, 0.7f, _m.RockDark, -6f);
        // The bubbles start at y 1.5, the top of the upper rock (centre 1.2 plus half of 0.6), so
        // they seem to leak from the pile. Move the rocks and this point together.
        Bubbles(_rt, t, new Vector3(17f, 1.5f, -10.5f), _m.Bubble, rate: 5f);
        SchoolOf(t, 5.5f, -16f, 3f, 19f, 5, _m.FishYellow, _m.FishBlue);
        LightRay(_rt, t, _m, 4f, -18f, 1.6f, -18f);
        LightRay(_rt, t, _m, 14f, -24f, 2.4f, -20f);
        return p;
    }

    public SceneObject CoralGarden()
    {
        var (p, t) = Begin("uw-coral-garden", 20f);
        RockPile(t, 6f, -15f, 2.2f);
        RockPile(t, 15f, -18f, 2.8f);
        Coral(_rt, t, new Vector3(3f, 0f, -10f), 3.2f, _m.CoralPink, _m.CoralYellow, seed: 3);
        // Rooted on the first rock pile: at size 2.2 its large boulder tops out near 0.88 + 0.99 =
        // 1.87, so a base at 1.8 is sunk slightly into it. The red coral at 2.4 stands on the
        // second pile in the same way. These heights are literals and do not follow the piles.
        Coral(_rt, t, new Vector3(6.2f, 1.8f, -14f), 3.6f, _m.CoralOrange, _m.CoralYellow, seed: 5);
        Coral(_rt, t, new Vector3(11f, 0f, -12f), 4.4f, _m.CoralPurple, _m.CoralPink, seed: 7);
        Coral(_rt, t, new Vector3(15.5f, 2.4f, -17f), 4f, _m.CoralRed, _m.CoralOrange, seed: 9);
        // A sea fan, flat to the current.
        for (int i = 0; i < 5; i++)
            B(t, 18f + (i - 2) * 0.55f, 1.6f, -10.5f, 0.1f, 3.2f, 0.06f, _m.CoralPurple, (i - 2) * -16f);
        // A cross rib tying the five blades together. Its 2.4 width spans their centres, x 16.9 to
        // 19.1, and it sits 0.05 further back so that its front face stays behind theirs.
        B(t, 18f, 2.1f, -10.55f, 2.4f, 0.08f, 0.05f, _m.CoralPurple);
        // Brain corals.
        Shape(_rt, t, Mesh.Sphere, new Vector3(8.5f, 0.4f, -9f), new Vector3(1.6f, 1.1f, 1.4f), _m.CoralYellow);
        // The uneven scale squashes the sphere into a low dome shape.
        Shape(_rt, t, Mesh.Sphere, new Vector3(13.5f, 0.3f, -9.5f), new Vector3(1.1f, 0.8f, 1f), _m.CoralOrange);
        Bubbles(_rt, t, new Vector3(10f, 0.2f, -16f), _m.Bubble, rate: 2.5f);
        LightRay(_rt, t, _m, 7f, -20f, 2f, -18f);
        LightRay(_rt, t, _m, 16f, -25f, 1.4f, -22f);
        return p;
    }

    public SceneObject KelpForest()
    {
        var (p, t) = Begin("uw-kelp-forest", 22f);
        (float X, float Z, float H)[] strands =
        [
            (1.5f, -11f, 7f), (4.5f, -16f, 10f), (7f, -9.5f, 6f), (10f, -13f, 9f),
            (13.5f, -18f, 11f), (16.5f, -11f, 7.5f), (20f, -15f, 9.5f),
        ];
        // Periods cycle through 3.6, 4.1 and 4.6 while the phase advances by 0.19 a strand, so
        // even strands with equal periods, such as 0 and 3, are out of step (0 against 0.57).
        for (int i = 0; i < strands.Length; i++)
        {
            var (x, z, h) = strands[i];
            Kelp(_rt, t, _m, new Vector3(x, 0f, z), h, 3.6f + 0.5f * (i % 3), i * 0.19f);
        }
        RockPile(t, 6f, -22f, 3f);
        RockPile(t, 17f, -24f, 3.4f);
        SchoolOf(t, 5.5f, -14f, 2f, 20f, 4, _m.FishOrange, _m.FishWhite);
        LightRay(_rt, t, _m, 11f, -20f, 2.2f, -19f);
        return p;
    }

    public SceneObject Shipwreck()
    {
        var (p, t) = Begin("uw-shipwreck", 24f);
        // The hull lies listing in the sand, its side stove in amidships.
        var hull = _rt.CreateObject("hull", t);
        // Piece coordinates for the hull's own origin. Everything parented to it below is measured
        // from here and takes on its 7 degree list, so hull x 0 is piece x 12.
        hull.Transform.LocalPosition = new Vector3(12f, 0.6f, -17f);
        hull.Transform.LocalRotation = Transform.FromEuler(new Vector3(0f, 0f, 7f));
        // Parts added to h tilt and move with the ship; parts added to t stay level with the sea
        // floor. Choosing the wrong parent shifts a part by the hull's whole offset.
        var h = hull.Transform;
        B(h, 0f, -0.3f, 0f, 15f, 1f, 4f, _m.WoodDark);
        B(h, 0f, 0.8f, 0f, 15f, 1.3f, 4.2f, _m.Wood);
        // The upper side comes in two lengths, x -7.5 to -1.1 here and 2.7 to 7.5 in the next box,
        // over a lower hull that runs unbroken from -7.5 to 7.5. The space between them is the
        // breach.
        B(h, -4.3f, 2.1f, 0f, 6.4f, 1.3f, 4.2f, _m.Wood);
        B(h, 5.1f, 2.1f, 0f, 4.8f, 1.3f, 4.2f, _m.WoodMoss);
        B(h, 0.9f, 2.35f, 0.4f, 1.6f, 0.6f, 4f, _m.Wood, -28f);
        // Ribs standing in the breach. The roll grows with x, giving -2.4, 2.4 and 7.2 degrees, so
        // they splay unevenly.
        foreach (float x in (float[])[-0.6f, 0.6f, 1.8f]) B(h, x, 2.2f, 0f, 0.25f, 1.6f, 4f, _m.WoodDark, x * 4f);
        B(h, -2.5f, 2.85f, 0f, 10f, 0.25f, 3.8f, _m.WoodDark, -3f);
        // A square box turned 45 degrees makes the pointed bow: its half diagonal is about 1.98,
        // so one corner reaches x 10.4 while the opposite one is buried in the hull, which ends at
        // 7.5.
        B(h, 8.4f, 1.2f, 0f, 2.8f, 2.8f, 4f, _m.Wood, 45f);
        B(h, -8.1f, 2.2f, 0f, 2f, 4.6f, 4.2f, _m.WoodDark);
        B(h, -6.1f, 3.9f, 0f, 3.2f, 1.8f, 3.4f, _m.Wood);
        // The cabin's front face is at z 1.7, so this thin panel centred on 1.72 stands just proud
        // of it instead of sharing its plane and flickering.
        B(h, -5.8f, 4f, 1.72f, 0.8f, 0.6f, 0.05f, _m.WoodDark);
        // The cylinders are turned 90 degrees about x so their round ends face the track, and z
        // 2.12 puts their centres just outside the hull side at 2.1.
        foreach (float x in (float[])[-2.5f, 1.5f, 4.8f])
            Shape(_rt, h, Mesh.Cylinder, new Vector3(x, 0.95f, 2.12f), new Vector3(0.4f, 0.06f, 0.4f), _m.Iron, new Vector3(90f, 0f, 0f));
        // Masts: one snapped and leaning, one a stump.
        B(h, -1.8f, 6f, 0f, 0.45f, 6.6f, 0.45f, _m.WoodDark, 22f);
        B(h, -3.4f, 7.4f, 0f, 4f, 0.25f, 0.25f, _m.Wood, 70f);
        B(h, 4.5f, 3.6f, 0f, 0.45f, 1.8f, 0.45f, _m.WoodDark, -8f);
        // Sand drifted against the hull, kelp and coral taking it over.
        Mound(t, 5f, -15f, 5f, 1.2f);
        Mound(t, 19f, -15.5f, 4f, 1.4f);
        // Parented to the piece, not the hull, so it grows upright despite the list. If the hull
        // moves or tilts differently, this position has to be changed by hand.
        Coral(_rt, t, new Vector3(16.6f, 3f, -16f), 2.2f, _m.CoralPink, _m.CoralYellow, seed: 13, maxParts: 7);
        Kelp(_rt, t, _m, new Vector3(2.5f, 0f, -19f), 8f, 4.1f, 0.3f);
        // An anchor and a spilled chest nearer the track.
        B(t, 21.5f, 1.1f, -9.5f, 0.25f, 2.2f, 0.25f, _m.Iron, -20f);
        B(t, 21.1f, 2.1f, -9.5f, 1.2f, 0.2f, 0.2f, _m.Iron, -20f);
        B(t, 21.9f, 0.2f, -9.5f, 1.6f, 0.25f, 0.25f, _m.Iron, 10f);
        B(t, 9f, 0.35f, -9f, 1.2f, 0.7f, 0.8f, _m.WoodDark, 4f);
        B(t, 8.6f, 0.9f, -9f, 1.2f, 0.2f, 0.8f, _m.Wood, 32f);
        B(t, 9.7f, 0.15f, -8.8f, 0.7f, 0.25f, 0.5f, _m.Gold, -6f);
        Bubbles(_rt, t, new Vector3(10f, 2.4f, -17f), _m.Bubble, rate: 2f, spread: 0.6f);
        LightRay(_rt, t, _m, 9f, -21f, 2.4f, -18f);
        LightRay(_rt, t, _m, 20f, -26f, 1.6f, -21f);
        return p;
    }

    public SceneObject RockArch()
    {
        var (p, t) = Begin("uw-rock-arch", 22f);
        // The arch at the back.
        B(t, 6f, 1.6f, -21f, 3.2f, 3.4f, 3f, _m.Rock, 6f);
        // Each layer of the arch overlaps the one below, which hides the gaps the opposing rolls
        // would open: before rolling, the left foot ends at 3.3, this block spans 3.1 to 6.1 and
        // the lintel starts at 6.
        B(t, 6.4f, 4.6f, -21f, 2.6f, 3f, 2.8f, _m.RockDark, -5f);
        B(t, 14.5f, 1.8f, -21f, 3.4f, 3.8f, 3f, _m.Rock, -4f);
        B(t, 14f, 5f, -21f, 2.6f, 3f, 2.8f, _m.RockDark, 7f);
        B(t, 10.2f, 7f, -21f, 10.6f, 2f, 3f, _m.Rock, 3f);
        // Uses the lintel's own roll of 3 degrees so the moss lies flush along its top.
        B(t, 10.6f, 8.1f, -21f, 7f, 0.5f, 2.6f, _m.Moss, 3f);
        // Scattered boulders, moss on the bigger ones.
        RockPile(t, 2f, -13f, 2f);
        RockPile(t, 18.5f, -12f, 2.4f);
        RockPile(t, 10f, -27f, 4f);
        B(t, 18.4f, 2.1f, -12f, 2f, 0.3f, 1.8f, _m.Moss, 5f);
        Anemone(_rt, t, _m, new Vector3(2f, 1.6f, -12.6f), 0.9f, _m.Anemone, _m.AnemoneTip, 5, 0f);
        // Sits on the moss cap of the right-hand pile, whose top is 2.1 + 0.15 = 2.25. The
        // left-hand anemone is set straight onto bare rock.
        Anemone(_rt, t, _m, new Vector3(18f, 2.25f, -11.5f), 1.1f, _m.AnemoneGreen, _m.AnemoneTip, 5, 0.4f);
        for (int i = 0; i < 3; i++) SeaGrass(_rt, t, _m, new Vector3(7f + i * 2.8f, 0f, -9f + (i % 2)), 1.2f, i * 0.31f);
        Bubbles(_rt, t, new Vector3(10f, 0.2f, -21f), _m.Bubble, rate: 4f);
        LightRay(_rt, t, _m, 10f, -23f, 2.6f, -17f);
        return p;
    }

    public SceneObject AnemoneReef()
    {
        var (p, t) = Begin("uw-anemone-reef", 20f);
        // A stepped reef shelf.
        B(t, 7f, 0.8f, -14f, 10f, 1.6f, 4f, _m.Rock, 2f);
        // The back shelf rises to 2.8 and the front one to 1.6, or about 1.85 with its moss. The
        // anemone bases below are picked to match these tops, so changing a shelf's height leaves
        // them floating or buried.
        B(t, 13f, 1.4f, -18f, 12f, 2.8f, 4f, _m.RockDark, -3f);
        B(t, 6.5f, 1.7f, -14f, 7f, 0.3f, 3.4f, _m.Moss, 2f);
        B(t, 4f, 0.5f, -19f, 5f, 1f, 3f, _m.Rock, 8f);
        Anemone(_rt, t, _m, new Vector3(4f, 1.75f, -13f), 1.2f, _m.Anemone, _m.AnemoneTip, 5, 0f);
        Anemone(_rt, t, _m, new Vector3(9f, 1.65f, -13.4f), 1f, _m.AnemoneGreen, _m.AnemoneTip, 5, 0.3f);
        Anemone(_rt, t, _m, new Vector3(14f, 2.9f, -17f), 1.3f, _m.CoralOrange, _m.CoralYellow, 5, 0.6f);
        Anemone(_rt, t, _m, new Vector3(16.5f, 0f, -9.5f), 0.9f, _m.Anemone, _m.AnemoneGreen, 4, 0.8f);
        // Clownfish at home, bobbing about their anemone.
        SchoolOf(t, 4f, -12.6f, 2.6f, 5.6f, 2, _m.FishOrange, _m.FishWhite);
        // Clams and urchins on the floor.
        B(t, 11.5f, 0.15f, -9f, 1.2f, 0.3f, 0.8f, _m.CoralPurple);
        B(t, 11.3f, 0.45f, -9.1f, 1.2f, 0.2f, 0.8f, _m.CoralPink, 22f);
        Shape(_rt, t, Mesh.Sphere, new Vector3(6.5f, 0.3f, -8.5f), new Vector3(0.7f, 0.6f, 0.7f), _m.Urchin);
        Shape(_rt, t, Mesh.Sphere, new Vector3(7.4f, 0.2f, -9.2f), new Vector3(0.5f, 0.4f, 0.5f), _m.Urchin);
        Coral(_rt, t, new Vector3(18.5f, 0f, -14f), 3f, _m.CoralPurple, _m.CoralPink, seed: 17, maxParts: 7);
        LightRay(_rt, t, _m, 6f, -22f, 2f, -18f);
        LightRay(_rt, t, _m, 16f, -25f, 1.6f, -20f);
        return p;
    }

    public SceneObject BubbleVents()
    {
        var (p, t) = Begin("uw-bubble-vents", 20f);
        // Three vent chimneys of stacked, narrowing stone.
        (float X, float Z, float H)[] vents = [(4f, -14f, 4.5f), (11f, -19f, 6.5f), (16f, -11f, 3f)];
        foreach (var (x, z, hgt) in vents)
        {
            // The three tiers take 40, 40 and 20 percent of the height, and each centre is set so
            // the tiers meet exactly. For height 4.5 they span 0 to 1.8, 1.8 to 3.6 and 3.6 to
            // 4.5, and the bubbles leave at 4.5.
            B(t, x, hgt * 0.2f, z, 2.2f, hgt * 0.4f, 2.2f, _m.RockDark, 4f);
            B(t, x + 0.1f, hgt * 0.6f, z, 1.5f, hgt * 0.4f, 1.5f, _m.Rock, -5f);
            B(t, x, hgt * 0.9f, z, 1f, hgt * 0.2f, 1f, _m.RockDark, 3f);
            Bubbles(_rt, t, new Vector3(x, hgt, z), _m.Bubble, rate: 6f, spread: 0.25f);
        }
        // Tube worms crowding round the warm water.
        TubeWorms(t, 7f, -10f);
        TubeWorms(t, 13.5f, -14f);
        RockPile(t, 1f, -22f, 3f);
        RockPile(t, 18f, -24f, 3.6f);
        Mound(t, 8f, -25f, 10f, 1.6f);
        LightRay(_rt, t, _m, 12f, -22f, 2.2f, -19f);
        return p;
    }

    public SceneObject SunkenRuins()
    {
        var (p, t) = Begin("uw-sunken-ruins", 22f);
        // A temple's steps and columns, one fallen.
        B(t, 11f, 0.4f, -19f, 16f, 0.8f, 5f, _m.Stone);
        B(t, 11f, 1.1f, -19.5f, 13f, 0.6f, 4f, _m.Stone);
        foreach (float x in (float[])[6f, 9.5f, 13f])
        {
            Shape(_rt, t, Mesh.Cylinder, new Vector3(x, 4.4f, -19.5f), new Vector3(1.1f, 6f, 1.1f), _m.Stone);
            // Each capital spans 7.35 to 7.85, biting slightly into the column top at 7.4 and
            // carrying the lintel, whose underside is at 7.85 before its roll.
            B(t, x, 7.6f, -19.5f, 1.6f, 0.5f, 1.6f, _m.Stone);
        }
        B(t, 9.5f, 8.15f, -19.5f, 9f, 0.6f, 1.8f, _m.Stone, -4f);
        Shape(_rt, t, Mesh.Cylinder, new Vector3(16.5f, 2.6f, -19.5f), new Vector3(1.1f, 3f, 1.1f), _m.Stone, new Vector3(0f, 0f, -8f));
        // Rolled 84 degrees, the column lies almost flat, so its centre height of 0.55, half its
        // 1.1 thickness, rests it on the floor.
        Shape(_rt, t, Mesh.Cylinder, new Vector3(17f, 0.55f, -14f), new Vector3(1.1f, 5.5f, 1.1f), _m.Stone, new Vector3(0f, 0f, 84f));
        B(t, 4f, 0.4f, -12f, 1.2f, 0.8f, 1f, _m.Stone, 18f);
        B(t, 5.2f, 0.3f, -11.4f, 0.8f, 0.6f, 0.8f, _m.Stone, -12f);
        // Moss on the stone and coral finding a hold.
        B(t, 9.5f, 8.5f, -19.5f, 7f, 0.2f, 1.4f, _m.Moss, -4f);
        Coral(_rt, t, new Vector3(13f, 7.85f, -19.5f), 1.8f, _m.CoralOrange, _m.CoralYellow, seed: 21, maxParts: 5);
        Coral(_rt, t, new Vector3(2f, 0f, -15f), 2.6f, _m.CoralPink, _m.CoralYellow, seed: 23, maxParts: 7);
        Kelp(_rt, t, _m, new Vector3(19.5f, 0f, -21f), 9f, 4f, 0.1f);
        Kelp(_rt, t, _m, new Vector3(3.5f, 0f, -23f), 7.5f, 3.7f, 0.6f);
        SeaGrass(_rt, t, _m, new Vector3(11f, 0f, -9f), 1.3f, 0.2f);
        LightRay(_rt, t, _m, 9f, -22f, 2.8f, -17f);
        return p;
    }

    // ---- parts ----------------------------------------------------------------------------------

    private (SceneObject Piece, Transform T) Begin(string name, float length)
    {
        // Callers need both results: the transform to parent parts to, and the object to return.
        var piece = SceneryPiece.Create(_rt, _root, name, length);
        return (piece, piece.Transform);
    }

    /// <summary>A drift of sand: a low wide slab with a narrower one on top.</summary>
    private void Mound(Transform t, float x, float z, float width, float height)
    {
        // The lower slab fills 0 to 0.6 of the height and the upper one 0.5 to 1, so they overlap
        // by a tenth and the top lands exactly on height. Depth follows width: a drift 10 wide is
        // 4.5 deep.
        B(t, x, height * 0.3f, z, width, height * 0.6f, width * 0.45f, _m.SandDark);
        B(t, x + width * 0.08f, height * 0.75f, z, width * 0.6f, height * 0.5f, width * 0.35f, _m.Sand);
    }

    /// <summary>Two boulders leaning together.</summary>
    private void RockPile(Transform t, float x, float z, float size)
    {
        // The boulder is centred below half its height, so it sinks by 0.05 of size and its tilted
        // base shows less of a gap. At size 2 it spans about -0.1 to 1.7 before rolling.
        B(t, x, size * 0.4f, z, size * 1.3f, size * 0.9f, size, _m.Rock, 9f);
        B(t, x + size * 0.6f, size * 0.25f, z + size * 0.2f, size * 0.7f, size * 0.55f, size * 0.7f, _m.RockDark, -14f);
    }

    private void TubeWorms(Transform t, float x, float z)
    {
        (float Dx, float H)[] tubes = [(-0.45f, 1.6f), (0f, 2.3f), (0.4f, 1.9f), (0.75f, 1.2f)];
        for (int i = 0; i < tubes.Length; i++)
        {
            var (dx, hgt) = tubes[i];
            Shape(_rt, t, Mesh.Cylinder, new Vector3(x + dx, hgt * 0.5f, z + (i % 2) * 0.3f), new Vector3(0.22f, hgt, 0.22f), _m.TubeWhite);
            // The plume is centred 0.12 above the tube's end and is 0.3 tall, so it overlaps the
            // tube. Its z must repeat the tube's stagger or the two come apart.
            B(t, x + dx, hgt + 0.12f, z + (i % 2) * 0.3f, 0.4f, 0.3f, 0.4f, _m.Plume, 45f);
        }
    }

    private void SchoolOf(Transform t, float y, float z, float fromX, float toX, int count, Material body, Material fin)
    {
        // The fish are children of this object and are carried along with it. The last argument
        // scales with the span, so a run from 3 to 19 passes 14.4.
        var school = School(_rt, t, new Vector3(fromX, y, z), fromX, toX, (toX - fromX) * 0.9f).Transform;
        for (int i = 0; i < count; i++)
        {
            // Files of three trail back along x, odd fish sit higher and deeper, and integer
            // division lowers each further three by 0.3. Fish 4 lands at (-0.9, -0.3, 0), and no
            // two fish share a spot.
            var at = new Vector3((i % 3) * -0.9f, (i % 2) * 0.6f - 0.3f * (i / 3), (i % 2) * 0.4f);
            // Even fish get body for both materials; odd fish get fin first and body second, so
            // the school alternates.
            Fish(_rt, school, at, 0.55f, i % 2 == 0 ? body : fin, body);
        }
    }

    /// <summary>
    /// The position is the box's centre, so a box stands on the floor when y is half of h. Roll is
    /// in degrees.
    /// </summary>
    private SceneObject B(Transform t, float x, float y, float z, float w, float h, float d, Material m, float roll = 0f) =>
        Box(_rt, t, new Vector3(x, y, z), new Vector3(w, h, d), m, roll);
}
