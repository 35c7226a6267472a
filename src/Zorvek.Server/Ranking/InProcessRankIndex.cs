/*
 * Ranks users in memory by pairing a tree sorted by RankKey with a dictionary from user id to the
 * key that user has in the tree. Raise changes both under one lock, and PositionOf relies on their
 * agreement: it looks up the key by id, then counts the keys above it. The async methods finish
 * synchronously by wrapping the plain ones.
 */
namespace Zorvek.Server.Ranking;

/// <summary>The rank index in this process's memory: an order-statistic tree under one lock, plus
/// each user's current key so a raise can take the old place out.</summary>
public sealed class InProcessRankIndex : IRankIndex
{
    private readonly object _gate = new();
    private readonly OrderStatisticTree _tree;
    private readonly Dictionary<long, RankKey> _keyOf;

    public InProcessRankIndex(int expectedUsers = 1024)
    {
        _tree = new OrderStatisticTree(expectedUsers);
        _keyOf = new Dictionary<long, RankKey>(expectedUsers);
    }

    public long Count { get { lock (_gate) return _tree.Count; } }

    public ValueTask<long> CountAsync() => ValueTask.FromResult(Count);

    public void Raise(RankedUser user)
    {
        lock (_gate)
        {
            if (_keyOf.TryGetValue(user.Id, out var current))
            {
                // Smaller means higher on the board: against a current (400, 3), a new (500, 7)
                // moves the user, while (400, 9) is ignored.
                if (user.Key.CompareTo(current) >= 0) return;
                // The tree finds entries by key, so the old key must go before it is forgotten;
                // otherwise the user would be ranked twice.
                _tree.Remove(current);
            }
            _tree.Add(user.Key, user.Id, user.Username);
            _keyOf[user.Id] = user.Key;
        }
    }

    public ValueTask RaiseAsync(RankedUser user)
    {
        Raise(user);
        return ValueTask.CompletedTask;
    }

    /// <summary>The 1-based position of the user; 0 when they are not ranked.</summary>
    public long PositionOf(long id)
    {
        lock (_gate)
        {
            if (!_keyOf.TryGetValue(id, out var current)) return 0;
            return _tree.CountAbove(current) + 1;
        }
    }

    public ValueTask<long> PositionOfAsync(long id) => ValueTask.FromResult(PositionOf(id));

    public IReadOnlyList<RankedUser> Range(long firstPosition, int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(firstPosition, 1);
        lock (_gate)
        {
            // With 20 users, firstPosition 19 and count 9, two are available, so At(18) and At(19)
            // fill the page.
            long available = _tree.Count - (firstPosition - 1);
            if (available <= 0 || count <= 0) return Array.Empty<RankedUser>();
            int n = (int)Math.Min(count, available);
            var users = new RankedUser[n];
            for (int i = 0; i < n; i++) users[i] = _tree.At((int)(firstPosition - 1) + i);
            return users;
        }
    }

    public ValueTask<IReadOnlyList<RankedUser>> RangeAsync(long firstPosition, int count) =>
        ValueTask.FromResult(Range(firstPosition, count));
}
