/*
 * Holds the theme table to the EnvManager enum, feeds damaged copies of it to the loader, and
 * writes built themes into an EnvManager. The mistake cases work on the real text: one line is
 * swapped in memory, ThemeLibrary.Load gets a reader that returns the damaged text for the table's
 * file name and the real text for other names, and the thrown message is compared. The filling
 * cases make their own headless runtime and end it through the Shutdown wrapper. Their expected
 * colours come from ThemeLibrary.Game, so retuning a theme leaves them passing, while adding or
 * reordering themes means editing the literals here.
 */
using Zorvek.Engine.Hosting;
using Zorvek.Game.Authoring.Themes;
using Zorvek.Game.Authoring.Ui;

namespace Zorvek.Game.Tests.Themes;

/// <summary>The themes' table: the game's own as the game has always played its themes, a designer's
/// mistake in it named by file and line, and the manager's fixed fields filled theme by theme from
/// it, an index that is no theme refused.</summary>
public class ThemeTableTests
{
    /// <summary>
    /// Read once when the class is first used. The mistake cases split it into a new list and join
    /// that into a new string, so one case's edit can't reach the next.
    /// </summary>
    private static readonly string GameTable = ThemeLibrary.ReadGameFile(ThemeTable.FileName);

    [Fact]
    public void The_table_holds_the_themes_as_the_game_plays_them()
    {
        var t = ThemeTable.Game;
        // The order counts as well as the names: a row's index is cast straight to EnvType further
        // down, so row 2 has to be the enum's third name.
        Assert.Equal(Enum.GetNames<EnvManager.EnvType>(), t.Names);
        Assert.Equal(EnvManager.ThemeCount, t.Count);
        // Three rows say yes and they stand first. Turning volcano, row 1, to no makes the loader
        // complain at industrial, the first yes after a no.
        Assert.Equal(3, t.RestartCount);
        Assert.Equal(
            [
                ("beach", true, EnvManager.WavesRule.show, EnvManager.AmbienceKind.beach, UiTextKey.WorldBeach),
                ("volcano", true, EnvManager.WavesRule.hide, EnvManager.AmbienceKind.volcano, UiTextKey.WorldVolcano),
                ("industrial", true, EnvManager.WavesRule.hide, EnvManager.AmbienceKind.industrial, UiTextKey.WorldIndustrial),
                ("underwater", false, EnvManager.WavesRule.keep, EnvManager.AmbienceKind.none, UiTextKey.WorldUnderwater),
            ],
            t.Rows.Select(r => (r.Name, r.Restarts, r.Waves, r.Ambience, r.Caption)));
        Assert.All(t.Rows, r => Assert.True(WorldPictures.Exists(r.Picture), r.Picture));
    }

