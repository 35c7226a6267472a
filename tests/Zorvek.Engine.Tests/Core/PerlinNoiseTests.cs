/*
 * Checks the statistical and geometric properties of PerlinNoise and TextureNoise instead of fixed
 * output values. The plain field is tested for range, spread, continuity, repeatability, long
 * periods and independence between seeds. The tiled form and the texture wrapper are tested for
 * wrapping without a seam. A change to the noise may alter individual values and still pass, as
 * long as these properties hold.
 */
using Zorvek.Engine;

namespace Zorvek.Engine.Tests.Core;

public class PerlinNoiseTests
{
    [Fact]
    public void Values_over_a_dense_grid_stay_in_range_and_use_most_of_it()
    {
        // Each extreme starts at the opposite end of the range, so the first sample replaces both
        // unless it sits exactly on an end.
        float min = 1f, max = 0f;
        double sum = 0;
        int n = 0;
        // The steps do not divide a unit cell evenly, so samples land at many different offsets
        // within cells, on both sides of zero.
        for (float y = -20f; y < 20f; y += 0.137f)
            for (float x = -20f; x < 20f; x += 0.113f)
            {
                float v = PerlinNoise.Noise01(x, y);
                Assert.InRange(v, 0f, 1f);
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
                sum += v;
                n++;
            }
        // A squashed or offset field would still pass the range check alone.
        Assert.True(min < 0.2f, $"lowest value {min}");
        Assert.True(max > 0.8f, $"highest value {max}");
        Assert.InRange(sum / n, 0.45, 0.55);
    }

    /// <summary>
    /// Gradient noise is zero wherever both coordinates are whole, and Noise01 maps that zero to
    /// 0.5. The large coordinate checks that this still holds far from the origin.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(-12f, 5f)]
    [InlineData(100000f, 250f)]
    public void Lattice_points_sit_at_the_middle(float x, float y)
    {
        Assert.Equal(0.5f, PerlinNoise.Noise01(x, y), 6);
        Assert.Equal(0f, PerlinNoise.Noise(x, y), 6);
    }

    [Theory]
    [InlineData(0.37f, 0.61f)]
    [InlineData(4f, 2.5f)]      // across a vertical cell edge
    [InlineData(-3f, -8f)]      // a lattice corner, negative side
    [InlineData(57.2f, 13f)]    // across a horizontal cell edge
    public void Small_steps_make_small_changes(float x, float y)
    {
        // A change below 0.01 over a step of 0.001 allows slopes up to about 10, so only a real
        // jump between cells fails.
        const float step = 1e-3f;
        float here = PerlinNoise.Noise01(x, y);
        foreach (var (ox, oy) in new[] { (step, 0f), (-step, 0f), (0f, step), (0f, -step), (step, step) })
            Assert.True(MathF.Abs(PerlinNoise.Noise01(x + ox, y + oy) - here) < 0.01f, $"jump at ({x + ox}, {y + oy})");
    }

    [Theory]
    [InlineData(5f, 0.3f)]
    [InlineData(-2f, 7.8f)]
    public void Slope_does_not_kink_at_cell_edges(float edgeX, float y)
    {
        // The fade curve flattens at cell edges, so the slopes either side of an edge agree; a plain
        // linear blend would leave a kink here.
        const float h = 1e-2f;
        // Two one-sided differences that share the sample on the edge, one reaching into each
        // neighbouring cell.
        float left = (PerlinNoise.Noise(edgeX, y) - PerlinNoise.Noise(edgeX - h, y)) / h;
        float right = (PerlinNoise.Noise(edgeX + h, y) - PerlinNoise.Noise(edgeX, y)) / h;
        Assert.True(MathF.Abs(left - right) < 0.05f, $"slope {left} left of the edge, {right} right of it");
    }

    [Fact]
    public void Same_point_gives_the_same_value_and_the_field_varies()
    {
        float a = PerlinNoise.Noise01(12.345f, -6.789f);
        Assert.Equal(a, PerlinNoise.Noise01(12.345f, -6.789f));
        int distinct = 0;
        for (int i = 1; i < 20; i++)
            if (MathF.Abs(PerlinNoise.Noise01(12.345f + i * 0.5f, -6.789f) - a) > 1e-3f) distinct++;
        // Of the 19 samples at least 16 must differ from the first, which leaves room for a few
        // chance near-matches.
        Assert.True(distinct > 15);
    }

