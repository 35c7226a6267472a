/*
 * Tests the table that lists the enemy kinds, from its text to pooled objects. GameRows takes the
 * bare rows from the game's file, and the tests put Header before them and add, replace or drop
 * rows, so that line numbers are known. EnemyKinds.Parse either refuses such a text with a reason
 * or gives kinds, which EnemyFigures turns into objects and EnemyManager keeps in pools. The row's
 * values are followed through to the collider and the EnemyHandler.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;
using Zorvek.Game.Authoring.Enemies;
using Zorvek.Game.Tests.Runner;

namespace Zorvek.Game.Tests.Enemies;

/// <summary>The kinds' table: the game's own reads as the code names its kinds, a mistake names its
/// line, and a kind added at its end is built, pooled and placed with no code of its own.</summary>
public class EnemyKindsTests
{
    private const string Header = "[kinds]\n";

    /// <summary>
    /// Leaves out blank lines, comments and section headings, so that row n stands on line n + 1
    /// behind Header however the game's file is laid out. The limit keeps only the first rows; a
    /// limit above their number keeps them all.
    /// </summary>
    private static string GameRows(int upTo = int.MaxValue)
    {
        var rows = EnemyKinds.ReadGameFile().Split('\n').Where(l => l.TrimStart().Length > 0 && !l.TrimStart().StartsWith('#') && !l.StartsWith('[')).ToList();
        return string.Join('\n', rows.Take(upTo)) + "\n";
    }

    [Fact]
    public void The_game_table_numbers_its_kinds_as_the_code_names_them_and_each_builds_with_its_box_and_kill()
    {
        var kinds = EnemyKinds.Game;
        // The order is compared too: a kind's number is its place in the table, so swapping two
        // rows would give the enum's values the wrong figures.
        Assert.Equal(Enum.GetNames<EnemyManager.EnemyType>(), kinds.All.Select(k => k.Name));
        foreach (var kind in kinds.All)
        {
            var root = EnemyFigures.Build(new Runtime(), kind, new Material("t"));
            var handler = root.GetComponent<EnemyHandler>()!;
            var box = root.GetComponent<BoxCollider2D>()!;
            Assert.Equal(kind.Name, root.Name);
            Assert.Equal(kind.Type, handler._type);
            Assert.Equal(kind.Box, box.Size);
            // The offset of half the height puts the bottom of the box at the object's origin: a
            // box 1.0 high is centred at 0.5.
            Assert.Equal(new Vector2(0f, kind.Box.Y / 2f), box.Offset);
            Assert.Equal((kind.KillUpForce, kind.KillForwardForce, kind.KillSpin), (handler._collapseUpForce, handler._collapseForwardForce, handler._collapseTorqueForce));
            Assert.Equal((kind.Tackle, kind.TackledSound, kind.DashedSound, kind.CollapseSound), (handler._tackle, handler._tackledSound, handler._dashedSound, handler._collapseSound));
        }
    }

    /// <summary>
    /// A row must have all 13 values, and the first must be named 'bat', since the code's kind 0
    /// has that name. A pool size of 101 or -2 lies just outside or below the allowed 0 to 100.
    /// </summary>
    [Theory]
    [InlineData("bat bat swims 0.6 1.0 2600 700 60 tackle-hit dash-hit collapse busiest kills", 2, "an enemy walks, stands or flies, not 'swims'")]
    [InlineData("bat bat flies 0.6 1.0 2600 700 60", 2, "has 13 values")]
    [InlineData("bat bat flies 0 1.0 2600 700 60 tackle-hit dash-hit collapse busiest kills", 2, "box's width")]
    [InlineData("bats bat flies 0.6 1.0 2600 700 60 tackle-hit dash-hit collapse busiest kills", 2, "kind 0 is 'bat'")]
    [InlineData("bat bat flies 0.6 1.0 2600 700 6.5 tackle-hit dash-hit collapse busiest kills", 2, "kill's spin")]
    [InlineData("bat bat flies 0.6 1.0 2600 700 60 squeak dash-hit collapse busiest kills", 2, "the tackled sound is tackle-hit, dash-hit, collapse, none, not 'squeak'")]
    [InlineData("bat bat flies 0.6 1.0 2600 700 60 tackle-hit dash-hit crash busiest kills", 2, "the collapse sound is")]
    [InlineData("bat bat flies 0.6 1.0 2600 700 60 tackle-hit dash-hit collapse most kills", 2, "a pool holds 'busiest' (as many as the busiest chunks place at once) or a whole number from 0 to 100, not 'most'")]
    [InlineData("bat bat flies 0.6 1.0 2600 700 60 tackle-hit dash-hit collapse -2 kills", 2, "not '-2'")]
    [InlineData("bat bat flies 0.6 1.0 2600 700 60 tackle-hit dash-hit collapse 101 kills", 2, "not '101'")]
    [InlineData("bat bat flies 0.6 1.0 2600 700 60 tackle-hit dash-hit collapse busiest bounces", 2, "a tackle kills or fails, not 'bounces'")]
    public void A_bad_first_row_is_refused_with_its_line(string row, int line, string says)
    {
        // The text after the first line break is the game's table without its first row, so the
        // bad row takes that row's place and the others stay valid.
        var e = Assert.Throws<FormatException>(() => EnemyKinds.Parse("kinds.table", Header + row + "\n" + GameRows()[(GameRows().IndexOf('\n') + 1)..]));
        Assert.StartsWith($"kinds.table:{line}:", e.Message);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void A_kind_given_twice_or_a_table_short_of_the_game_kinds_is_refused()
    {
        var twice = Assert.Throws<FormatException>(() => EnemyKinds.Parse("kinds.table", Header + GameRows() + "bat bat flies 0.6 1.0 2600 700 60 tackle-hit dash-hit collapse busiest kills\n"));
        Assert.StartsWith("kinds.table:13:", twice.Message);
        Assert.Contains("given twice (first on line 2)", twice.Message);
        // Ten rows leave out the last of the game's kinds, and the message gives the count found.
        var shortOne = Assert.Throws<FormatException>(() => EnemyKinds.Parse("kinds.table", Header + GameRows(10)));
        Assert.Contains("lists 10 kinds", shortOne.Message);
    }

    [Fact]
    public void A_kind_added_at_the_end_is_built_from_its_row_and_kept_in_a_pool_of_its_own()
    {
        // The new kind borrows the bat's figure but has its own name, box, forces and sounds, so a
        // value taken from the bat by mistake would show below.
        var kinds = EnemyKinds.Parse("kinds.table", Header + GameRows() + "ghost bat flies 0.5 0.8 1000 300 20 none collapse none 2 fails\n");
        var ghost = kinds.Named("ghost")!;
        // Numbers start at 0, so the game's kinds have 0 to 10 and the added one is 11.
        Assert.Equal(11, ghost.Number);
        Assert.False(ghost.OnGround);

        using var f = new RunnerFixture();
        var manager = EnemyManager._instance_!;
        // The template must be set before the first spawn, because the manager has none for a kind
        // outside the game's table.
        manager.SetTemplate(ghost.Type, EnemyFigures.Template(ghost, new Material("t")));
        // Taken before the ghost is spawned and returned, to show at the end that the bats' pool
        // neither gave nor received an object.
        int bats = manager._batPool.Count;
        var first = manager.SpawnEnemy(ghost.Type)!;
        var handler = first.GetComponent<EnemyHandler>()!;
        Assert.Equal("ghost", first.Name);
        Assert.Equal(ghost.Type, handler._type);
        Assert.Equal(new Vector2(0.5f, 0.8f), first.GetComponent<BoxCollider2D>()!.Size);
        Assert.Equal(1000f, handler._collapseUpForce);
        Assert.Equal((EnemyTackle.fails, EnemySound.none, EnemySound.collapse, EnemySound.none), (handler._tackle, handler._tackledSound, handler._dashedSound, handler._collapseSound));
        Assert.Equal(new EnemyPoolRule(2), ghost.Pool);

        manager.RepoolEnemy(handler);
        // The same object must come back, so the kind is reused from its pool and not built again.
        Assert.Same(first, manager.SpawnEnemy(ghost.Type));
        Assert.Equal(bats, manager._batPool.Count);
    }
}
