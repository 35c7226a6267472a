using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>A colour-over-life gradient as a theme file gives it; <see cref="Build"/> makes a fresh one.</summary>
public sealed record ThemeGradient(GradientColorKey[] Colours, GradientAlphaKey[] Alphas)
{
    public Gradient Build() => new(Colours, Alphas);
}

/// <summary>
/// Every value one theme sets, as read from its files in content/themes/: the sky, the light and
/// fog, the dust, the runner's sparks, the textures of the track, the enemies and the ground, and
/// its scenery (where it starts, which pieces open the run, which are drawn at random).
/// </summary>
public sealed class ThemeDefinition
{
    public required string Name { get; init; }
    /// <summary>The file the look was read from, for messages.</summary>
    public required string File { get; init; }

    public required Color SkyColor { get; init; }
    public required Color GroundColor { get; init; }
    public required float Atmosphere { get; init; }
    public required float Exposure { get; init; }
    public required float SunSize { get; init; }

    public required Color Ambient { get; init; }
    public required Color SunColor { get; init; }
    public required float SunIntensity { get; init; }
    /// <summary>The sun's local position; null leaves the sun where the scene put it.</summary>
    public required Vector3? SunLocation { get; init; }

    public required Color FogColor { get; init; }
    public required float FogStart { get; init; }
    public required float FogEnd { get; init; }

    public required Color DustColor { get; init; }
    public required ThemeGradient RunSparks { get; init; }
    public required ThemeGradient HitSparks { get; init; }

    public required string CubeTexture { get; init; }
    public required string EnemyTexture { get; init; }
    public required string BasementTexture { get; init; }

    /// <summary>Where the first piece stands.</summary>
    public required Vector3 StartPoint { get; init; }
    /// <summary>Pieces placed first, in order (they may also be in the pool).</summary>
    public required IReadOnlyList<string> Opening { get; init; }
    /// <summary>Pieces drawn at random, in the order the draw counts them.</summary>
    public required IReadOnlyList<string> Pool { get; init; }
    /// <summary>Seed of the generator the scenery's rocks take their turns from.</summary>
    public required int RandomSeed { get; init; }
    /// <summary>Depth (z) behind which scenery may spread past its piece's ends: far hills and islands
    /// overlap their neighbours as one skyline; everything nearer keeps within its piece.</summary>
    public required float BackdropFrom { get; init; }
    public required SceneryDefinition Scenery { get; init; }

    public ThemeLighting Lighting => new(Ambient, FogColor, FogStart, FogEnd, SunColor, SunIntensity, Exposure, SunSize);
}
