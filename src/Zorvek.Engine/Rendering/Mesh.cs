using System.Numerics;

namespace Zorvek.Engine;

/// <summary>Built-in shapes a backend knows how to draw; all are unit-sized and centred.</summary>
public enum MeshShape { Cube, Quad, Sphere, Cylinder, Custom }

/// <summary>A mesh: one of the built-in shapes, or custom triangles (positions, normals, uvs, indices).</summary>
public sealed class Mesh
{
    public static readonly Mesh Cube = new("Cube", MeshShape.Cube);
    public static readonly Mesh Quad = new("Quad", MeshShape.Quad);
    public static readonly Mesh Sphere = new("Sphere", MeshShape.Sphere);
    public static readonly Mesh Cylinder = new("Cylinder", MeshShape.Cylinder);

    public Mesh(string name, MeshShape shape) { Name = name; Shape = shape; }

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        Name = name;
        Shape = MeshShape.Custom;
        Positions = positions; Normals = normals; Uvs = uvs; Indices = indices;
    }

    public string Name { get; }
    public MeshShape Shape { get; }
    public Vector3[]? Positions { get; }
    public Vector3[]? Normals { get; }
    public Vector2[]? Uvs { get; }
    public ushort[]? Indices { get; }
    public override string ToString() => Name;
}
