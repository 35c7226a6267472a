using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The game's small icons, painted in code once per process: flat shapes with a soft
/// edge and a darker rim, on a clear background. White glyphs (for buttons of any colour) carry a
/// faint dark outline. The painters of the later icons live in IconPainters.cs.</summary>
public static partial class IconTextures
{
    private const int Size = 64;

    private static readonly Lazy<Texture2D> s_mission = new(() => Paint("icon-mission", Mission));
    private static readonly Lazy<Texture2D> s_magnet = new(() => Paint("icon-magnet", Magnet));
    private static readonly Lazy<Texture2D> s_shield = new(() => Paint("icon-shield", Shield));
    private static readonly Lazy<Texture2D> s_pointMult = new(() => Paint("icon-pointmult", PointMult));
    private static readonly Lazy<Texture2D> s_env = new(() => Paint("icon-env", Env));
    private static readonly Lazy<Texture2D> s_coin = new(() => Paint("icon-coin", Coin));
    private static readonly Lazy<Texture2D> s_box = new(() => Paint("icon-box", Box));
    private static readonly Lazy<Texture2D> s_trophy = new(() => Paint("icon-trophy", Trophy));
    private static readonly Lazy<Texture2D> s_gear = new(() => Paint("icon-gear", Gear));
    private static readonly Lazy<Texture2D> s_cart = new(() => Paint("icon-cart", Cart));
    private static readonly Lazy<Texture2D> s_upgrade = new(() => Paint("icon-upgrade", Upgrade));
    private static readonly Lazy<Texture2D> s_pause = new(() => Paint("icon-pause", Pause));
    private static readonly Lazy<Texture2D> s_play = new(() => Paint("icon-play", Play));
    private static readonly Lazy<Texture2D> s_home = new(() => Paint("icon-home", Home));
    private static readonly Lazy<Texture2D> s_back = new(() => Paint("icon-back", Back));
    private static readonly Lazy<Texture2D> s_music = new(() => Paint("icon-music", Music));
    private static readonly Lazy<Texture2D> s_sound = new(() => Paint("icon-sound", Sound));
    private static readonly Lazy<Texture2D> s_bell = new(() => Paint("icon-bell", Bell));
    private static readonly Lazy<Texture2D> s_skull = new(() => Paint("icon-skull", Skull));
    private static readonly Lazy<Texture2D> s_flag = new(() => Paint("icon-flag", Flag));
    private static readonly Lazy<Texture2D> s_crown = new(() => Paint("icon-crown", Crown));
    private static readonly Lazy<Texture2D> s_language = new(() => Paint("icon-language", Language));
    private static readonly Lazy<Texture2D> s_window = new(() => Paint("icon-window", Window));
    private static readonly Lazy<Texture2D> s_film = new(() => Paint("icon-film", Film));
    private static readonly Lazy<Texture2D> s_star = new(() => Paint("icon-star", Star));
    private static readonly Lazy<Texture2D> s_lock = new(() => Paint("icon-lock", Lock));
    private static readonly Lazy<Texture2D> s_palette = new(() => Paint("icon-palette", Palette));
    private static readonly Lazy<Texture2D> s_web = new(() => Paint("icon-web", Web));
    private static readonly Lazy<Texture2D> s_podium = new(() => Paint("icon-podium", Podium));
    private static readonly Lazy<Texture2D> s_user = new(() => Paint("icon-user", User));
    private static readonly Lazy<Texture2D> s_power = new(() => Paint("icon-power", Power));
    private static readonly Lazy<Texture2D> s_seal = new(() => Paint("icon-seal", Seal));

