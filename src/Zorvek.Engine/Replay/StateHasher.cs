using System.Numerics;

namespace Zorvek.Engine.Replay;

/// <summary>
/// A 64-bit FNV-1a hash over the bits of what decides a run, fed value by value with no allocation:
/// floats by their bits, so two states hash alike only when every bit agrees (−0 and +0 differ, a NaN
/// keeps its payload). Stable across processes and machines, unlike <c>string.GetHashCode</c>.
/// </summary>
public struct StateHasher
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _h;
    private bool _started;

    public readonly ulong Value => _started ? _h : Offset;

    public void Add(uint v)
    {
        if (!_started) { _h = Offset; _started = true; }
        for (int i = 0; i < 4; i++)
        {
            _h ^= (byte)(v >> (8 * i));
            _h *= Prime;
        }
    }

    public void Add(ulong v) { Add((uint)v); Add((uint)(v >> 32)); }
    public void Add(int v) => Add((uint)v);
    public void Add(bool v) => Add(v ? 1u : 0u);
    public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));
    public void Add(double v) => Add(BitConverter.DoubleToUInt64Bits(v));
    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }
    public void Add(RandomState r) { Add(r.X); Add(r.Y); Add(r.Z); Add(r.W); }

    /// <summary>The hash as the report and the verifier print it: 16 hex digits.</summary>
    public static string Hex(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
