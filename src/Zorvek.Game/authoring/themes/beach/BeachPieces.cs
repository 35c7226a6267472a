/*
 * Builds the beach theme's scenery from coloured boxes, palms, mounds and rocks. The palette holds
 * the materials; the pieces class takes it with a runtime and a parent transform, and builds
 * nothing until asked for the opening piece or the pool. Each piece method opens a named root
 * through one helper, adds shapes at hand-set coordinates through the small private shape methods,
 * and returns the root's scene object. Depth runs away from the track towards negative z: sand
 * items stand at y 0, while items out in the water take their base from the sea level constant,
 * which is relative to the ground.
 */
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>The beach's shared materials: flat colours, lit by the sun.</summary>
public sealed class BeachPalette
{
    /// <summary>
    /// Materials belong to the palette instance, so pieces share them only when they are given the
    /// same palette; a second palette creates a second full set.
    /// </summary>
    public readonly Material Sand = new("beach-sand") { Color = Color.FromHex("#EED39C") };
    public readonly Material SandDark = new("beach-sand-dark") { Color = Color.FromHex("#DDBB7E") };
    public readonly Material Trunk = new("beach-trunk") { Color = Color.FromHex("#9A6A3A") };
    public readonly Material TrunkDark = new("beach-trunk-dark") { Color = Color.FromHex("#7A5029") };
    public readonly Material Leaf = new("beach-leaf") { Color = Color.FromHex("#46B04F") };
    public readonly Material LeafDark = new("beach-leaf-dark") { Color = Color.FromHex("#2F8A3E") };
    public readonly Material Nut = new("beach-coconut") { Color = Color.FromHex("#5B3A1E") };
    public readonly Material Grass = new("beach-grass") { Color = Color.FromHex("#9DBA5A") };
    public readonly Material Rock = new("beach-rock") { Color = Color.FromHex("#948A7E") };
    public readonly Material RockDark = new("beach-rock-dark") { Color = Color.FromHex("#6F675E") };
    public readonly Material Wood = new("beach-wood") { Color = Color.FromHex("#B9834C") };
    public readonly Material WoodDark = new("beach-wood-dark") { Color = Color.FromHex("#845A33") };
    public readonly Material White = new("beach-white") { Color = Color.FromHex("#F8F5EE") };
    public readonly Material Red = new("beach-red") { Color = Color.FromHex("#E5483C") };
    public readonly Material Coral = new("beach-coral") { Color = Color.FromHex("#F28A6B") };
    public readonly Material Yellow = new("beach-yellow") { Color = Color.FromHex("#F7CB47") };
    public readonly Material Blue = new("beach-blue") { Color = Color.FromHex("#2F8FD8") };
    public readonly Material Teal = new("beach-teal") { Color = Color.FromHex("#2DB5A5") };
    public readonly Material Navy = new("beach-navy") { Color = Color.FromHex("#24466E") };
    public readonly Material Glass = new("beach-glass") { Color = Color.FromHex("#9EDCF2") };
    /// <summary>
    /// The only material here with an emission colour, so the lighthouse lantern glows instead of
    /// depending on sunlight alone.
    /// </summary>
    public readonly Material Lamp = new("beach-lamp") { Color = Color.FromHex("#FFE9A0"), Emission = Color.FromHex("#FFC94D") };
    /// <summary>
    /// Alpha 0.7 lets the ground show through the thin slab laid in the rock pools piece.
    /// </summary>
    public readonly Material Pool = new("beach-tide-pool") { Color = Color.FromHex("#3FC7C9").WithAlpha(0.7f) };
    public readonly Material Island = new("beach-island") { Color = Color.FromHex("#5E9E58") };
}

/// <summary>
/// The beach's scenery pieces. Piece space: x along the track from the piece's start, y 0 on the
/// basement ground, z world depth. The sand runs back to <see cref="BeachSea.Shore"/>; beyond it
/// things stand in the sea.
/// </summary>
public sealed class BeachPieces
{
    /// <summary>The lighthouse's place in <see cref="Pool"/> (it also opens the run).</summary>
    public const int LighthouseIndex = 5;

