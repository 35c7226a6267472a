using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zorvek.Game;

/// <summary>
/// The day's course: one theme and one chunk sequence for every player on a day (UTC), drawn from
/// the day's seed alone. The seed is the day's own (a hash of its date), so a game offline plays the
/// same course as one online; the server says which day it is.
/// </summary>
public sealed record DailyCourse(DateOnly Day, long Seed, int EnvIndex)
{
    /// <summary>The day as the wire and the replay write it: "2027-01-04".</summary>
    public string DayText => Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static DailyCourse For(DateOnly day)
    {
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(Encoding.ASCII.GetBytes("zorvek daily course " + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)), digest);
        long seed = BinaryPrimitives.ReadInt64LittleEndian(digest) & long.MaxValue;
        return new DailyCourse(day, seed, (int)(seed % EnvManager.ThemeCount));
    }

    /// <summary>The day "2027-01-04" names, or false.</summary>
    public static bool TryParseDay(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>The generator's seed for the course's <paramref name="draw"/>th chunk (from 0): the
    /// chunk chosen and everything drawn inside it follow from the day and the chunk's place alone.</summary>
    public int ChunkSeed(int draw)
    {
        ulong h = (ulong)Seed ^ (0x9E3779B97F4A7C15UL * (ulong)(draw + 1));
        h ^= h >> 33;
        h *= 0xFF51AFD7ED558CCDUL;
        h ^= h >> 33;
        return (int)h;
    }
}
