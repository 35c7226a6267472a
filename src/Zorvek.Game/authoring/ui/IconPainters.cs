using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Ui;

// The painters of the menu, store and result icons. Shapes are signed distances (see Sd); the
// coloured ones go through Solid for their rim, the white ones through Glyph for their outline.
public static partial class IconTextures
{
    private static readonly Color Gold = Color.FromHex("#FFC93C");
    private static readonly Color GoldRim = Color.FromHex("#B98310");
    private static readonly Color GoldShine = Color.FromHex("#FFF3B0");
    private static readonly Color Wood = Color.FromHex("#C98A4B");
    private static readonly Color WoodRim = Color.FromHex("#7A4A1F");
    private static readonly Color Steel = Color.FromHex("#D5DAE1");
    private static readonly Color SteelRim = Color.FromHex("#646D7B");
    private static readonly Color SteelShine = Color.FromHex("#F4F6F9");
    private static readonly Color Dark = Color.FromHex("#3A3F4A");

    // A wooden crate with planks and a gold band round its middle.
    private static Color Box(Vector2 p)
    {
        float d = Sd.Box(p, new(0.5f, 0.5f), new(0.37f, 0.37f), 0.05f);
        if (d > -0.045f) return Solid(d, Wood, WoodRim);
        float band = Sd.Box(p, new(0.5f, 0.5f), new(0.5f, 0.085f));
        if (band < 0f)
        {
            if (Sd.Box(p, new(0.5f, 0.5f), new(0.07f, 0.06f), 0.02f) < 0f) return GoldShine;
            return band > -0.025f ? GoldRim : Gold;
        }
        if (MathF.Abs(p.X - 0.37f) < 0.012f || MathF.Abs(p.X - 0.63f) < 0.012f) return WoodRim;
        if (p.X < 0.26f && p.Y > 0.64f && p.Y < 0.78f && MathF.Abs(p.X - 0.19f) < 0.025f) return Color.FromHex("#E3AE73");
        return Wood;
    }

    // A gold cup with two handles, on a stem and a dark base.
    private static Color Trophy(Vector2 p)
    {
        float foot = Sd.Box(p, new(0.5f, 0.17f), new(0.22f, 0.06f), 0.03f);
        if (foot < 0f) return Solid(foot, WoodRim, Color.FromHex("#4E2E12"), 0.03f);
        float cup = MathF.Max(MathF.Min(Sd.Circle(p, new(0.5f, 0.62f), 0.25f), Sd.Box(p, new(0.5f, 0.75f), new(0.25f, 0.11f))), p.Y - 0.86f);
        float stem = MathF.Min(Sd.Box(p, new(0.5f, 0.32f), new(0.05f, 0.1f)), Sd.Box(p, new(0.5f, 0.25f), new(0.13f, 0.035f), 0.015f));
        float handles = MathF.Min(Sd.Arc(p, new(0.26f, 0.66f), 0.1f, 0.5f, MathF.PI, 0.028f), Sd.Arc(p, new(0.26f, 0.66f), 0.1f, -MathF.PI, -1.2f, 0.028f));
        handles = MathF.Min(handles, Sd.Arc(new(1f - p.X, p.Y), new(0.26f, 0.66f), 0.1f, 0.5f, MathF.PI, 0.028f));
        handles = MathF.Min(handles, Sd.Arc(new(1f - p.X, p.Y), new(0.26f, 0.66f), 0.1f, -MathF.PI, -1.2f, 0.028f));
        float d = MathF.Min(MathF.Min(cup, stem), handles);
        if (cup < -0.04f && MathF.Abs(p.X - 0.37f) < 0.035f && p.Y > 0.56f && p.Y < 0.8f) return GoldShine;
        return Solid(d, Gold, GoldRim, 0.035f);
    }

