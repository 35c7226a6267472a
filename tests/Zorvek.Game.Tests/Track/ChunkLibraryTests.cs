/*
 * Checks the level design data itself: the segments the index names, the files they come from and
 * the shapes drawn in them. Most rules are theories over Segments, which hands out names; the test
 * then finds the layout with Segment and, where the rule depends on difficulty, the band with
 * SegmentBands. Geometry is judged on a set of solid cells, and GroundPath walks that set column
 * by column to measure climbs and pits, with small drawn layouts to test the walk itself. The
 * limits are literals here, so a change to the design rules is made in this class as well as in
 * the data.
 */
using System.Numerics;
using Zorvek.Game.Authoring.Track;
using static Zorvek.Game.EnemyManager;

namespace Zorvek.Game.Tests.Track;

/// <summary>Checks the game's own segment library: the index, the joins, the pits, the enemy points,
/// the advertisement and training stretches, and that each segment can be crossed at all.</summary>
public class ChunkLibraryTests
{
    private static ChunkLibrary Library => ChunkLibrary.Game;

    /// <summary>
    /// The opening list lies outside the pool and its bands, so it gets a label of its own, which
    /// is also its key in the band limits.
    /// </summary>
    private const string Opening = "opening";

    /// <summary>Every segment the index names, with its band ("opening" for the opening list).</summary>
    public static TheoryData<string> Segments()
    {
        // The data carries the name alone, which keeps the test cases readable in the runner's
        // list. A test looks up the layout and the band again from it.
        var data = new TheoryData<string>();
        foreach (var name in SegmentBands().Keys) data.Add(name);
        return data;
    }

