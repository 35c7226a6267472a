using System.Globalization;

namespace Zorvek.Game.Tests.UI;

public class NumbersTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(9_999)]
    [InlineData(10_000)]
    [InlineData(123_456)]
    [InlineData(999_999)]
    [InlineData(1_000_000)]
    [InlineData(-42)]
    [InlineData(int.MaxValue)]
    public void A_number_reads_as_itself_tabled_or_not(int value) =>
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), Numbers.Text(value));

    [Fact]
    public void A_counter_nearing_the_next_ten_thousand_gets_its_table_made_ahead_and_then_makes_no_string()
    {
        const int from = 48_000; // a table no other test asks for
        Numbers.Text(from); // its own table, not yet made, is asked for …
        Numbers.Text(from + 1); // … and, this close to the next, the next one too
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!(Numbers.IsTabled(from) && Numbers.IsTabled(50_000)) && waited.Elapsed.TotalSeconds < 10) Thread.Yield();
        Assert.True(Numbers.IsTabled(50_000), "the next table was not made ahead");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int d = from; d < 52_000; d++) Numbers.Text(d);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
