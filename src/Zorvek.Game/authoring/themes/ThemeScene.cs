using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>The light of a theme that the environment manager does not set: ambient, fog, the sun's
/// colour and the sky's exposure and sun size.</summary>
public sealed record ThemeLighting(
    Color Ambient, Color FogColor, float FogStart, float FogEnd,
    Color SunColor, float SunIntensity, float Exposure, float SunSize);

/// <summary>
/// The environment of one scene load: sky, sun, floating dust, the beach's sea, the basement ground
/// that follows the camera, and an <see cref="EnvManager"/> filled with every theme of the table
/// (scenery pieces only for the theme of this load).
/// </summary>
public static class ThemeScene
{
    /// <summary>How many themes there are, as their table lists them.</summary>
    public static int ThemeCount => ThemeTable.Game.Count;

    /// <summary>Where the sun stands when a theme leaves it alone (under water): high, in front.</summary>
    public static readonly Vector3 DefaultSunLocation = new(-10f, 40f, 20f);

    /// <summary>The light of theme <paramref name="envIndex"/>.</summary>
    public static ThemeLighting Lighting(int envIndex) => ThemeLibrary.Game[envIndex].Lighting;

    /// <summary>
    /// Builds the environment for this load and returns its manager (on a new object "EnvManager").
    /// Every theme's textures, colours and gradients are filled in; scenery is built only for
    /// <paramref name="envIndex"/>, the others' pools stay empty.
    /// </summary>
    public static EnvManager Build(Runtime rt, ThemeMaterials mats, int envIndex)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(mats);
        var table = ThemeTable.Game;
        if (envIndex < 0 || envIndex >= table.Count)
            throw new ArgumentOutOfRangeException(nameof(envIndex), envIndex, "a theme index is " + EnvManager.DescribeThemes());

        var root = rt.CreateObject("EnvManager");
        var env = root.AddComponent<EnvManager>();
        env._cubeMat = mats.Cube;
        env._enemyMat = mats.Enemy;
        env._basementMat = mats.Basement;
        env._frontEnvCount = 3;
        env._rearEnvCount = 2;

        var scenery = rt.CreateObject("Scenery", root.Transform).Transform;
        env._themeRules = new EnvManager.ThemeRule[table.Count];
        for (int i = 0; i < table.Count; i++)
        {
            var holder = rt.CreateObject(table[i].Name, scenery).Transform;
            Fill(env, i, ThemeBuilder.Build(rt, holder, ThemeLibrary.Game[i], i == envIndex));
            env._themeRules[i] = new EnvManager.ThemeRule(table[i].Waves, table[i].Ambience);
        }

