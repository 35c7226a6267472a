// Mesh geometry is only drawn (colliders have their own outlines), so it keeps the C library's float math.
#pragma warning disable RS0030

using System.Numerics;

namespace Zorvek.Engine;

/// <summary>
/// Indexed triangle meshes of the round shapes, unit-sized and centred like the built-in
/// <see cref="Mesh"/> shapes, front faces counter-clockwise: each vertex is shared by the triangles
/// around it (a software rasteriser pays for every vertex it shades).
/// </summary>
public static class ShapeMeshes
{
    /// <summary>A cylinder of diameter 1 and height 1 about the y axis: smooth sides, flat caps.
    /// 4·(slices + 1) + 2 vertices, 4·slices triangles.</summary>
    public static Mesh Cylinder(string name, int slices)
    {
        if (slices < 3) throw new ArgumentOutOfRangeException(nameof(slices), slices, "a cylinder needs at least 3 sides");
        int ring = slices + 1;
        var p = new Vector3[4 * ring + 2];
        var n = new Vector3[p.Length];
        var uv = new Vector2[p.Length];
        var idx = new ushort[12 * slices];
        int top = 2 * ring, bottom = 3 * ring, topCentre = 4 * ring, bottomCentre = topCentre + 1;
        for (int i = 0; i < ring; i++)
        {
            float a = MathF.Tau * i / slices, c = MathF.Cos(a), s = MathF.Sin(a);
            var rim = new Vector3(0.5f * c, 0f, 0.5f * s);
            float u = i / (float)slices;
            Set(i, rim - 0.5f * Vector3.UnitY, new Vector3(c, 0, s), new Vector2(u, 0));          // side, bottom edge
            Set(ring + i, rim + 0.5f * Vector3.UnitY, new Vector3(c, 0, s), new Vector2(u, 1));   // side, top edge
            var capUv = new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s);
            Set(top + i, rim + 0.5f * Vector3.UnitY, Vector3.UnitY, capUv);
            Set(bottom + i, rim - 0.5f * Vector3.UnitY, -Vector3.UnitY, capUv);
        }
        Set(topCentre, 0.5f * Vector3.UnitY, Vector3.UnitY, new Vector2(0.5f));
        Set(bottomCentre, -0.5f * Vector3.UnitY, -Vector3.UnitY, new Vector2(0.5f));
        int k = 0;
        for (int i = 0; i < slices; i++)
        {
            int b0 = i, b1 = i + 1, t0 = ring + i, t1 = ring + i + 1;
            Tri(b0, t0, b1); Tri(b1, t0, t1);
            Tri(topCentre, top + i + 1, top + i);
            Tri(bottomCentre, bottom + i, bottom + i + 1);
        }
        return new Mesh(name, p, n, uv, idx);

        void Set(int i, Vector3 pos, Vector3 normal, Vector2 texcoord) { p[i] = pos; n[i] = normal; uv[i] = texcoord; }
        void Tri(int a, int b, int c) { idx[k++] = (ushort)a; idx[k++] = (ushort)b; idx[k++] = (ushort)c; }
    }

    /// <summary>A sphere of diameter 1: <paramref name="rings"/> bands from pole to pole,
    /// <paramref name="slices"/> around. (rings + 1)·(slices + 1) vertices.</summary>
    public static Mesh Sphere(string name, int rings, int slices)
    {
        if (rings < 2 || slices < 3) throw new ArgumentOutOfRangeException(nameof(rings), "a sphere needs at least 2 rings and 3 slices");
        int row = slices + 1;
        var p = new Vector3[(rings + 1) * row];
        var n = new Vector3[p.Length];
        var uv = new Vector2[p.Length];
        var idx = new ushort[6 * rings * slices];
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings, st = MathF.Sin(theta), ct = MathF.Cos(theta);
            for (int s = 0; s <= slices; s++)
            {
                float phi = MathF.Tau * s / slices;
                var dir = new Vector3(st * MathF.Cos(phi), ct, st * MathF.Sin(phi));
                int i = r * row + s;
                p[i] = 0.5f * dir; n[i] = dir; uv[i] = new Vector2(s / (float)slices, 1f - r / (float)rings);
            }
        }
        int k = 0;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                int upper0 = r * row + s, upper1 = upper0 + 1, lower0 = upper0 + row, lower1 = lower0 + 1;
                idx[k++] = (ushort)lower0; idx[k++] = (ushort)upper0; idx[k++] = (ushort)lower1;
                idx[k++] = (ushort)lower1; idx[k++] = (ushort)upper0; idx[k++] = (ushort)upper1;
            }
        return new Mesh(name, p, n, uv, idx);
    }
}
