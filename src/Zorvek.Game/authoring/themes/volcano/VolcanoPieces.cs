using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>The volcano's shared materials. Lava is unlit, so it glows whatever the sun does.</summary>
public sealed class VolcanoPalette
{
    public readonly Material Basalt = new("volcano-basalt") { Color = Color.FromHex("#3A302D") };
    public readonly Material BasaltLight = new("volcano-basalt-light") { Color = Color.FromHex("#52453F") };
    public readonly Material Ash = new("volcano-ash") { Color = Color.FromHex("#6A5E57") };
    public readonly Material AshLight = new("volcano-ash-light") { Color = Color.FromHex("#857467") };
    public readonly Material Crust = new("volcano-crust") { Color = Color.FromHex("#4A2C25") };
    public readonly Material Obsidian = new("volcano-obsidian") { Color = Color.FromHex("#221A2C") };
    public readonly Material ObsidianSheen = new("volcano-obsidian-sheen") { Color = Color.FromHex("#4B3A63") };
    public readonly Material Charred = new("volcano-charred") { Color = Color.FromHex("#1E1715") };
    public readonly Material Sulfur = new("volcano-sulfur") { Color = Color.FromHex("#D9C13F") };
    public readonly Material Lava = new("volcano-lava", ShaderKind.Unlit) { Color = Color.FromHex("#FF5E1A") };
    public readonly Material LavaHot = new("volcano-lava-hot", ShaderKind.Unlit) { Color = Color.FromHex("#FFB43C") };
    public readonly Material LavaDeep = new("volcano-lava-deep", ShaderKind.Unlit) { Color = Color.FromHex("#D8341A") };
    public readonly Material Smoke = new("volcano-smoke", ShaderKind.Unlit);
    /// <summary>A cone's flanks, dark at the foot to ash-grey near the crater.</summary>
    public readonly Material[] ConeShades =
    [
        new("volcano-cone-0") { Color = Color.FromHex("#342A27") },
        new("volcano-cone-1") { Color = Color.FromHex("#40342F") },
        new("volcano-cone-2") { Color = Color.FromHex("#4E403A") },
        new("volcano-cone-3") { Color = Color.FromHex("#5F5048") },
    ];
    public readonly Material Spark = new("volcano-spark", ShaderKind.Unlit);

    public readonly Gradient SmokeFade = new(
        [new(Color.White, 0f), new(new Color(0.8f, 0.78f, 0.76f), 1f)],
        [new(0f, 0f), new(0.75f, 0.15f), new(0.5f, 0.6f), new(0f, 1f)]);

    public readonly Gradient SparkFade = new(
        [new(Color.White, 0f), new(new Color(1f, 0.5f, 0.2f), 1f)],
        [new(1f, 0f), new(0.9f, 0.6f), new(0f, 1f)]);
}

/// <summary>
/// The volcano's scenery pieces. Piece space: x along the track from the piece's start, y 0 on the
/// basement ground, z world depth; near things stand at z −4 to −10, far cones at −25 to −45.
/// </summary>
public sealed class VolcanoPieces
{
    /// <summary>The great cone's place in <see cref="Pool"/> (it also opens the run).</summary>
    public const int ConeIndex = 0;

    private readonly Runtime _rt;
    private readonly Transform _root;
    private readonly VolcanoPalette _p;
    private readonly GameRandom _rnd = new(13);

    public VolcanoPieces(Runtime rt, Transform root, VolcanoPalette palette)
    {
        _rt = rt;
        _root = root;
        _p = palette;
    }

    public List<SceneObject> Pool() =>
        [GreatCone(), LavaRocks(), ObsidianSpires(), Vents(), LavaFlow(), TwinPeaks(), LavaFall()];

    private Transform Piece(string name, float length) => SceneryPiece.Create(_rt, _root, "volcano-" + name, length).Transform;

