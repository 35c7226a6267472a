namespace Zorvek.Engine;

/// <summary>
/// The game's one smooth noise: classic 2D gradient (Perlin) noise, deterministic and
/// allocation-free. Lattice gradients come from an integer hash of the cell corner and a seed rather
/// than a 256-entry table, so the pattern only repeats after 2³² cells on each axis — or, in the
/// tiled form, every <c>period</c> cells, for textures that wrap. Values are exactly zero (0.5 in
/// the [0, 1] form) at integer lattice points, and the quintic fade 6t⁵ − 15t⁴ + 10t³ keeps the
/// field smooth across cells.
/// </summary>
public static class PerlinNoise
{
    /// <summary>Noise in [−1, 1] (the eight gradients have length ≤ √2, which bounds the sum by 1).
    /// Each <paramref name="seed"/> gives an unrelated field; seed 0 is the game's usual one.</summary>
    public static float Noise(float x, float y, int seed = 0) => Sample(x, y, seed, period: 0);

    /// <summary>Noise in [0, 1]; 0.5 at integer lattice points.</summary>
    public static float Noise01(float x, float y, int seed = 0) => Noise(x, y, seed) * 0.5f + 0.5f;

    /// <summary>Noise in [−1, 1] that repeats every <paramref name="period"/> units on both axes, so
    /// a texture painted from it tiles without a seam.</summary>
    public static float Tiled(float x, float y, int period, int seed = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(period, 1);
        return Sample(x, y, seed, period);
    }

    private static float Sample(float x, float y, int seed, int period)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
            throw new ArgumentOutOfRangeException(float.IsFinite(x) ? nameof(y) : nameof(x), "noise coordinates must be finite numbers");

        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        // Coordinates beyond the int range wrap; floats that large have no fractional part left anyway.
        int ix = unchecked((int)(long)fx), iy = unchecked((int)(long)fy);
        float dx = x - fx, dy = y - fy;
        int ix1 = unchecked(ix + 1), iy1 = unchecked(iy + 1);
        if (period > 0)
        {
            ix = Wrap(ix, period); iy = Wrap(iy, period);
            ix1 = Wrap(ix1, period); iy1 = Wrap(iy1, period);
        }

        float n00 = Corner(Hash(ix, iy, seed), dx, dy);
        float n10 = Corner(Hash(ix1, iy, seed), dx - 1f, dy);
        float n01 = Corner(Hash(ix, iy1, seed), dx, dy - 1f);
        float n11 = Corner(Hash(ix1, iy1, seed), dx - 1f, dy - 1f);

        float u = Fade(dx), v = Fade(dy);
        float bottom = n00 + (n10 - n00) * u;
        float top = n01 + (n11 - n01) * u;
        float n = bottom + (top - bottom) * v;
        return n < -1f ? -1f : n > 1f ? 1f : n;
    }

    private static int Wrap(int i, int period)
    {
        int r = i % period;
        return r < 0 ? r + period : r;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>The corner's gradient dotted with the offset from that corner.</summary>
    private static float Corner(uint hash, float dx, float dy)
    {
        switch (hash & 7)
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

    private static uint Hash(int ix, int iy, int seed)
    {
        unchecked
        {
            // Large odd multipliers spread the axes and the seed apart; the avalanche finaliser mixes every bit.
            uint h = (uint)ix * 0x9E3779B1u ^ (uint)iy * 0x85EBCA77u ^ (uint)seed * 0xC2B2AE3Du;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return h;
        }
    }
}
