/*
 * Tests the tuning file reader on short texts of its own, apart from the game's files. `Parse`
 * takes a name for messages and the text, `Section` picks the part under one heading, and typed
 * getters read each value against a range. `EnsureAllRead` comes last, since it reports whatever
 * no getter asked for. One test reads a good sample in full; the others expect a `FormatException`
 * whose message starts with the file name and, except for a missing section, the line.
 */
using System.Numerics;
using Zorvek.Game.Authoring.Tuning;

namespace Zorvek.Game.Tests.Tuning;

public class TuningFileTests
{
    /// <summary>
    /// The raw string drops the indent of its closing quotes, so headings start at column 0 while
    /// the table rows keep two spaces. This shows that indented rows are accepted.
    /// </summary>
    private const string Sample = """
        # a comment line
        [body]
        mass = 0.9            # a comment after a value
        size = 0.5 1.4
        at = 1 -2 3.5
        aspect = 16:9
        on = true
        count = -3

        [table]
        # level  seconds  coins
          0      8        200
          1      10       400
        """;

    [Fact]
    public void Keys_sections_and_rows_read_into_their_types()
    {
        var file = TuningFile.Parse("s.tuning", Sample);
        var body = file.Section("body");
        Assert.Equal(0.9f, body.Number("mass", 0f, 1f));
        Assert.Equal(new Vector2(0.5f, 1.4f), body.Vector2("size", 0f, 2f));
        Assert.Equal(new Vector3(1f, -2f, 3.5f), body.Vector3("at", -5f, 5f));
        Assert.Equal(16f / 9f, body.Ratio("aspect", 1f, 2f));
        Assert.True(body.Switch("on"));
        Assert.Equal(-3, body.WholeNumber("count", -10, 10));
        // Asks for exactly 2 rows of 3 values; the column names serve the error messages.
        var rows = file.Section("table").Rows(2, 3, "level, seconds, coins");
        Assert.Equal([(0, 8f, 200), (1, 10f, 400)], rows.Select(r => (r.WholeNumber(0, "level", 0, 9), r.Number(1, "seconds", 0f, 99f), r.WholeNumber(2, "coins", 0, 999))));
        // Comment lines and blank lines count: the first row is the twelfth line of the sample,
        // after two comments and one blank. Lines added above it change this number.
        Assert.Equal(12, rows[0].Line);
        // Passes because both sections and each of their keys were read above; a key added to the
        // sample must be read here too.
        file.EnsureAllRead();
    }

    // Each case reads the sample's keys the way a record would, on a file with one mistake in it.
    [Theory]
    [InlineData("[body]\nmass = 0.9\nmasss = 1\n", "m.tuning:3: unknown key 'masss' in '[body]'")]
    [InlineData("[body]\nmass = 0.9\n[bodyy]\nmass = 1\n", "m.tuning:3: unknown section '[bodyy]'")]
    [InlineData("[body]\nmass = 9\n", "m.tuning:2: 'mass' wants a number from 0 to 1, not '9'")]
    [InlineData("[body]\nmass = heavy\n", "m.tuning:2: 'mass' wants a number from 0 to 1, not 'heavy'")]
    [InlineData("[body]\nmass = NaN\n", "m.tuning:2: 'mass' wants a number")]
    [InlineData("[body]\nmass = 0,9\n", "m.tuning:2: 'mass' wants a number")]
    [InlineData("[body]\n\nmass = 0.5\nmass = 0.6\n", "m.tuning:4: 'mass' is given twice in '[body]' (first on line 3)")]
    [InlineData("[body]\nweight = 0.5\n", "m.tuning:1: '[body]' misses 'mass = …'")]
    [InlineData("[other]\nmass = 0.5\n", "m.tuning: the '[body]' section is missing")]
    [InlineData("mass = 0.5\n[body]\n", "m.tuning:1: 'mass = 0.5' comes before any '[section]'")]
    [InlineData("[body\nmass = 0.5\n", "m.tuning:1: a section heading is '[name]'")]
    [InlineData("[body]\nmass = 0.5\n[body]\n", "m.tuning:3: '[body]' is given twice (first on line 1)")]
    [InlineData("[body]\nmass = 0.5\n  0 8 200\n", "m.tuning:3: '[body]' takes 'key = value' lines, not a row of values")]
    [InlineData("[body]\n= 0.5\n", "m.tuning:2: '= 0.5' has no key before '='")]
    public void Mistakes_in_keys_name_the_file_the_line_and_the_fault(string text, string expected)
    {
        // All three steps sit inside the lambda because the faults surface at different stages.
        // With `masss`, for example, `mass` itself reads well and only the final check finds the
        // leftover key. With `weight`, the missing `mass` is asked for first, so the error names
        // the heading and not the unknown key.
        var e = Assert.Throws<FormatException>(() =>
        {
            var file = TuningFile.Parse("m.tuning", text);
            file.Section("body").Number("mass", 0f, 1f);
            file.EnsureAllRead();
        });
        // Compares only the start, so a case may leave out the end of a long message.
        Assert.StartsWith(expected, e.Message);
    }

