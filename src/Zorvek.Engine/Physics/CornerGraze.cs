using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Zorvek.Engine.Physics;

/// <summary>
/// Keeps a body that skims past a box's corner from striking the face below the corner. Shapes carry
/// a thin skin, so a body moving level at resting height over a gap comes within reach of the far
/// box's corner before it is over the top; where a step ends with its front just inside the skins,
/// the narrow phase takes the side face as the contact face. A contact on a side face whose points
/// all lie at one end of it, with the body wholly on the outer side of the face that meets it there
/// (within the solver's slop), is such a graze: it is left unsolved and unreported, and the next step
/// meets the top (or the underside) as it should. A body whose edge is below the top by more than
/// the slop strikes the face as before.
/// </summary>
internal static class CornerGraze
{
    /// <summary>How far (m) from the face's end the contact points may lie: the two skins and the slop.</summary>
    private const float EndTolerance = 2f * Settings.PolygonRadius + Settings.LinearSlop;
    /// <summary>The contact normal must be this close (cos) to a face of the struck shape to be on it.</summary>
    private const float OnFaceCos = 0.95f;

    /// <summary>Whether the contact is a dynamic body meeting a static or kinematic box's face only
    /// at its corner, from beyond the neighbouring face's plane.</summary>
    public static bool Grazes(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        bool aMoves = fa.Body.BodyType == BodyType.Dynamic, bMoves = fb.Body.BodyType == BodyType.Dynamic;
        if (aMoves == bMoves || contact.Manifold.PointCount == 0) return false;
        var struck = aMoves ? fb : fa;
        var mover = aMoves ? fa : fb;
        if (struck.Shape is not PolygonShape shape || mover.Shape is not PolygonShape moverShape) return false;

        contact.GetWorldManifold(out AVec normal, out FixedArray2<AVec> points);
        var outward = aMoves ? -normal : normal; // the world normal points from A to B
        struck.Body.GetTransform(out AetherTransform xf);
        var normals = shape.Normals;
        var vertices = shape.Vertices;
        int count = vertices.Count;
        int face = -1;
        float best = OnFaceCos;
        for (int i = 0; i < count; i++)
        {
            var n = ConvexOverlap.Rotate(xf, normals[i]);
            float d = n.X * outward.X + n.Y * outward.Y;
            if (d > best) { best = d; face = i; }
        }
        if (face < 0) return false;

        // The face runs from its start vertex to its end vertex; find the end every contact point is at.
        var start = ConvexOverlap.Apply(xf, vertices[face]);
        var end = ConvexOverlap.Apply(xf, vertices[(face + 1) % count]);
        int pointCount = contact.Manifold.PointCount;
        int corner;
        if (AllNear(points, pointCount, start)) corner = face;
        else if (AllNear(points, pointCount, end)) corner = (face + 1) % count;
        else return false;

        // The face that meets the struck face at that corner, and how far the body is beyond its plane.
        int neighbour = corner == face ? (face + count - 1) % count : corner;
        var m = ConvexOverlap.Rotate(xf, normals[neighbour]);
        var at = corner == face ? start : end;
        float plane = Dot(m, at);
        mover.Body.GetTransform(out AetherTransform mx);
        var moverVertices = moverShape.Vertices;
        float nearest = float.MaxValue;
        for (int i = 0; i < moverVertices.Count; i++)
            nearest = MathF.Min(nearest, Dot(m, ConvexOverlap.Apply(mx, moverVertices[i])));
        return nearest - plane >= -Settings.LinearSlop;
    }

    private static bool AllNear(in FixedArray2<AVec> points, int count, AVec corner)
    {
        for (int i = 0; i < count; i++)
        {
            float dx = points[i].X - corner.X, dy = points[i].Y - corner.Y;
            if (dx * dx + dy * dy > EndTolerance * EndTolerance) return false;
        }
        return true;
    }

    private static float Dot(AVec a, AVec b) => a.X * b.X + a.Y * b.Y;
}
