/*
 * Drives the in-process rank index with seeded random raises and compares its count, positions and
 * pages with a dictionary sorted by key. A second test uses fixed keys to show that a raise which
 * does not improve a user's key changes nothing. Places count from one, and zero is the answer for
 * a user who is not in the index.
 */
using Zorvek.Server.Ranking;

namespace Zorvek.Server.Tests;

/// <summary>The in-memory rank index against a plain sorted list, through many random raises.</summary>
public class RankIndexTests
{
    [Theory]
    [InlineData(1, 200, 3000)]
    [InlineData(2, 5000, 20000)]
    [InlineData(3, 50, 20000)] // few users, many moves: slots freed and reused
    public void Positions_and_pages_match_a_sorted_list_after_random_raises(int seed, int users, int raises)
    {
        var random = new Random(seed);
        var index = new InProcessRankIndex(16);
        var model = new Dictionary<long, RankKey>();
        long sequence = 0;
        for (int i = 0; i < raises; i++)
        {
            long id = random.Next(users);
            // Mostly small distances, so ties are common.
            var key = new RankKey(random.Next(40), ++sequence);
            index.Raise(new RankedUser(id, $"u{id}", key));
            // A smaller RankKey is the better one, so the model keeps the minimum: with 30 reached
            // at sequence 5, another 30 at sequence 9 is ignored.
            if (!model.TryGetValue(id, out var current) || key.CompareTo(current) < 0) model[id] = key;
        }

        var sorted = model.OrderBy(p => p.Value).Select(p => p.Key).ToList();
        Assert.Equal(sorted.Count, index.Count);
        // Below 600 users the step is 1 and every place is checked; 4900 users give a step of 16.
        for (int place = 0; place < sorted.Count; place += Math.Max(1, sorted.Count / 300))
            Assert.Equal(place + 1, index.PositionOf(sorted[place]));
        // Ids are drawn from 0 to users - 1, so this one was never raised.
        Assert.Equal(0, index.PositionOf(users + 1));

        // Going 9 past the count makes the last page start beyond the end, where it must be empty:
        // 50 users give starts 1, 10 and so on to 55.
        for (long first = 1; first <= sorted.Count + 9; first += 9)
        {
            var page = index.Range(first, 9);
            var expected = sorted.Skip((int)(first - 1)).Take(9).ToList();
            Assert.Equal(expected, page.Select(u => u.Id));
            Assert.All(page, u => Assert.Equal(model[u.Id], u.Key));
        }
    }

    [Fact]
    public void A_key_below_the_current_one_does_not_move_the_user()
    {
        var index = new InProcessRankIndex();
        index.Raise(new RankedUser(1, "a", new RankKey(500, 1)));
        index.Raise(new RankedUser(2, "b", new RankKey(400, 2)));
        index.Raise(new RankedUser(1, "a", new RankKey(300, 3)));  // lower distance
        index.Raise(new RankedUser(1, "a", new RankKey(500, 4)));  // same distance, reached later
        Assert.Equal(new RankKey(500, 1), index.Range(1, 1)[0].Key);
        Assert.Equal(2, index.Count);
    }
}