    [Theory]
    [InlineData("size = 0.5", "m.tuning:2: 'size' wants 2 numbers from 0 to 2, split by spaces, not '0.5'")]
    [InlineData("size = 0.5 3", "m.tuning:2: 'size' wants 2 numbers from 0 to 2")]
    [InlineData("aspect = 16:0", "m.tuning:2: 'aspect' wants a ratio such as 16:9")]
    [InlineData("aspect = 9:16", "m.tuning:2: 'aspect' wants a ratio such as 16:9, from 1 to 2, not '9:16'")]
    [InlineData("on = maybe", "m.tuning:2: 'on' wants true or false, not 'maybe'")]
    [InlineData("count = 2.5", "m.tuning:2: 'count' wants a whole number from -10 to 10, not '2.5'")]
    [InlineData("count = 11", "m.tuning:2: 'count' wants a whole number from -10 to 10, not '11'")]
    public void Each_kind_of_value_refuses_what_it_cannot_hold(string line, string expected)
    {
        var section = TuningFile.Parse("m.tuning", "[body]\n" + line + "\n").Section("body");
        // The key is the text before the first space, so a case must be written `key = value` with
        // that space.
        var key = line[..line.IndexOf(' ', StringComparison.Ordinal)];
        var e = Assert.Throws<FormatException>(() =>
        {
            // The cast to `object` gives the arms a common type, as they return a vector, a float,
            // a bool and an int. The last arm serves `count`. For the ratio, 9:16 is 0.5625, below
            // the lower bound of 1.
            _ = key switch
            {
                "size" => (object)section.Vector2(key, 0f, 2f),
                "aspect" => section.Ratio(key, 1f, 2f),
                "on" => section.Switch(key),
                _ => section.WholeNumber(key, -10, 10),
            };
        });
        Assert.StartsWith(expected, e.Message);
    }

    [Theory]
    [InlineData("[t]\n0 8\n1 10 400\n", "m.tuning:2: a row of '[t]' has 3 values (level, seconds, coins), not 2")]
    [InlineData("[t]\n0 8 200\n", "m.tuning:1: '[t]' wants 2 rows (level, seconds, coins), not 1")]
    [InlineData("[t]\nlevel = 0\n", "m.tuning:2: '[t]' is a table of rows (level, seconds, coins), not 'key = value' lines")]
    [InlineData("[t]\n0 8 200\n1 ten 400\n", "m.tuning:3: the seconds wants a number from 0 to 99, not 'ten'")]
    public void Mistakes_in_tables_name_the_row(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() =>
        {
            foreach (var row in TuningFile.Parse("m.tuning", text).Section("t").Rows(2, 3, "level, seconds, coins"))
                row.Number(1, "seconds", 0f, 99f);
        });
        Assert.StartsWith(expected, e.Message);
    }
}
