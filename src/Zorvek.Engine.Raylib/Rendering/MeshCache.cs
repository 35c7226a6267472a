/*
 * Turns engine meshes into raylib meshes that live on the GPU until Dispose. The constructor
 * builds the four built-in shapes, so a window must already be open; TryGet answers for those by
 * shape and for other meshes from a dictionary. A mesh not seen before goes through Validate, then
 * is either uploaded and remembered or logged and remembered as rejected. Both outcomes last for
 * the cache's lifetime, so a mesh's arrays are read only at its first lookup.
 */
using System.Numerics;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Zorvek.Engine.Raylib.Rendering;

/// <summary>GPU copies of the engine's meshes: the built-in shapes made once, custom meshes uploaded
/// the first time they are drawn. All shapes are unit-sized and centred; front faces wind
/// counter-clockwise.</summary>
internal sealed class MeshCache : IDisposable
{
    private readonly RL.Mesh _cube, _quad, _sphere, _cylinder;
    /// <summary>
    /// Keyed by object identity: two meshes with equal data get a GPU copy each.
    /// </summary>
    private readonly Dictionary<Mesh, RL.Mesh> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Mesh> _rejected = new(ReferenceEqualityComparer.Instance);
    private readonly EngineLog _log;

    public MeshCache(EngineLog log)
    {
        _log = log;
        _cube = GenMeshCube(1f, 1f, 1f);
        // The round shapes indexed: raylib's own repeat every vertex per triangle (2,304 for this
        // sphere, 1,296 for this cylinder), the same surfaces in 425 and 102.
        _sphere = Upload(ShapeMeshes.Sphere("Sphere", 16, 24));
        _cylinder = Upload(ShapeMeshes.Cylinder("Cylinder", 24));
        // Corners run counter-clockwise seen from +Z, matching the normals: for 0, 1, 2 the edges
        // (1,0,0) and (1,1,0) cross to (0,0,1).
        _quad = Upload(
            new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
            new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            new ushort[] { 0, 1, 2, 0, 2, 3 });
    }

    /// <summary>The GPU mesh for <paramref name="mesh"/>; false for a custom mesh whose data is unusable
    /// (reported to the log once).</summary>
    public bool TryGet(Mesh mesh, out RL.Mesh gpu)
    {
        switch (mesh.Shape)
        {
            case MeshShape.Cube: gpu = _cube; return true;
            case MeshShape.Quad: gpu = _quad; return true;
            case MeshShape.Sphere: gpu = _sphere; return true;
            case MeshShape.Cylinder: gpu = _cylinder; return true;
        }
        if (_custom.TryGetValue(mesh, out gpu)) return true;
        // The failed lookup above has already set gpu to its default.
        if (_rejected.Contains(mesh)) return false;
        string? problem = Validate(mesh);
        if (problem != null)
        {
            _rejected.Add(mesh);
            _log.Error($"mesh '{mesh.Name}' is not drawn: {problem}");
            gpu = default;
            return false;
        }
        gpu = Upload(mesh);
        _custom[mesh] = gpu;
        return true;
    }

    private static string? Validate(Mesh m)
    {
        if (m.Positions is not { Length: > 0 } p) return "no positions";
        // Indices run from 0 to 65535, so 65536 vertices can all be addressed and 65537 cannot.
        if (p.Length > ushort.MaxValue + 1) return $"{p.Length} vertices (at most 65536 with 16-bit indices)";
        if (m.Indices is not { Length: > 0 } idx || idx.Length % 3 != 0) return "indices must be a non-empty multiple of 3";
        if (m.Normals != null && m.Normals.Length != p.Length) return $"{m.Normals.Length} normals for {p.Length} positions";
        if (m.Uvs != null && m.Uvs.Length != p.Length) return $"{m.Uvs.Length} uvs for {p.Length} positions";
        // ComputeNormals and the GPU both use these indices to reach vertices; with 4 vertices,
        // index 3 passes and 4 is refused.
        for (int i = 0; i < idx.Length; i++)
            if (idx[i] >= p.Length) return $"index {idx[i]} at {i} is past the {p.Length} vertices";
        return null;
    }

    private static RL.Mesh Upload(Mesh m) => Upload(m.Positions!, m.Normals, m.Uvs, m.Indices!);

    private static RL.Mesh Upload(Vector3[] positions, Vector3[]? normals, Vector2[]? uvs, ushort[] indices)
    {
        // The second argument counts triangles, and the index buffer is sized from it, hence the
        // multiple-of-3 rule in Validate.
        var mesh = new RL.Mesh(positions.Length, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        if (normals != null) normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        else ComputeNormals(positions, indices, mesh.NormalsAs<Vector3>());
        if (uvs != null) uvs.AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        else mesh.TexCoordsAs<Vector2>().Clear();
        indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        // Passed by ref because raylib writes the GPU buffer ids into the struct; copies taken
        // before this call would lack them. False marks the buffers as static.
        UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void ComputeNormals(Vector3[] p, ushort[] idx, Span<Vector3> n)
    {
        n.Clear();
        for (int i = 0; i < idx.Length; i += 3)
        {
            // Left unnormalized, the cross product is as long as twice the triangle's area, so
            // larger faces weigh more: right-angled legs of 1 give length 1, legs of 2 give 4.
            var face = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            n[idx[i]] += face; n[idx[i + 1]] += face; n[idx[i + 2]] += face;
        }
        // A vertex that no triangle uses, or whose faces cancel out, has a zero sum; normalizing
        // that would give NaN, so it points up instead.
        for (int i = 0; i < n.Length; i++) n[i] = n[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(n[i]);
    }

    public void Dispose()
    {
        // UnloadMesh frees the GPU buffers along with the arrays allocated in Upload, and needs
        // the window's graphics context still open.
        UnloadMesh(_cube); UnloadMesh(_quad); UnloadMesh(_sphere); UnloadMesh(_cylinder);
        foreach (var m in _custom.Values) UnloadMesh(m);
        _custom.Clear();
    }
}
