/*
 * Paints small square icons in code and hands each out through a property. The first read of a
 * property runs its Lazy, which calls Paint with that icon's painter; later reads return the same
 * texture, so callers share it. Paint averages four calls of the painter for each pixel. A painter
 * depends only on the point it is given and returns at the first test that matches, so the order
 * of its tests decides what lies on top.
 */
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Content.Ui;

/// <summary>The game's small icons, painted in code once per process: flat shapes with a soft
/// edge and a darker rim, on a clear background.</summary>
public static class IconTextures
{
    private const int Size = 64;

    private static readonly Lazy<Texture2D> s_mission = new(() => Paint("icon-mission", Mission));
    private static readonly Lazy<Texture2D> s_magnet = new(() => Paint("icon-magnet", Magnet));
    private static readonly Lazy<Texture2D> s_shield = new(() => Paint("icon-shield", Shield));
    private static readonly Lazy<Texture2D> s_pointMult = new(() => Paint("icon-pointmult", PointMult));
    private static readonly Lazy<Texture2D> s_env = new(() => Paint("icon-env", Env));
    private static readonly Lazy<Texture2D> s_coin = new(() => Paint("icon-coin", Coin));

    public static Texture2D MissionIcon => s_mission.Value;
    public static Texture2D MagnetIcon => s_magnet.Value;
    public static Texture2D ShieldIcon => s_shield.Value;
    public static Texture2D PointMultIcon => s_pointMult.Value;
    public static Texture2D EnvIcon => s_env.Value;
    public static Texture2D CoinIcon => s_coin.Value;

