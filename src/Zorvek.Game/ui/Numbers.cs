using System.Globalization;

namespace Zorvek.Game;

/// <summary>Whole numbers as text for the panels, from tables of 10,000 made once: the first at
/// start, each next one on a worker thread once a number within 2,000 of it is asked for, so a
/// counter climbing through the thousands (a long run's distance) never makes a string on the game
/// thread. Numbers past the tables, or negative, are written out each time.</summary>
public static class Numbers
{
    private const int BlockSize = 10_000;
    private const int AheadBy = 2_000;
    private const int Blocks = 100; // up to 999,999

    private static readonly string[]?[] s_blocks = MakeFirst();
    private static readonly int[] s_requested = new int[Blocks];
    // Made up front, so asking for a table from the game thread makes nothing there.
    private static readonly BlockMaker[] s_makers = MakeMakers();

    private static BlockMaker[] MakeMakers()
    {
        var makers = new BlockMaker[Blocks];
        for (int i = 0; i < Blocks; i++) makers[i] = new BlockMaker(i);
        return makers;
    }

    private sealed class BlockMaker(int block) : IThreadPoolWorkItem
    {
        public void Execute() => Volatile.Write(ref s_blocks[block], MakeBlock(block));
    }

    private static string[]?[] MakeFirst()
    {
        var blocks = new string[]?[Blocks];
        blocks[0] = MakeBlock(0);
        return blocks;
    }

    private static string[] MakeBlock(int block)
    {
        var t = new string[BlockSize];
        for (int i = 0; i < t.Length; i++) t[i] = (block * BlockSize + i).ToString(CultureInfo.InvariantCulture);
        return t;
    }

    public static string Text(int value)
    {
        if ((uint)value >= BlockSize * Blocks) return value.ToString(CultureInfo.InvariantCulture);
        int block = value / BlockSize, within = value % BlockSize;
        if (within >= BlockSize - AheadBy && block + 1 < Blocks) Prepare(block + 1);
        var table = Volatile.Read(ref s_blocks[block]);
        if (table != null) return table[within];
        Prepare(block);
        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the table holding <paramref name="value"/> is made.</summary>
    public static bool IsTabled(int value) =>
        (uint)value < BlockSize * Blocks && Volatile.Read(ref s_blocks[value / BlockSize]) != null;

    private static void Prepare(int block)
    {
        if (Volatile.Read(ref s_blocks[block]) != null || Interlocked.Exchange(ref s_requested[block], 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(s_makers[block], preferLocal: false);
    }
}
