/*
 * Checks the geometry of the generated cylinder and sphere meshes: vertex count, matching array
 * lengths, unit size around the origin and outward winding. Build turns a case name into a mesh,
 * and one theory applies the same checks to each shape.
 */
using System.Numerics;

namespace Zorvek.Engine.Tests.Core;

public class ShapeMeshesTests
{
    /// <summary>
    /// The counts pin how vertices are shared. Both cylinders fit 4n + 6 for n sides, so 24 gives
    /// 102 and 16 gives 70; the sphere is a 17 by 25 grid, 425.
    /// </summary>
    public static TheoryData<string, int> Shapes => new()
    {
        { "cylinder 24", 102 },
        { "cylinder 16", 70 },
        { "sphere 16x24", 425 },
    };

    private static Mesh Build(string name) => name switch
    {
        "cylinder 24" => ShapeMeshes.Cylinder(name, 24),
        "cylinder 16" => ShapeMeshes.Cylinder(name, 16),
        _ => ShapeMeshes.Sphere(name, 16, 24),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Unit_sized_centred_shared_vertices_and_every_face_turned_outwards(string name, int vertices)
    {
        var m = Build(name);
        var p = m.Positions!;
        var idx = m.Indices!;
        Assert.Equal(vertices, p.Length);
        Assert.Equal(p.Length, m.Normals!.Length);
        Assert.Equal(p.Length, m.Uvs!.Length);
        Assert.All(idx, i => Assert.InRange(i, 0, p.Length - 1));
        Assert.All(p, v => Assert.True(MathF.Abs(v.X) <= 0.5001f && MathF.Abs(v.Y) <= 0.5001f && MathF.Abs(v.Z) <= 0.5001f, $"{v} outside the unit box"));
        Assert.Equal(0.5f, p.Max(v => v.Y), 4);
        Assert.Equal(-0.5f, p.Min(v => v.Y), 4);
        Assert.Equal(0.5f, p.Max(v => v.X), 4);

        int faces = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = p[idx[t]]; var b = p[idx[t + 1]]; var c = p[idx[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // Two corners coincide there, so the cross product is zero and has no direction to
            // test.
            if (face.LengthSquared() < 1e-12f) continue; // a sphere's pole
            faces++;
            // Counter-clockwise from outside: the face normal leaves the centre and agrees with the
            // vertex normals the lighting uses.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0, $"{name}: triangle {t / 3} faces inwards");
            Assert.True(Vector3.Dot(face, m.Normals[idx[t]]) > 0, $"{name}: triangle {t / 3} disagrees with its normals");
        }
        // Limits how many triangles the skip above may pass over: 24 at each of two poles, 48 in
        // all.
        Assert.True(faces >= idx.Length / 3 - 2 * 24);
    }

    [Fact]
    public void Too_few_sides_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ShapeMeshes.Cylinder("flat", 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => ShapeMeshes.Sphere("flat", 1, 8));
    }
}