    private void C(Transform t, float x, float y, float z, float sx, float sy, float sz, Material m, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        SceneryPiece.Cube(_rt, t, new Vector3(x, y, z), new Vector3(sx, sy, sz), m, new Vector3(pitch, yaw, roll));

    private void Rock(Transform t, float x, float z, float size, float baseY = 0f) =>
        SceneryShapes.Rock(_rt, t, new Vector3(x, baseY, z), size, _p.Basalt, _p.BasaltLight, _rnd);

    private void Smoke(Transform t, float x, float y, float z, float scale)
    {
        SceneryShapes.Plume(_rt, t, new Vector3(x, y, z), _p.Smoke,
            new ColorRange(Color.FromHex("#4A4240").WithAlpha(0.8f), Color.FromHex("#6E625C").WithAlpha(0.7f)), _p.SmokeFade,
            rate: 6f * scale, size: new FloatRange(0.8f * scale, 1.6f * scale), speed: new FloatRange(0.8f * scale, 1.6f * scale),
            lifetime: new FloatRange(4f, 6f), spread: 14f, radius: 0.5f * scale);
    }

    private void Sparks(Transform t, float x, float y, float z, float scale)
    {
        SceneryShapes.Plume(_rt, t, new Vector3(x, y, z), _p.Spark,
            new ColorRange(Color.FromHex("#FFD36A"), Color.FromHex("#FF6A1F")), _p.SparkFade,
            rate: 10f * scale, size: new FloatRange(0.07f, 0.16f), speed: new FloatRange(2f * scale, 4.5f * scale),
            lifetime: new FloatRange(0.8f, 1.6f), spread: 30f, radius: 0.4f * scale, gravity: 0.35f);
    }

    /// <summary>A stepped volcanic cone, steep near the crater, with a lava-filled crater and
    /// (optionally) a lava stream down its front; <c>2 × steps + 1</c> cubes at most.</summary>
    private void Cone(Transform t, float x, float z, float width, float height, int steps, bool stream)
    {
        float stepH = height / steps;
        var shades = _p.ConeShades;
        float k = 1f;
        for (int i = 0; i < steps; i++)
        {
            // Wide flanks that close in faster towards the top.
            float f = i / (float)(steps - 1);
            k = 1f - 0.8f * MathF.Pow(f, 0.75f);
            C(t, x, stepH * (i + 0.5f), z, width * k, stepH * 1.001f, width * 0.75f * k, shades[Math.Min(shades.Length - 1, i * shades.Length / steps)]);
            // The stream runs down the step's front face, narrowing as it falls.
            if (stream && i < steps - 1)
                C(t, x + 0.25f * (i % 2), stepH * (i + 0.5f), z + width * 0.375f * k + 0.03f, 0.9f - 0.06f * i, stepH * 1.02f, 0.06f, i % 2 == 0 ? _p.Lava : _p.LavaHot);
        }
        C(t, x, height + 0.01f, z, width * k * 0.65f, 0.06f, width * 0.75f * k * 0.6f, _p.Lava);
    }

    /// <summary>A ridge of far mountains that drifts slowly with the camera, one glowing peak among
    /// them: depth behind the stream of pieces. Not a piece; it stays for the whole run.</summary>
    public SceneObject Skyline()
    {
        // Six mountains repeat every period; the ridge reaches from 200 units left of its origin
        // (the menu looks back along the track) to a period beyond 100 right, whatever its lag.
        const float spacing = 26f, period = 6 * spacing;
        var ridge = _rt.CreateObject("volcano-skyline", _root);
        ridge.Transform.Position = new Vector3(0f, BasementGround.Top, -105f);
        ridge.AddComponent(new FollowCameraX { _factor = 0.85f, _wrap = period });
        var far = new Material("volcano-far-ridge") { Color = Color.FromHex("#3A2623") };
        var t = ridge.Transform;
        for (int i = -8; i * spacing < 100f + period; i++)
        {
            int k = ((i % 6) + 6) % 6;
            float x = i * spacing + k * 3f;
            float h = 6f + (k * 53 % 7);
            float w = 30f + (k * 29 % 11);
            float z = -(k % 3) * 7f;
            SceneryShapes.Mound(_rt, t, new Vector3(x, 0f, z), w, 12f, h, 5, 0.12f, far);
            if (k == 2) C(t, x, h + 0.05f, z, w * 0.1f, 0.2f, 1.5f, _p.Lava);
        }
        return ridge;
    }

    // ---- the pieces -------------------------------------------------------------------------

    /// <summary>The opening: a causeway of basalt columns, a smoking cone far behind.</summary>
    public SceneObject Columns()
    {
        var t = Piece("columns", 20f);
        for (int i = 0; i < 9; i++)
            for (int row = 0; row < 3; row++)
            {
                float h = 1.2f + 2.6f * (0.5f + 0.5f * MathF.Sin(i * 1.3f + row * 2.1f)) + row * 0.8f;
                float x = 7f + i * 1.05f + row * 0.5f, z = -5f - row * 1.05f;
                C(t, x, h * 0.5f, z, 1f, h, 1f, (i + row) % 2 == 0 ? _p.Basalt : _p.BasaltLight);
                if ((i + row) % 3 == 0) C(t, x, h + 0.03f, z, 0.8f, 0.06f, 0.8f, _p.Ash);
            }
        C(t, 11.5f, 0.05f, -8.8f, 8f, 0.1f, 1f, _p.Lava);
        Cone(t, 13f, -34f, 16f, 8f, 7, stream: false);
        Smoke(t, 13f, 8.2f, -34f, 2f);
        Rock(t, 3f, -6f, 1.3f);
        return t.SceneObject;
    }

    private SceneObject GreatCone()
    {
        var t = Piece("great-cone", 22f);
        Cone(t, 12f, -32f, 24f, 12f, 9, stream: true);
        Smoke(t, 12f, 12.3f, -32f, 2.6f);
        Sparks(t, 12f, 12.2f, -32f, 2f);
        // Where the stream reaches the plain it spreads into a pool.
        C(t, 12.3f, 0.03f, -22.5f, 5f, 0.08f, 3f, _p.Lava);
        C(t, 12.3f, 0.07f, -22.5f, 3f, 0.06f, 1.8f, _p.LavaHot);
        Rock(t, 4f, -5f, 1.4f);
        Rock(t, 18f, -8f, 1.8f);
        Rock(t, 7f, -12f, 1.1f);
        return t.SceneObject;
    }

    private SceneObject LavaRocks()
    {
        var t = Piece("lava-rocks", 16f);
        for (int i = 0; i < 5; i++)
        {
            float x = 2f + i * 3f, z = -5f - (i % 2) * 3f;
            float s = 1f + 0.35f * (i % 3);
            Rock(t, x, z, s);
            // A glowing split in the rock's face, and lava pooled round every other one.
            C(t, x - 0.1f, s * 0.45f, z + s * 0.52f, 0.14f, s * 0.7f, 0.04f, _p.LavaHot, roll: 10f - i * 6f);
            if (i % 2 == 0) C(t, x + 0.3f, 0.03f, z + 0.2f, s * 2.2f, 0.06f, s * 1.6f, _p.Lava, yaw: 15f * i);
            if (i % 2 == 1) Sparks(t, x + s * 0.6f, 0.1f, z + s * 0.6f, 0.5f);
        }
        // A ridge behind, cracked along its crest.
        SceneryShapes.Mound(_rt, t, new Vector3(8f, 0f, -16f), 16f, 5f, 2.4f, 3, 0.5f, _p.Basalt, _p.BasaltLight);
        C(t, 8f, 2.45f, -16f, 6f, 0.12f, 0.6f, _p.LavaHot);
        C(t, 6f, 1.2f, -13.5f + 0.02f, 0.14f, 1.4f, 0.05f, _p.Lava, roll: 20f);
        C(t, 11f, 1f, -13.5f + 0.02f, 0.14f, 1.6f, 0.05f, _p.LavaHot, roll: -15f);
        Sparks(t, 8f, 2.5f, -16f, 0.7f);
        Cone(t, 4f, -40f, 12f, 6f, 6, stream: false);
        Smoke(t, 4f, 6.2f, -40f, 1.6f);
        return t.SceneObject;
    }

    private SceneObject ObsidianSpires()
    {
        var t = Piece("obsidian-spires", 18f);
        for (int i = 0; i < 8; i++)
        {
            float x = 1.5f + i * 2.1f + (i % 2) * 0.6f;
            float z = -10f - (i * 7 % 5) * 3.5f;
            float h = 3f + (i * 5 % 7);
            float lean = (i % 3 - 1) * 7f;
            float w = 0.9f + 0.25f * (i % 3);
            C(t, x, h * 0.45f, z, w, h, w, _p.Obsidian, yaw: 45f, roll: lean);
            C(t, x + 0.05f, h * 0.4f, z + 0.05f, w * 0.4f, h * 0.8f, w * 1.05f, _p.ObsidianSheen, yaw: 45f, roll: lean);
            C(t, x, 0.25f, z, w * 1.8f, 0.5f, w * 1.6f, _p.Basalt, yaw: 20f);
        }
        C(t, 9f, 0.04f, -7f, 6f, 0.08f, 0.7f, _p.LavaDeep, yaw: 8f);
        Rock(t, 4f, -5f, 1f);
        Rock(t, 14f, -6f, 1.3f);
        return t.SceneObject;
    }

    private SceneObject Vents()
    {
        var t = Piece("vents", 20f);
        (float X, float Z, float S)[] vents = [(4f, -6f, 1f), (11f, -10f, 1.4f), (17f, -7f, 0.8f)];
        foreach (var (x, z, s) in vents)
        {
            SceneryShapes.Mound(_rt, t, new Vector3(x, 0f, z), 3.2f * s, 3f * s, 1.4f * s, 3, 0.35f, _p.Ash, _p.Crust);
            C(t, x, 1.42f * s, z, 0.45f * s, 0.05f, 0.4f * s, _p.LavaHot);
            Smoke(t, x, 1.5f * s, z, 0.9f * s);
            C(t, x + 1.6f * s, 0.03f, z + 0.8f, 1.2f * s, 0.06f, 0.9f * s, _p.Sulfur, yaw: 20f);
        }
        Sparks(t, 11f, 2f, -10f, 0.8f);
        SceneryShapes.Mound(_rt, t, new Vector3(9f, 0f, -22f), 20f, 6f, 2.5f, 3, 0.55f, _p.Ash, _p.AshLight);
        Rock(t, 7.5f, -4.5f, 0.8f);
        return t.SceneObject;
    }

    private SceneObject LavaFlow()
    {
        var t = Piece("lava-flow", 24f);
        // Cooled plates of crust, fire showing through the cracks in their faces.
        for (int i = 0; i < 7; i++)
        {
            float x = 2f + i * 3.1f, z = -6f - (i % 3) * 1.8f;
            float yaw = (i % 3 - 1) * 9f;
            C(t, x, 0.22f, z, 2.8f, 0.44f, 2f, i % 2 == 0 ? _p.Crust : _p.Basalt, yaw: yaw);
            C(t, x + 0.3f, 0.45f, z, 0.12f, 0.02f, 1.8f, _p.LavaHot, yaw: yaw + 15f);
            C(t, x - 0.2f, 0.22f, z + 1.02f, 1.6f, 0.08f, 0.04f, _p.Lava, yaw: yaw, roll: 6f);
        }
        // A live river further back, between low banks.
        C(t, 12f, 0.05f, -15f, 24.2f, 0.1f, 3.6f, _p.Lava);
        C(t, 12f, 0.09f, -15f, 24.2f, 0.06f, 1.4f, _p.LavaHot);
        C(t, 12f, 0.12f, -12.8f, 24.2f, 0.24f, 0.8f, _p.Basalt);
        C(t, 12f, 0.3f, -17.3f, 24.2f, 0.6f, 1f, _p.Basalt);
        Sparks(t, 6f, 0.2f, -15f, 0.6f);
        Sparks(t, 18f, 0.2f, -15f, 0.6f);
        SceneryShapes.Mound(_rt, t, new Vector3(14f, 0f, -27f), 18f, 8f, 5f, 4, 0.4f, _p.Basalt, _p.Ash);
        Rock(t, 22f, -4.5f, 1f);
        return t.SceneObject;
    }

    private SceneObject TwinPeaks()
    {
        var t = Piece("twin-peaks", 20f);
        Cone(t, 5f, -38f, 16f, 9f, 8, stream: false);
        Cone(t, 15f, -30f, 14f, 7f, 7, stream: true);
        Smoke(t, 5f, 9.2f, -38f, 2f);
        Smoke(t, 15f, 7.2f, -30f, 1.6f);
        SceneryShapes.Mound(_rt, t, new Vector3(9f, 0f, -15f), 14f, 4f, 1.6f, 4, 0.4f, _p.Basalt, _p.Ash);
        // A charred tree near the track.
        C(t, 5f, 1.3f, -5f, 0.3f, 2.6f, 0.3f, _p.Charred, roll: 4f);
        C(t, 5.5f, 2.3f, -5f, 1.2f, 0.15f, 0.15f, _p.Charred, roll: 35f);
        C(t, 4.6f, 2f, -5f, 0.9f, 0.12f, 0.12f, _p.Charred, roll: -40f);
        C(t, 5.2f, 2.8f, -5f, 0.6f, 0.1f, 0.1f, _p.Charred, roll: 60f);
        Rock(t, 12f, -6f, 1.2f);
        C(t, 14f, 0.04f, -7.5f, 3f, 0.08f, 0.5f, _p.Lava, yaw: -12f);
        return t.SceneObject;
    }

    private SceneObject LavaFall()
    {
        var t = Piece("lava-fall", 22f);
        // A stepped cliff with lava spilling over its lip into a pool at its foot.
        C(t, 11f, 3f, -20f, 18f, 6f, 4f, _p.Basalt);
        C(t, 9f, 6.8f, -20.5f, 12f, 1.6f, 3f, _p.BasaltLight);
        C(t, 10f, 8.1f, -21f, 6f, 1f, 2f, _p.Basalt);
        C(t, 10f, 5.4f, -17.97f, 1.6f, 4.2f, 0.06f, _p.Lava);
        C(t, 10.1f, 5f, -17.93f, 0.6f, 4.6f, 0.05f, _p.LavaHot);
        C(t, 10f, 7.62f, -19f, 1.6f, 0.06f, 2f, _p.Lava);
        C(t, 15f, 2f, -17.97f, 0.7f, 3f, 0.06f, _p.LavaDeep);
        C(t, 10f, 0.05f, -16.5f, 6f, 0.1f, 3f, _p.Lava);
        C(t, 10f, 0.09f, -16.5f, 3.5f, 0.06f, 1.6f, _p.LavaHot);
        Smoke(t, 10f, 0.4f, -16.5f, 1.2f);
        Sparks(t, 10f, 0.2f, -16.5f, 1f);
        Rock(t, 4f, -6f, 1.5f);
        Rock(t, 17f, -5f, 1.1f);
        Rock(t, 19.5f, -9f, 1.7f);
        return t.SceneObject;
    }
}
