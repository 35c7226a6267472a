/*
 * Follows the player's record through saving and loading. GameDataCodec turns a GameData into
 * bytes and back, while a GameSession opened on a folder loads gdata/zorvek.dat from it or creates
 * it. Several tests dispose one session, change or inspect the file, then open a second session on
 * the same folder as the next start of the game. Others put a file in place before the first
 * start, or call the codec alone.
 */
using Zorvek.Engine;
using Zorvek.Engine.Storage;

namespace Zorvek.Game.Tests.Core;

public class PlayerRecordFileTests
{
    [Fact]
    public void First_start_writes_the_defaults_and_the_next_start_loads_them()
    {
        using var folder = new TempFolder();
        var path = System.IO.Path.Combine(folder.Path, "gdata", "zorvek.dat");
        Assert.False(File.Exists(path));
        using (var first = new GameSession(folder.Path))
        {
            Assert.True(File.Exists(path));
            Assert.Equal(1, first.Writes);
        }
        using var second = new GameSession(folder.Path);
        var d = second.Game.__game_data__;
        // No write means the values below came from the file; a start that wrote the defaults
        // afresh would show the same values.
        Assert.Equal(0, second.Writes);
        Assert.Equal(1000, d.__total_coin);
        Assert.Equal(0f, d.__max_distance);
        Assert.Equal(0.9f, d.__music_volume);
        Assert.Equal(0.8f, d.__soundFx_volume);
        Assert.Equal(13, d.__mission_table.Length);
        Assert.All(d.__mission_table, v => Assert.Equal(0, v));
        Assert.Equal(4, d.__training_count);
        Assert.Equal(4, d.__training_flags.Length);
        Assert.False(d.__registered);
        Assert.Equal("", d.__username);
    }

