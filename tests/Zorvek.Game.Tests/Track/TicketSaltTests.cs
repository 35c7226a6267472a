namespace Zorvek.Game.Tests.Track;

/// <summary>The track re-seeds its generator from the clock's whole seconds before each chunk, so a
/// run's ticket must salt those re-seeds: otherwise two runs at the same second would draw the same
/// track whatever their tickets, and a track could be played out before its ticket existed.</summary>
public class TicketSaltTests
{
    private static int[] Draws(long? seed)
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        if (seed is long v) new RunTicket("ticket", v, 1).MixInto(s.Runtime.Random);
        var chunks = ChunkManager._instance_!;
        return Enumerable.Range(0, 12).Select(i => chunks.GenNextIndx(1 + i % 3)).ToArray();
    }

    [Fact]
    public void A_tickets_seed_changes_the_chunks_drawn_and_a_run_without_one_draws_as_ever()
    {
        Assert.Equal(Draws(null), Draws(null));
        Assert.NotEqual(Draws(1), Draws(2));
    }
}