    // A light grey cog with eight teeth and a hole.
    private static Color Gear(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.5f);
        const float step = MathF.PI / 4f;
        float a = MathF.Atan2(p.Y - c.Y, p.X - c.X);
        var q = Sd.Turn(p, c, MathF.Round(a / step) * step); // into the nearest tooth's frame
        float tooth = Sd.Box(q, new(0.81f, 0.5f), new(0.09f, 0.085f), 0.025f);
        float d = MathF.Max(MathF.Min(Sd.Circle(p, c, 0.3f), tooth), -Sd.Circle(p, c, 0.12f));
        if (d < -0.04f && Sd.Arc(p, c, 0.215f, 1.8f, 2.6f, 0.022f) < 0f) return SteelShine;
        return Solid(d, Steel, SteelRim, 0.035f);
    }

    // A shopping cart: an orange basket on a dark frame with two wheels.
    private static Color Cart(Vector2 p)
    {
        if (MathF.Min(Sd.Circle(p, new(0.36f, 0.16f), 0.075f), Sd.Circle(p, new(0.74f, 0.16f), 0.075f)) < 0f)
            return Vector2.Distance(p, new(0.36f, 0.16f)) < 0.025f || Vector2.Distance(p, new(0.74f, 0.16f)) < 0.025f ? Steel : Dark;
        float basket = Sd.Polygon(p, [new(0.22f, 0.76f), new(0.9f, 0.76f), new(0.8f, 0.4f), new(0.3f, 0.4f)]);
        if (basket < 0f)
        {
            if (basket < -0.04f && (MathF.Abs(p.Y - 0.58f) < 0.012f || MathF.Abs(p.X - 0.42f) < 0.012f || MathF.Abs(p.X - 0.62f) < 0.012f))
                return Color.FromHex("#B36200");
            return Solid(basket, Color.FromHex("#FF9F1C"), Color.FromHex("#B36200"));
        }
        float frame = MathF.Min(Sd.Segment(p, new(0.06f, 0.84f), new(0.18f, 0.84f), 0.035f), Sd.Segment(p, new(0.18f, 0.84f), new(0.32f, 0.3f), 0.035f));
        frame = MathF.Min(frame, Sd.Segment(p, new(0.32f, 0.3f), new(0.84f, 0.3f), 0.035f));
        return frame < 0f ? Dark : Clear;
    }

    // Two green chevrons pointing up: make it better.
    private static Color Upgrade(Vector2 p)
    {
        float d = MathF.Min(Chevron(p, 0.14f), Chevron(p, 0.46f));
        if (d < -0.04f && Sd.Segment(p, new(0.24f, 0.56f), new(0.42f, 0.73f), 0.014f) < 0f) return Color.FromHex("#A8F0B4");
        return Solid(d, Color.FromHex("#4CD964"), Color.FromHex("#23883A"), 0.04f);

        static float Chevron(Vector2 p, float y0) => MathF.Min(
            Sd.Segment(p, new(0.18f, y0), new(0.5f, y0 + 0.3f), 0.085f), Sd.Segment(p, new(0.5f, y0 + 0.3f), new(0.82f, y0), 0.085f));
    }

    // Two rounded white bars.
    private static Color Pause(Vector2 p) => Glyph(MathF.Min(
        Sd.Box(p, new(0.34f, 0.5f), new(0.085f, 0.31f), 0.05f), Sd.Box(p, new(0.66f, 0.5f), new(0.085f, 0.31f), 0.05f)));

    // A white triangle pointing right, corners softened.
    private static Color Play(Vector2 p) => Glyph(Sd.Polygon(p, [new(0.31f, 0.22f), new(0.79f, 0.5f), new(0.31f, 0.78f)]) - 0.05f);

    // A white house: roof, chimney, walls and a door cut out.
    private static Color Home(Vector2 p)
    {
        float roof = Sd.Polygon(p, [new(0.1f, 0.5f), new(0.9f, 0.5f), new(0.5f, 0.88f)]) - 0.02f;
        float chimney = Sd.Box(p, new(0.71f, 0.72f), new(0.05f, 0.11f));
        float walls = Sd.Box(p, new(0.5f, 0.33f), new(0.26f, 0.2f), 0.02f);
        float door = Sd.Box(p, new(0.5f, 0.2f), new(0.07f, 0.13f), 0.02f);
        return Glyph(MathF.Max(MathF.Min(MathF.Min(roof, chimney), walls), -door));
    }

    // A white arrow pointing left.
    private static Color Back(Vector2 p) => Glyph(MathF.Min(Sd.Segment(p, new(0.2f, 0.5f), new(0.82f, 0.5f), 0.065f),
        MathF.Min(Sd.Segment(p, new(0.2f, 0.5f), new(0.46f, 0.76f), 0.065f), Sd.Segment(p, new(0.2f, 0.5f), new(0.46f, 0.24f), 0.065f))));

    // Two white eighth notes joined by a beam.
    private static Color Music(Vector2 p)
    {
        float heads = MathF.Min(Sd.Ellipse(Sd.Turn(p, new(0.3f, 0.26f), 0.4f), new(0.3f, 0.26f), new(0.12f, 0.085f)),
            Sd.Ellipse(Sd.Turn(p, new(0.7f, 0.34f), 0.4f), new(0.7f, 0.34f), new(0.12f, 0.085f)));
        float stems = MathF.Min(Sd.Box(p, new(0.385f, 0.52f), new(0.035f, 0.26f)), Sd.Box(p, new(0.785f, 0.6f), new(0.035f, 0.26f)));
        float beam = Sd.Polygon(p, [new(0.35f, 0.66f), new(0.82f, 0.74f), new(0.82f, 0.88f), new(0.35f, 0.8f)]);
        return Glyph(MathF.Min(MathF.Min(heads, stems), beam));
    }

    // A white speaker with two sound waves.
    private static Color Sound(Vector2 p)
    {
        float speaker = MathF.Min(Sd.Box(p, new(0.22f, 0.5f), new(0.08f, 0.12f), 0.02f),
            Sd.Polygon(p, [new(0.26f, 0.38f), new(0.5f, 0.18f), new(0.5f, 0.82f), new(0.26f, 0.62f)]) - 0.01f);
        float waves = MathF.Min(Sd.Arc(p, new(0.5f, 0.5f), 0.17f, -0.85f, 0.85f, 0.04f), Sd.Arc(p, new(0.5f, 0.5f), 0.32f, -0.9f, 0.9f, 0.04f));
        return Glyph(MathF.Min(speaker, waves));
    }

    // A white bell with a knob on top and a clapper below.
    private static Color Bell(Vector2 p)
    {
        float dome = MathF.Min(Sd.Circle(p, new(0.5f, 0.58f), 0.22f), Sd.Polygon(p, [new(0.28f, 0.58f), new(0.72f, 0.58f), new(0.8f, 0.3f), new(0.2f, 0.3f)]));
        float lip = Sd.Box(p, new(0.5f, 0.3f), new(0.35f, 0.05f), 0.04f);
        float knob = Sd.Circle(p, new(0.5f, 0.83f), 0.055f);
        float clapper = Sd.Circle(p, new(0.5f, 0.17f), 0.075f);
        return Glyph(MathF.Min(MathF.Min(dome, lip), MathF.Min(knob, clapper)));
    }

    // A white skull: round head, jaw with teeth, hollow eyes and nose.
    private static Color Skull(Vector2 p)
    {
        float head = MathF.Min(Sd.Circle(p, new(0.5f, 0.57f), 0.31f), Sd.Box(p, new(0.5f, 0.27f), new(0.18f, 0.13f), 0.05f));
        float eyes = MathF.Min(Sd.Circle(p, new(0.38f, 0.54f), 0.085f), Sd.Circle(p, new(0.62f, 0.54f), 0.085f));
        float nose = Sd.Polygon(p, [new(0.5f, 0.44f), new(0.56f, 0.35f), new(0.44f, 0.35f)]);
        float teeth = MathF.Min(Sd.Box(p, new(0.43f, 0.18f), new(0.014f, 0.07f)), Sd.Box(p, new(0.57f, 0.18f), new(0.014f, 0.07f)));
        return Glyph(MathF.Max(head, -MathF.Min(MathF.Min(eyes, nose), teeth)));
    }

    // A white flag waving on a pole.
    private static Color Flag(Vector2 p)
    {
        float pole = Sd.Segment(p, new(0.25f, 0.12f), new(0.25f, 0.86f), 0.04f);
        float wave = 0.045f * MathF.Sin((p.X - 0.25f) * 11f);
        float cloth = MathF.Max(MathF.Max(0.27f - p.X, p.X - 0.84f), MathF.Max(0.5f + wave - p.Y, p.Y - (0.86f + wave)));
        return Glyph(MathF.Min(pole, cloth));
    }

    // A gold crown with three points and red jewels on its band.
    private static Color Crown(Vector2 p)
    {
        float body = Sd.Polygon(p, [new(0.16f, 0.22f), new(0.84f, 0.22f), new(0.86f, 0.68f), new(0.68f, 0.48f), new(0.5f, 0.76f), new(0.32f, 0.48f), new(0.14f, 0.68f)]);
        float balls = MathF.Min(Sd.Circle(p, new(0.5f, 0.79f), 0.065f), MathF.Min(Sd.Circle(p, new(0.14f, 0.71f), 0.06f), Sd.Circle(p, new(0.86f, 0.71f), 0.06f)));
        float d = MathF.Min(body, balls);
        if (d < -0.035f)
        {
            for (int i = 0; i < 3; i++)
                if (Vector2.Distance(p, new(0.32f + 0.18f * i, 0.3f)) < 0.04f) return Color.FromHex("#E8414F");
            if (p.Y < 0.38f && p.Y > 0.36f) return GoldRim;
            if (balls < 0f && p.X < 0.5f && p.Y > 0.8f) return GoldShine;
        }
        return Solid(d, Gold, GoldRim, 0.035f);
    }

    // A white globe: outline, equator, two parallels and meridians.
    private static Color Language(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.5f);
        const float w = 0.028f;
        float d = Sd.Arc(p, c, 0.36f, -MathF.PI, MathF.PI, 0.035f);
        d = MathF.Min(d, MathF.Abs(Sd.Ellipse(p, c, new(0.15f, 0.36f))) - w);
        d = MathF.Min(d, Sd.Segment(p, new(0.5f, 0.14f), new(0.5f, 0.86f), w));
        d = MathF.Min(d, Sd.Segment(p, new(0.14f, 0.5f), new(0.86f, 0.5f), w));
        d = MathF.Min(d, Sd.Segment(p, new(0.21f, 0.69f), new(0.79f, 0.69f), w));
        d = MathF.Min(d, Sd.Segment(p, new(0.21f, 0.31f), new(0.79f, 0.31f), w));
        return Glyph(MathF.Max(d, Sd.Circle(p, c, 0.395f)));
    }

    // A white monitor: a screen frame on a stand.
    private static Color Window(Vector2 p)
    {
        float frame = MathF.Abs(Sd.Box(p, new(0.5f, 0.58f), new(0.36f, 0.25f), 0.05f) + 0.03f) - 0.03f;
        float neck = Sd.Box(p, new(0.5f, 0.26f), new(0.05f, 0.07f));
        float foot = Sd.Box(p, new(0.5f, 0.16f), new(0.18f, 0.035f), 0.03f);
        return Glyph(MathF.Min(frame, MathF.Min(neck, foot)));
    }

    // A white film clapperboard: striped hinge bar, its striped arm lifted, the board below.
    private static Color Film(Vector2 p)
    {
        float board = Sd.Box(p, new(0.5f, 0.31f), new(0.34f, 0.2f), 0.04f);
        float bar = Striped(p, Sd.Box(p, new(0.5f, 0.58f), new(0.34f, 0.05f), 0.015f));
        var q = Sd.Turn(p, new(0.16f, 0.67f), 0.25f);
        float arm = Striped(q, Sd.Box(q, new(0.5f, 0.72f), new(0.34f, 0.05f), 0.015f));
        return Glyph(MathF.Min(board, MathF.Min(bar, arm)));

        // Slanted stripes cut out of a shape.
        static float Striped(Vector2 p, float d)
        {
            const float k = 6f;
            float u = (p.X + p.Y) * k, f = u - MathF.Floor(u);
            return MathF.Max(d, -(MathF.Abs(f - 0.5f) - 0.24f) / (k * MathF.Sqrt(2f)));
        }
    }

    // A five-pointed gold star with a shine on its upper left.
    private static Color Star(Vector2 p)
    {
        Span<Vector2> v = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f, r = i % 2 == 0 ? 0.44f : 0.19f;
            v[i] = new(0.5f + r * MathF.Cos(a), 0.47f + r * MathF.Sin(a));
        }
        float d = Sd.Polygon(p, v) - 0.015f;
        if (d < -0.05f && Sd.Segment(p, new(0.36f, 0.58f), new(0.44f, 0.66f), 0.022f) < 0f) return GoldShine;
        return Solid(d, Gold, GoldRim, 0.04f);
    }

    // A green seal with a scalloped edge and a white tick: a run the server played again to the same end.
    private static Color Seal(Vector2 p)
    {
        var d = p - new Vector2(0.5f, 0.5f);
        float edge = 0.4f + 0.04f * MathF.Cos(12f * MathF.Atan2(d.Y, d.X));
        float disc = d.Length() - edge;
        float tick = MathF.Min(Sd.Segment(p, new(0.3f, 0.5f), new(0.44f, 0.35f), 0.06f), Sd.Segment(p, new(0.44f, 0.35f), new(0.71f, 0.66f), 0.06f));
        if (disc < 0f && tick < 0f) return Color.White;
        return Solid(disc, Color.FromHex("#4CC266"), Color.FromHex("#2A7A3C"), 0.05f);
    }

    // A grey padlock: steel shackle over a body with a keyhole.
    private static Color Lock(Vector2 p)
    {
        float body = Sd.Box(p, new(0.5f, 0.34f), new(0.27f, 0.2f), 0.05f);
        if (body < 0f)
        {
            float hole = MathF.Min(Sd.Circle(p, new(0.5f, 0.38f), 0.055f), Sd.Polygon(p, [new(0.47f, 0.37f), new(0.53f, 0.37f), new(0.56f, 0.22f), new(0.44f, 0.22f)]));
            if (hole < 0f) return Dark;
            return Solid(body, Color.FromHex("#A9B1BC"), Color.FromHex("#5E6673"));
        }
        float shackle = MathF.Min(Sd.Arc(p, new(0.5f, 0.6f), 0.16f, 0f, MathF.PI, 0.05f),
            MathF.Min(Sd.Box(p, new(0.34f, 0.56f), new(0.05f, 0.05f)), Sd.Box(p, new(0.66f, 0.56f), new(0.05f, 0.05f))));
        return Solid(shackle, Steel, SteelRim, 0.025f);
    }

    // An artist's palette with a thumb hole and four dots of paint.
    private static Color Palette(Vector2 p)
    {
        float board = MathF.Max(Sd.Ellipse(p, new(0.5f, 0.5f), new(0.41f, 0.34f)), -Sd.Circle(p, new(0.33f, 0.33f), 0.075f));
        board = MathF.Max(board, -Sd.Circle(p, new(0.17f, 0.2f), 0.12f));
        if (board < -0.04f)
        {
            if (Vector2.Distance(p, new(0.36f, 0.62f)) < 0.07f) return Color.FromHex("#E8414F");
            if (Vector2.Distance(p, new(0.56f, 0.7f)) < 0.07f) return Color.FromHex("#FFC93C");
            if (Vector2.Distance(p, new(0.74f, 0.56f)) < 0.07f) return Color.FromHex("#4CD964");
            if (Vector2.Distance(p, new(0.64f, 0.36f)) < 0.07f) return Color.FromHex("#3B8FD9");
        }
        return Solid(board, Color.FromHex("#E8C48A"), Color.FromHex("#A87B3E"), 0.04f);
    }

    // A white compass: a ring round a needle pointing north-east.
    private static Color Web(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.5f);
        float ring = Sd.Arc(p, c, 0.35f, -MathF.PI, MathF.PI, 0.04f);
        var q = Sd.Turn(p, c, -MathF.PI / 4f);
        float needle = Sd.Polygon(q, [new(0.5f, 0.77f), new(0.59f, 0.5f), new(0.5f, 0.23f), new(0.41f, 0.5f)]);
        return Glyph(MathF.Min(ring, MathF.Max(needle, -Sd.Circle(p, c, 0.035f))));
    }

    // A podium of three steps (silver, gold, bronze) with a gold medal over the winner's step.
    private static Color Podium(Vector2 p)
    {
        float medal = Sd.Circle(p, new(0.5f, 0.8f), 0.12f);
        if (medal < 0f) return medal > -0.035f ? GoldRim : Vector2.Distance(p, new(0.46f, 0.84f)) < 0.04f ? GoldShine : Gold;
        float silver = Sd.Box(p, new(0.2f, 0.3f), new(0.15f, 0.18f), 0.02f);
        if (silver < 0f) return Solid(silver, Steel, SteelRim, 0.035f);
        float gold = Sd.Box(p, new(0.5f, 0.38f), new(0.15f, 0.26f), 0.02f);
        if (gold < 0f) return Solid(gold, Gold, GoldRim, 0.035f);
        float bronze = Sd.Box(p, new(0.8f, 0.25f), new(0.15f, 0.13f), 0.02f);
        return Solid(bronze, Color.FromHex("#D98C4A"), Color.FromHex("#8A4E1C"), 0.035f);
    }

    // A white figure: a round head over broad shoulders.
    private static Color User(Vector2 p)
    {
        float head = Sd.Circle(p, new(0.5f, 0.68f), 0.16f);
        float body = MathF.Max(Sd.Ellipse(p, new(0.5f, 0.14f), new(0.33f, 0.32f)), 0.13f - p.Y);
        return Glyph(MathF.Min(head, body));
    }

    // A white power sign: a ring open at the top with a bar through the opening.
    private static Color Power(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.46f);
        const float gap = 0.62f;
        float ring = Sd.Arc(Sd.Turn(p, c, -MathF.PI / 2f), c, 0.3f, -MathF.PI + gap, MathF.PI - gap, 0.05f);
        float bar = Sd.Segment(p, new(0.5f, 0.5f), new(0.5f, 0.86f), 0.05f);
        return Glyph(MathF.Min(ring, bar));
    }
}