    public static Texture2D MissionIcon => s_mission.Value;
    public static Texture2D MagnetIcon => s_magnet.Value;
    public static Texture2D ShieldIcon => s_shield.Value;
    public static Texture2D PointMultIcon => s_pointMult.Value;
    public static Texture2D EnvIcon => s_env.Value;
    public static Texture2D CoinIcon => s_coin.Value;
    public static Texture2D BoxIcon => s_box.Value;
    public static Texture2D TrophyIcon => s_trophy.Value;
    public static Texture2D GearIcon => s_gear.Value;
    public static Texture2D CartIcon => s_cart.Value;
    public static Texture2D UpgradeIcon => s_upgrade.Value;
    public static Texture2D PauseIcon => s_pause.Value;
    public static Texture2D PlayIcon => s_play.Value;
    public static Texture2D HomeIcon => s_home.Value;
    public static Texture2D BackIcon => s_back.Value;
    public static Texture2D MusicIcon => s_music.Value;
    public static Texture2D SoundIcon => s_sound.Value;
    public static Texture2D BellIcon => s_bell.Value;
    public static Texture2D SkullIcon => s_skull.Value;
    public static Texture2D FlagIcon => s_flag.Value;
    public static Texture2D CrownIcon => s_crown.Value;
    public static Texture2D LanguageIcon => s_language.Value;
    public static Texture2D WindowIcon => s_window.Value;
    public static Texture2D FilmIcon => s_film.Value;
    public static Texture2D StarIcon => s_star.Value;
    public static Texture2D LockIcon => s_lock.Value;
    public static Texture2D PaletteIcon => s_palette.Value;
    public static Texture2D WebIcon => s_web.Value;
    public static Texture2D PodiumIcon => s_podium.Value;
    public static Texture2D UserIcon => s_user.Value;
    public static Texture2D PowerIcon => s_power.Value;
    /// <summary>The mark of a verified run.</summary>
    public static Texture2D SealIcon => s_seal.Value;

    // Each painter gives the colour at a point of the unit square (0..1, y up), or clear.
    private static Texture2D Paint(string name, Func<Vector2, Color> shape) => PaintAt(name, Size, shape);

    private static Texture2D PaintAt(string name, int size, Func<Vector2, Color> shape)
    {
        var t = new Texture2D(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Four samples a pixel for smooth edges.
                var sum = Vector4.Zero;
                for (int s = 0; s < 4; s++)
                {
                    var p = new Vector2((x + 0.25f + 0.5f * (s & 1)) / size, 1f - (y + 0.25f + 0.5f * (s >> 1)) / size);
                    var c = shape(p);
                    sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                }
                sum /= 4f;
                var col = sum.W > 0 ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : new Color(0, 0, 0, 0);
                t.SetPixel(x, y, col.ToColor32());
            }
        t.Apply();
        return t;
    }

    private static readonly Color Clear = new(0, 0, 0, 0);

    // White glyphs: pure white inside, a faint dark band just outside so they read on any button.
    private const float OutlineWidth = 1.6f / Size;
    private static readonly Color GlyphOutline = new(0.04f, 0.05f, 0.09f, 0.55f);

    /// <summary>A white glyph from a signed distance (negative inside).</summary>
    private static Color Glyph(float d) => d <= 0f ? Color.White : d < OutlineWidth ? GlyphOutline : Clear;

    /// <summary>A flat shape from a signed distance: the main colour with a darker rim inside its edge.</summary>
    private static Color Solid(float d, Color main, Color rim, float rimWidth = 0.045f) =>
        d > 0f ? Clear : d > -rimWidth ? rim : main;

    /// <summary>Signed distances to simple shapes on the unit square (negative inside). Union is
    /// min, intersection max, cutting b out of a is max(a, -b).</summary>
    private static class Sd
    {
        public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

        // An axis-aligned box around c with the given half size and corner radius.
        public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
        {
            var q = Vector2.Abs(p - c) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }

        // A stroke from a to b with round ends, half as thick as given.
        public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
        {
            Vector2 pa = p - a, ba = b - a;
            float h = Math.Clamp(Vector2.Dot(pa, ba) / ba.LengthSquared(), 0f, 1f);
            return (pa - ba * h).Length() - halfWidth;
        }

