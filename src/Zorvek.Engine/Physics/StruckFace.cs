using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Zorvek.Engine.Physics;

/// <summary>The face of a static or kinematic box that a dynamic body's contact is on, as the contact
/// filters (<see cref="SeamFilter"/>, <see cref="CornerGraze"/>) read it, found once per contact check: the struck and moving
/// fixtures, the struck shape and its transform, the face's index and the contact's world points.</summary>
internal ref struct StruckFace
{
    /// <summary>The contact normal must be this close (cos) to a face of the struck shape to be on it.</summary>
    private const float OnFaceCos = 0.95f;

    public Fixture Struck;
    public Fixture Mover;
    public PolygonShape Shape;
    public AetherTransform Transform;
    public int Face;
    public FixedArray2<AVec> Points;
    public int PointCount;

    /// <summary>False unless exactly one side is dynamic, the other is a polygon, the contact has
    /// points and its normal lies on one of the polygon's faces.</summary>
    public static bool TryFind(Contact contact, out StruckFace found)
    {
        found = default;
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        bool aMoves = fa.Body.BodyType == BodyType.Dynamic, bMoves = fb.Body.BodyType == BodyType.Dynamic;
        if (aMoves == bMoves || contact.Manifold.PointCount == 0) return false;
        var struck = aMoves ? fb : fa;
        if (struck.Shape is not PolygonShape shape) return false;

        contact.GetWorldManifold(out AVec normal, out FixedArray2<AVec> points);
        var outward = aMoves ? -normal : normal; // the world normal points from A to B
        struck.Body.GetTransform(out AetherTransform xf);
        var normals = shape.Normals;
        int face = -1;
        float best = OnFaceCos;
        for (int i = 0; i < normals.Count; i++)
        {
            var n = ConvexOverlap.Rotate(xf, normals[i]);
            float d = n.X * outward.X + n.Y * outward.Y;
            if (d > best) { best = d; face = i; }
        }
        if (face < 0) return false;

        found = new StruckFace
        {
            Struck = struck, Mover = aMoves ? fa : fb, Shape = shape, Transform = xf, Face = face,
            Points = points, PointCount = contact.Manifold.PointCount,
        };
        return true;
    }

    /// <summary>The face's outward normal in world space.</summary>
    public readonly AVec Normal => ConvexOverlap.Rotate(Transform, Shape.Normals[Face]);

    /// <summary>A vertex of the struck shape in world space.</summary>
    public readonly AVec Vertex(int index) => ConvexOverlap.Apply(Transform, Shape.Vertices[index % Shape.Vertices.Count]);
}
