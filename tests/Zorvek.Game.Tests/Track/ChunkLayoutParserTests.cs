/*
 * Checks how ChunkLayoutParser turns a segment's text, header lines followed by a drawn grid, into
 * a layout, and how it reports bad text. A character's column is its x, and the row holding '>' is
 * y = 0, with rows above counting up and rows below counting down.
 */
using System.Numerics;
using Zorvek.Game.Authoring.Track;

namespace Zorvek.Game.Tests.Track;

public class ChunkLayoutParserTests
{
    /// <summary>
    /// The bottom two rows are y = -1 and y = -2. Equal runs of '#' stacked on each other merge
    /// into one rectangle, so the left floor becomes 7 wide and 2 high.
    /// </summary>
    private const string HopAndBat = """
        name: hop-and-bat
        1: chance 0.7, kinds bat batty

              o o o
            o       o
          p     1      o     >
        #######   ##########
        #######FFF##########
        """;

    [Fact]
    public void A_segment_reads_into_blocks_points_zones_and_its_end()
    {
        var c = ChunkLayoutParser.Parse("hop.chunk", HopAndBat);
        Assert.Equal("hop-and-bat", c.Name);
        Assert.Equal(new Vector2(21, 0), c.End);
        Assert.Equal([new CellRect(0, -2, 7, 2), new CellRect(10, -2, 10, 2)], c.Blocks);
        Assert.Equal([new CellRect(7, -2, 3, 1)], c.FallZones);
        Assert.Equal(6, c.Coins.Count);
        // Coins and power-up points sit at the centre of their cell: column 6 two rows above '>'
        // gives (6.5, 2.5). Enemy points are centred in x only and keep the row's lower edge as y.
        Assert.Contains(new Vector2(6.5f, 2.5f), c.Coins);
        Assert.Equal([new Vector2(2.5f, 0.5f)], c.PowerUpPoints);
        var e = Assert.Single(c.Enemies);
        Assert.Equal(new Vector2(8.5f, 0f), e.Position);
        Assert.Equal(0.7f, e.Chance);
        Assert.Equal([EnemyManager.EnemyType.bat, EnemyManager.EnemyType.batty], e.Kinds);
        Assert.Equal(34, c.Cells.Count);
    }

    [Fact]
    public void A_step_on_a_floor_is_two_blocks_and_ads_and_training_points_are_read()
    {
        var c = ChunkLayoutParser.Parse("s.chunk", """
            name: step
            ads: billboard
            ]: id 2

              [  u  A   r  X ]  >
                  ###
            ##########################
            """);
        // Runs of different width do not merge, so the 3-wide step and the 26-wide floor stay
        // separate blocks. The advertisement marks keep their plain column, 8 and 15, with no half
        // added.
        Assert.Equal([new CellRect(6, -1, 3, 1), new CellRect(0, -2, 26, 1)], c.Blocks);
        Assert.Equal(new Vector2(20, 0), c.End);
        Assert.Equal((8f, 15f), (c.AdsEntryX!.Value, c.AdsExitX!.Value));
        Assert.True(c.Billboard && c.IsAds);
        Assert.Equal(2, c.TrainingId);
        Assert.Equal([RunnerHandler.InputType.up, RunnerHandler.InputType.right], c.TrainingPrompts.Select(p => p.Input));
    }

    /// <summary>
    /// Each text holds one mistake, and the second value is a piece of the expected message.
    /// Columns in messages count from 1, so 'Q' after two spaces is at column 3.
    /// </summary>
    [Theory]
    [InlineData("name: x\n\n####", "no end '>'")]
    [InlineData("\n\n##>", "missing 'name:'")]
    [InlineData("name: x\n\n 1  >\n####", "has no '1:' line")]
    [InlineData("name: x\n1: chance 0.5, kinds bat\n\n    >\n####", "described but not in the grid")]
    [InlineData("name: x\n1: chance 1.5, kinds bat\n\n 1  >\n####", "from 0 to 1")]
    [InlineData("name: x\n1: chance 0.5, kinds dog\n\n 1  >\n####", "'dog' is not an enemy kind")]
    [InlineData("name: x\n\n > > \n####", "a second end")]
    [InlineData("name: x\n\n  A  >\n#####", "both 'A' and 'X'")]
    [InlineData("name: x\n\n  Q  >\n#####", "'Q' at column 3")]
    [InlineData("name: x\nfloor: low\n\n  >\n####", "'floor:' wants a number")]
    public void Mistakes_name_the_file_the_line_and_the_fault(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => ChunkLayoutParser.Parse("bad.chunk", text));
        Assert.StartsWith("bad.chunk:", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
