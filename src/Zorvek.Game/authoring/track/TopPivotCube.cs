using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Track;

/// <summary>A unit cube hanging below its origin (top face at y = 0), so scaling it in y grows it
/// downward: the track's cubes reach different depths under a level top.</summary>
public static class TopPivotCube
{
    public static readonly Mesh Mesh = Build();

    private static Mesh Build()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // A face centred on n/2 of the centred unit cube, moved down by half a unit.
            var centre = n * 0.5f - new Vector3(0f, 0.5f, 0f);
            int start = positions.Count;
            Vector3[] corners = [centre - u * 0.5f - v * 0.5f, centre + u * 0.5f - v * 0.5f, centre + u * 0.5f + v * 0.5f, centre - u * 0.5f + v * 0.5f];
            Vector2[] faceUv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
            for (int i = 0; i < 4; i++) { positions.Add(corners[i]); normals.Add(n); uvs.Add(faceUv[i]); }
            foreach (int k in (int[])[0, 1, 2, 0, 2, 3]) indices.Add((ushort)(start + k));
        }
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        return new Mesh("top-pivot-cube", [.. positions], [.. normals], [.. uvs], [.. indices]);
    }
}
