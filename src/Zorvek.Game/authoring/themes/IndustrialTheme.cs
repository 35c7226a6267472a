using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Themes.Industrial;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>
/// The factory district: smoking chimneys, cranes, turning gears and a pit-head wheel, tanks, pipes,
/// warehouses and a conveyor under a hazy orange-grey sky; riveted steel blocks underfoot and welding
/// sparks at the runner's heels.
/// </summary>
public static class IndustrialTheme
{
    // The scene-wide look this theme wants; the theme scene applies it.
    public static readonly Color FogColor = Color.FromHex("#B09884");
    public const float FogStart = 18f;
    public const float FogEnd = 85f;
    public static readonly Color AmbientLight = new(0.46f, 0.42f, 0.4f);
    public static readonly Color SunColor = Color.FromHex("#FFC98F");
    public const float SunIntensity = 0.95f;

    public static readonly Color SkyColor = Color.FromHex("#9E8672");
    public static readonly Color GroundColor = Color.FromHex("#5A4A3E");
    public const float Atmosphere = 2.5f;
    /// <summary>Soot in the air.</summary>
    public static readonly Color DustColor = new(0.24f, 0.21f, 0.19f, 0.75f);
    /// <summary>A low afternoon sun from the front right, warming the faces the camera sees.</summary>
    public static readonly Vector3 SunLocation = new(35f, 38f, 22f);
    /// <summary>Where the first piece stands: on the basement ground, well behind the start, and the
    /// whole yard set back from the track so even its nearest props show their feet on the ground
    /// behind it. Any nearer, a fence post or a crate reads as a block standing on the lane.</summary>
    public static readonly Vector3 StartAt = new(-30f, -2f, -3.5f);

    /// <summary>All of the above light in the form the theme scene reads.</summary>
    public static ThemeLighting Lighting { get; } = new(AmbientLight, FogColor, FogStart, FogEnd, SunColor, SunIntensity, Exposure: 1.15f, SunSize: 0.03f);

    public static Gradient RunSparks() => new(
        [new(Color.White, 0f), new(Color.FromHex("#FFF0A0"), 0.25f), new(Color.FromHex("#FFB020"), 0.6f), new(Color.FromHex("#B84A10"), 1f)],
        [new(1f, 0f), new(0.9f, 0.6f), new(0f, 1f)]);

    public static Gradient HitSparks() => new(
        [new(Color.White, 0f), new(Color.FromHex("#FFFBE0"), 0.2f), new(Color.FromHex("#FFD84A"), 0.55f), new(Color.FromHex("#FF8A1E"), 1f)],
        [new(1f, 0f), new(1f, 0.5f), new(0f, 1f)]);

    public static ThemeKit Build(Runtime rt, Transform sceneryRoot, ThemeMaterials mats, bool withScenery)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(sceneryRoot);
        ArgumentNullException.ThrowIfNull(mats);

        var start = rt.CreateObject("IndustrialStart", sceneryRoot);
        start.Transform.LocalPosition = StartAt;
        var pool = new List<SceneObject>();
        SceneObject[] first = [];
        if (withScenery)
        {
            var pieces = new IndustrialPieces(rt, sceneryRoot, new IndustrialMaterials());
            first = [pieces.FactoryGate()];
            pool.Add(pieces.Chimneys());
            pool.Add(pieces.Gantry());
            pool.Add(pieces.GearWorks());
            pool.Add(pieces.Headframe());
            pool.Add(pieces.TankFarm());
            pool.Add(pieces.Pipeworks());
            pool.Add(pieces.Warehouse());
            pool.Add(pieces.ConveyorLine());
        }

        return new ThemeKit
        {
            Pool = pool,
            FirstEnvList = first,
            StartPoint = start.Transform,
            CubeTex = ThemeTextures2.IndustrialCube,
            EnemyTex = ThemeTextures2.IndustrialEnemy,
            BasementTex = ThemeTextures2.IndustrialBasement,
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
