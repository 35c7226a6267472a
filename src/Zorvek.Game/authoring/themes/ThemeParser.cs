/*
 * Turns the text of one theme file into a ThemeDefinition, failing on the first mistake found.
 * Parse works in passes: it collects each setting with its line under a "section.key" name, checks
 * that no required key is missing, then converts the values through small local functions that
 * look settings up by that name. The scenery must already be parsed, because piece names are
 * resolved against it and its pieces are checked in return. ThemeLibrary.Load calls this once per
 * theme, right after reading that theme's scenery.
 */
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>
/// Reads a theme's look file (content/README.md, "Themes") against its scenery: every key known and
/// given once, every value in its range, every texture and piece name resolving. A mistake is a
/// <see cref="FormatException"/> naming the file and the line.
/// </summary>
public static class ThemeParser
{
    /// <summary>The environment stream keeps three pieces ahead and two behind: a theme needs at least this many.</summary>
    public const int MinPieces = 5;

    /// <summary>
    /// Serves as both the list of allowed keys and the list of required ones. A key added here
    /// becomes mandatory in every theme file unless s_optional names it too, and has no effect on
    /// the result until Parse reads it.
    /// </summary>
    private static readonly Dictionary<string, string[]> s_keys = new(StringComparer.Ordinal)
    {
        ["sky"] = ["tint", "ground", "atmosphere", "exposure", "sun-size"],
        ["light"] = ["ambient", "sun", "sun-intensity", "sun-at"],
        ["fog"] = ["colour", "start", "end"],
        ["dust"] = ["colour"],
        ["sparks"] = ["run", "run-alpha", "hit", "hit-alpha"],
        ["textures"] = ["cube", "enemy", "basement"],
        ["scenery"] = ["start", "opening", "pool", "random-seed", "backdrop-from"],
    };

    /// <summary>
    /// Entries are full "section.key" names. Parse must test for these with ContainsKey before
    /// reading them, since the missing-key check lets them through.
    /// </summary>
    private static readonly HashSet<string> s_optional = new(StringComparer.Ordinal) { "light.sun-at", "scenery.random-seed" };

