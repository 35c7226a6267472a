using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

public sealed partial class EnvManager
{
    /// <summary>How many themes there are: one for each <see cref="EnvType"/>.</summary>
    public static readonly int ThemeCount = Enum.GetValues<EnvType>().Length;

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

    /// <summary>Per theme, by theme index: what it does with the waves and which ambience it starts.
    /// A theme with no rule here leaves both alone.</summary>
    public ThemeRule[] _themeRules = [];

    // The themes after the four with fields of their own keep the same values here, by theme index.
    private ThemeValues[] _laterThemes = [];

    /// <summary>What a theme does with the beach's waves when it is applied.</summary>
    public enum WavesRule { keep, show, hide }

    /// <summary>The ambience sound a theme starts.</summary>
    public enum AmbienceKind { none, beach, volcano, industrial }

    public readonly record struct ThemeRule(WavesRule Waves, AmbienceKind Ambience);

    /// <summary>One theme's fixed fields, by reference: reading one reads the manager's field, writing
    /// one writes it. The sun's location is kept only where <see cref="KeepsSunLocation"/> says.</summary>
    public ref struct ThemeSlot
    {
        public ref List<SceneObject> Pool;
        public ref SceneObject[] FirstEnvList;
        public ref Transform? StartPoint;
        public ref Texture2D? CubeTex;
        public ref Texture2D? EnemyTex;
        public ref Texture2D? BasementTex;
        public ref float Atmosphere;
        public ref Color GroundColor;
        public ref Color SkyColor;
        public ref Color DustColor;
        public ref Gradient? RunSparks;
        public ref Gradient? HitSparks;
        public ref Vector3 SunLocation;
        public bool KeepsSunLocation;
    }

    private sealed class ThemeValues
    {
        public List<SceneObject> Pool = [];
        public SceneObject[] FirstEnvList = [];
        public Transform? StartPoint;
        public Texture2D? CubeTex, EnemyTex, BasementTex;
        public float Atmosphere = 1f;
        public Color GroundColor, SkyColor, DustColor;
        public Gradient? RunSparks, HitSparks;
        public Vector3 SunLocation;
    }

    /// <summary>The themes' indices and names, as messages list them: "0 (beach), 1 (volcano), … or 3 (underwater)".</summary>
    public static string DescribeThemes()
    {
        var types = Enum.GetValues<EnvType>();
        var parts = new string[types.Length];
        for (int i = 0; i < parts.Length; i++) parts[i] = $"{(int)types[i]} ({types[i]})";
        return parts.Length == 1 ? parts[0] : string.Join(", ", parts[..^1]) + " or " + parts[^1];
    }

    /// <summary>Whether <paramref name="type"/> is one of the themes.</summary>
    public static bool IsTheme(EnvType type) => (uint)type < (uint)ThemeCount;

    /// <summary>The fixed fields of theme <paramref name="type"/>; a value that is no theme is refused.</summary>
    public ThemeSlot Slot(EnvType type)
    {
        switch (type)
        {
            case EnvType.beach:
                return new ThemeSlot
                {
                    Pool = ref _beachPool, FirstEnvList = ref _beachFirstEnvList, StartPoint = ref _beachStartPoint,
                    CubeTex = ref _beachCubeTex, EnemyTex = ref _beachEnemyTex, BasementTex = ref _beachBasementTex,
                    Atmosphere = ref _beachAtmosphere, GroundColor = ref _beachGroundColor, SkyColor = ref _beachSkyColor, DustColor = ref _beachDustColor,
                    RunSparks = ref _beachRunSpasrksGradient, HitSparks = ref _beachHitSpasrksGradient,
                    SunLocation = ref _beachSunLocation, KeepsSunLocation = true,
                };
            case EnvType.volcano:
                return new ThemeSlot
                {
                    Pool = ref _volcanoPool, FirstEnvList = ref _volcanoFirstEnvList, StartPoint = ref _volcanoStartPoint,
                    CubeTex = ref _volcanoCubeTex, EnemyTex = ref _volcanoEnemyTex, BasementTex = ref _volcanoBasementTex,
                    Atmosphere = ref _volcanoAtmosphere, GroundColor = ref _volcanoGroundColor, SkyColor = ref _volcanoSkyColor, DustColor = ref _volcanoDustColor,
                    RunSparks = ref _volcanoRunSpasrksGradient, HitSparks = ref _volcanoHitSpasrksGradient,
                    SunLocation = ref _volcanoSunLocation, KeepsSunLocation = true,
                };
            case EnvType.industrial:
                return new ThemeSlot
                {
                    Pool = ref _industrialPool, FirstEnvList = ref _industrialFirstEnvList, StartPoint = ref _IndusrtialStartPoint,
                    CubeTex = ref _industrialCubeTex, EnemyTex = ref _industrialEnemyTex, BasementTex = ref _industrialBasementTex,
                    Atmosphere = ref _industrialAtmosphere, GroundColor = ref _industrialGroundColor, SkyColor = ref _industrialSkyColor, DustColor = ref _industrialDustColor,
                    RunSparks = ref _industrialRunSpasrksGradient, HitSparks = ref _industrialHitSpasrksGradient,
                    SunLocation = ref _industrialSunLocation, KeepsSunLocation = true,
                };
            case EnvType.underwater:
                // The sun is not moved under water, so its location is not kept.
                return new ThemeSlot
                {
                    Pool = ref _underwaterPool, FirstEnvList = ref _underwaterFirstEnvList, StartPoint = ref _underwaterStartPoint,
                    CubeTex = ref _underwaterCubeTex, EnemyTex = ref _underwaterEnemyTex, BasementTex = ref _underwaterBasementTex,
                    Atmosphere = ref _underwaterAtmosphere, GroundColor = ref _underwaterGroundColor, SkyColor = ref _underwaterSkyColor, DustColor = ref _underwaterDustColor,
                    RunSparks = ref _underwaterRunSpasrksGradient, HitSparks = ref _underwaterHitSpasrksGradient,
                };
        }
        if (!IsTheme(type))
            throw new ArgumentOutOfRangeException(nameof(type), type, $"no theme has the index {(int)type}: a theme index is {DescribeThemes()}");
        var v = LaterTheme((int)type - (int)EnvType.underwater - 1);
        return new ThemeSlot
        {
            Pool = ref v.Pool, FirstEnvList = ref v.FirstEnvList, StartPoint = ref v.StartPoint,
            CubeTex = ref v.CubeTex, EnemyTex = ref v.EnemyTex, BasementTex = ref v.BasementTex,
            Atmosphere = ref v.Atmosphere, GroundColor = ref v.GroundColor, SkyColor = ref v.SkyColor, DustColor = ref v.DustColor,
            RunSparks = ref v.RunSparks, HitSparks = ref v.HitSparks,
            SunLocation = ref v.SunLocation, KeepsSunLocation = true,
        };
    }

    private ThemeValues LaterTheme(int i)
    {
        if (_laterThemes.Length == 0) _laterThemes = new ThemeValues[ThemeCount - (int)EnvType.underwater - 1];
        return _laterThemes[i] ??= new ThemeValues();
    }
}
