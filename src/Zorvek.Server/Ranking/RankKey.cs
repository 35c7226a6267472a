namespace Zorvek.Server.Ranking;

/// <summary>
/// A user's place in the one total order of the leaderboard: the higher best distance first, and
/// on a tie whoever reached it first (the lower sequence number). Sequence numbers are unique, so
/// no two users ever share a key.
/// </summary>
public readonly record struct RankKey(long Distance, long Sequence) : IComparable<RankKey>
{
    /// <summary>Negative when this key stands above <paramref name="other"/> on the board.</summary>
    public int CompareTo(RankKey other)
    {
        if (Distance != other.Distance) return Distance > other.Distance ? -1 : 1;
        return Sequence.CompareTo(other.Sequence);
    }

    // In board order: a < b when a stands above b.
    public static bool operator <(RankKey left, RankKey right) => left.CompareTo(right) < 0;
    public static bool operator <=(RankKey left, RankKey right) => left.CompareTo(right) <= 0;
    public static bool operator >(RankKey left, RankKey right) => left.CompareTo(right) > 0;
    public static bool operator >=(RankKey left, RankKey right) => left.CompareTo(right) >= 0;
}

/// <summary>One user as the rank index holds them.</summary>
public readonly record struct RankedUser(long Id, string Username, RankKey Key);