    private readonly Runtime _rt;
    private readonly Transform _root;
    private readonly BeachPalette _p;
    /// <summary>
    /// One generator with the fixed seed 7 is handed to every rock. Whatever a rock draws from it
    /// depends on the rocks built before it, so adding, removing or reordering rocks or pieces can
    /// change later ones.
    /// </summary>
    private readonly GameRandom _rnd = new(7);

    /// <summary>
    /// Only stores its arguments; scene objects appear when Pool or Welcome is called.
    /// </summary>
    public BeachPieces(Runtime rt, Transform root, BeachPalette palette)
    {
        _rt = rt;
        _root = root;
        _p = palette;
    }

    /// <summary>
    /// Every call builds eight new pieces, so keep the returned list rather than calling again to
    /// look one up. The order matters: counting from 0, the lighthouse is entry 5 and must stay in
    /// step with LighthouseIndex. Welcome is left out and has to be requested separately.
    /// </summary>
    public List<SceneObject> Pool() =>
        [PalmGrove(), Dunes(), BeachHuts(), RockPools(), Umbrellas(), Lighthouse(), Pier(), Sailboats()];

    // Sea level in piece space (the ground sits at y 0).
    private const float Sea = BeachSea.WaterLevel - BasementGround.Top;

    /// <summary>
    /// Returns the root's transform, to which all the piece's parts are parented. Placement x
    /// values stay between 0 and the length, but a wide box may reach past the end: the far
    /// island's sand spans x 1 to 21 in a piece 18 long.
    /// </summary>
    private Transform Piece(string name, float length) => SceneryPiece.Create(_rt, _root, "beach-" + name, length).Transform;

