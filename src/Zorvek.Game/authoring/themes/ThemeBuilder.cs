using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>Builds one theme from its definition: the start point, the textures and colours, and
/// (for the theme of the load) its scenery pieces and backdrop.</summary>
public static class ThemeBuilder
{
    /// <summary>
    /// Builds <paramref name="theme"/> under <paramref name="holder"/>. Pieces are built in the order of
    /// the pool, then the opening pieces not in it, then the backdrop; the theme's random generator
    /// follows that order. Without <paramref name="withScenery"/> the pool and opening stay empty.
    /// </summary>
    public static BuiltTheme Build(Runtime rt, Transform holder, ThemeDefinition theme, bool withScenery)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentNullException.ThrowIfNull(theme);
        var start = rt.CreateObject(theme.Name + "-start-point", holder);
        start.Transform.LocalPosition = theme.StartPoint;

        var pool = new List<SceneObject>();
        SceneObject[] first = [];
        if (withScenery)
        {
            var scenery = new SceneryBuilder(rt, theme.Name, theme.Scenery, theme.RandomSeed);
            var built = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
            SceneObject Piece(string name)
            {
                if (!built.TryGetValue(name, out var piece))
                    built[name] = piece = scenery.BuildPiece(holder, theme.Scenery.Piece(name)!, $"{theme.Name}-{name}");
                return piece;
            }
            foreach (var name in theme.Pool) pool.Add(Piece(name));
            first = [.. theme.Opening.Select(Piece)];
            foreach (var line in theme.Scenery.Backdrop) scenery.BuildLine(holder, line);
        }

        return new BuiltTheme
        {
            Pool = pool,
            FirstEnvList = first,
            StartPoint = start.Transform,
            CubeTex = ThemeTextures.Named(theme.CubeTexture),
            EnemyTex = ThemeTextures.Named(theme.EnemyTexture),
            BasementTex = ThemeTextures.Named(theme.BasementTexture),
            Atmosphere = theme.Atmosphere,
            GroundColor = theme.GroundColor,
            SkyColor = theme.SkyColor,
            DustColor = theme.DustColor,
            RunSparks = theme.RunSparks.Build(),
            HitSparks = theme.HitSparks.Build(),
            SunLocation = theme.SunLocation,
        };
    }
}