    [Fact]
    public void Every_field_reads_back_exactly_as_written()
    {
        // The arrays are longer than the defaults, 15 missions against 13 and 6 training flags
        // against 4, so their lengths must come from the record too. A field added to GameData
        // needs a value here other than its default, or a codec that drops it would still pass.
        var d = new GameData
        {
            __total_coin = -7, __max_distance = 1234.9f, __magnet_upgrd_indx = 6, __shield_upgrd_indx = 3, __pointMult_upgrd_indx = 1,
            __mission_table = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, int.MaxValue, 0, 5], __current_mission = 14,
            __music_volume = 0.125f, __soundFx_volume = 1f, __notification_stat = true, __registered = true,
            __username = "کاوه_Runner", __mobile_number = "0912", __hash_code = "0123456789abcdef0123456789abcdef",
            __trained = true, __training_count = 6, __training_flags = [true, false, true, true, false, true],
            __token = "00ff00ff00ff00ff00ff00ff00ff00ff00ff00ff00ff00ff00ff00ff00ff00ff",
        };
        var back = GameDataCodec.Decode(GameDataCodec.Encode(d), out var error);
        Assert.Null(error);
        Assert.NotNull(back);
        Assert.Equivalent(d, back, strict: true);
    }

    [Fact]
    public void A_record_written_before_the_token_reads_whole_with_no_token()
    {
        // Version 1 is version 2 less the token at the end (an empty text: its length, 0).
        var d = new GameData { __total_coin = 77, __registered = true, __username = "old timer", __hash_code = "abc" };
        // Cutting four bytes removes exactly the token only because d leaves it empty; a token
        // with text would take more. The shortened payload is wrapped anew, so the envelope
        // matches what it holds.
        Assert.True(RecordEnvelope.TryUnwrap(GameDataCodec.Encode(d), "ZGDT"u8, out _, out var payload, out _));
        var versionOne = RecordEnvelope.Wrap("ZGDT"u8, 1, payload[..^4]);

        var back = GameDataCodec.Decode(versionOne, out var error);
        Assert.Null(error);
        Assert.Equivalent(d, back, strict: true);
        Assert.Equal("", back!.__token);
        // A version above the known ones is refused even though its payload is good, and the error
        // names the range that can be read.
        Assert.Contains("reads 1 to 2", ReadError(3, payload.ToArray()));
    }

    private static string ReadError(ushort version, byte[] payload)
    {
        GameDataCodec.Decode(RecordEnvelope.Wrap("ZGDT"u8, version, payload), out var error);
        return error!;
    }

    [Theory]
    [InlineData(7, 6, 2)]
    [InlineData(6, 1000, 6)]
    [InlineData(int.MaxValue, 0, 9)]
    public void Upgrade_levels_past_the_top_are_brought_down_to_it_and_the_rest_of_the_record_kept(int magnet, int shield, int pointMult)
    {
        using var folder = new TempFolder();
        var path = System.IO.Path.Combine(folder.Path, "gdata", "zorvek.dat");
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        // Written before the session exists, because the session loads the record as it starts.
        File.WriteAllBytes(path, GameDataCodec.Encode(new GameData
        {
            __total_coin = 4321, __max_distance = 88f, __username = "rider",
            __magnet_upgrd_indx = magnet, __shield_upgrd_indx = shield, __pointMult_upgrd_indx = pointMult,
        }));

        using var s = new GameSession(folder.Path);
        var g = s.Game;
        int top = g.__upgrade_count;
        var levels = new[] { (magnet, g.MagnetUpgrdIndx(), g.MagnetUpgrdTime(), g.__magnet_upgrd_table),
            (shield, g.ShieldUpgrdIndx(), g.ShieldUpgrdTime(), g.__shield_upgrd_table),
            (pointMult, g.PointMultUpgrdIndx(), g.PointMultUpgrdTime(), g.__pointMult_upgrd_table) };
        foreach (var (saved, loaded, time, table) in levels)
        {
            // A level equal to the top is kept as it is, and only a higher one comes down, so 1000
            // loads as the top. The time is then looked up at the loaded level, which makes the
            // top itself a valid index of each table.
            Assert.Equal(Math.Min(saved, top), loaded);
            Assert.Equal(table[loaded]._upgrdTime, time);
        }
        // One warning is expected for each level brought down, and none for a level exactly at the
        // top.
        int clamped = levels.Count(l => l.Item1 > top);
        Assert.Equal(clamped, s.Host.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("upgrade level")));
        // At the top there is no further upgrade to buy, which the cost reports as -1.
        if (magnet >= top) Assert.Equal(-1, g.MagnetUpgrdCost());
        Assert.Equal((4321, 88f, "rider"), (g.GetTotalCoin(), g.__game_data__.__max_distance, g.Username()));
        // A level out of range must not make the whole record count as unreadable.
        Assert.Empty(Directory.GetFiles(System.IO.Path.GetDirectoryName(path)!, "zorvek.dat.unreadable-*"));
    }

    /// <summary>
    /// Each entry takes the bytes of a good record and returns the damaged ones. The flipped case
    /// works on a clone and changes a single bit of byte 12; the padded case shows that extra bytes
    /// after a whole record are refused as well.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "truncated", b => b[..^5] },
        { "one byte flipped", b => { var c = (byte[])b.Clone(); c[12] ^= 0x40; return c; } },
        { "empty", _ => [] },
        { "another program's file", _ => "{\"coins\": 99999}"u8.ToArray() },
        { "padded", b => [.. b, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void An_unreadable_record_is_set_aside_and_the_game_starts_afresh(string what, Func<byte[], byte[]> damage)
    {
        using var folder = new TempFolder();
        using (var s = new GameSession(folder.Path))
        {
            // Leaves 1500 coins on disk, so the 1000 found after the damage can only be the fresh
            // default.
            s.Game.AddTotalCoin(500);
        }
        var path = System.IO.Path.Combine(folder.Path, "gdata", "zorvek.dat");
        var damaged = damage(File.ReadAllBytes(path));
        File.WriteAllBytes(path, damaged);

        using var again = new GameSession(folder.Path);
        again.ExpectLogError("is unreadable"); // setting the damaged record aside is an error the player should see in the log
        Assert.Equal(1000, again.Game.__game_data__.__total_coin);
        var aside = Directory.GetFiles(System.IO.Path.GetDirectoryName(path)!, "zorvek.dat.unreadable-*");
        Assert.True(aside.Length == 1, what);
        // The set-aside file keeps the damaged bytes exactly, so nothing of the player's record is
        // lost.
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
        Assert.Contains(again.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("unreadable") && l.Message.Contains(aside[0]));
        // The fresh record is on disk, so the next start loads it rather than setting aside again.
        Assert.NotNull(GameDataCodec.Decode(File.ReadAllBytes(path), out _));
    }

    [Fact]
    public void A_save_killed_before_its_rename_leaves_the_previous_record()
    {
        using var folder = new TempFolder();
        string path;
        using (var s = new GameSession(folder.Path))
        {
            s.Game.AddTotalCoin(500);
            path = s.RecordPath;
            // The crash: the next record is flushed beside the old one, and the rename never happens.
            var next = s.Game.__game_data__;
            // This changes the live record without saving it. Ending the session must not save
            // either, or 99 would reach the file in place of 1500.
            next.__total_coin = 99;
            // Only the first 20 bytes are written, as in a save cut off midway.
            AtomicFile.WriteTemp(path, GameDataCodec.Encode(next).AsSpan(0, 20));
        }
        using var again = new GameSession(folder.Path);
        Assert.Equal(1500, again.Game.__game_data__.__total_coin);
        // The next start also clears away the leftover temporary file.
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_failed_save_is_logged_keeps_the_change_in_memory_and_the_old_file()
    {
        using var s = new GameSession();
        s.ExpectLogError("Saving the player record"); // the failed save, logged as an error
        var before = File.ReadAllBytes(s.RecordPath);
        // A folder where the save's temporary file must go makes the write fail, as a full disk would.
        Directory.CreateDirectory(s.RecordPath + AtomicFile.TempSuffix);
        s.Game.AddTotalCoin(5);
        Assert.Equal(1005, s.Game.GetTotalCoin());
        Assert.Equal(before, File.ReadAllBytes(s.RecordPath));
        Assert.Contains(s.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Saving the player record"));

        // With the way clear, saving an unrelated setting writes the whole record, so the 5 coins
        // from the failed save reach the disk along with the volume.
        Directory.Delete(s.RecordPath + AtomicFile.TempSuffix);
        s.Game.SetMusicVolume(0.5f);
        var saved = GameDataCodec.Decode(File.ReadAllBytes(s.RecordPath), out _)!;
        Assert.Equal(1005, saved.__total_coin);
        Assert.Equal(0.5f, saved.__music_volume);
    }
}
