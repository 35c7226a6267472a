using System.Buffers.Binary;
using System.Text;

namespace Zorvek.Engine.Replay;

/// <summary>A replay that cannot be read: what is wrong with it, in words for the player.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>A growing byte buffer, made once with room for a long run, written little-endian.</summary>
public sealed class ByteWriter(int capacity = 1024)
{
    private byte[] _bytes = new byte[Math.Max(16, capacity)];

    public int Length { get; private set; }
    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, Length);

    public void Clear() => Length = 0;

    private Span<byte> Take(int n)
    {
        if (Length + n > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + n));
        var span = _bytes.AsSpan(Length, n);
        Length += n;
        return span;
    }

    public void Byte(byte b) => Take(1)[0] = b;
    public void Float(float f) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), f);
    public void Double(double d) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), d);
    public void UInt32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
    public void UInt64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);

    /// <summary>An unsigned number in 7-bit groups, low first: one byte below 128.</summary>
    public void VarUInt(uint v)
    {
        while (v >= 0x80) { Byte((byte)(v | 0x80)); v >>= 7; }
        Byte((byte)v);
    }

    public void VarInt(int v) => VarUInt((uint)((v << 1) ^ (v >> 31)));

    public void Bytes(ReadOnlySpan<byte> data)
    {
        VarUInt((uint)data.Length);
        data.CopyTo(Take(data.Length));
    }

    public void Text(string s) => Bytes(Encoding.UTF8.GetBytes(s));

    /// <summary>Bytes as they are, with no length before them.</summary>
    public void Raw(ReadOnlySpan<byte> data) => data.CopyTo(Take(data.Length));
}

/// <summary>Reads what <see cref="ByteWriter"/> wrote; running past the end or a number out of
/// its range is a <see cref="ReplayFormatException"/>, never a crash.</summary>
public ref struct ByteReader(ReadOnlySpan<byte> bytes, string what)
{
    private readonly ReadOnlySpan<byte> _bytes = bytes;
    private readonly string _what = what;

    public int Position { get; private set; }
    public readonly bool AtEnd => Position >= _bytes.Length;
    public readonly int Left => _bytes.Length - Position;

    private ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || n > _bytes.Length - Position) throw new ReplayFormatException($"{_what} ends early (at byte {Position} of {_bytes.Length})");
        var span = _bytes.Slice(Position, n);
        Position += n;
        return span;
    }

    public byte Byte() => Take(1)[0];
    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
    public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public uint VarUInt()
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Byte();
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new ReplayFormatException($"{_what} holds a malformed number at byte {Position}");
    }

    public int VarInt()
    {
        uint v = VarUInt();
        return (int)(v >> 1) ^ -(int)(v & 1);
    }

    /// <summary>A count no larger than <paramref name="max"/>.</summary>
    public int Count(int max, string of)
    {
        uint v = VarUInt();
        if (v > (uint)max) throw new ReplayFormatException($"{_what} claims {v} {of}, more than the {max} a replay may hold");
        return (int)v;
    }

    public ReadOnlySpan<byte> Bytes(int max, string of) => Take(Count(max, of));

    public string Text(int max, string of)
    {
        var bytes = Bytes(max, of);
        try { return new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { throw new ReplayFormatException($"{_what}: the {of} is not text"); }
    }
}
