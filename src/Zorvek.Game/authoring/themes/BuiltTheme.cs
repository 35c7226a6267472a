using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>One theme built for a scene load: its scenery pieces and start point, and the look the
/// environment manager applies (textures, sky, dust and spark colours, the sun's place).</summary>
public sealed class BuiltTheme
{
    /// <summary>Scenery pieces drawn at random (inactive, each with its end marker as first child).</summary>
    public required List<SceneObject> Pool { get; init; }
    /// <summary>Pieces placed first, in order (may also be in the pool).</summary>
    public required SceneObject[] FirstEnvList { get; init; }
    /// <summary>Where the first piece stands.</summary>
    public required Transform StartPoint { get; init; }
    public required Texture2D CubeTex { get; init; }
    public required Texture2D EnemyTex { get; init; }
    public required Texture2D BasementTex { get; init; }
    public required float Atmosphere { get; init; }
    public required Color GroundColor { get; init; }
    public required Color SkyColor { get; init; }
    public required Color DustColor { get; init; }
    public required Gradient RunSparks { get; init; }
    public required Gradient HitSparks { get; init; }
    /// <summary>The sun's local position; null leaves the sun where the scene put it.</summary>
    public Vector3? SunLocation { get; init; }
}

/// <summary>The materials the themes retexture: shared by the track's cubes, the enemies and the
/// basement under the track. One set per scene build.</summary>
public sealed class ThemeMaterials
{
    public Material Cube { get; } = new("track-cube");
    public Material Enemy { get; } = new("enemy");
    public Material Basement { get; } = new("basement");
}