    private static Dictionary<string, string> SegmentBands()
    {
        var lib = Library;
        var bands = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var c in lib.Opening) bands[c.Name] = Opening;
        // The pool is one list cut by index, and band b runs from starts[b] up to but not
        // including starts[b + 1]. With a medium index of 10 and a hard index of 20, easy is 0 to
        // 9 and medium 10 to 19. The pool's size closes the last band, so this array is one longer
        // than the list of bands.
        int[] starts = [0, lib.MediumIndex, lib.HardIndex, lib.ExpertIndex, lib.Pool.Count];
        for (int b = 0; b < ChunkLibrary.Bands.Length; b++)
            for (int i = starts[b]; i < starts[b + 1]; i++) bands[lib.Pool[i].Name] = ChunkLibrary.Bands[b];
        return bands;
    }

    private static ChunkLayout Segment(string name)
    {
        foreach (var c in Library.Opening) if (c.Name == name) return c;
        foreach (var c in Library.Pool) if (c.Name == name) return c;
        // An unknown name throws here, so a caller can use the result without a null check.
        throw new ArgumentException($"no segment '{name}'");
    }

    /// <summary>
    /// A cell is named by its lower left corner: a block at y = -1 has its top at 0, the height the
    /// runner starts on. Ground is therefore the row at -1, and the cells at 0 and 1 are the space
    /// above it.
    /// </summary>
    private static HashSet<(int X, int Y)> Solid(ChunkLayout c) => new(c.Cells);

    [Fact]
    public void The_library_loads_with_every_band_filled_and_rising_distances()
    {
        var lib = Library;
        // Sizes are differences between neighbouring band starts, so indexes of 10, 20 and 30 in a
        // pool of 40 give ten in each band.
        int[] counts = [lib.MediumIndex, lib.HardIndex - lib.MediumIndex, lib.ExpertIndex - lib.HardIndex, lib.Pool.Count - lib.ExpertIndex];
        for (int b = 0; b < counts.Length; b++)
            Assert.True(counts[b] >= 8, $"the {ChunkLibrary.Bands[b]} band holds {counts[b]} segments; it needs at least 8");
        Assert.Equal((250f, 600f, 1100f, 1800f), (lib.MediumDistance, lib.HardDistance, lib.ExpertDistance, lib.AfterExpertDistance));
    }

    [Fact]
    public void Every_segment_file_is_in_the_index_and_no_two_share_a_name()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var indexed = SegmentBands();
        foreach (var file in ChunkLibrary.SegmentFiles())
        {
            var layout = ChunkLayoutParser.Parse(file, ChunkLibrary.ReadGameFile(file));
            Assert.True(names.Add(layout.Name), $"two segment files are named '{layout.Name}'");
            Assert.True(indexed.ContainsKey(layout.Name), $"'{layout.Name}' is not in the index");
        }
        // The loop proves that the files have distinct names found in the index. Equal counts then
        // prove the other direction, that the index names no segment without a file.
        Assert.Equal(indexed.Count, names.Count);
    }

    [Theory]
    [MemberData(nameof(Segments))]
    public void A_segment_starts_and_ends_on_flat_ground_so_the_next_one_joins(string name)
    {
        var c = Segment(name);
        var solid = Solid(c);
        // The end is the first column past the segment: an end of 40 makes 39 the last column. The
        // whole-number check below keeps this cast from dropping a fraction, which would leave a
        // gap at the join.
        int last = (int)c.End.X - 1;
        Assert.Equal(0f, c.End.Y);
        Assert.Equal(MathF.Floor(c.End.X), c.End.X);
        for (int x = 0; x < 3; x++)
            Assert.True(solid.Contains((x, -1)) && !solid.Contains((x, 0)) && !solid.Contains((x, 1)), $"column {x} is not flat ground");
        Assert.True(solid.Contains((last, -1)) && !solid.Contains((last, 0)), $"the last column {last} is not ground at y = 0");
        // A block beyond the end would stand inside the segment that is joined on next.
        foreach (var (x, _) in c.Cells) Assert.True(x <= last, $"a block at column {x} lies past the end");
    }

    [Theory]
    [MemberData(nameof(Segments))]
    public void Every_pit_in_the_ground_row_has_a_fall_zone_under_it(string name)
    {
        var c = Segment(name);
        var solid = Solid(c);
        for (int x = 0; x < (int)c.End.X; x++)
        {
            // An empty cell in the ground row is enough to make a pit, even where blocks lie
            // deeper down.
            if (solid.Contains((x, -1))) continue;
            bool covered = false;
            // The zone's right edge is not part of it: one at 4 with a width of 3 covers columns
            // 4, 5 and 6. Results are gathered over the zones, so several side by side can share a
            // wide pit.
            foreach (var f in c.FallZones) covered |= f.Y < 0 && x >= f.X && x < f.X + f.Width;
            Assert.True(covered, $"column {x} is a pit with no fall zone under it");
        }
    }

    /// <summary>
    /// Taken from the enemy kinds' own OnGround setting, so a new kind is sorted without a change
    /// here.
    /// </summary>
    private static readonly EnemyType[] s_groundKinds =
        [.. Zorvek.Game.Authoring.Enemies.EnemyKinds.Game.All.Where(k => k.OnGround).Select(k => k.Type)];

    [Theory]
    [MemberData(nameof(Segments))]
    public void Enemy_points_allow_a_kind_that_fits_where_they_stand(string name)
    {
        var c = Segment(name);
        var solid = Solid(c);
        foreach (var e in c.Enemies)
        {
            Assert.NotEmpty(e.Kinds);
            Assert.InRange(e.Chance, 0.3f, 0.9f);
            int grounded = 0;
            foreach (var k in e.Kinds) if (Array.IndexOf(s_groundKinds, k) >= 0) grounded++;
            // Since a point is wholly ground kinds or wholly fliers, the single test of grounded
            // below speaks for whichever kind gets picked.
            Assert.True(grounded == 0 || grounded == e.Kinds.Count, $"point {e.Id} mixes ground kinds and fliers");
            // The cell right under the point: one at (12.5, 0) looks at (12, -1). X is floored
            // because a point may stand in the middle of a column.
            var below = ((int)MathF.Floor(e.Position.X), (int)e.Position.Y - 1);
            if (grounded > 0) Assert.True(solid.Contains(below), $"walker point {e.Id} does not stand on a block");
            else Assert.False(solid.Contains(below), $"flier point {e.Id} sits on a block");
        }
    }

    [Fact]
    public void Exactly_two_billboard_stretches_lie_on_flat_quiet_ground_in_the_medium_and_hard_bands()
    {
        var bands = SegmentBands();
        var found = new List<string>();
        foreach (var (name, band) in bands)
        {
            var c = Segment(name);
            if (!c.IsAds) continue;
            found.Add(band);
            Assert.True(c.Billboard, $"{name} has an advertisement stretch but no billboard");
            float entry = c.AdsEntryX!.Value, exit = c.AdsExitX!.Value;
            Assert.InRange(exit - entry, 12f, 20f);
            var solid = Solid(c);
            for (int x = (int)entry; x <= (int)exit; x++)
                Assert.True(solid.Contains((x, -1)) && !solid.Contains((x, 0)) && !solid.Contains((x, 1)), $"{name}: column {x} of the billboard stretch is not flat ground");
            foreach (var e in c.Enemies) Assert.False(e.Position.X >= entry && e.Position.X <= exit, $"{name}: an enemy stands in the billboard stretch");
        }
        // Sorted so the result doesn't hang on the order of the dictionary. The comparison then
        // settles both the number of stretches and their bands: a third one, or one in the easy
        // band, fails it.
        found.Sort(StringComparer.Ordinal);
        Assert.Equal(["hard", "medium"], found);
    }

    [Fact]
    public void The_opening_starts_calm_then_offers_each_training_stretch_once()
    {
        var opening = Library.Opening;
        var first = opening[0];
        var solid = Solid(first);
        // A training id of -1 marks a segment that teaches nothing.
        Assert.Equal(-1, first.TrainingId);
        Assert.Empty(first.Enemies);
        for (int x = 0; x < 8; x++) Assert.True(solid.Contains((x, -1)) && !solid.Contains((x, 0)), $"the opener's column {x} is not flat");

        // Indexed by training id, so 0 asks for up, 1 for right, 2 for down and 3 for up again. A
        // fifth training needs another entry here, in seen and in the expected counts, or its id
        // runs past the arrays.
        RunnerHandler.InputType[] asks = [RunnerHandler.InputType.up, RunnerHandler.InputType.right, RunnerHandler.InputType.down, RunnerHandler.InputType.up];
        var seen = new int[4];
        foreach (var c in opening)
        {
            if (c.TrainingId < 0) continue;
            seen[c.TrainingId]++;
            // The double jump asks twice: once on the ground, once in the air.
            Assert.Equal(c.TrainingId == 3 ? 2 : 1, c.TrainingPrompts.Count);
            Assert.NotNull(c.TrainingStart);
            foreach (var prompt in c.TrainingPrompts)
            {
                Assert.Equal(asks[c.TrainingId], prompt.Input);
                Assert.True(c.TrainingStart!.Value.X < prompt.Position.X && prompt.Position.X < c.TrainingEnd!.Value.X,
                    $"{c.Name}: the prompt must lie between the start '[' and the end ']'");
            }
        }
        Assert.Equal([1, 1, 1, 1], seen);
        foreach (var c in Library.Pool) Assert.True(c.TrainingId < 0 && c.TrainingPrompts.Count == 0, $"{c.Name}: training points belong in the opening list");
    }

    // What each band may ask of the runner along its ground path: the tallest climb in blocks and the widest pit.
    private static readonly Dictionary<string, (int Climb, int Gap)> s_bandLimits = new(StringComparer.Ordinal)
    {
        [Opening] = (2, 3),
        ["easy"] = (1, 2),
        ["medium"] = (2, 4),
        ["hard"] = (2, 6),
        ["expert"] = (2, 7),
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void A_segment_asks_no_more_than_its_band_allows_along_the_ground_path(string name)
    {
        var c = Segment(name);
        var (climb, gap, fault) = GroundPath.Walk(c);
        // A band without an entry in the limits throws here, so adding a band means deciding its
        // climb and gap first.
        var limit = s_bandLimits[SegmentBands()[name]];
        Assert.Null(fault);
        Assert.True(climb <= limit.Climb, $"a climb of {climb} blocks; this band allows {limit.Climb}");
        Assert.True(gap <= limit.Gap, $"a pit {gap} wide; this band allows {limit.Gap}");
    }

    /// <summary>
    /// The cases in turn: a stack three high is a climb of 3; empty columns 4 to 6 are a pit of 3;
    /// a slab with two free cells beneath it counts for nothing; a slab one free cell above a
    /// one-block step leaves no room; and a pit of 2 whose far side is two blocks higher gives both
    /// numbers, the climb being measured from the take-off height.
    /// </summary>
    [Theory]
    [InlineData("name: t\n\n    ###\n    ###\n    ###    >\n###########\n###########", 3, 0, null)]
    [InlineData("name: t\n\n           >\n####   ####\n####FFF####", 0, 3, null)]
    [InlineData("name: t\n\n   #####\n\n           >\n###########\n###########", 0, 0, null)]
    [InlineData("name: t\n\n    ###\n\n    ###    >\n###########\n###########", 1, 0, "no room")]
    [InlineData("name: t\n\n      ##\n      ##     >\n####  #######\n####FF#######", 2, 2, null)]
    public void The_ground_path_walk_measures_climbs_pits_and_overhangs(string text, int climb, int gap, string? fault)
    {
        var (c, g, f) = GroundPath.Walk(ChunkLayoutParser.Parse("t.chunk", text));
        Assert.Equal((climb, gap), (c, g));
        if (fault == null) Assert.Null(f);
        else Assert.Contains(fault, f);
    }

    /// <summary>
    /// Follows the surface the runner stands on from column 0 to the end: a block in the two cells
    /// above the surface is a face to climb (its height counts), a column with nothing under the
    /// surface lowers it, and a column with nothing at all below is part of a pit (the runner is in
    /// the air at its take-off height). Blocks two or more above the surface are overhangs to run under.
    /// </summary>
    internal static class GroundPath
    {
        public static (int MaxClimb, int MaxGap, string? Fault) Walk(ChunkLayout c)
        {
            var solid = Solid(c);
            // The lowest row that holds a block, where the search downwards in a pit may stop.
            int bottom = 0;
            foreach (var (_, y) in c.Cells) bottom = Math.Min(bottom, y);
            // s is the height of the surface, so the block underfoot is at s - 1 and the runner
            // fills s and s + 1. run is the width of the pit being crossed. Column 0 is taken as
            // ground at height 0, which is why the walk begins at column 1.
            int s = 0, run = 0, maxClimb = 0, maxGap = 0;
            for (int x = 1; x < (int)c.End.X; x++)
            {
                if (solid.Contains((x, s)) || solid.Contains((x, s + 1)))
                {
                    // A block at s + 1 with nothing at s still bars the way and has to be climbed:
                    // from a surface of 0, a lone block at height 1 puts the new surface at 2, a
                    // climb of 2.
                    int top = solid.Contains((x, s)) ? s : s + 1;
                    while (solid.Contains((x, top))) top++;
                    maxClimb = Math.Max(maxClimb, top - s);
                    s = top;
                    run = 0;
                    // One cell is enough to test, because the loop above stopped at the empty cell
                    // s. The walk ends at the first such place and returns the maxima reached so
                    // far.
                    if (solid.Contains((x, s + 1))) return (maxClimb, maxGap, $"no room to stand on the climb at column {x}");
                }
                else if (solid.Contains((x, s - 1))) run = 0;
                else
                {
                    // The cell at s - 1 is already known to be empty, so the search starts one
                    // lower. From a surface of 3 with the next block at 0 it stops at 0 and the
                    // surface drops to 1. If nothing is found, s stays as it was and the pit grows
                    // by one column, so the far side is still measured from the take-off.
                    int y = s - 2;
                    while (y >= bottom && !solid.Contains((x, y))) y--;
                    if (y >= bottom) { s = y + 1; run = 0; }
                    else maxGap = Math.Max(maxGap, ++run);
                }
            }
            return (maxClimb, maxGap, null);
        }
    }
}
