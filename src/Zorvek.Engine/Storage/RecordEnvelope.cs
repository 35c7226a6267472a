using System.Buffers.Binary;
using System.IO.Hashing;

namespace Zorvek.Engine.Storage;

/// <summary>
/// The frame around a saved record: a four-byte magic naming the kind of file, a format version,
/// the payload's length, the payload, and a CRC-32 of everything before it. Reading checks each
/// part, so a truncated, corrupted or foreign file is told apart from a good one.
/// Layout (little-endian): magic[4] · version u16 · length i32 · payload · crc32 u32.
/// </summary>
public static class RecordEnvelope
{
    private const int HeaderSize = 4 + 2 + 4;
    private const int TrailerSize = 4;

    public static byte[] Wrap(ReadOnlySpan<byte> magic, ushort version, ReadOnlySpan<byte> payload)
    {
        if (magic.Length != 4) throw new ArgumentException("the magic must be four bytes", nameof(magic));
        var bytes = new byte[HeaderSize + payload.Length + TrailerSize];
        magic.CopyTo(bytes);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), version);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(6), payload.Length);
        payload.CopyTo(bytes.AsSpan(HeaderSize));
        uint crc = Crc32.HashToUInt32(bytes.AsSpan(0, HeaderSize + payload.Length));
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(HeaderSize + payload.Length), crc);
        return bytes;
    }

    /// <summary>Unwraps a record; on failure <paramref name="error"/> says what is wrong with it.</summary>
    public static bool TryUnwrap(ReadOnlySpan<byte> file, ReadOnlySpan<byte> magic, out ushort version, out ReadOnlySpan<byte> payload, out string? error)
    {
        version = 0;
        payload = default;
        if (file.Length < HeaderSize + TrailerSize) { error = $"too short ({file.Length} bytes)"; return false; }
        if (!file[..4].SequenceEqual(magic)) { error = "not a record of this kind (wrong magic)"; return false; }
        version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        int length = BinaryPrimitives.ReadInt32LittleEndian(file[6..]);
        if (length < 0 || length != file.Length - HeaderSize - TrailerSize)
        {
            error = $"length {length} does not match the file ({file.Length} bytes): truncated or padded";
            return false;
        }
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(file[(HeaderSize + length)..]);
        if (stored != Crc32.HashToUInt32(file[..(HeaderSize + length)])) { error = "checksum mismatch: the file is damaged"; return false; }
        payload = file.Slice(HeaderSize, length);
        error = null;
        return true;
    }
}
