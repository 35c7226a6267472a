using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace Zorvek.Game;

/// <summary>
/// The keys behind the guarded run counters, drawn afresh at every start of the game. A counter
/// is kept as its value multiplied by an odd key (so the plain number never sits in memory for a
/// memory editor to find) beside a check word keyed apart; an edit to either is seen on the next
/// check. Zero stays zero in both words, so a new counter needs no set-up.
/// </summary>
internal static class CounterGuard
{
    internal static readonly uint Key = (uint)RandomNumberGenerator.GetInt32(int.MaxValue) * 2u + 1u;
    internal static readonly uint Inverse = InverseOf(Key);
    private static readonly uint s_checkKey = (uint)RandomNumberGenerator.GetInt32(1, int.MaxValue);
    private static readonly uint s_checkOfZero = Mix(s_checkKey);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint Check(uint value) => Mix(value ^ s_checkKey) ^ s_checkOfZero;

    // A 32-bit finaliser: every input bit reaches every output bit.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Mix(uint h)
    {
        h ^= h >> 16; h *= 0x7feb352d;
        h ^= h >> 15; h *= 0x846ca68b;
        h ^= h >> 16;
        return h;
    }

    // Multiplicative inverse modulo 2^32 of an odd number, by Newton's iteration.
    private static uint InverseOf(uint k)
    {
        uint x = k;
        for (int i = 0; i < 5; i++) x *= 2u - k * x;
        return x;
    }
}

/// <summary>A whole-number run counter that notices when something outside the game changed it.</summary>
public struct GuardedInt
{
    private uint _masked;
    private uint _check;
    private bool _tampered;

    /// <summary>The value (read even when tampered, so the HUD keeps working; see <see cref="IsIntact"/>).</summary>
    public readonly int Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (int)(_masked * CounterGuard.Inverse);
    }

    /// <summary>False once the stored words disagree, or have ever disagreed when the counter was written.</summary>
    public readonly bool IsIntact => !_tampered && CounterGuard.Check(_masked * CounterGuard.Inverse) == _check;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(int value)
    {
        if (!IsIntact) _tampered = true;
        _masked = (uint)value * CounterGuard.Key;
        _check = CounterGuard.Check((uint)value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int amount) => Set(Value + amount);

    public static implicit operator int(GuardedInt counter) => counter.Value;
    public override readonly string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A fractional run counter (the distance) that notices when something outside the game changed it.</summary>
public struct GuardedFloat
{
    private uint _masked;
    private uint _check;
    private bool _tampered;

    public readonly float Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => BitConverter.UInt32BitsToSingle(_masked * CounterGuard.Inverse);
    }

    public readonly bool IsIntact => !_tampered && CounterGuard.Check(_masked * CounterGuard.Inverse) == _check;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(float value)
    {
        if (!IsIntact) _tampered = true;
        uint bits = BitConverter.SingleToUInt32Bits(value);
        _masked = bits * CounterGuard.Key;
        _check = CounterGuard.Check(bits);
    }

    public static implicit operator float(GuardedFloat counter) => counter.Value;
    public override readonly string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