    public static ThemeDefinition Parse(string name, string file, string text, SceneryDefinition scenery, Func<string, bool> textureExists)
    {
        ArgumentNullException.ThrowIfNull(scenery);
        ArgumentNullException.ThrowIfNull(textureExists);
        // The section is part of the name because keys repeat between sections: "fog.start" is a
        // number, "scenery.start" a point. The line is kept so that a bad value found later can
        // still be reported where it was written.
        var given = new Dictionary<string, (ThemeFileLine Line, string Value)>(StringComparer.Ordinal);
        foreach (var line in ThemeFileLines.Read(file, text))
        {
            // A line with empty text stands for a section heading, so only its section name is
            // checked.
            if (line.Text.Length == 0)
            {
                if (!s_keys.ContainsKey(line.Section))
                    throw line.Error($"'[{line.Section}]' is not a section of a theme file ({string.Join(", ", s_keys.Keys.Select(k => $"[{k}]"))})");
                continue;
            }
            // Must come before the s_keys lookup below, which would throw KeyNotFoundException for
            // an empty section name.
            if (line.Section.Length == 0) throw line.Error("a setting before any section");
            var (key, value) = ThemeFileLines.Setting(line) ?? throw line.Error($"expected 'key = value', not '{line.Text}'");
            if (Array.IndexOf(s_keys[line.Section], key) < 0)
                throw line.Error($"'{key}' is not a key of [{line.Section}] ({string.Join(", ", s_keys[line.Section])})");
            if (!given.TryAdd($"{line.Section}.{key}", (line, value))) throw line.Error($"'{key}' is given twice in [{line.Section}]");
        }
        // After this pass the local functions below can index the dictionary directly for any
        // required key.
        foreach (var (section, keys) in s_keys)
            foreach (var key in keys)
                if (!given.ContainsKey($"{section}.{key}") && !s_optional.Contains($"{section}.{key}"))
                    throw new FormatException($"{file}: '{key}' is missing from [{section}]");

        ThemeFileLine LineOf(string key) => given[key].Line;
        string Value(string key) => given[key].Value;
        float Number(string key, float min, float max) => ThemeFileLines.Number(LineOf(key), key, Value(key), min, max);
        Color Colour(string key) => ThemeFileLines.Colour(LineOf(key), key, Value(key));
        // One gradient comes from two settings: "sparks.run" gives the colours and
        // "sparks.run-alpha" the alpha.
        ThemeGradient Gradient(string key) => new(ThemeFileLines.ColourKeys(LineOf(key), key, Value(key)), ThemeFileLines.AlphaKeys(LineOf(key + "-alpha"), key + "-alpha", Value(key + "-alpha")));
        string Texture(string key)
        {
            var texture = Value(key);
            if (!textureExists(texture)) throw LineOf(key).Error($"'{texture}' is not a texture the game paints ({string.Join(", ", ThemeTextures.Names)})");
            return texture;
        }
        List<string> Pieces(string key)
        {
            var names = Value(key).Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
            foreach (var n in names)
                if (scenery.Piece(n) == null) throw LineOf(key).Error($"'{n}' is not a piece of {scenery.File}");
            // Only repeats within one list are refused; a piece may stand in both the opening and
            // the pool.
            if (names.Distinct(StringComparer.Ordinal).Count() != names.Count) throw LineOf(key).Error($"{key} names a piece twice");
            return names;
        }

        float fogStart = Number("fog.start", 0f, 10_000f), fogEnd = Number("fog.end", 0f, 10_000f);
        // Equal distances are refused too: start 30 with end 30 throws.
        if (fogEnd <= fogStart) throw LineOf("fog.end").Error($"the fog ends ({fogEnd}) before it starts ({fogStart})");
        var opening = Pieces("scenery.opening");
        var pool = Pieces("scenery.pool");
        // A piece in both lists counts once: an opening of a, b and a pool of b, c, d, e makes
        // five, just enough, though six names are written.
        var used = opening.Union(pool).ToHashSet(StringComparer.Ordinal);
        if (used.Count < MinPieces)
            throw LineOf("scenery.pool").Error($"the opening and the pool hold {used.Count} pieces; the scenery stream needs at least {MinPieces}");
        // The reverse check: each piece the scenery defines must be used, and the error points at
        // the piece's own line.
        foreach (var piece in scenery.Pieces)
            if (!used.Contains(piece.Name)) throw piece.Line.Error($"piece '{piece.Name}' is in neither the opening nor the pool of {file}");

        // Remaining values are converted in the order written here, so that order decides which of
        // several bad values is reported.
        return new ThemeDefinition
        {
            Name = name,
            File = file,
            SkyColor = Colour("sky.tint"),
            GroundColor = Colour("sky.ground"),
            Atmosphere = Number("sky.atmosphere", 0f, 5f),
            Exposure = Number("sky.exposure", 0.1f, 4f),
            SunSize = Number("sky.sun-size", 0f, 1f),
            Ambient = Colour("light.ambient"),
            SunColor = Colour("light.sun"),
            SunIntensity = Number("light.sun-intensity", 0f, 4f),
            SunLocation = given.ContainsKey("light.sun-at") ? ThemeFileLines.Point(LineOf("light.sun-at"), "sun-at", Value("light.sun-at")) : null,
            FogColor = Colour("fog.colour"),
            FogStart = fogStart,
            FogEnd = fogEnd,
            DustColor = Colour("dust.colour"),
            RunSparks = Gradient("sparks.run"),
            HitSparks = Gradient("sparks.hit"),
            CubeTexture = Texture("textures.cube"),
            EnemyTexture = Texture("textures.enemy"),
            BasementTexture = Texture("textures.basement"),
            StartPoint = ThemeFileLines.Point(LineOf("scenery.start"), "start", Value("scenery.start")),
            Opening = opening,
            Pool = pool,
            RandomSeed = given.ContainsKey("scenery.random-seed") ? ThemeFileLines.Count(LineOf("scenery.random-seed"), "random-seed", Value("scenery.random-seed"), 0, int.MaxValue) : 1,
            BackdropFrom = Number("scenery.backdrop-from", -1000f, 0f),
            Scenery = scenery,
        };
    }
}
