using nkast.Aether.Physics2D.Collision.Shapes;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Zorvek.Engine.Physics;

/// <summary>Separating-axis overlap of two convex polygons. Aether's own TestOverlap allocates on
/// every call; this one does not. Like Aether's sensors, shapes count as overlapping within the sum
/// of their skins (polygon radii).</summary>
internal static class ConvexOverlap
{
    public static bool Test(PolygonShape a, in AetherTransform xa, PolygonShape b, in AetherTransform xb)
    {
        float skin = a.Radius + b.Radius;
        return !Separated(a, xa, b, xb, skin) && !Separated(b, xb, a, xa, skin);
    }

    /// <summary>Whether one of <paramref name="p"/>'s face normals separates the two by more than the skin.</summary>
    private static bool Separated(PolygonShape p, in AetherTransform xp, PolygonShape q, in AetherTransform xq, float skin)
    {
        var pv = p.Vertices;
        var pn = p.Normals;
        var qv = q.Vertices;
        for (int i = 0; i < pn.Count; i++)
        {
            var n = Rotate(xp, pn[i]);
            var v = Apply(xp, pv[i]);
            float face = n.X * v.X + n.Y * v.Y;
            float nearest = float.MaxValue;
            for (int k = 0; k < qv.Count; k++)
            {
                var w = Apply(xq, qv[k]);
                nearest = MathF.Min(nearest, n.X * w.X + n.Y * w.Y);
            }
            if (nearest - face > skin) return true;
        }
        return false;
    }

    internal static AVec Rotate(in AetherTransform x, AVec v) =>
        new(x.q.R * v.X - x.q.i * v.Y, x.q.i * v.X + x.q.R * v.Y);

    internal static AVec Apply(in AetherTransform x, AVec v)
    {
        var r = Rotate(x, v);
        return new AVec(r.X + x.p.X, r.Y + x.p.Y);
    }
}
