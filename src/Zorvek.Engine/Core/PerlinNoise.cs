namespace Zorvek.Engine;

/// <summary>
/// Classic 2D gradient (Perlin) noise: smooth, deterministic and allocation-free. Lattice gradients
/// come from an integer hash of the cell corner rather than a 256-entry table, so the pattern only
/// repeats after 2³² cells on each axis. Values are exactly zero (0.5 in the [0, 1] form) at integer
/// lattice points, and the quintic fade 6t⁵ − 15t⁴ + 10t³ keeps the field smooth across cells.
/// </summary>
public static class PerlinNoise
{
    /// <summary>Noise in [−1, 1] (the eight gradients have length ≤ √2, which bounds the sum by 1).</summary>
    public static float Noise(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
            throw new ArgumentOutOfRangeException(float.IsFinite(x) ? nameof(y) : nameof(x), "noise coordinates must be finite numbers");

        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        // Coordinates beyond the int range wrap; floats that large have no fractional part left anyway.
        int ix = unchecked((int)(long)fx), iy = unchecked((int)(long)fy);
        float dx = x - fx, dy = y - fy;

        float n00 = Corner(ix, iy, dx, dy);
        float n10 = Corner(ix + 1, iy, dx - 1f, dy);
        float n01 = Corner(ix, iy + 1, dx, dy - 1f);
        float n11 = Corner(ix + 1, iy + 1, dx - 1f, dy - 1f);

        float u = Fade(dx), v = Fade(dy);
        float bottom = n00 + (n10 - n00) * u;
        float top = n01 + (n11 - n01) * u;
        float n = bottom + (top - bottom) * v;
        return n < -1f ? -1f : n > 1f ? 1f : n;
    }

    /// <summary>Noise in [0, 1]; 0.5 at integer lattice points.</summary>
    public static float Noise01(float x, float y) => Noise(x, y) * 0.5f + 0.5f;

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>The corner's gradient dotted with the offset from that corner.</summary>
    private static float Corner(int ix, int iy, float dx, float dy)
    {
        switch (Hash(ix, iy) & 7)
        {
            case 0: return dx + dy;
            case 1: return -dx + dy;
            case 2: return dx - dy;
            case 3: return -dx - dy;
            case 4: return dx;
            case 5: return -dx;
            case 6: return dy;
            default: return -dy;
        }
    }

    private static uint Hash(int ix, int iy)
    {
        unchecked
        {
            // Two large odd multipliers spread the axes apart; the avalanche finaliser mixes every bit.
            uint h = (uint)ix * 0x9E3779B1u ^ (uint)iy * 0x85EBCA77u;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return h;
        }
    }
}
