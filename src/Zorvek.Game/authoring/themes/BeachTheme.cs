using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>The beach: sand blocks along a sunny shore, palms, huts and umbrellas on the sand, the
/// sea with its surf behind, a lighthouse and sails out on the water.</summary>
public static class BeachTheme
{
    /// <summary>Where the first piece stands: well behind the runner's start, so the menu's view
    /// (which looks back along the track) is full; y is the basement ground.</summary>
    public static readonly Vector3 StartPoint = new(-40f, BasementGround.Top, 0f);

    public static readonly Vector3 SunLocation = new(-22f, 38f, 30f);

    public static readonly ThemeLighting Lighting = new(
        Ambient: new Color(0.56f, 0.56f, 0.6f),
        FogColor: Color.FromHex("#CFE5F4"), FogStart: 60f, FogEnd: 280f,
        SunColor: Color.FromHex("#FFF2DA"), SunIntensity: 1.05f,
        Exposure: 1.25f, SunSize: 0.05f);

    public const float Atmosphere = 0.85f;
    public static readonly Color SkyColor = Color.FromHex("#7FA2D6");
    public static readonly Color GroundColor = Color.FromHex("#D8BD88");
    public static readonly Color DustColor = Color.FromHex("#FFF1D2").WithAlpha(0.4f);

    /// <summary>Sunny white to coral.</summary>
    public static Gradient RunSparks() => new(
        [new(Color.FromHex("#FFFBEA"), 0f), new(Color.FromHex("#FFD23F"), 0.3f), new(Color.FromHex("#FF8C42"), 0.7f), new(Color.FromHex("#E8505B"), 1f)],
        [new(1f, 0f), new(0.9f, 0.6f), new(0f, 1f)]);

    /// <summary>White-hot through gold to red.</summary>
    public static Gradient HitSparks() => new(
        [new(Color.White, 0f), new(Color.FromHex("#FFE15C"), 0.25f), new(Color.FromHex("#FF7B25"), 0.65f), new(Color.FromHex("#D7263D"), 1f)],
        [new(1f, 0f), new(1f, 0.5f), new(0f, 1f)]);

    public static ThemeKit Build(Runtime rt, Transform sceneryRoot, ThemeMaterials mats, bool withScenery)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(sceneryRoot);
        ArgumentNullException.ThrowIfNull(mats);
        var start = rt.CreateObject("beach-start-point", sceneryRoot);
        start.Transform.Position = StartPoint;

        List<SceneObject> pool = [];
        SceneObject[] first = [];
        if (withScenery)
        {
            var pieces = new BeachPieces(rt, sceneryRoot, new BeachPalette());
            pool = pieces.Pool();
            // The welcome piece, then the lighthouse from the pool: both in the menu's view.
            first = [pieces.Welcome(), pool[BeachPieces.LighthouseIndex]];
        }
        return new ThemeKit
        {
            Pool = pool,
            FirstEnvList = first,
            StartPoint = start.Transform,
            CubeTex = ThemeTextures.BeachCube,
            EnemyTex = ThemeTextures.BeachEnemy,
            BasementTex = ThemeTextures.BeachBasement,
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
