/*
 * Assembles the industrial backdrop out of boxes, cylinders and a few animated machines. Each
 * public method opens a named piece of a given length with Begin, hangs its parts under the
 * returned transform and hands back the piece. Static parts go through B, which takes the centre
 * of a box, or Stand, which works out the centre height from the box's height; moving parts, pipes
 * and cylinders come straight from IndustrialMachines. The methods share only the runtime, the
 * root and the materials, and none reads what another has built. Positions are literal numbers, so
 * parts that touch have to be moved together.
 */
using System.Numerics;
using Zorvek.Engine;
using static Zorvek.Game.Authoring.Themes.Industrial.IndustrialMachines;

namespace Zorvek.Game.Authoring.Themes.Industrial;

/// <summary>
/// The industrial scenery pieces, standing on the basement ground behind the track: near props
/// (z −6…−10), mid buildings and machines (−12…−20) and a far skyline (−22…−32). Local x runs from 0
/// to the piece's length; local y 0 is the ground; the theme's start point sets the whole yard a
/// further 3.5 units back.
/// </summary>
internal sealed class IndustrialPieces
{
    /// <summary>
    /// Callers add this to each height they pass to B, Cylinder and the machines, but Stand adds it
    /// itself and so takes no y at all.
    /// </summary>
    private const float G = 0f;

    private readonly Runtime _rt;
    private readonly Transform _root;
    private readonly IndustrialMaterials _m;

    public IndustrialPieces(Runtime rt, Transform root, IndustrialMaterials materials)
    {
        _rt = rt;
        _root = root;
        _m = materials;
    }

    public SceneObject FactoryGate()
    {
        var (p, t) = Begin("ind-factory-gate", 22f);
        // Fence either side of the gate.
        foreach (float x in (float[])[1f, 4.5f, 8f, 16f, 19.5f]) Stand(t, x, -8.5f, 0.15f, 2.2f, 0.15f, _m.DarkSteel);
        // The rails are cut to the pillars. The left pair, centred at 4.75 and 9.5 long, covers x
        // 0 to 9.5, just short of the pillar face at 9.55; the right pair covers 15.5 to 22, the
        // end of the piece.
        B(t, 4.75f, G + 0.7f, -8.5f, 9.5f, 0.1f, 0.08f, _m.Steel);
        B(t, 4.75f, G + 2f, -8.5f, 9.5f, 0.1f, 0.08f, _m.Steel);
        B(t, 18.75f, G + 0.7f, -8.5f, 6.5f, 0.1f, 0.08f, _m.Steel);
        B(t, 18.75f, G + 2f, -8.5f, 6.5f, 0.1f, 0.08f, _m.Steel);
        // Gate pillars, lintel and the works' sign.
        Stand(t, 10f, -8.5f, 0.9f, 4.6f, 0.9f, _m.Brick);
        Stand(t, 15f, -8.5f, 0.9f, 4.6f, 0.9f, _m.Brick);
        B(t, 12.5f, G + 4.9f, -8.5f, 6f, 0.6f, 0.6f, _m.Hazard);
        B(t, 12.5f, G + 5.9f, -8.5f, 4f, 1.2f, 0.25f, _m.DarkSteel);
        B(t, 12.5f, G + 5.9f, -8.34f, 3.4f, 0.3f, 0.05f, _m.Window);
        // Gatehouse.
        Stand(t, 4f, -12f, 4f, 2.6f, 3f, _m.Concrete);
        B(t, 4f, G + 2.75f, -12f, 4.4f, 0.3f, 3.4f, _m.DarkSteel);
        // Flat details sit a hair in front of the wall they belong to. This wall's face is at z
        // -12 + 1.5 = -10.5 and the back of the pane is at -10.495; putting both on one plane
        // would make them flicker. The same spacing is used for windows and doors on the other
        // buildings, so moving or deepening a wall means moving its panes too.
        B(t, 4f, G + 1.6f, -10.47f, 1.8f, 0.8f, 0.05f, _m.Window);
        // Water tower.
        Stand(t, 17f, -17f, 0.3f, 7f, 0.3f, _m.DarkSteel, 6f);
        Stand(t, 20f, -17f, 0.3f, 7f, 0.3f, _m.DarkSteel, -6f);
        B(t, 18.5f, G + 3.5f, -17f, 3.4f, 0.2f, 0.2f, _m.DarkSteel, 40f);
        B(t, 18.5f, G + 3.5f, -17f, 3.4f, 0.2f, 0.2f, _m.DarkSteel, -40f);
        Cylinder(_rt, t, new Vector3(18.5f, G + 8.2f, -17f), new Vector3(3.4f, 2.6f, 3.4f), _m.Rust);
        Cylinder(_rt, t, new Vector3(18.5f, G + 9.65f, -17f), new Vector3(3.7f, 0.3f, 3.7f), _m.DarkSteel);
        // The hall behind, its sawtooth roof and chimney.
        Stand(t, 9f, -26f, 14f, 6f, 6f, _m.Brick);
        // The slabs sit 4.6 apart and a 4.8 slab tilted by 18 degrees covers about 4.57 across, so
        // the teeth almost touch. Each rises about 1.48 from end to end, which puts its low end
        // near 6.06 and its lower corner inside the hall, whose top is at 6.
        for (int i = 0; i < 3; i++) B(t, 4f + i * 4.6f, G + 6.8f, -26f, 4.8f, 0.4f, 6f, _m.DarkSteel, 18f);
        B(t, 9f, G + 4.2f, -22.97f, 12f, 0.9f, 0.05f, _m.Window);
        Stand(t, 3f, -28f, 1.4f, 10.5f, 1.4f, _m.Brick);
        B(t, 3f, G + 10.2f, -28f, 1.6f, 0.6f, 1.6f, _m.Soot);
        // The plume starts 0.1 above the 10.5 top of the stack and is given the stack's own width,
        // 1.4. Changing the stack's height or width means changing both numbers here.
        Smoke(_rt, t, new Vector3(3f, G + 10.6f, -28f), 1.4f, _m.Smoke, Color.FromHex("#8C847C"));
        return p;
    }