    // Each painter gives the colour at a point of the unit square (0..1, y up), or clear.
    private static Texture2D Paint(string name, Func<Vector2, Color> shape)
    {
        var t = new Texture2D(name, Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Four samples a pixel for smooth edges.
                var sum = Vector4.Zero;
                for (int s = 0; s < 4; s++)
                {
                    // The low bit of s picks the column and the high bit the row, a quarter or
                    // three quarters into the pixel. Row 0 is the top of the shape, hence the 1 -
                    // : pixel (0, 0) samples y at about 0.996 and 0.988.
                    var p = new Vector2((x + 0.25f + 0.5f * (s & 1)) / Size, 1f - (y + 0.25f + 0.5f * (s >> 1)) / Size);
                    var c = shape(p);
                    // Colours are weighted by alpha so that clear samples, which are black, do not
                    // darken the edges. Two white and two clear samples average to 0.5 in all four
                    // sums, and dividing by alpha below gives white at half alpha.
                    sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                }
                sum /= 4f;
                // A pixel with no coverage has alpha 0 and must skip the division.
                var col = sum.W > 0 ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : new Color(0, 0, 0, 0);
                t.SetPixel(x, y, col.ToColor32());
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Declared below the Lazy fields without harm: their painters run only when an icon is first
    /// read, after the static fields are set.
    /// </summary>
    private static readonly Color Clear = new(0, 0, 0, 0);

    // A flag on a pole over a little hill: the mission.
    private static Color Mission(Vector2 p)
    {
        if (p.X > 0.26f && p.X < 0.32f && p.Y > 0.16f && p.Y < 0.88f) return Color.FromHex("#E9E3D2");
        // Shifts the flag's top and bottom edges together, so its height stays 0.34 while it
        // ripples.
        float wave = 0.04f * MathF.Sin(p.X * 14f);
        if (p.X >= 0.32f && p.X < 0.82f && p.Y > 0.52f + wave && p.Y < 0.86f + wave)
            return p.Y < 0.56f + wave || p.X > 0.78f ? Color.FromHex("#B8323C") : Color.FromHex("#F2545B");
        // The top of a large circle centred below the icon; under the pole it reaches about 0.158,
        // just short of the pole's foot at 0.16.
        if (Vector2.Distance(p, new Vector2(0.5f, -0.35f)) < 0.55f) return Color.FromHex("#3FA34D");
        return Clear;
    }

    // A red horseshoe with steel tips.
    private static Color Magnet(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.55f);
        float r = Vector2.Distance(p, c);
        bool arc = r > 0.17f && r < 0.36f && p.Y >= c.Y;
        // The legs continue the ring: 0.5 - 0.36 = 0.14 and 0.5 - 0.17 = 0.33, mirrored on the
        // right. Change the radii and these limits together.
        bool legs = (p.X > 0.14f && p.X < 0.33f || p.X > 0.67f && p.X < 0.86f) && p.Y > 0.14f && p.Y < c.Y;
        if (!arc && !legs) return Clear;
        if (legs && p.Y < 0.3f) return Color.FromHex("#D9DEE6");
        bool rim = arc ? r > 0.33f || r < 0.2f : p.X < 0.17f || p.X > 0.83f || (p.X > 0.3f && p.X < 0.7f);
        return rim ? Color.FromHex("#A61E2B") : Color.FromHex("#E8414F");
    }

    // A shield with a white cross.
    private static Color Shield(Vector2 p)
    {
        float x = MathF.Abs(p.X - 0.5f);
        // Half the shield's width: constant above the middle, then narrowing by a square root to a
        // point at 0.12. At y = 0.215 the root is 0.5, so half is 0.17; at 0.5 both branches give
        // 0.34, so the sides join.
        float top = 0.86f, half = p.Y > 0.5f ? 0.34f : 0.34f * MathF.Sqrt(MathF.Max(0f, (p.Y - 0.12f) / 0.38f));
        if (p.Y > top || p.Y < 0.12f || x > half) return Clear;
        if (x < 0.05f && p.Y > 0.22f && p.Y < 0.78f || MathF.Abs(p.Y - 0.6f) < 0.05f && x < 0.2f) return Color.White;
        return x > half - 0.05f || p.Y > top - 0.05f ? Color.FromHex("#167A8C") : Color.FromHex("#3CC8DC");
    }

    // Two gold coins, one over the other: coins count double.
    private static Color PointMult(Vector2 p)
    {
        // The first coin listed is tested first, so the lower right one covers the other where
        // they overlap.
        foreach (var (c, r) in (ReadOnlySpan<(Vector2, float)>)[(new Vector2(0.62f, 0.4f), 0.27f), (new Vector2(0.38f, 0.6f), 0.27f)])
        {
            float d = Vector2.Distance(p, c);
            if (d < r)
            {
                if (d > r - 0.05f) return Color.FromHex("#B98310");
                if (MathF.Abs(p.X - c.X) < 0.04f && MathF.Abs(p.Y - c.Y) < 0.12f) return Color.FromHex("#FFF3B0");
                return Color.FromHex("#FFC93C");
            }
        }
        return Clear;
    }

    // One gold coin with a rim and a shine.
    private static Color Coin(Vector2 p)
    {
        float d = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        if (d > 0.42f) return Clear;
        if (d > 0.35f) return Color.FromHex("#B98310");
        // Summing the two axis distances makes the shine a diamond, not a circle.
        if (MathF.Abs(p.X - 0.5f) + MathF.Abs(p.Y - 0.5f) < 0.14f) return Color.FromHex("#FFF3B0");
        return p.X + p.Y > 1.15f ? Color.FromHex("#FFD85C") : Color.FromHex("#FFC93C");
    }

    // A little round world: sea and land.
    private static Color Env(Vector2 p)
    {
        float d = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        if (d > 0.38f) return Clear;
        if (d > 0.34f) return Color.FromHex("#1D5C8C");
        // The product of waves must exceed 0.15 to count as land; raising the 0.2 gives more land.
        float land = MathF.Sin(p.X * 9f + 1f) * MathF.Cos(p.Y * 7f) + 0.2f;
        return land > 0.35f ? Color.FromHex("#5BBF5A") : Color.FromHex("#3B8FD9");
    }
}
