/*
 * Finds the public static Texture2D properties of IconTextures by reflection and checks their
 * pixels. IconProperties feeds both tests: through Icons it gives the theory one name per case,
 * which Icon turns back into a texture, and the duplicate test walks it directly. Icons named in
 * WhiteGlyphs must also be white with a dark edge; the others are held to size, clear ground and
 * enough opaque pixels, so a new glyph gets the stricter check once its name is added there.
 */
using System.Reflection;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Ui;

namespace Zorvek.Game.Tests.UI;

public class IconTexturesTests
{
    // Glyphs drawn white on buttons of any colour.
    private static readonly HashSet<string> WhiteGlyphs =
    [
        nameof(IconTextures.PauseIcon), nameof(IconTextures.PlayIcon), nameof(IconTextures.HomeIcon),
        nameof(IconTextures.BackIcon), nameof(IconTextures.MusicIcon), nameof(IconTextures.SoundIcon),
        nameof(IconTextures.BellIcon), nameof(IconTextures.SkullIcon), nameof(IconTextures.FlagIcon),
        nameof(IconTextures.LanguageIcon), nameof(IconTextures.WindowIcon), nameof(IconTextures.FilmIcon),
        nameof(IconTextures.WebIcon), nameof(IconTextures.ArrowIcon), nameof(IconTextures.GamepadIcon),
        nameof(IconTextures.KeyboardIcon), nameof(IconTextures.MuteIcon), nameof(IconTextures.UserIcon),
    ];

    // Every icon the class offers, so a new one is checked without being listed here.
    private static PropertyInfo[] IconProperties() =>
        typeof(IconTextures).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(Texture2D)).ToArray();

    /// <summary>
    /// Passes names rather than textures, so a failing case shows which icon it was and no texture
    /// is built just to list the cases.
    /// </summary>
    public static TheoryData<string> Icons()
    {
        var data = new TheoryData<string>();
        foreach (var p in IconProperties()) data.Add(p.Name);
        return data;
    }

    /// <summary>
    /// The name must be that of a public property, as those from Icons are; for an unknown name the
    /// lookup gives null and this throws.
    /// </summary>
    private static Texture2D Icon(string name) => (Texture2D)typeof(IconTextures).GetProperty(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Icons))]
    public void An_icon_is_a_64_pixel_shape_on_a_clear_ground_and_glyphs_are_white_with_a_dark_edge(string name)
    {
        var t = Icon(name);
        Assert.Equal((64, 64), (t.Width, t.Height));

        int clear = 0, opaque = 0, white = 0, darkEdge = 0;
        foreach (var c in t.Pixels)
        {
            if (c.A == 0) clear++;
            if (c.A == 255) opaque++;
            if (c.A == 255 && c.R >= 245 && c.G >= 245 && c.B >= 245) white++;
            // The edge is looked for among half-transparent pixels only, where an outline blends
            // into the clear ground; a fully opaque dark pixel counts against the white share
            // instead.
            if (c.A > 0 && c.A < 255 && c.R < 100 && c.G < 100 && c.B < 100) darkEdge++;
        }
        Assert.True(clear > 0, $"{name} covers the whole square");
        // For 64 by 64 pixels this is 4096 / 10, cut to 409 opaque pixels at least.
        Assert.True(opaque >= t.Pixels.Length / 10, $"{name} is nearly empty: {opaque} opaque pixels");

        if (!WhiteGlyphs.Contains(name)) return;
        // Leaves a twentieth of the opaque pixels for blended edges: of 1000 opaque pixels, 950
        // have to be white.
        Assert.True(white >= opaque * 95 / 100, $"{name} is white on only {white} of {opaque} opaque pixels");
        Assert.True(darkEdge > 0, $"{name} has no dark outline");
    }

    [Fact]
    public void Each_icon_has_its_own_picture_and_name()
    {
        var seen = new Dictionary<string, string>();
        var names = new HashSet<string>();
        foreach (var p in IconProperties())
        {
            var t = (Texture2D)p.GetValue(null)!;
            Assert.True(names.Add(t.Name), $"{p.Name} reuses the texture name {t.Name}");
            // Hashes the raw pixel bytes, so two icons clash when their pixels are all equal. The
            // hash is turned into text because byte arrays used as dictionary keys would be
            // compared by reference.
            string key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(t.Pixels.AsSpan())));
            Assert.False(seen.TryGetValue(key, out var other), $"{p.Name} paints the same picture as {other}");
            seen[key] = p.Name;
        }
    }
}