    public SceneObject Chimneys()
    {
        var (p, t) = Begin("ind-chimneys", 22f);
        // Three stacks at different depths: brick, red-and-white banded concrete, short brick.
        Stand(t, 5f, -24f, 1.8f, 10f, 1.8f, _m.Brick);
        // Bands and caps are wider than the stack they wrap, here 2 against 1.8, so they stand out
        // 0.1 on each side instead of vanishing inside it.
        B(t, 5f, G + 8f, -24f, 2f, 0.5f, 2f, _m.BrickDark);
        B(t, 5f, G + 10f, -24f, 2.1f, 0.6f, 2.1f, _m.Soot);
        Smoke(_rt, t, new Vector3(5f, G + 10.4f, -24f), 1.6f, _m.Smoke, Color.FromHex("#7F7770"));
        Stand(t, 12.5f, -30f, 2.4f, 12f, 2.4f, _m.Concrete);
        B(t, 12.5f, G + 9f, -30f, 2.55f, 1f, 2.55f, _m.ContainerRed);
        B(t, 12.5f, G + 11.3f, -30f, 2.55f, 1f, 2.55f, _m.ContainerRed);
        Smoke(_rt, t, new Vector3(12.5f, G + 12.1f, -30f), 2.2f, _m.Smoke, Color.FromHex("#9A928A"));
        Stand(t, 18.5f, -21f, 1.4f, 8f, 1.4f, _m.Brick);
        B(t, 18.5f, G + 8f, -21f, 1.6f, 0.5f, 1.6f, _m.Soot);
        Smoke(_rt, t, new Vector3(18.5f, G + 8.3f, -21f), 1.2f, _m.Smoke, Color.FromHex("#6E6760"));
        // Boiler house with lit windows, a flue and a door.
        Stand(t, 9f, -14f, 10f, 5f, 5f, _m.Brick);
        B(t, 9f, G + 5.25f, -14f, 10.6f, 0.5f, 5.6f, _m.DarkSteel);
        foreach (float x in (float[])[5.3f, 7.6f, 9.9f]) B(t, x, G + 3.1f, -11.47f, 1.2f, 1.6f, 0.05f, _m.Window);
        B(t, 12.6f, G + 1.2f, -11.47f, 1.6f, 2.4f, 0.05f, _m.DarkSteel);
        // A cylinder's size is diameter, height, diameter, and its position is its centre. This
        // flue therefore runs from 5.3 to 8.3, with its foot sunk in the roof slab, whose top is
        // at 5.5, and its smoke starting just above the mouth.
        Cylinder(_rt, t, new Vector3(6.5f, G + 6.8f, -14f), new Vector3(0.6f, 3f, 0.6f), _m.Rust);
        Smoke(_rt, t, new Vector3(6.5f, G + 8.4f, -14f), 0.6f, _m.Smoke, Color.FromHex("#A29A92"));
        // A coal heap by the rails and a lamp.
        B(t, 17.5f, G + 0.2f, -9f, 3.2f, 1.4f, 2f, _m.Soot, 14f);
        B(t, 19.2f, G + 0.3f, -9.3f, 2.2f, 1.6f, 2f, _m.Soot, -22f);
        Lamp(t, 1.5f, -9f);
        return p;
    }

