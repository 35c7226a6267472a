using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>The textures a theme file may name, by their names: each painted once per process on
/// first use and shared by every later scene build.</summary>
public static class ThemeTextures
{
    private static readonly Dictionary<string, Func<Texture2D>> s_painted = new(StringComparer.Ordinal)
    {
        ["beach-cube"] = () => BeachAndVolcanoTextures.BeachCube,
        ["beach-enemy"] = () => BeachAndVolcanoTextures.BeachEnemy,
        ["beach-basement"] = () => BeachAndVolcanoTextures.BeachBasement,
        ["volcano-cube"] = () => BeachAndVolcanoTextures.VolcanoCube,
        ["volcano-enemy"] = () => BeachAndVolcanoTextures.VolcanoEnemy,
        ["volcano-basement"] = () => BeachAndVolcanoTextures.VolcanoBasement,
        ["industrial-cube"] = () => IndustrialAndUnderwaterTextures.IndustrialCube,
        ["industrial-enemy"] = () => IndustrialAndUnderwaterTextures.IndustrialEnemy,
        ["industrial-basement"] = () => IndustrialAndUnderwaterTextures.IndustrialBasement,
        ["underwater-cube"] = () => IndustrialAndUnderwaterTextures.UnderwaterCube,
        ["underwater-enemy"] = () => IndustrialAndUnderwaterTextures.UnderwaterEnemy,
        ["underwater-basement"] = () => IndustrialAndUnderwaterTextures.UnderwaterBasement,
    };

    public static IEnumerable<string> Names => s_painted.Keys;

    public static bool Exists(string name) => s_painted.ContainsKey(name);

    /// <summary>The texture called <paramref name="name"/>, painted on first use.</summary>
    public static Texture2D Named(string name) => s_painted.TryGetValue(name, out var paint)
        ? paint() : throw new KeyNotFoundException($"the game paints no texture '{name}'");
}