    /// <summary>
    /// The position is the box's centre, not its foot, so a box standing on the ground needs y at
    /// half its height: a post 3.2 tall goes at y 1.6. Angles are in degrees about x, y and z.
    /// </summary>
    private void C(Transform t, float x, float y, float z, float sx, float sy, float sz, Material m, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        SceneryPiece.Cube(_rt, t, new Vector3(x, y, z), new Vector3(sx, sy, sz), m, new Vector3(pitch, yaw, roll));

    /// <summary>
    /// baseY is the height of the trunk's foot; leave it at 0 on the sand, and pass a height based
    /// on Sea for palms on islands.
    /// </summary>
    private void Palm(Transform t, float x, float z, float height, float lean, float baseY = 0f) =>
        SceneryShapes.Palm(_rt, t, new Vector3(x, baseY, z), height, lean, _p.Trunk, _p.TrunkDark, _p.Leaf, _p.LeafDark, _p.Nut);

    /// <summary>
    /// Each blade's centre height is half its length (0.3 for 0.6, 0.35 for 0.7, 0.25 for 0.5), so
    /// the blades start at the ground, and the differing rolls fan them out.
    /// </summary>
    private void Tuft(Transform t, float x, float z)
    {
        C(t, x, 0.3f, z, 0.08f, 0.6f, 0.08f, _p.Grass, roll: 12f);
        C(t, x + 0.15f, 0.35f, z + 0.05f, 0.08f, 0.7f, 0.08f, _p.Grass, roll: -8f);
        C(t, x - 0.15f, 0.25f, z - 0.05f, 0.08f, 0.5f, 0.08f, _p.Grass, roll: 22f);
    }

    private void Rock(Transform t, float x, float z, float size, float baseY = 0f) =>
        SceneryShapes.Rock(_rt, t, new Vector3(x, baseY, z), size, _p.Rock, _p.RockDark, _rnd);

    /// <summary>A hut on stilts with a tiered roof; 14 cubes.</summary>
    private void Hut(Transform t, float x, float z, Material body, Material roof, Material roofTop)
    {
        // Bit-style corner choice: i % 2 picks the x side and i < 2 the z side, giving (-1.3, -1),
        // (1.3, -1), (-1.3, 1), (1.3, 1). The posts reach y 0.9, just inside the floor slab, whose
        // underside is at 0.875.
        for (int i = 0; i < 4; i++)
            C(t, x + (i % 2 == 0 ? -1.3f : 1.3f), 0.45f, z + (i < 2 ? -1f : 1f), 0.18f, 0.9f, 0.18f, _p.WoodDark);
        C(t, x, 0.95f, z, 3.1f, 0.15f, 2.5f, _p.Wood);
        C(t, x, 1.9f, z, 2.6f, 1.8f, 2f, body);
        // The body's front face is at z + 1, so the door and window, centred at z + 1.01 and 0.05
        // thick, stand 0.035 proud of it. Flush faces would flicker.
        C(t, x - 0.5f, 1.7f, z + 1.01f, 0.7f, 1.3f, 0.05f, _p.WoodDark);
        C(t, x + 0.6f, 2.1f, z + 1.01f, 0.7f, 0.55f, 0.05f, _p.Glass);
        // Three tiers, each 0.3 high, stack without gaps from the top of the body at 2.8: 2.8 to
        // 3.1, 3.1 to 3.4 and 3.4 to 3.7. Changing one height means moving the tiers above it.
        C(t, x, 2.95f, z, 3.3f, 0.3f, 2.7f, roof);
        C(t, x, 3.25f, z, 2.5f, 0.3f, 2.1f, roofTop);
        C(t, x, 3.55f, z, 1.5f, 0.3f, 1.4f, roof);
        C(t, x - 0.5f, 0.45f, z + 1.6f, 0.8f, 0.08f, 0.35f, _p.Wood, pitch: -35f);
        C(t, x - 0.5f, 0.2f, z + 1.9f, 0.8f, 0.08f, 0.35f, _p.Wood, pitch: -35f);
    }

    /// <summary>A sun umbrella over a towel: a pole, a domed canopy of four tiers; 6 cubes.</summary>
    private void Umbrella(Transform t, float x, float z, Material a, Material b, Material towel)
    {
        C(t, x, 1.25f, z, 0.1f, 2.5f, 0.1f, _p.White, roll: 3f);
        // Tiers narrow upwards and overlap by about 0.01 in height. Their x offset grows from 0.07
        // to 0.10 so that they follow the pole's 3 degree lean; a different roll needs new
        // offsets.
        C(t, x - 0.07f, 2.3f, z, 2.9f, 0.12f, 2.9f, a, roll: 3f);
        C(t, x - 0.08f, 2.42f, z, 2.3f, 0.14f, 2.3f, b, roll: 3f);
        C(t, x - 0.09f, 2.55f, z, 1.55f, 0.14f, 1.55f, a, roll: 3f);
        C(t, x - 0.1f, 2.68f, z, 0.6f, 0.14f, 0.6f, b, roll: 3f);
        C(t, x + 0.6f, 0.02f, z + 0.3f, 1f, 0.03f, 2f, towel, yaw: 10f);
    }

    private void DeckChair(Transform t, float x, float z, Material cloth)
    {
        C(t, x, 0.35f, z, 0.7f, 0.08f, 1.2f, cloth, pitch: 8f);
        // The steep back rest is at the -z end of the seat. The support beneath that end is
        // taller, 0.4 against 0.34, to meet the tilted seat.
        C(t, x, 0.75f, z - 0.75f, 0.7f, 0.08f, 0.9f, cloth, pitch: 60f);
        C(t, x, 0.17f, z + 0.45f, 0.7f, 0.34f, 0.08f, _p.Wood);
        C(t, x, 0.2f, z - 0.5f, 0.7f, 0.4f, 0.08f, _p.Wood);
    }

    // ---- the pieces -------------------------------------------------------------------------

    /// <summary>The opening: palms either side of a painted welcome board, a hut behind.</summary>
    public SceneObject Welcome()
    {
        var t = Piece("welcome", 22f);
        Palm(t, 3f, -5f, 6f, 0.4f);
        Palm(t, 19f, -7f, 7.5f, -0.3f);
        C(t, 9f, 1.6f, -4f, 0.25f, 3.2f, 0.25f, _p.WoodDark);
        C(t, 14f, 1.6f, -4f, 0.25f, 3.2f, 0.25f, _p.WoodDark);
        C(t, 11.5f, 2.6f, -3.85f, 6f, 1.4f, 0.2f, _p.Wood);
        // The board's front face is at z -3.75 (centre -3.85, depth 0.2). The painted shapes are
        // 0.06 deep and centred at -3.72, so their backs just touch it and they stay visible.
        C(t, 9.6f, 2.6f, -3.72f, 0.9f, 0.9f, 0.06f, _p.Yellow);
        C(t, 11.7f, 2.75f, -3.72f, 2.4f, 0.25f, 0.06f, _p.White);
        C(t, 11.7f, 2.35f, -3.72f, 2.4f, 0.25f, 0.06f, _p.Teal);
        Hut(t, 12f, -10f, _p.Coral, _p.White, _p.Red);
        return t.SceneObject;
    }

    private SceneObject PalmGrove()
    {
        var t = Piece("palm-grove", 18f);
        Palm(t, 3f, -5f, 5.5f, 0.35f);
        Palm(t, 10f, -9f, 7f, -0.25f);
        Palm(t, 15f, -6.5f, 4.5f, 0.45f);
        SceneryShapes.Mound(_rt, t, new Vector3(9f, 0f, -11f), 14f, 4f, 1.2f, 3, 0.55f, _p.SandDark, _p.Sand);
        Tuft(t, 5.5f, -3.5f);
        Tuft(t, 12.5f, -4.5f);
        return t.SceneObject;
    }

    private SceneObject Dunes()
    {
        var t = Piece("dunes", 20f);
        SceneryShapes.Mound(_rt, t, new Vector3(5f, 0f, -7f), 9f, 4f, 1.6f, 3, 0.45f, _p.SandDark, _p.Sand);
        SceneryShapes.Mound(_rt, t, new Vector3(13f, 0f, -10f), 14f, 5f, 2.6f, 4, 0.35f, _p.SandDark, _p.Sand);
        SceneryShapes.Mound(_rt, t, new Vector3(7f, 0f, -12.3f), 10f, 2.4f, 1f, 2, 0.6f, _p.Sand);
        // A dune fence of posts and two rails.
        for (int i = 0; i < 8; i++) C(t, 2f + i * 1.25f, 0.45f, -4.5f, 0.12f, 0.9f, 0.12f, _p.WoodDark, roll: (i % 3 - 1) * 5f);
        // Both rails cover x 1.9 to 10.9, enough for the eight posts at x 2 to 10.75, and lie at
        // the posts' front faces. The post rolls cycle through -5, 0 and 5 degrees.
        C(t, 6.4f, 0.7f, -4.45f, 9f, 0.07f, 0.05f, _p.Wood);
        C(t, 6.4f, 0.35f, -4.45f, 9f, 0.07f, 0.05f, _p.Wood);
        Tuft(t, 4f, -5.6f);
        Tuft(t, 9f, -7.5f);
        Tuft(t, 15.5f, -7f);
        Tuft(t, 18f, -5f);
        // At z -26 and -27 these rocks are beyond the shore at -14, so they start from Sea instead
        // of the ground.
        Rock(t, 16f, -26f, 1.8f, Sea);
        Rock(t, 18.2f, -27f, 1.1f, Sea);
        return t.SceneObject;
    }

    private SceneObject BeachHuts()
    {
        var t = Piece("huts", 22f);
        Hut(t, 5f, -6f, _p.Coral, _p.White, _p.Red);
        Hut(t, 13f, -9f, _p.Teal, _p.White, _p.Blue);
        Palm(t, 19f, -5f, 6f, -0.3f);
        // The two upright boards fill the gap between the huts, whose roofs end at x 6.65 and
        // begin again at 11.35.
        C(t, 8.3f, 1.1f, -4.6f, 0.55f, 2.2f, 0.12f, _p.Yellow, roll: 8f);
        C(t, 9f, 1.05f, -4.8f, 0.55f, 2.1f, 0.12f, _p.Blue, roll: -5f);
        Tuft(t, 1.5f, -4f);
        return t.SceneObject;
    }

    private SceneObject RockPools()
    {
        var t = Piece("rock-pools", 16f);
        Rock(t, 3f, -4f, 1.4f);
        Rock(t, 5f, -5.5f, 0.9f);
        Rock(t, 11f, -6f, 1.8f);
        Rock(t, 8f, -13.5f, 1.6f);
        Rock(t, 10f, -14.6f, 1f);
        C(t, 7f, 0.02f, -7f, 2.6f, 0.05f, 1.6f, _p.Pool);
        C(t, 6.3f, 0.05f, -3.4f, 0.4f, 0.05f, 0.4f, _p.Coral, yaw: 30f);
        // An islet with a lone palm.
        SceneryShapes.Mound(_rt, t, new Vector3(12f, Sea - 0.3f, -22f), 6f, 4f, 1.8f, 3, 0.5f, _p.Rock, _p.SandDark);
        Rock(t, 9.5f, -21f, 1.2f, Sea);
        Rock(t, 14.8f, -23f, 1f, Sea);
        // The palm's foot is the islet's top: the mound starts at Sea - 0.3 and is 1.8 high, which
        // gives Sea + 1.5. Change these together.
        Palm(t, 12.3f, -22f, 3.8f, 0.4f, Sea + 1.5f);
        return t.SceneObject;
    }

    private SceneObject Umbrellas()
    {
        var t = Piece("umbrellas", 20f);
        Umbrella(t, 3f, -5f, _p.Red, _p.White, _p.Blue);
        Umbrella(t, 9.5f, -7.5f, _p.Yellow, _p.Blue, _p.Coral);
        Umbrella(t, 15.5f, -5.5f, _p.Teal, _p.White, _p.Yellow);
        DeckChair(t, 5f, -5.2f, _p.Blue);
        DeckChair(t, 17.2f, -6f, _p.Red);
        C(t, 12.4f, 0.25f, -4.2f, 0.5f, 0.5f, 0.5f, _p.Red, yaw: 20f);
        // The band is 0.02 wider than the box it wraps and shares its yaw, so it shows 0.01 on
        // each side instead of fighting with the box's faces.
        C(t, 12.4f, 0.25f, -4.2f, 0.52f, 0.16f, 0.52f, _p.White, yaw: 20f);
        C(t, 7f, 1.05f, -9.6f, 0.55f, 2.1f, 0.12f, _p.Coral, roll: 6f);
        C(t, 7.7f, 1.1f, -9.8f, 0.55f, 2.2f, 0.12f, _p.Teal, roll: -4f);
        C(t, 8.4f, 1f, -9.7f, 0.55f, 2f, 0.12f, _p.Yellow, roll: 3f);
        C(t, 1f, 0.22f, -8f, 0.7f, 0.44f, 0.45f, _p.Blue);
        C(t, 1f, 0.47f, -8f, 0.72f, 0.08f, 0.47f, _p.White);
        Tuft(t, 19f, -10f);
        return t.SceneObject;
    }

    private SceneObject Lighthouse()
    {
        var t = Piece("lighthouse", 24f);
        const float x = 14f, z = -26f;
        // Top of the rock mound: its base at Sea - 0.3 plus its height of 2. The tower and the
        // keeper's house both stand on this level.
        float baseY = Sea + 1.7f;
        SceneryShapes.Mound(_rt, t, new Vector3(x + 1f, Sea - 0.3f, z), 10f, 6.5f, 2f, 3, 0.6f, _p.Rock, _p.RockDark);
        Rock(t, x - 4.6f, z + 2f, 1.5f, Sea);
        Rock(t, x + 6f, z + 1.5f, 1.2f, Sea);
        Rock(t, x - 2f, z + 3.2f, 0.8f, Sea);
        for (int i = 0; i < 7; i++)
        {
            // Seven storeys, each 1.2 high, taper from 2.3 wide to 1.52. Even ones are white, so
            // the bottom and top storeys both are.
            float w = 2.3f - 0.13f * i;
            C(t, x, baseY + 0.6f + i * 1.2f, z, w, 1.2f, w, i % 2 == 0 ? _p.White : _p.Red);
        }
        // 7 storeys × 1.2 = 8.4. The lantern, roofs and finial are all placed from here, so a
        // change in storey count or height must be repeated in this number.
        float top = baseY + 8.4f;
        C(t, x, top + 0.1f, z, 2.5f, 0.2f, 2.5f, _p.Navy);
        C(t, x, top + 0.7f, z, 1.3f, 1f, 1.3f, _p.Lamp);
        C(t, x, top + 1.35f, z, 1.7f, 0.3f, 1.7f, _p.Red);
        C(t, x, top + 1.65f, z, 1f, 0.35f, 1f, _p.Red);
        C(t, x, top + 2f, z, 0.12f, 0.5f, 0.12f, _p.Navy);
        C(t, x + 3.6f, baseY + 0.7f, z + 0.5f, 2.2f, 1.4f, 1.8f, _p.White);
        C(t, x + 3.6f, baseY + 1.55f, z + 0.5f, 2.6f, 0.35f, 2.2f, _p.Red);
        C(t, x + 3.6f, baseY + 1.85f, z + 0.5f, 1.8f, 0.3f, 1.6f, _p.Red);
        Palm(t, 4f, -6f, 5f, 0.35f);
        Rock(t, 8f, -4f, 0.9f);
        Tuft(t, 19f, -5f);
        return t.SceneObject;
    }

    private SceneObject Pier()
    {
        var t = Piece("pier", 24f);
        const float x = 13f;
        // The deck runs out from the sand over the water.
        C(t, x, 0.6f, -19f, 2.4f, 0.15f, 22f, _p.Wood);
        C(t, x, 0.3f, -7.3f, 2.4f, 0.12f, 1.6f, _p.Wood, pitch: -22f);
        // Post pairs stand at z -9 to -29 in steps of 4, under a deck that spans -8 to -30. Each
        // runs from y -1.7 to 0.9, passing through the deck with its foot below ground level.
        for (int i = 0; i < 6; i++)
        {
            float z = -9f - i * 4f;
            C(t, x - 1.1f, -0.4f, z, 0.2f, 2.6f, 0.2f, _p.WoodDark);
            C(t, x + 1.1f, -0.4f, z, 0.2f, 2.6f, 0.2f, _p.WoodDark);
        }
        C(t, x - 1.1f, 1.25f, -19f, 0.08f, 0.08f, 22f, _p.WoodDark);
        C(t, x + 1.1f, 1.25f, -19f, 0.08f, 0.08f, 22f, _p.WoodDark);
        C(t, x, 1.45f, -28.8f, 1.8f, 1.5f, 1.6f, _p.Teal);
        C(t, x, 2.3f, -28.8f, 2.2f, 0.25f, 2f, _p.White);
        // A rowing boat tied at the side.
        C(t, x + 2.3f, Sea + 0.2f, -22f, 1f, 0.4f, 2.6f, _p.Red);
        C(t, x + 2.3f, Sea + 0.42f, -22f, 0.8f, 0.06f, 0.5f, _p.Wood);
        // A lifeguard tower near the track.
        const float lx = 4f, lz = -6f;
        // Corner choice as in Hut: i % 2 for x, i < 2 for z. The legs end at 2.2, just inside the
        // platform.
        for (int i = 0; i < 4; i++)
            C(t, lx + (i % 2 == 0 ? -0.7f : 0.7f), 1.1f, lz + (i < 2 ? -0.7f : 0.7f), 0.15f, 2.2f, 0.15f, _p.White);
        C(t, lx, 2.25f, lz, 1.9f, 0.15f, 1.9f, _p.Wood);
        C(t, lx, 2.9f, lz, 1.6f, 1.1f, 1.4f, _p.Red);
        C(t, lx, 3.55f, lz, 2.1f, 0.2f, 1.9f, _p.White);
        C(t, lx + 0.9f, 4.2f, lz, 0.06f, 1.4f, 0.06f, _p.Navy);
        // The flag's left edge, at lx + 0.925, meets the mast, which ends at lx + 0.93; move both
        // together.
        C(t, lx + 1.2f, 4.65f, lz, 0.55f, 0.4f, 0.04f, _p.Yellow);
        C(t, lx, 1.1f, lz + 1.2f, 0.6f, 2.4f, 0.08f, _p.Wood, pitch: -25f);
        Tuft(t, 9f, -4f);
        return t.SceneObject;
    }

    private SceneObject Sailboats()
    {
        var t = Piece("sailboats", 18f);
        Sailboat(t, 6f, -28f, 1f, _p.White, _p.Coral);
        Sailboat(t, 14f, -36f, 0.75f, _p.Red, _p.Yellow);
        // A green island far out, ringed with sand, a palm on its shoulder.
        C(t, 11f, Sea + 0.05f, -52f, 20f, 0.5f, 9f, _p.Sand);
        SceneryShapes.Mound(_rt, t, new Vector3(10f, Sea + 0.3f, -52.5f), 15f, 7f, 5f, 5, 0.2f, _p.Island, _p.LeafDark);
        // Stands on the sand slab, whose top is Sea + 0.3: centre Sea + 0.05 plus half of its 0.5
        // thickness.
        Palm(t, 16.5f, -49f, 3.5f, 0.5f, Sea + 0.3f);
        // A sandcastle near the track, with a bucket.
        C(t, 4f, 0.3f, -4f, 1.6f, 0.6f, 1.2f, _p.SandDark);
        // The keep is sunk into the block below: it spans y 0.2 to 1.4 while the block ends at
        // 0.6. The four towers start at the ground.
        C(t, 4f, 0.8f, -4f, 0.7f, 1.2f, 0.6f, _p.Sand);
        C(t, 3.3f, 0.55f, -3.5f, 0.35f, 1.1f, 0.35f, _p.Sand);
        C(t, 4.7f, 0.55f, -3.5f, 0.35f, 1.1f, 0.35f, _p.Sand);
        C(t, 3.3f, 0.55f, -4.5f, 0.35f, 1.1f, 0.35f, _p.Sand);
        C(t, 4.7f, 0.55f, -4.5f, 0.35f, 1.1f, 0.35f, _p.Sand);
        C(t, 5.6f, 0.22f, -3.3f, 0.4f, 0.44f, 0.4f, _p.Blue);
        Palm(t, 13f, -8f, 6.5f, 0.3f);
        Tuft(t, 9f, -5f);
        return t.SceneObject;
    }

    /// <summary>A sailing boat on the water, its sails turned to the shore; 6 cubes.</summary>
    private void Sailboat(Transform t, float x, float z, float s, Material main, Material jib)
    {
        // Centre of the hull, raised by half its 0.6 × s height so that its bottom lies on the
        // water at any scale; s 0.75 gives Sea + 0.225.
        float y = Sea + 0.3f * s;
        C(t, x, y, z, 4f * s, 0.6f * s, 1.2f * s, _p.White);
        C(t, x, y - 0.2f * s, z, 4.1f * s, 0.2f * s, 1.25f * s, _p.Navy);
        // The mast starts at the hull's top, y + 0.3 × s, and rises to y + 4.9 × s. The mainsail
        // ends just left of it and the jib begins to its right. Sail thickness stays 0.05 whatever
        // the scale.
        C(t, x + 0.2f * s, y + 2.6f * s, z, 0.12f * s, 4.6f * s, 0.12f * s, _p.WoodDark);
        C(t, x - 0.75f * s, y + 2.5f * s, z, 1.7f * s, 3.4f * s, 0.05f, main);
        C(t, x + 1f * s, y + 2f * s, z, 1.2f * s, 2.6f * s, 0.05f, jib);
        C(t, x - 1.4f * s, y + 0.45f * s, z, 1f * s, 0.35f * s, 0.8f * s, _p.Wood);
    }
}