    public SceneObject Gantry()
    {
        var (p, t) = Begin("ind-gantry-crane", 24f);
        // A-frame legs and the girder truss across the yard.
        Stand(t, 3.3f, -13f, 0.5f, 7.7f, 0.5f, _m.Hazard, -8f);
        Stand(t, 5.7f, -13f, 0.5f, 7.7f, 0.5f, _m.Hazard, 8f);
        Stand(t, 18.3f, -13f, 0.5f, 7.7f, 0.5f, _m.Hazard, -8f);
        Stand(t, 20.7f, -13f, 0.5f, 7.7f, 0.5f, _m.Hazard, 8f);
        B(t, 12f, G + 7.95f, -13f, 21f, 0.45f, 0.9f, _m.Hazard);
        B(t, 12f, G + 6.7f, -13f, 21f, 0.35f, 0.9f, _m.Hazard);
        // Odd and even braces lean opposite ways to make the zigzag. A 1.5 brace at 45 degrees
        // spans about 1.06 in height, from 6.79 to 7.85, so both ends are buried in the two
        // girders, whose facing edges are at 6.875 and 7.725.
        for (int i = 0; i < 6; i++) B(t, 4f + i * 3.2f, G + 7.32f, -13f, 0.18f, 1.5f, 0.2f, _m.Hazard, i % 2 == 0 ? 45f : -45f);
        // Driver's cab, trolley, cables, hook and a hanging container.
        B(t, 7.2f, G + 5.85f, -12.6f, 1.6f, 1.3f, 1.4f, _m.Steel);
        B(t, 7.2f, G + 5.95f, -11.88f, 1.1f, 0.55f, 0.05f, _m.Window);
        // Trolley, cables, spreader and container all hang on x 13, the cables 0.4 to either side.
        // The cables run from 4.2 to 5.9, ending inside the spreader below and the trolley above.
        // Nothing links these parts, so shifting the load means shifting each of them.
        B(t, 13f, G + 6.2f, -13f, 1.8f, 0.65f, 1.4f, _m.DarkSteel);
        B(t, 12.6f, G + 5.05f, -13f, 0.06f, 1.7f, 0.06f, _m.DarkSteel);
        B(t, 13.4f, G + 5.05f, -13f, 0.06f, 1.7f, 0.06f, _m.DarkSteel);
        B(t, 13f, G + 4.25f, -13f, 3.2f, 0.3f, 0.6f, _m.Hazard);
        B(t, 13f, G + 2.85f, -13f, 6f, 2.4f, 2.4f, _m.ContainerBlue);
        // Stacked containers waiting in the yard.
        B(t, 4f, G + 1.2f, -19.5f, 6f, 2.4f, 2.4f, _m.ContainerRed);
        // A container is 2.4 high, so the lower one is centred at 1.2 and the one on it at 3.6,
        // leaving no gap. The 0.4 step in x keeps the stack from looking too neat.
        B(t, 4.4f, G + 3.6f, -19.5f, 6f, 2.4f, 2.4f, _m.ContainerGreen);
        B(t, 18f, G + 1.2f, -19f, 6f, 2.4f, 2.4f, _m.ContainerOrange);
        B(t, 17.6f, G + 3.6f, -19f, 6f, 2.4f, 2.4f, _m.ContainerBlue);
        B(t, 21f, G + 1.2f, -22.5f, 6f, 2.4f, 2.4f, _m.ContainerRed);
        B(t, 10.5f, G + 1.2f, -23f, 6f, 2.4f, 2.4f, _m.ContainerGreen);
        WeldingSparks(_rt, t, new Vector3(9.6f, G + 6.5f, -12.4f), _m.Spark);
        Lamp(t, 22.5f, -9f);
        return p;
    }