    [Theory]
    [InlineData(256f)]
    [InlineData(512f)]
    [InlineData(1024f)]
    [InlineData(4096f)]
    public void Pattern_does_not_repeat_after_a_short_period(float period)
    {
        int same = 0;
        for (int i = 0; i < 50; i++)
        {
            float x = 0.5f + i * 0.71f, y = 0.25f + i * 0.37f;
            // A sample counts as repeating only if shifting it along x and shifting it along y
            // both give the same value back. A few coincidences are tolerated; a true period would
            // match all 50.
            if (MathF.Abs(PerlinNoise.Noise(x, y) - PerlinNoise.Noise(x + period, y)) < 1e-4f
                && MathF.Abs(PerlinNoise.Noise(x, y) - PerlinNoise.Noise(x, y + period)) < 1e-4f) same++;
        }
        Assert.True(same < 5, $"{same} of 50 samples repeat after {period}");
    }

    /// <summary>
    /// Such input must raise an exception instead of passing NaN on into whatever uses the noise.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, 1f)]
    public void Non_finite_coordinates_are_refused(float x, float y) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PerlinNoise.Noise01(x, y));

    [Fact]
    public void Seeds_give_unrelated_fields()
    {
        // Correlation of two seeds' values over a grid: near 1 would mean the seed barely matters.
        double sa = 0, sb = 0, sab = 0, saa = 0, sbb = 0;
        int n = 0;
        for (float y = 0.3f; y < 30f; y += 0.41f)
            for (float x = 0.2f; x < 30f; x += 0.37f)
            {
                double a = PerlinNoise.Noise(x, y, seed: 1), b = PerlinNoise.Noise(x, y, seed: 2);
                sa += a; sb += b; sab += a * b; saa += a * a; sbb += b * b; n++;
            }
        // Covariance divided by the root of the product of the two variances. It is 1 for
        // identical fields and near 0 for unrelated ones.
        double r = (sab / n - sa / n * (sb / n)) / Math.Sqrt((saa / n - sa / n * (sa / n)) * (sbb / n - sb / n * (sb / n)));
        Assert.InRange(r, -0.1, 0.1);
        // Leaving the seed out must mean the same as passing 0.
        Assert.Equal(PerlinNoise.Noise(4.3f, 1.7f), PerlinNoise.Noise(4.3f, 1.7f, seed: 0));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 7)]
    [InlineData(8, 11)]
    public void The_tiled_form_repeats_every_period_and_has_no_seam(int period, int seed)
    {
        for (int i = 0; i < 40; i++)
        {
            // Over the 40 samples x runs from -5.3 to about 18.5 and y from 2.9 down to about
            // -13.9, so wrapping is tried on negative coordinates and across several tiles.
            float x = -5.3f + i * 0.61f, y = 2.9f - i * 0.43f;
            float v = PerlinNoise.Tiled(x, y, period, seed);
            Assert.Equal(v, PerlinNoise.Tiled(x + period, y, period, seed), 4);
            // Shifts by two periods downwards, so wrapping must work for multiples and in the
            // negative direction as well.
            Assert.Equal(v, PerlinNoise.Tiled(x, y - 2 * period, period, seed), 4);
        }
        // Across the wrap, as anywhere, a small step is a small change.
        const float step = 1e-3f;
        for (float y = 0.1f; y < period; y += 0.25f)
            Assert.True(MathF.Abs(PerlinNoise.Tiled(period - step, y, period, seed) - PerlinNoise.Tiled(period + step, y, period, seed)) < 0.01f);
    }

    [Fact]
    public void A_tile_period_below_one_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PerlinNoise.Tiled(0.5f, 0.5f, period: 0));

    [Theory]
    [InlineData(8, 64, 11)]
    [InlineData(10, 64, 31)]
    [InlineData(16, 64, 42)]
    public void Texture_noise_fills_most_of_zero_to_one_and_tiles_at_the_texture_edge(int cells, int size, int seed)
    {
        var noise = new TextureNoise(cells, size, seed);
        var values = new List<float>();
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float v = noise.At(x, y);
                Assert.InRange(v, 0f, 1f);
                // Moves one texture width right and one height up, so y - size is always negative
                // here and the lookup must wrap below zero.
                Assert.Equal(v, noise.At(x + size, y - size), 4);
                values.Add(v);
            }
        values.Sort();
        // The painters' thresholds (rust above 0.55, moss below a line) need a mottle with contrast.
        Assert.True(values[values.Count / 20] < 0.3f && values[values.Count * 19 / 20] > 0.7f,
            $"nine values in ten lie between {values[values.Count / 20]} and {values[values.Count * 19 / 20]}");
        Assert.NotEqual(noise.At(5, 9), new TextureNoise(cells, size, seed + 1).At(5, 9));
    }
}
