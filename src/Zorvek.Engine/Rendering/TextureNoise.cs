namespace Zorvek.Engine;

/// <summary>
/// Smooth noise in [0, 1] for painting a square texture: <c>cells</c> noise cells across its
/// <c>size</c> pixels, wrapping at the edges so the texture tiles. Drawn from <see cref="PerlinNoise"/>,
/// spread so that a mottle uses most of [0, 1] (about 0.15 to 0.85 for nine pixels in ten).
/// </summary>
public readonly struct TextureNoise
{
    // Perlin noise in [−1, 1] clusters near 0; this spread gives its [0, 1] form the contrast a
    // painter's thresholds expect.
    private const float Spread = 0.81f;

    private readonly float _cellsPerPixel;
    private readonly int _cells;
    private readonly int _seed;

    public TextureNoise(int cells, int size, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        // A gradient cell holds about two of a value-noise painter's blobs, so half as many cells
        // give the size of feature a painter means by "cells".
        _cells = Math.Max(1, (cells + 1) / 2);
        _cellsPerPixel = _cells / (float)size;
        _seed = seed;
    }

    /// <summary>The noise at pixel (<paramref name="x"/>, <paramref name="y"/>); any coordinate, the
    /// field repeats every <c>size</c> pixels.</summary>
    public float At(float x, float y)
    {
        float n = 0.5f + Spread * PerlinNoise.Tiled(x * _cellsPerPixel, y * _cellsPerPixel, _cells, _seed);
        return n < 0f ? 0f : n > 1f ? 1f : n;
    }
}