    public SceneObject GearWorks()
    {
        var (p, t) = Begin("ind-gear-works", 20f);
        Stand(t, 10f, -17f, 20f, 10f, 1f, _m.Brick);
        B(t, 10f, G + 10.2f, -17f, 20.4f, 0.6f, 1.4f, _m.BrickDark);
        B(t, 1.6f, G + 6f, -16.47f, 1.2f, 2.5f, 0.05f, _m.Window);
        B(t, 18.4f, G + 7f, -16.47f, 1.2f, 2.5f, 0.05f, _m.Window);
        // The frame the gears hang on.
        B(t, 10f, G + 5.4f, -15.9f, 16f, 0.6f, 0.6f, _m.DarkSteel);
        Stand(t, 3f, -15.9f, 0.6f, 9f, 0.6f, _m.DarkSteel);
        Stand(t, 17f, -15.9f, 0.6f, 9f, 0.6f, _m.DarkSteel);
        // Three meshing gears: the big one drives, the others turn the other way in turn.
        Gear(_rt, t, "gear-big", new Vector3(7f, G + 5.4f, -15f), 3.4f, 12, 0.6f, _m.Steel, _m.DarkSteel, 8f, clockwise: true);
        Gear(_rt, t, "gear-mid", new Vector3(11.45f, G + 2.85f, -15f), 2.2f, 8, 0.6f, _m.Rust, _m.DarkSteel, 5.33f, clockwise: false, 22.5f);
        Gear(_rt, t, "gear-small", new Vector3(13.9f, G + 4.9f, -15.1f), 1.3f, 8, 0.5f, _m.Steel, _m.DarkSteel, 5.33f, clockwise: true);
        // The motor that drives it, with its belt.
        Stand(t, 17.5f, -13f, 3f, 3f, 2.5f, _m.Steel);
        B(t, 17.5f, G + 2.2f, -11.73f, 1.4f, 0.5f, 0.05f, _m.Hazard);
        // The belt is a still box that only bridges the two machines: tilted by 35 degrees, it
        // runs from about (16.7, 2.6) beside the motor up to (14.7, 5.6) in front of the small
        // gear.
        B(t, 15.7f, G + 4.1f, -14.5f, 0.2f, 3.6f, 0.2f, _m.Belt, 35f);
        return p;
    }

    public SceneObject Headframe()
    {
        var (p, t) = Begin("ind-headframe", 22f);
        // The pit-head tower and its back strut.
        Stand(t, 6.8f, -22f, 0.6f, 8.3f, 0.6f, _m.Rust, -4f);
        Stand(t, 9.2f, -22f, 0.6f, 8.3f, 0.6f, _m.Rust, 4f);
        B(t, 11.6f, G + 4.3f, -22.6f, 0.5f, 9.6f, 0.5f, _m.Rust, 28f);
        // The legs lean inwards, so the crossbars shorten with height: 2.95 at y 2.5, 2.7 at 5 and
        // 2.46 at 7.4.
        foreach (float y in (float[])[2.5f, 5f, 7.4f]) B(t, 8f, G + y, -22f, 3.2f - y * 0.1f, 0.3f, 0.3f, _m.Rust);
        B(t, 8f, G + 8.4f, -22f, 4.2f, 0.35f, 1.6f, _m.DarkSteel);
        SpokedWheel(_rt, t, "winding-wheel", new Vector3(8f, G + 9.6f, -21.6f), 1.9f, _m.DarkSteel, _m.Hazard, 4f, clockwise: true);
        // Cables: down the shaft, and across to the winding house.
        B(t, 6.1f, G + 5.6f, -21.6f, 0.07f, 8f, 0.07f, _m.Soot);
        // Tilted by 62 degrees, this one runs from about (10.05, 9.3), by the wheel's other rim,
        // down to (16.8, 5.7), just over the winding house roof at 5.5.
        B(t, 13.4f, G + 7.5f, -21.6f, 0.07f, 7.6f, 0.07f, _m.Soot, 62f);
        Stand(t, 8f, -22f, 4f, 2.5f, 3f, _m.Concrete);
        Stand(t, 17.5f, -24f, 6f, 5f, 4f, _m.Brick);
        B(t, 17.5f, G + 5.25f, -24f, 6.4f, 0.5f, 4.4f, _m.DarkSteel);
        B(t, 16f, G + 3f, -21.97f, 1.1f, 1.6f, 0.05f, _m.Window);
        B(t, 19f, G + 3f, -21.97f, 1.1f, 1.6f, 0.05f, _m.Window);
        // Ore carts on a siding in front, stopped at the buffers.
        B(t, 9f, G + 0.06f, -12.4f, 16f, 0.12f, 0.12f, _m.Rail);
        B(t, 9f, G + 0.06f, -13.4f, 16f, 0.12f, 0.12f, _m.Rail);
        B(t, 17.2f, G + 0.5f, -12.9f, 0.4f, 1f, 1.6f, _m.Hazard);
        // OreCart fixes its own z at -12.9, midway between the two rails, so only x is chosen
        // here. The rails and the cart have to move together.
        OreCart(t, 4f);
        OreCart(t, 14.5f);
        // A slag heap on the skyline.
        B(t, 3f, G - 1f, -32f, 10f, 5f, 6f, _m.Soot, 30f);
        B(t, 11f, G - 1.2f, -33f, 9f, 4.5f, 6f, _m.Ground, -25f);
        return p;
    }

