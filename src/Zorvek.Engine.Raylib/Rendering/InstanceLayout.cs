using System.Numerics;

namespace Zorvek.Engine.Raylib.Rendering;

/// <summary>
/// Instance matrices as the instancing shader reads them. raylib reads a System.Numerics matrix's
/// memory as its own column-vector matrix, so an engine (row-vector) world matrix goes in transposed;
/// its bottom row, always 0 0 0 1 for an affine transform, carries the instance's tint instead
/// (instanced.vert reads it and restores the row).
/// </summary>
internal static class InstanceLayout
{
    /// <summary>A renderer's world matrix, untinted (white).</summary>
    public static void ForMesh(in Matrix4x4 world, out Matrix4x4 instance)
    {
        instance = Matrix4x4.Transpose(world);
        instance.M41 = 1f; instance.M42 = 1f; instance.M43 = 1f; instance.M44 = 1f;
    }

    /// <summary>A particle: a cube of edge <see cref="Particle.Size"/> turned by
    /// <see cref="Particle.Rotation"/> degrees about z, at its position, tinted by its colour.</summary>
    public static void ForParticle(in Particle p, out Matrix4x4 instance)
    {
        float a = p.Rotation * (MathF.PI / 180f);
        float c = MathF.Cos(a) * p.Size, s = MathF.Sin(a) * p.Size;
        instance = new Matrix4x4(
            c, -s, 0, p.Position.X,
            s, c, 0, p.Position.Y,
            0, 0, p.Size, p.Position.Z,
            p.Color.R, p.Color.G, p.Color.B, p.Color.A);
    }
}
