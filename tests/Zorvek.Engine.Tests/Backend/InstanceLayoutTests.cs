using System.Numerics;
using Zorvek.Engine.Raylib.Rendering;

namespace Zorvek.Engine.Tests.Backend;

/// <summary>Instance matrices go to the GPU in raylib's layout with a tint in the bottom row. These
/// decode them the way instanced.vert does and check that geometry and tint come out right.</summary>
public class InstanceLayoutTests
{
    /// <summary>What the shader does: bottom row → tint, row reset, then column-vector transform.</summary>
    private static (Vector3 Point, Vector4 Tint) Decode(Matrix4x4 instance, Vector3 local)
    {
        var tint = new Vector4(instance.M41, instance.M42, instance.M43, instance.M44);
        instance.M41 = 0; instance.M42 = 0; instance.M43 = 0; instance.M44 = 1;
        // raylib element (row r, column c) is the struct's M(r+1)(c+1): a column-vector matrix.
        var p = Vector4.Transform(new Vector4(local, 1), Matrix4x4.Transpose(instance));
        return (new Vector3(p.X, p.Y, p.Z), tint);
    }

    private static readonly Vector3[] Corners = { new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, -0.5f, 0f) };

    [Fact]
    public void Mesh_instances_place_vertices_like_the_world_matrix_and_are_untinted()
    {
        var world = Matrix4x4.CreateScale(2f, 0.5f, 3f)
                  * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f)
                  * Matrix4x4.CreateTranslation(4f, -1f, 6f);
        InstanceLayout.ForMesh(world, out var instance);
        foreach (var c in Corners)
        {
            var (p, tint) = Decode(instance, c);
            AssertNear(Vector3.Transform(c, world), p);
            Assert.Equal(Vector4.One, tint);
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(90f, 0.25f)]
    [InlineData(-30f, 2f)]
    public void Particle_instances_are_sized_turned_about_z_and_carry_their_colour(float degrees, float size)
    {
        var particle = new Particle { Position = new Vector3(1, 2, 3), Size = size, Rotation = degrees, Color = new Color(0.9f, 0.4f, 0.1f, 0.5f) };
        InstanceLayout.ForParticle(particle, out var instance);
        var expected = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(particle.Position);
        foreach (var c in Corners)
        {
            var (p, tint) = Decode(instance, c);
            AssertNear(Vector3.Transform(c, expected), p);
            Assert.Equal(particle.Color.ToVector4(), tint);
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