    public SceneObject TankFarm()
    {
        var (p, t) = Begin("ind-tank-farm", 24f);
        Tank(t, 5f, -17f, 5f, 4.5f);
        Tank(t, 12f, -21f, 6f, 5.5f);
        Tank(t, 19.5f, -16f, 4f, 3.5f);
        B(t, 4.2f, G + 2.25f, -14.48f, 0.3f, 4.5f, 0.05f, _m.Hazard);
        // A spherical gas holder on legs at the back.
        var ball = B(t, 17f, G + 5.4f, -27f, 5f, 5f, 5f, _m.Tank);
        ball.GetComponent<MeshRenderer>()!.Mesh = Mesh.Sphere;
        Stand(t, 15.5f, -26f, 0.4f, 4f, 0.4f, _m.DarkSteel, 8f);
        Stand(t, 18.5f, -26f, 0.4f, 4f, 0.4f, _m.DarkSteel, -8f);
        // The pipe that feeds them, its risers, and a catwalk between two roofs.
        Pipe(_rt, t, new Vector3(12f, G + 0.8f, -11.5f), 24f, 0.5f, _m.Steel);
        foreach (float x in (float[])[5f, 12f, 19.5f]) Cylinder(_rt, t, new Vector3(x, G + 1.2f, -12.2f), new Vector3(0.35f, 1.2f, 0.35f), _m.Steel);
        // Tilted by 8 degrees, the 7.3 catwalk climbs about 1, from 4.64 near x 4.8 to 5.66 near x
        // 12. That matches the first two tanks, whose walls are 4.5 and 5.5 high, so it depends on
        // both Tank calls above.
        B(t, 8.4f, G + 5.15f, -18.5f, 7.3f, 0.2f, 0.8f, _m.DarkSteel, 8f);
        B(t, 12f, G + 0.35f, -13f, 24f, 0.7f, 0.4f, _m.ConcreteDark);
        // The flare stack, burning off gas.
        Stand(t, 22.5f, -29f, 0.6f, 10f, 0.6f, _m.DarkSteel);
        B(t, 22.5f, G + 10.2f, -29f, 0.9f, 0.5f, 0.9f, _m.Rust);
        Flame(_rt, t, new Vector3(22.5f, G + 10.5f, -29f), _m.Spark);
        return p;
    }

