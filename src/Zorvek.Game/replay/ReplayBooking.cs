namespace Zorvek.Game;

/// <summary>
/// A replay is playing in this process: it books nothing, as an attract run keeps nothing. The game
/// controller takes the record the replay started with and has no file to write it to; nothing is
/// sent to the leaderboard server; the settings are the replay's, held in memory. So coins, the best
/// distance, missions and tutorial progress change only in the replay's own copy and are dropped.
/// </summary>
public static class ReplayBooking
{
    private static byte[]? s_record;

    public static bool Active { get; private set; }

    /// <param name="record">The player record the run started with, as <see cref="GameDataCodec"/> wrote it.</param>
    public static void Begin(byte[] record)
    {
        s_record = record;
        Active = true;
    }

    public static void End()
    {
        Active = false;
        s_record = null;
    }

    /// <summary>A fresh copy of the record the replay started with.</summary>
    public static GameData Record() =>
        s_record != null && GameDataCodec.Decode(s_record, out _) is { } d ? d : new GameData();
}