    // One edit to the game's table (the line starting with `line` becomes `edit`), the line the
    // mistake must be named on and what it must say.
    [Theory]
    [InlineData("  underwater", "  underwater  no  keep  none  world-underwater  WorldUnderwater\n  coral  no  keep  none  world-underwater  WorldUnderwater",
        "  coral", "EnvManager.EnvType has no theme 4: add 'coral = 4,'")]
    [InlineData("  volcano", "  industrial  yes  hide  industrial  world-industrial  WorldIndustrial", "  industrial  yes  hide  industrial  world-industrial  WorldIndustrial",
        "theme 1 is 'volcano' in EnvManager.EnvType, not 'industrial'")]
    [InlineData("  underwater", "", "[themes]", "has theme 3 'underwater' and the table has no row for it")]
    [InlineData("  volcano", "  volcano  no  hide  volcano  world-volcano  WorldVolcano", "  industrial", "the themes a restart turns through come first")]
    [InlineData("  beach", "  beach  yes  show  beach  world-moon  WorldBeach", "  beach", "there is no card picture 'world-moon'")]
    [InlineData("  beach", "  beach  yes  show  beach  world-beach  WorldMoon", "  beach", "there is no caption 'WorldMoon'")]
    [InlineData("  beach", "  beach  yes  flood  beach  world-beach  WorldBeach", "  beach", "the waves column wants keep, show, hide, not 'flood'")]
    [InlineData("  beach", "  beach  yes  show  gulls  world-beach  WorldBeach", "  beach", "the ambience column wants none, beach, volcano, industrial, not 'gulls'")]
    [InlineData("  beach", "  beach  maybe  show  beach  world-beach  WorldBeach", "  beach", "the restarts column wants yes or no, not 'maybe'")]
    [InlineData("  beach", "  beach  yes  show  beach  world-beach", "  beach", "has 6 values (name, restarts, waves, ambience, picture, caption), not 5")]
    [InlineData("[themes]", "[worlds]", "[worlds]", "unknown section '[worlds]'")]
    public void A_mistake_in_the_table_names_its_line(string line, string edit, string namedLine, string expected)
    {
        var lines = GameTable.Split('\n').ToList();
        int at = lines.FindIndex(l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.True(at >= 0, $"the table has no line '{line}'");
        lines.RemoveAt(at);
        // An empty edit has to remove the row. Splitting an empty string gives one empty string,
        // which would leave a blank line in its place, hence the separate branch.
        lines.InsertRange(at, edit.Length == 0 ? [] : edit.Split('\n'));
        var broken = string.Join('\n', lines);
        // Sought after the edit, because that is the text the loader counts in, and raised by one
        // since its lines start at 1. When the volcano row is overwritten with industrial's, two
        // lines match and the first, where volcano stood, is the one expected.
        int expectedLine = lines.FindIndex(l => l.StartsWith(namedLine, StringComparison.Ordinal)) + 1;

        var e = Assert.Throws<FormatException>(() => ThemeLibrary.Load(f => f == ThemeTable.FileName ? broken : ThemeLibrary.ReadGameFile(f)));
        // A section that is absent has no line to point at, so this message carries the file name
        // without a number.
        if (namedLine == "[worlds]") Assert.StartsWith($"{ThemeTable.FileName}: the '[themes]' section is missing", e.Message);
        else
        {
            Assert.StartsWith($"{ThemeTable.FileName}:{expectedLine}: ", e.Message);
            Assert.Contains(expected, e.Message);
        }
    }

    [Fact]
    public void Each_theme_of_the_table_fills_its_own_fixed_fields_of_the_manager()
    {
        var rt = new HeadlessHost().Runtime;
        using var _ = new Shutdown(rt);
        var env = rt.CreateObject("env").AddComponent<EnvManager>();
        // The themes are filled in one loop and checked in a second, so a later fill that spills
        // into an earlier theme's fields is caught.
        for (int i = 0; i < ThemeScene.ThemeCount; i++)
        {
            var built = ThemeBuilder.Build(rt, rt.CreateObject("theme" + i).Transform, ThemeLibrary.Game[i], false);
            ThemeScene.Fill(env, i, built);
        }
        for (int i = 0; i < ThemeScene.ThemeCount; i++)
        {
            var theme = ThemeLibrary.Game[i];
            // Fill and Slot could agree with each other on the wrong field, so three sky colours
            // are also read by their field names after the loop.
            var slot = env.Slot((EnvManager.EnvType)i);
            Assert.Equal((theme.SkyColor, theme.GroundColor, theme.Atmosphere), (slot.SkyColor, slot.GroundColor, slot.Atmosphere));
            Assert.Same(ThemeTextures.Named(theme.CubeTexture), slot.CubeTex);
            if (slot.KeepsSunLocation) Assert.Equal(theme.SunLocation ?? ThemeScene.DefaultSunLocation, slot.SunLocation);
        }
        // The fixed names are the slots' own fields.
        Assert.Equal(ThemeLibrary.Game[0].SkyColor, env._beachSkyColor);
        Assert.Equal(ThemeLibrary.Game[2].SkyColor, env._industrialSkyColor);
        Assert.Equal(ThemeLibrary.Game[3].SkyColor, env._underwaterSkyColor);
    }

    // A theme index past the table (a theme added to the files but not to the game) or below it
    // must not land in another theme's fields: under water's used to take whatever came.
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Filling_a_theme_index_that_is_no_theme_is_refused_and_writes_nothing(int envIndex)
    {
        var rt = new HeadlessHost().Runtime;
        using var _ = new Shutdown(rt);
        var env = rt.CreateObject("env").AddComponent<EnvManager>();
        var built = ThemeBuilder.Build(rt, rt.CreateObject("theme").Transform, ThemeLibrary.Game[0], false);

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ThemeScene.Fill(env, envIndex, built));
        // The message quotes the last valid index and its name. A fifth theme changes this text
        // and makes the case for index 4 a valid one.
        Assert.Contains("3 (underwater)", e.Message);
        // A fresh manager holds null and default here, so finding them untouched shows the refusal
        // came before a write to the last theme's fields or the first's.
        Assert.Null(env._underwaterCubeTex);
        Assert.Null(env._underwaterRunSpasrksGradient);
        Assert.Equal(default, env._underwaterSkyColor);
        Assert.Null(env._beachCubeTex);
    }

    /// <summary>
    /// Lets a using declaration end the runtime even when an assertion throws halfway through a
    /// test.
    /// </summary>
    private sealed class Shutdown(Zorvek.Engine.Runtime rt) : IDisposable
    {
        public void Dispose() => rt.Shutdown();
    }
}