    public SceneObject Pipeworks()
    {
        var (p, t) = Begin("ind-pipeworks", 20f);
        // A pipe rack along the front.
        foreach (float x in (float[])[2f, 8f, 14f]) Stand(t, x, -10.5f, 0.4f, 4.6f, 0.4f, _m.Steel);
        B(t, 10f, G + 4.2f, -10.5f, 20f, 0.3f, 1.2f, _m.DarkSteel);
        B(t, 10f, G + 2.5f, -10.5f, 20f, 0.3f, 1.2f, _m.DarkSteel);
        // At 20.05 long on a 20 piece, the pipes poke 0.025 past each end, so their end faces do
        // not share a plane with the ends of the rack beams.
        Pipe(_rt, t, new Vector3(10f, G + 4.6f, -10.3f), 20.05f, 0.55f, _m.Rust);
        Pipe(_rt, t, new Vector3(10f, G + 2.9f, -10.2f), 20.05f, 0.5f, _m.Steel);
        Pipe(_rt, t, new Vector3(10f, G + 3.3f, -10.8f), 20.05f, 0.3f, _m.Hazard);
        // A branch that climbs, bends and runs back down.
        Cylinder(_rt, t, new Vector3(16.5f, G + 6.2f, -10.3f), new Vector3(0.5f, 3.2f, 0.5f), _m.Rust);
        B(t, 16.5f, G + 7.9f, -10.3f, 0.65f, 0.65f, 0.65f, _m.DarkSteel);
        Pipe(_rt, t, new Vector3(13.9f, G + 7.9f, -10.3f), 5.2f, 0.5f, _m.Rust);
        B(t, 11.3f, G + 7.9f, -10.3f, 0.65f, 0.65f, 0.65f, _m.DarkSteel);
        Cylinder(_rt, t, new Vector3(11.3f, G + 6.2f, -10.3f), new Vector3(0.5f, 3.2f, 0.5f), _m.Rust);
        // Red valve handwheels on short stand pipes.
        foreach (float x in (float[])[5f, 10.5f])
        {
            Cylinder(_rt, t, new Vector3(x, G + 0.9f, -9.4f), new Vector3(0.3f, 1.8f, 0.3f), _m.Steel);
            // A cylinder stands along y, so turning it 90 degrees about x points its flat face
            // along z, and its height of 0.1 becomes the handwheel's thickness.
            Cylinder(_rt, t, new Vector3(x, G + 1.5f, -9.2f), new Vector3(0.8f, 0.1f, 0.8f), _m.ContainerRed, new Vector3(90f, 0f, 0f));
        }
        // The refinery behind: two columns with platforms, steam from the tall one.
        Cylinder(_rt, t, new Vector3(13f, G + 5f, -22f), new Vector3(2f, 10f, 2f), _m.Tank);
        foreach (float y in (float[])[3f, 6f, 8.8f]) Cylinder(_rt, t, new Vector3(13f, G + y, -22f), new Vector3(2.7f, 0.2f, 2.7f), _m.DarkSteel);
        var dome = B(t, 13f, G + 10f, -22f, 2f, 1f, 2f, _m.Tank);
        dome.GetComponent<MeshRenderer>()!.Mesh = Mesh.Sphere;
        Cylinder(_rt, t, new Vector3(16.6f, G + 3.75f, -24f), new Vector3(1.2f, 7.5f, 1.2f), _m.Steel);
        Smoke(_rt, t, new Vector3(13f, G + 10.4f, -22f), 0.9f, _m.Smoke, Color.FromHex("#D8D2CA"));
        // The control room.
        Stand(t, 4.5f, -18f, 5f, 3f, 4f, _m.Concrete);
        B(t, 4.5f, G + 3.15f, -18f, 5.4f, 0.3f, 4.4f, _m.DarkSteel);
        B(t, 3.3f, G + 1.8f, -15.97f, 1.4f, 0.9f, 0.05f, _m.Window);
        B(t, 5.7f, G + 1.8f, -15.97f, 1.4f, 0.9f, 0.05f, _m.Window);
        return p;
    }

