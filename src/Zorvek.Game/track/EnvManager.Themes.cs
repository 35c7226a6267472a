/*
 * Holds one set of scenery, texture, colour and sun settings per theme and picks the set for a
 * given theme. SetEnv calls Theme with the current _envType, then copies the returned values into
 * the materials, effects and sun. The pool is handed over as the same list object, not a copy, so
 * streaming pieces in and out changes the theme's own list.
 */
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

public sealed partial class EnvManager
{
    // Per-theme fields, as a designer sets them.
    public List<SceneObject> _beachPool = [], _volcanoPool = [], _industrialPool = [], _underwaterPool = [];
    /// <summary>
    /// Opening pieces, placed in array order before random draws begin. GetNextEnv takes each out
    /// of the pool as it is used, so a piece listed in both is not drawn again while it stands on
    /// the track.
    /// </summary>
    public SceneObject[] _beachFirstEnvList = [], _volcanoFirstEnvList = [], _industrialFirstEnvList = [], _underwaterFirstEnvList = [];
    /// <summary>
    /// With a null start point, LayOut places no pieces.
    /// </summary>
    public Transform? _beachStartPoint, _volcanoStartPoint, _IndusrtialStartPoint, _underwaterStartPoint;
    public Texture2D? _beachCubeTex, _volcanoCubeTex, _industrialCubeTex, _underwaterCubeTex;
    public Texture2D? _beachEnemyTex, _volcanoEnemyTex, _industrialEnemyTex, _underwaterEnemyTex;
    public Texture2D? _beachBasementTex, _volcanoBasementTex, _industrialBasementTex, _underwaterBasementTex;
    public float _beachAtmosphere = 1f, _volcanoAtmosphere = 1f, _industrialAtmosphere = 1f, _underwaterAtmosphere = 1f;
    public Color _beachGroundColor, _volcanoGroundColor, _industrialGroundColor, _underwaterGroundColor;
    public Color _beachSkyColor, _volcanoSkyColor, _industrialSkyColor, _underwaterSkyColor;
    public Color _beachDustColor, _volcanoDustColor, _industrialDustColor, _underwaterDustColor;
    /// <summary>
    /// SetEnv recolours the sparks only when the theme's run and hit gradients are both set.
    /// </summary>
    public Gradient? _beachRunSpasrksGradient, _volcanoRunSpasrksGradient, _industrialRunSpasrksGradient, _underwaterRunSpasrksGradient;
    public Gradient? _beachHitSpasrksGradient, _volcanoHitSpasrksGradient, _industrialHitSpasrksGradient, _underwaterHitSpasrksGradient;
    /// <summary>
    /// Written to the sun's local position, so these are relative to its parent.
    /// </summary>
    public Vector3 _beachSunLocation, _volcanoSunLocation, _industrialSunLocation;

    /// <summary>
    /// Built by position: the three colours share a type, so swapping two still compiles. A null
    /// SunLocation leaves the sun where it is.
    /// </summary>
    private readonly record struct ThemeFields(
        List<SceneObject> Pool, SceneObject[] FirstEnvList, Transform? StartPoint,
        Texture2D? CubeTex, Texture2D? EnemyTex, Texture2D? BasementTex,
        float Atmosphere, Color GroundColor, Color SkyColor, Color DustColor,
        Gradient? RunSparks, Gradient? HitSparks, Vector3? SunLocation);

    private bool Theme(EnvType type, out ThemeFields t)
    {
        switch (type)
        {
            case EnvType.beach:
                t = new(_beachPool, _beachFirstEnvList, _beachStartPoint, _beachCubeTex, _beachEnemyTex, _beachBasementTex,
                    _beachAtmosphere, _beachGroundColor, _beachSkyColor, _beachDustColor, _beachRunSpasrksGradient, _beachHitSpasrksGradient, _beachSunLocation);
                return true;
            case EnvType.volcano:
                t = new(_volcanoPool, _volcanoFirstEnvList, _volcanoStartPoint, _volcanoCubeTex, _volcanoEnemyTex, _volcanoBasementTex,
                    _volcanoAtmosphere, _volcanoGroundColor, _volcanoSkyColor, _volcanoDustColor, _volcanoRunSpasrksGradient, _volcanoHitSpasrksGradient, _volcanoSunLocation);
                return true;
            case EnvType.industrial:
                t = new(_industrialPool, _industrialFirstEnvList, _IndusrtialStartPoint, _industrialCubeTex, _industrialEnemyTex, _industrialBasementTex,
                    _industrialAtmosphere, _industrialGroundColor, _industrialSkyColor, _industrialDustColor, _industrialRunSpasrksGradient, _industrialHitSpasrksGradient, _industrialSunLocation);
                return true;
            case EnvType.underwater:
                // The sun is not moved under water.
                t = new(_underwaterPool, _underwaterFirstEnvList, _underwaterStartPoint, _underwaterCubeTex, _underwaterEnemyTex, _underwaterBasementTex,
                    _underwaterAtmosphere, _underwaterGroundColor, _underwaterSkyColor, _underwaterDustColor, _underwaterRunSpasrksGradient, _underwaterHitSpasrksGradient, null);
                return true;
            default:
                // Reached by an index outside the enum, such as 4. Pool is null here despite its
                // type, so callers must check the result before reading t.
                t = default;
                return false;
        }
    }
}