        var light = Lighting(envIndex);
        env._skyMat = BuildSky(rt, light);
        env._sun = BuildSun(rt, root.Transform, light, SunLocationOf(env, envIndex));
        env._dustFx = BuildDust(rt, root.Transform);
        env._waves = BeachSea.Build(rt, root.Transform);
        BasementGround.Build(rt, root.Transform, mats.Basement);
        ApplyAtmosphere(rt, light);
        return env;
    }

    public static string ThemeName(int envIndex) => ThemeTable.Game[envIndex].Name;

    /// <summary>Writes a built theme into the manager's fixed fields of theme <paramref name="envIndex"/>;
    /// an index that is no theme is refused, and nothing is written.</summary>
    public static void Fill(EnvManager env, int envIndex, BuiltTheme theme)
    {
        ArgumentNullException.ThrowIfNull(env);
        ArgumentNullException.ThrowIfNull(theme);
        var slot = env.Slot((EnvManager.EnvType)envIndex);
        slot.Pool = theme.Pool;
        slot.FirstEnvList = theme.FirstEnvList;
        slot.StartPoint = theme.StartPoint;
        slot.CubeTex = theme.CubeTex;
        slot.EnemyTex = theme.EnemyTex;
        slot.BasementTex = theme.BasementTex;
        slot.Atmosphere = theme.Atmosphere;
        slot.GroundColor = theme.GroundColor;
        slot.SkyColor = theme.SkyColor;
        slot.DustColor = theme.DustColor;
        slot.RunSparks = theme.RunSparks;
        slot.HitSparks = theme.HitSparks;
        if (slot.KeepsSunLocation) slot.SunLocation = theme.SunLocation ?? DefaultSunLocation;
    }

    private static Vector3 SunLocationOf(EnvManager env, int envIndex)
    {
        var slot = env.Slot((EnvManager.EnvType)envIndex);
        return slot.KeepsSunLocation ? slot.SunLocation : DefaultSunLocation;
    }

    private static Material BuildSky(Runtime rt, ThemeLighting light)
    {
        var sky = new Material("sky", ShaderKind.Sky);
        sky.SetFloat("_Exposure", light.Exposure);
        sky.SetFloat("_SunSize", light.SunSize);
        rt.Render.Skybox = sky;
        return sky;
    }

    /// <summary>The sun hangs under a rig that keeps level with the camera, so the light on the track
    /// is the same all the way; <see cref="SunAim"/> points it at the rig.</summary>
    private static SceneObject BuildSun(Runtime rt, Transform parent, ThemeLighting light, Vector3 location)
    {
        var rig = rt.CreateObject("SunRig", parent);
        rig.AddComponent<FollowCameraX>();
        var sun = rt.CreateObject("Sun", rig.Transform);
        sun.Transform.LocalPosition = location;
        sun.AddComponent(new DirectionalLight { Color = light.SunColor, Intensity = light.SunIntensity });
        sun.AddComponent<SunAim>();
        return sun;
    }

    /// <summary>Motes drifting slowly upwards through the whole view, left in the world as the
    /// runner passes; the theme gives their colour.</summary>
    private static ParticleSystem BuildDust(Runtime rt, Transform parent)
    {
        var obj = rt.CreateObject("Dust", parent);
        // Behind the track only, so no mote drifts large across the lens.
        obj.Transform.Position = new Vector3(0f, 2.5f, -9f);
        obj.AddComponent(new FollowCameraX { _offset = 6f });
        return obj.AddComponent(new ParticleSystem
        {
            Shape = ParticleShape.Box(new Vector3(48f, 12f, 15f)),
            SimulationSpace = ParticleSimulationSpace.World,
            EmissionRate = 14f,
            StartLifetime = new FloatRange(6f, 10f),
            StartSpeed = new FloatRange(0.08f, 0.35f),
            StartSize = new FloatRange(0.035f, 0.085f),
            StartRotation = new FloatRange(0f, 90f),
            MaxParticles = 240,
            ColorOverLifetime = new Gradient(
                [new(Color.White, 0f)],
                [new(0f, 0f), new(0.9f, 0.2f), new(0.9f, 0.75f), new(0f, 1f)]),
            Material = new Material("dust", ShaderKind.Unlit),
        });
    }

    private static void ApplyAtmosphere(Runtime rt, ThemeLighting light)
    {
        rt.Render.AmbientLight = light.Ambient;
        rt.Render.Fog = true;
        rt.Render.FogColor = light.FogColor;
        rt.Render.FogStart = light.FogStart;
        rt.Render.FogEnd = light.FogEnd;
    }
}

/// <summary>The ground under and behind the track: rows of tiles drawn with the theme's basement
/// material, deeper and wider the further back they lie. The set keeps level with the camera in
/// whole steps of the widest tile, so the tiles never seem to slide.</summary>
public static class BasementGround
{
    /// <summary>Top of the ground: the underside of the track's two rows of ground blocks.</summary>
    public const float Top = -2f;
    /// <summary>Front face of the ground, just behind the track's blocks.</summary>
    public const float Front = -0.75f;

    // Each row: depth, tile width, half the width the row covers. The front row is tall, so its
    // face fills the view under the track.
    private static readonly (float Depth, float TileWidth, float HalfWidth, float Height)[] Rows =
    [
        (4f, 4f, 60f, 12f),
        (6f, 4f, 64f, 2f),
        (8f, 8f, 72f, 2f),
        (12f, 8f, 80f, 2f),
        (16f, 16f, 96f, 2f),
        (80f, 16f, 144f, 2f),
    ];

    public static SceneObject Build(Runtime rt, Transform parent, Material basement)
    {
        var ground = rt.CreateObject("Basement", parent);
        ground.AddComponent(new FollowCameraX { _snap = 16f });
        float z = Front;
        foreach (var (depth, tileWidth, halfWidth, height) in Rows)
        {
            for (float x = -halfWidth; x < halfWidth; x += tileWidth)
                SceneryPiece.Cube(rt, ground.Transform,
                    new Vector3(x + tileWidth * 0.5f, Top - height * 0.5f, z - depth * 0.5f),
                    new Vector3(tileWidth, height, depth), basement);
            z -= depth;
        }
        return ground;
    }
}

/// <summary>Shapes the themes' scenery pieces share, built of unit cubes with shared materials.
/// Positions are local to the piece: y 0 is the basement ground, z is world depth.</summary>
public static class SceneryShapes
{
    /// <summary>A stepped mound (dune, cone, hill): <paramref name="steps"/> boxes, each narrower and
    /// shallower than the one below; <paramref name="top"/> is the last step's share of the base.</summary>
    public static void Mound(Runtime rt, Transform parent, Vector3 foot, float width, float depth, float height, int steps, float top, Material material, Material? capMaterial = null)
    {
        float stepH = height / steps;
        for (int i = 0; i < steps; i++)
        {
            float k = steps == 1 ? 1f : 1f - (1f - top) * i / (steps - 1);
            var m = i == steps - 1 && capMaterial != null ? capMaterial : material;
            SceneryPiece.Cube(rt, parent, foot + new Vector3(0f, stepH * (i + 0.5f), 0f), new Vector3(width * k, stepH, depth * k), m);
        }
    }