    public SceneObject Warehouse()
    {
        var (p, t) = Begin("ind-warehouse", 24f);
        Stand(t, 12f, -18f, 20f, 6f, 8f, _m.Steel);
        // The two slopes mirror each other about x 12. Each 10.4 slab at 11.9 degrees covers about
        // 10.18 across and rises 2.14, so the left one goes from (1.9, 6.0) at the eaves to (12.1,
        // 8.1), and the pair overlap slightly at the ridge. A new width needs a new angle or
        // length.
        B(t, 7f, G + 7.05f, -18f, 10.4f, 0.35f, 8.4f, _m.DarkSteel, 11.9f);
        B(t, 17f, G + 7.05f, -18f, 10.4f, 0.35f, 8.4f, _m.DarkSteel, -11.9f);
        foreach (float x in (float[])[3f, 8.5f, 15.5f, 21f]) B(t, x, G + 3f, -13.97f, 0.25f, 6f, 0.05f, _m.DarkSteel);
        // Roll-up doors under hazard lintels, a strip of high windows.
        foreach (float x in (float[])[6f, 12f, 18f])
        {
            B(t, x, G + 2.1f, -13.96f, 3.2f, 3.6f, 0.06f, _m.ConcreteDark);
            B(t, x, G + 4.05f, -13.95f, 3.6f, 0.3f, 0.08f, _m.Hazard);
        }
        B(t, 12f, G + 5.2f, -13.97f, 18f, 0.45f, 0.05f, _m.Window);
        Stand(t, 12f, -12.6f, 20f, 1.2f, 2.2f, _m.Concrete);
        // A forklift with a pallet of crates.
        B(t, 5.5f, G + 0.85f, -9.5f, 1.4f, 1f, 1f, _m.Hazard);
        B(t, 6.3f, G + 1.5f, -9.5f, 0.15f, 2.6f, 0.8f, _m.DarkSteel);
        B(t, 5.4f, G + 2.35f, -9.5f, 1.3f, 0.1f, 1f, _m.DarkSteel);
        B(t, 6.8f, G + 0.35f, -9.5f, 0.9f, 0.1f, 0.6f, _m.DarkSteel);
        // Vehicles get wheels on the near side only. The y passed is the axle's height, so it must
        // be half the diameter for the wheel to touch the ground: 0.3 for 0.6 here, 0.45 for 0.9
        // on the trailer.
        Wheel(t, 5f, G + 0.3f, -8.95f, 0.6f);
        Wheel(t, 6f, G + 0.3f, -8.95f, 0.6f);
        B(t, 9.5f, G + 0.1f, -9.5f, 2.2f, 0.2f, 1.1f, _m.Crate);
        B(t, 9f, G + 0.7f, -9.5f, 1f, 1f, 1f, _m.Crate);
        B(t, 10.05f, G + 0.7f, -9.5f, 1f, 1f, 1f, _m.Crate);
        B(t, 9.5f, G + 1.7f, -9.5f, 1f, 1f, 1f, _m.Crate);
        // A trailer backed up to the dock, and its cab.
        B(t, 17f, G + 2f, -10f, 8f, 2.8f, 2.4f, _m.ContainerRed);
        B(t, 22.3f, G + 1.6f, -10f, 2.2f, 2.4f, 2.4f, _m.Steel);
        B(t, 22.6f, G + 2.2f, -8.77f, 1.3f, 0.8f, 0.05f, _m.Window);
        Wheel(t, 14.5f, G + 0.45f, -8.75f, 0.9f);
        Wheel(t, 19.5f, G + 0.45f, -8.75f, 0.9f);
        Wheel(t, 22.3f, G + 0.45f, -8.75f, 0.9f);
        return p;
    }

    public SceneObject ConveyorLine()
    {
        var (p, t) = Begin("ind-conveyor", 20f);
        // The belt on its legs, between a loading shed and a crusher house.
        B(t, 10f, G + 2.6f, -10f, 14f, 0.3f, 1.2f, _m.Belt);
        B(t, 10f, G + 2.45f, -9.36f, 14f, 0.4f, 0.1f, _m.Hazard);
        foreach (float x in (float[])[4.5f, 8f, 12f, 15.5f]) Stand(t, x, -10f, 0.3f, 3f, 0.3f, _m.DarkSteel);
        Stand(t, 1.5f, -10f, 3f, 4.2f, 2.4f, _m.Concrete);
        B(t, 3.02f, G + 3.4f, -10f, 0.05f, 1.4f, 1.3f, _m.Soot);
        Stand(t, 18.4f, -10f, 3.2f, 5f, 3f, _m.Rust);
        B(t, 16.78f, G + 3.6f, -10f, 0.05f, 1.4f, 1.3f, _m.Soot);
        // The crates' ends of travel are hidden inside the buildings. A 0.8 crate at x 2.6 ends at
        // 3, the shed's face, and at 17.2 it begins at 16.8, the crusher's face. The height of
        // 2.75 is the belt's top, 2.6 plus half of 0.3. Bigger crates or a shorter run would let
        // them appear and vanish in plain view.
        Conveyor(_rt, t, new Vector3(0f, G + 2.75f, -10f), 2.6f, 17.2f, 4, 0.8f, 9f, _m.Crate);
        // An incline belt up to a silo at the back.
        B(t, 13.5f, G + 5.2f, -17f, 8.5f, 0.6f, 0.8f, _m.Hazard, -44f);
        Cylinder(_rt, t, new Vector3(9f, G + 4f, -20f), new Vector3(4f, 8f, 4f), _m.Concrete);
        var top = B(t, 9f, G + 8f, -20f, 4f, 1.6f, 4f, _m.ConcreteDark);
        top.GetComponent<MeshRenderer>()!.Mesh = Mesh.Sphere;
        // A hall and a chimney on the skyline.
        Stand(t, 15f, -27f, 12f, 5f, 5f, _m.Brick);
        B(t, 12.5f, G + 5.6f, -27f, 5f, 0.4f, 5f, _m.DarkSteel, 16f);
        B(t, 17.5f, G + 5.6f, -27f, 5f, 0.4f, 5f, _m.DarkSteel, 16f);
        Stand(t, 4f, -28f, 1.2f, 9.5f, 1.2f, _m.Brick);
        B(t, 4f, G + 9.3f, -28f, 1.4f, 0.5f, 1.4f, _m.Soot);
        Smoke(_rt, t, new Vector3(4f, G + 9.6f, -28f), 1.2f, _m.Smoke, Color.FromHex("#857D76"));
        return p;
    }

