using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>The volcano: basalt blocks with glowing cracks under a smouldering sky, smoking cones,
/// lava rivers and falls, obsidian spires and fields of cooled flow.</summary>
public static class VolcanoTheme
{
    public static readonly Vector3 StartPoint = new(-40f, BasementGround.Top, 0f);

    /// <summary>Low on the right: long warm light across the blocks' faces.</summary>
    public static readonly Vector3 SunLocation = new(24f, 22f, 26f);

    public static readonly ThemeLighting Lighting = new(
        Ambient: new Color(0.5f, 0.36f, 0.33f),
        FogColor: Color.FromHex("#6E3424"), FogStart: 28f, FogEnd: 140f,
        SunColor: Color.FromHex("#FFB27A"), SunIntensity: 0.95f,
        Exposure: 1.1f, SunSize: 0.06f);

    public const float Atmosphere = 2.6f;
    public static readonly Color SkyColor = Color.FromHex("#8C4232");
    public static readonly Color GroundColor = Color.FromHex("#3A2E2A");
    public static readonly Color DustColor = Color.FromHex("#FF8A3A").WithAlpha(0.85f);

    /// <summary>Yellow-white to deep red: sparks struck off hot stone.</summary>
    public static Gradient RunSparks() => new(
        [new(Color.FromHex("#FFF1B8"), 0f), new(Color.FromHex("#FFB02E"), 0.3f), new(Color.FromHex("#FF5A1F"), 0.7f), new(Color.FromHex("#8E1B10"), 1f)],
        [new(1f, 0f), new(0.9f, 0.6f), new(0f, 1f)]);

    /// <summary>White through orange to smoky red.</summary>
    public static Gradient HitSparks() => new(
        [new(Color.White, 0f), new(Color.FromHex("#FFC145"), 0.2f), new(Color.FromHex("#FF4A17"), 0.6f), new(Color.FromHex("#5E1610"), 1f)],
        [new(1f, 0f), new(1f, 0.45f), new(0f, 1f)]);

    public static ThemeKit Build(Runtime rt, Transform sceneryRoot, ThemeMaterials mats, bool withScenery)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(sceneryRoot);
        ArgumentNullException.ThrowIfNull(mats);
        var start = rt.CreateObject("volcano-start-point", sceneryRoot);
        start.Transform.Position = StartPoint;

        List<SceneObject> pool = [];
        SceneObject[] first = [];
        if (withScenery)
        {
            var pieces = new VolcanoPieces(rt, sceneryRoot, new VolcanoPalette());
            pool = pieces.Pool();
            // Basalt columns open, then the great cone from the pool: both in the menu's view.
            first = [pieces.Columns(), pool[VolcanoPieces.ConeIndex]];
            pieces.Skyline();
        }
        return new ThemeKit
        {
            Pool = pool,
            FirstEnvList = first,
            StartPoint = start.Transform,
            CubeTex = ThemeTextures.VolcanoCube,
            EnemyTex = ThemeTextures.VolcanoEnemy,
            BasementTex = ThemeTextures.VolcanoBasement,
            Atmosphere = Atmosphere,
            GroundColor = GroundColor,
            SkyColor = SkyColor,
            DustColor = DustColor,
            RunSparks = RunSparks(),
            HitSparks = HitSparks(),
            SunLocation = SunLocation,
        };
    }
}