    /// <summary>A rough rock: a main block and a smaller one leaning on it, turned a little.</summary>
    public static void Rock(Runtime rt, Transform parent, Vector3 foot, float size, Material main, Material side, GameRandom rnd)
    {
        float yaw = rnd.Range(-35f, 35f), tilt = rnd.Range(-12f, 12f);
        SceneryPiece.Cube(rt, parent, foot + new Vector3(0f, size * 0.4f, 0f), new Vector3(size * 1.2f, size * 0.85f, size), main, new Vector3(0f, yaw, tilt));
        SceneryPiece.Cube(rt, parent, foot + new Vector3(size * 0.55f, size * 0.25f, size * 0.2f), new Vector3(size * 0.6f, size * 0.5f, size * 0.6f), side, new Vector3(tilt, yaw + 25f, -tilt));
    }

    /// <summary>A palm: a curved trunk of stacked blocks and a crown of drooping fronds. About
    /// <c>height / 0.8 + 9</c> cubes.</summary>
    public static void Palm(Runtime rt, Transform parent, Vector3 foot, float height, float lean, Material trunk, Material trunkDark, Material leaf, Material leafDark, Material nut)
    {
        int segments = Math.Max(3, (int)MathF.Round(height / 0.8f));
        Vector3 top = foot;
        for (int i = 0; i < segments; i++)
        {
            float t = (i + 0.5f) / segments;
            var at = foot + new Vector3(lean * t * t * height, height * t, 0f);
            float slope = DetMath.Atan(2f * lean * t) * (180f / MathF.PI);
            float w = 0.5f - 0.12f * t;
            SceneryPiece.Cube(rt, parent, at, new Vector3(w, height / segments * 1.05f, w), i % 2 == 0 ? trunk : trunkDark, new Vector3(0f, 0f, -slope));
            top = at;
        }
        top += new Vector3(lean * 0.3f, height / segments * 0.5f, 0f);
        for (int k = 0; k < 6; k++)
        {
            float yaw = k * 60f + 15f;
            float droop = k % 2 == 0 ? -28f : -18f;
            var rot = Transform.FromEuler(new Vector3(0f, yaw, droop));
            var centre = top + DetMath.Rotate(new Vector3(1.15f, 0f, 0f), rot);
            SceneryPiece.Cube(rt, parent, centre, new Vector3(2.5f, 0.2f, 0.75f), k % 2 == 0 ? leaf : leafDark, new Vector3(0f, yaw, droop));
        }
        // The heart of the crown, so it reads full from the side too.
        SceneryPiece.Cube(rt, parent, top + new Vector3(0f, 0.1f, 0f), new Vector3(0.8f, 0.45f, 0.8f), leafDark, new Vector3(0f, 45f, 0f));
        SceneryPiece.Cube(rt, parent, top + new Vector3(0.2f, -0.3f, 0.25f), new Vector3(0.3f, 0.3f, 0.3f), nut);
        SceneryPiece.Cube(rt, parent, top + new Vector3(-0.22f, -0.34f, 0.1f), new Vector3(0.28f, 0.28f, 0.28f), nut);
    }

    /// <summary>A plume rising from a point: smoke, steam or sparks, by the colours and sizes given.</summary>
    public static ParticleSystem Plume(Runtime rt, Transform parent, Vector3 at, Material material, ColorRange color, Gradient overLife,
        float rate, FloatRange size, FloatRange speed, FloatRange lifetime, float spread = 12f, float radius = 0.3f, float gravity = 0f)
    {
        var obj = rt.CreateObject("plume", parent);
        obj.Transform.LocalPosition = at;
        return obj.AddComponent(new ParticleSystem
        {
            Shape = ParticleShape.Cone(spread, radius),
            SimulationSpace = ParticleSimulationSpace.World,
            EmissionRate = rate,
            StartColor = color,
            StartSize = size,
            StartSpeed = speed,
            StartLifetime = lifetime,
            StartRotation = new FloatRange(0f, 90f),
            GravityModifier = gravity,
            ColorOverLifetime = overLife,
            SizeOverLifetime = Zorvek.Engine.Animation.Curve.Linear(0f, 0.6f, 1f, 1.8f),
            MaxParticles = 120,
            Material = material,
        });
    }
}
