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

    /// <summary>Whether the contact is a dynamic body meeting a static or kinematic box's face only
    /// at its corner, from beyond the neighbouring face's plane.</summary>
    public static bool Grazes(in StruckFace hit)
    {
        if (hit.Mover.Shape is not PolygonShape moverShape) return false;
        var points = hit.Points;
        int count = hit.Shape.Vertices.Count;
        int face = hit.Face;

        // The face runs from its start vertex to its end vertex; find the end every contact point is at.
        var start = hit.Vertex(face);
        var end = hit.Vertex(face + 1);
        int pointCount = hit.PointCount;
        int corner;
        if (AllNear(points, pointCount, start)) corner = face;
        else if (AllNear(points, pointCount, end)) corner = (face + 1) % count;
        else return false;

        // The face that meets the struck face at that corner, and how far the body is beyond its plane.
        int neighbour = corner == face ? (face + count - 1) % count : corner;
        var m = ConvexOverlap.Rotate(hit.Transform, hit.Shape.Normals[neighbour]);
        var at = corner == face ? start : end;
        float plane = Dot(m, at);
        hit.Mover.Body.GetTransform(out AetherTransform mx);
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
