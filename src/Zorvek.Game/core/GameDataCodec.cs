using System.Text;
using Zorvek.Engine.Storage;

namespace Zorvek.Game;

/// <summary>
/// The byte form of the player record: a <see cref="RecordEnvelope"/> ("ZGDT", version 2, CRC-32)
/// around the fields in declaration order, little-endian; strings as a length-prefixed UTF-8 run,
/// arrays as a count and their items. Decoding refuses anything it cannot read whole and exactly.
/// Version 1 (before the player's token) is still read, with no token.
/// </summary>
public static class GameDataCodec
{
    public const ushort Version = 2;
    private const ushort FirstVersion = 1;
    private static readonly byte[] s_magic = "ZGDT"u8.ToArray();
    // Far beyond any real record; guards against a count that would allocate wildly.
    private const int MaxArrayLength = 4096;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters; a length of exactly 4096 still passes.
    /// </summary>
    private const int MaxStringBytes = 4096;

    public static byte[] Encode(GameData d)
    {
        using var buffer = new MemoryStream(256);
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(d.__total_coin);
            w.Write(d.__max_distance);
            w.Write(d.__magnet_upgrd_indx);
            w.Write(d.__shield_upgrd_indx);
            w.Write(d.__pointMult_upgrd_indx);
            w.Write(d.__mission_table.Length);
            foreach (var v in d.__mission_table) w.Write(v);
            w.Write(d.__current_mission);
            w.Write(d.__music_volume);
            w.Write(d.__soundFx_volume);
            w.Write(d.__notification_stat);
            w.Write(d.__registered);
            WriteString(w, d.__username);
            WriteString(w, d.__mobile_number);
            WriteString(w, d.__hash_code);
            w.Write(d.__trained);
            w.Write(d.__training_count);
            w.Write(d.__training_flags.Length);
            foreach (var f in d.__training_flags) w.Write(f);
            WriteString(w, d.__token);
        }
        return RecordEnvelope.Wrap(s_magic, Version, buffer.ToArray());
    }

    /// <summary>Reads a record; null with <paramref name="error"/> set when the bytes are not a whole,
    /// consistent record of this game.</summary>
    public static GameData? Decode(ReadOnlySpan<byte> file, out string? error)
    {
        if (!RecordEnvelope.TryUnwrap(file, s_magic, out var version, out var payload, out error)) return null;
        if (version is < FirstVersion or > Version) { error = $"format version {version} is not one this game reads (it reads {FirstVersion} to {Version})"; return null; }
        try
        {
            using var r = new BinaryReader(new MemoryStream(payload.ToArray()), Encoding.UTF8);
            var d = new GameData
            {
                __total_coin = r.ReadInt32(),
                __max_distance = r.ReadSingle(),
                __magnet_upgrd_indx = r.ReadInt32(),
                __shield_upgrd_indx = r.ReadInt32(),
                __pointMult_upgrd_indx = r.ReadInt32(),
            };
            d.__mission_table = new int[ReadCount(r, "mission table")];
            for (int i = 0; i < d.__mission_table.Length; i++) d.__mission_table[i] = r.ReadInt32();
            d.__current_mission = r.ReadInt32();
            d.__music_volume = r.ReadSingle();
            d.__soundFx_volume = r.ReadSingle();
            d.__notification_stat = ReadBool(r);
            d.__registered = ReadBool(r);
            d.__username = ReadString(r);
            d.__mobile_number = ReadString(r);
            d.__hash_code = ReadString(r);
            d.__trained = ReadBool(r);
            d.__training_count = r.ReadInt32();
            d.__training_flags = new bool[ReadCount(r, "training flags")];
            for (int i = 0; i < d.__training_flags.Length; i++) d.__training_flags[i] = ReadBool(r);
            if (version >= 2) d.__token = ReadString(r);
            if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("bytes left over after the record");
            error = Inconsistency(d);
            return error == null ? d : null;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or DecoderFallbackException)
        {
            error = e is EndOfStreamException ? "the record ends early" : e.Message;
            return null;
        }
    }

    // The game indexes these arrays by the stored slot and levels; a record that would make it
    // read outside them is not one this game wrote.
    private static string? Inconsistency(GameData d)
    {
        if (d.__mission_table.Length == 0) return "the mission table is empty";
        // With 13 missions, index 12 is the last one accepted and 13 is refused.
        if (d.__current_mission < 0 || d.__current_mission >= d.__mission_table.Length)
            return $"current mission {d.__current_mission} is outside the mission table of {d.__mission_table.Length}";
        if (d.__training_count != d.__training_flags.Length)
            return $"training count {d.__training_count} does not match its {d.__training_flags.Length} flags";
        // Only the lower end is tested here: a level past its table is brought down by
        // GameController after loading, which keeps the rest of the record.
        if (d.__magnet_upgrd_indx < 0 || d.__shield_upgrd_indx < 0 || d.__pointMult_upgrd_indx < 0)
            return "an upgrade level is negative";
        // Every greater-than test against NaN is false, so a NaN best distance could never be
        // beaten in SetMaxDistance.
        if (float.IsNaN(d.__max_distance) || float.IsNaN(d.__music_volume) || float.IsNaN(d.__soundFx_volume))
            return "a number in the record is not a number";
        return null;
    }

    private static int ReadCount(BinaryReader r, string what)
    {
        int n = r.ReadInt32();
        // Throws before the caller sizes an array by this number. Zero passes here; Inconsistency
        // refuses it for the mission table.
        if (n < 0 || n > MaxArrayLength) throw new InvalidDataException($"the {what} has an impossible length {n}");
        return n;
    }

    private static bool ReadBool(BinaryReader r)
    {
        byte b = r.ReadByte();
        // Encode writes a bool as 0 or 1, whereas ReadBoolean would take any non-zero byte as true
        // and let damage through.
        if (b > 1) throw new InvalidDataException($"a yes/no field holds {b}");
        return b == 1;
    }

    private static void WriteString(BinaryWriter w, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        // The prefix counts encoded bytes: "é" is one character but is stored as the length 2 and
        // two bytes.
        w.Write(bytes.Length);
        w.Write(bytes);
    }

    private static string ReadString(BinaryReader r)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > MaxStringBytes) throw new InvalidDataException($"a text field has an impossible length {n}");
        var bytes = r.ReadBytes(n);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so the
        // cut is detected here.
        if (bytes.Length != n) throw new EndOfStreamException();
        // Encoding.UTF8 would replace malformed bytes silently; this decoder throws
        // DecoderFallbackException, which Decode catches.
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
    }
}
