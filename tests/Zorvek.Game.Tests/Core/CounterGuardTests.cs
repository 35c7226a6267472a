/*
 * Tests the guarded counters, which keep their number in masked form and can tell when the stored
 * word was changed from outside. Poke makes such a change by reflection; the tests then end the
 * run through GameOver and check that the altered count is logged and not kept.
 */
using System.Reflection;
using Zorvek.Engine;

namespace Zorvek.Game.Tests.Core;

public class CounterGuardTests
{
    // What a memory editor does: overwrite the stored word of a counter in place.
    private static void Poke<T>(LevelManager level, string counter, uint stored) where T : struct
    {
        // The counter is a struct, so GetValue hands out a boxed copy. The edit is made in that
        // box and the box written back; without the last step the level would keep its old word.
        var field = typeof(LevelManager).GetField(counter)!;
        object boxed = field.GetValue(level)!;
        typeof(T).GetField("_masked", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(boxed, stored);
        field.SetValue(level, boxed);
    }

    [Fact]
    public void Counters_read_and_write_like_numbers_and_start_at_zero()
    {
        var a = new GuardedInt();
        Assert.Equal(0, a.Value);
        Assert.True(a.IsIntact);
        a.Set(int.MinValue);
        a.Add(-1);
        // Add wraps like plain int arithmetic: -2147483648 minus 1 gives 2147483647.
        Assert.Equal(int.MaxValue, a.Value);
        var f = new GuardedFloat();
        Assert.Equal(0f, f.Value);
        f.Set(-1234.5f);
        Assert.Equal(-1234.5f, (float)f);
        Assert.True(f.IsIntact);
    }

    [Fact]
    public void A_tampered_coin_counter_is_logged_and_banks_nothing()
    {
        using var s = new GameSession();
        s.Level.OnCoinPickedUp(5);
        Poke<GuardedInt>(s.Level, nameof(LevelManager._coinGathered), 0x00FF00FF);
        Assert.False(s.Level._coinGathered.IsIntact);
        s.Level.OnCoinPickedUp(1); // a later write does not make the edit good
        Assert.False(s.Level._coinGathered.IsIntact);

        s.Game.GameOver();
        // Neither the 5 real coins nor the altered count reaches the total, which stays at 1000.
        Assert.Equal(1000, s.Game.GetTotalCoin());
        Assert.Contains(s.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("coin count was changed"));
    }

    [Fact]
    public void A_tampered_distance_is_not_kept_as_the_best()
    {
        using var s = new GameSession();
        s.Level.OnDistanceRan(80);
        Poke<GuardedFloat>(s.Level, nameof(LevelManager._distanceRan), 0x12345678);
        s.Game.GameOver();
        // The real 80 is dropped along with the altered value, so the best remains 0.
        Assert.Equal(0, s.Game.MaxDistance());
        Assert.Contains(s.Host.Log.Lines, l => l.Message.Contains("distance was changed"));
    }

    [Fact]
    public void The_plain_value_is_not_what_sits_in_memory()
    {
        var c = new GuardedInt();
        c.Set(777);
        object boxed = c;
        var stored = (uint)typeof(GuardedInt).GetField("_masked", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(boxed)!;
        Assert.NotEqual(777u, stored);
    }
}