        // Any simple polygon; inside by the even-odd crossing rule.
        public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
            {
                Vector2 e = v[i] - v[j], w = p - v[j];
                float h = Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
                best = MathF.Min(best, (w - e * h).LengthSquared());
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < v[j].X + (p.Y - v[j].Y) * e.X / e.Y) inside = !inside;
            }
            return inside ? -MathF.Sqrt(best) : MathF.Sqrt(best);
        }

        // An ellipse; a first-order distance, close enough near the edge.
        public static float Ellipse(Vector2 p, Vector2 c, Vector2 radii)
        {
            var q = (p - c) / radii;
            float k = q.Length();
            if (k < 1e-4f) return -MathF.Min(radii.X, radii.Y);
            var grad = (p - c) / (radii * radii) / k;
            return (k - 1f) / grad.Length();
        }

        // A stroke along a circle from angle `from` to `to` (radians in -pi..pi, counter-clockwise).
        public static float Arc(Vector2 p, Vector2 c, float r, float from, float to, float halfWidth)
        {
            var q = p - c;
            float a = MathF.Atan2(q.Y, q.X);
            if (a >= from && a <= to) return MathF.Abs(q.Length() - r) - halfWidth;
            var e0 = c + r * new Vector2(MathF.Cos(from), MathF.Sin(from));
            var e1 = c + r * new Vector2(MathF.Cos(to), MathF.Sin(to));
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - halfWidth;
        }

        // The point p turned by -angle about c: evaluating a shape there turns the shape by +angle.
        public static Vector2 Turn(Vector2 p, Vector2 c, float angle)
        {
            float s = MathF.Sin(-angle), k = MathF.Cos(-angle);
            var q = p - c;
            return c + new Vector2(q.X * k - q.Y * s, q.X * s + q.Y * k);
        }
    }

    // A flag on a pole over a little hill: the mission.
    private static Color Mission(Vector2 p)
    {
        if (p.X > 0.26f && p.X < 0.32f && p.Y > 0.16f && p.Y < 0.88f) return Color.FromHex("#E9E3D2");
        float wave = 0.04f * MathF.Sin(p.X * 14f);
        if (p.X >= 0.32f && p.X < 0.82f && p.Y > 0.52f + wave && p.Y < 0.86f + wave)
            return p.Y < 0.56f + wave || p.X > 0.78f ? Color.FromHex("#B8323C") : Color.FromHex("#F2545B");
        if (Vector2.Distance(p, new Vector2(0.5f, -0.35f)) < 0.55f) return Color.FromHex("#3FA34D");
        return Clear;
    }

    // A red horseshoe with steel tips.
    private static Color Magnet(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.55f);
        float r = Vector2.Distance(p, c);
        bool arc = r > 0.17f && r < 0.36f && p.Y >= c.Y;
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
        float top = 0.86f, half = p.Y > 0.5f ? 0.34f : 0.34f * MathF.Sqrt(MathF.Max(0f, (p.Y - 0.12f) / 0.38f));
        if (p.Y > top || p.Y < 0.12f || x > half) return Clear;
        if (x < 0.05f && p.Y > 0.22f && p.Y < 0.78f || MathF.Abs(p.Y - 0.6f) < 0.05f && x < 0.2f) return Color.White;
        return x > half - 0.05f || p.Y > top - 0.05f ? Color.FromHex("#167A8C") : Color.FromHex("#3CC8DC");
    }

    // Two gold coins, one over the other: coins count double.
    private static Color PointMult(Vector2 p)
    {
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
        if (MathF.Abs(p.X - 0.5f) + MathF.Abs(p.Y - 0.5f) < 0.14f) return Color.FromHex("#FFF3B0");
        return p.X + p.Y > 1.15f ? Color.FromHex("#FFD85C") : Color.FromHex("#FFC93C");
    }

    // A little round world: sea and land.
    private static Color Env(Vector2 p)
    {
        float d = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        if (d > 0.38f) return Clear;
        if (d > 0.34f) return Color.FromHex("#1D5C8C");
        float land = MathF.Sin(p.X * 9f + 1f) * MathF.Cos(p.Y * 7f) + 0.2f;
        return land > 0.35f ? Color.FromHex("#5BBF5A") : Color.FromHex("#3B8FD9");
    }
}
