using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Themes.Underwater;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>
/// The sea floor: coral gardens, swaying kelp, a broken wreck, rock arches, anemones, bubbling vents
/// and sunken ruins in a deep teal murk, mossy stone blocks underfoot and cyan sparks at the heels.
/// The sun is left where it is: under water there is only the glow from above.
/// </summary>
public static class UnderwaterTheme
{
    // The scene-wide look this theme wants; the theme scene applies it.
    public static readonly Color FogColor = Color.FromHex("#1F6A7A");
    public const float FogStart = 10f;
    public const float FogEnd = 64f;
    public static readonly Color AmbientLight = new(0.42f, 0.58f, 0.64f);
    public static readonly Color SunColor = Color.FromHex("#BDEFFF");
    public const float SunIntensity = 0.75f;

    public static readonly Color SkyColor = Color.FromHex("#2E7F8C");
    public static readonly Color GroundColor = Color.FromHex("#2F5A63");
    /// <summary>Thick: the light is scattered all the way down.</summary>
    public const float Atmosphere = 1.15f;
    /// <summary>Pale bubbles and specks drifting up.</summary>
    public static readonly Color DustColor = new(0.82f, 0.96f, 1f, 0.6f);
    /// <summary>Where the first piece stands: on the sea floor, well behind the start.</summary>
    public static readonly Vector3 StartAt = new(-30f, -2f, 0f);

    /// <summary>All of the above light in the form the theme scene reads. No sun disc under water.</summary>
    public static ThemeLighting Lighting { get; } = new(AmbientLight, FogColor, FogStart, FogEnd, SunColor, SunIntensity, Exposure: 1.0f, SunSize: 0f);

    public static Gradient RunSparks() => new(
        [new(Color.White, 0f), new(Color.FromHex("#C8FAFF"), 0.3f), new(Color.FromHex("#4FD8F0"), 0.7f), new(Color.FromHex("#1A7FA0"), 1f)],
        [new(1f, 0f), new(0.85f, 0.6f), new(0f, 1f)]);

    public static Gradient HitSparks() => new(
        [new(Color.White, 0f), new(Color.FromHex("#E6FEFF"), 0.2f), new(Color.FromHex("#7CEBFF"), 0.55f), new(Color.FromHex("#2AA8D0"), 1f)],
        [new(1f, 0f), new(1f, 0.5f), new(0f, 1f)]);

    public static ThemeKit Build(Runtime rt, Transform sceneryRoot, ThemeMaterials mats, bool withScenery)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(sceneryRoot);
        ArgumentNullException.ThrowIfNull(mats);

        var start = rt.CreateObject("UnderwaterStart", sceneryRoot);
        start.Transform.LocalPosition = StartAt;
        var pool = new List<SceneObject>();
        SceneObject[] first = [];
        if (withScenery)
        {
            var pieces = new UnderwaterPieces(rt, sceneryRoot, new UnderwaterMaterials());
            first = [pieces.SandFlats()];
            pool.Add(pieces.CoralGarden());
            pool.Add(pieces.KelpForest());
            pool.Add(pieces.Shipwreck());
            pool.Add(pieces.RockArch());
            pool.Add(pieces.AnemoneReef());
            pool.Add(pieces.BubbleVents());
            pool.Add(pieces.SunkenRuins());
        }

        return new ThemeKit
        {
            Pool = pool,
            FirstEnvList = first,
            StartPoint = start.Transform,
            CubeTex = ThemeTextures2.UnderwaterCube,
            EnemyTex = ThemeTextures2.UnderwaterEnemy,
            BasementTex = ThemeTextures2.UnderwaterBasement,
            Atmosphere = Atmosphere,
            GroundColor = GroundColor,
            SkyColor = SkyColor,
            DustColor = DustColor,
            RunSparks = RunSparks(),
            HitSparks = HitSparks(),
            SunLocation = null,
        };
    }
}