    // ---- parts ----------------------------------------------------------------------------------

    private (SceneObject Piece, Transform T) Begin(string name, float length)
    {
        var piece = SceneryPiece.Create(_rt, _root, name, length);
        return (piece, piece.Transform);
    }

    private void Tank(Transform t, float x, float z, float width, float height)
    {
        Cylinder(_rt, t, new Vector3(x, G + height * 0.5f, z), new Vector3(width, height, width), _m.Tank);
        // The roof is a flattened sphere centred on the wall's top edge, so its lower half is
        // hidden in the tank. With a width of 5 it is 1.2 tall and shows 0.6 above the wall.
        var roof = B(t, x, G + height, z, width, width * 0.24f, width, _m.Tank);
        roof.GetComponent<MeshRenderer>()!.Mesh = Mesh.Sphere;
        Cylinder(_rt, t, new Vector3(x, G + height * 0.33f, z), new Vector3(width * 1.02f, 0.25f, width * 1.02f), _m.Rust);
    }

    private void OreCart(Transform t, float x)
    {
        B(t, x, G + 0.85f, -12.9f, 1.8f, 0.9f, 1.2f, _m.Rust);
        // The load is centred at 1.4 and 0.4 high, so its underside, near 1.2, is sunk below the
        // cart's rim at 1.3 and the slight tilt opens no gap.
        B(t, x, G + 1.4f, -12.9f, 1.5f, 0.4f, 1f, _m.Soot, 6f);
        Wheel(t, x - 0.5f, G + 0.3f, -12.25f, 0.5f);
        Wheel(t, x + 0.5f, G + 0.3f, -12.25f, 0.5f);
    }

    private void Wheel(Transform t, float x, float y, float z, float diameter) =>
        Cylinder(_rt, t, new Vector3(x, y, z), new Vector3(diameter, 0.2f, diameter), _m.Soot, new Vector3(90f, 0f, 0f));

    /// <summary>
    /// Here x and z place the post; the arm and the head reach out from it towards +x, the head
    /// ending 0.95 away.
    /// </summary>
    private void Lamp(Transform t, float x, float z)
    {
        Stand(t, x, z, 0.15f, 4.2f, 0.15f, _m.DarkSteel);
        B(t, x + 0.4f, G + 4.15f, z, 0.9f, 0.1f, 0.1f, _m.DarkSteel);
        B(t, x + 0.75f, G + 4f, z, 0.4f, 0.2f, 0.3f, _m.Lamp);
    }

    /// <summary>
    /// Returns the object so that callers can change it afterwards, as the domes do with their
    /// mesh.
    /// </summary>
    private SceneObject B(Transform t, float x, float y, float z, float w, float h, float d, Material m, float roll = 0f) =>
        Box(_rt, t, new Vector3(x, y, z), new Vector3(w, h, d), m, roll);

    /// <summary>A box standing on the ground at (x, z).</summary>
    private SceneObject Stand(Transform t, float x, float z, float w, float h, float d, Material m, float roll = 0f) =>
        B(t, x, G + h * 0.5f, z, w, h, d, m, roll);
}
