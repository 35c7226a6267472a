/*
 * Samples each emitter shape many times and checks that the start position lies in the shape and
 * that the direction is a unit vector pointing the right way. Build turns a name from Shapes into
 * a shape, and the test switches on the same name to pick its checks. A last test goes through a
 * real ParticleSystem to show that the emitter's rotation is applied to the sampled direction.
 */
using System.Numerics;

namespace Zorvek.Engine.Tests.Particles;

public class ParticleShapeTests
{
    public static TheoryData<string> Shapes => new() { "point", "sphere", "shell", "hemisphere", "cone", "jet", "box" };

    /// <summary>
    /// A new name needs its own arm here and in the test's switch; otherwise it falls through to
    /// the box in both.
    /// </summary>
    private static ParticleShape Build(string name) => name switch
    {
        "point" => ParticleShape.Point(),
        "sphere" => ParticleShape.Sphere(2f),
        "shell" => new ParticleShape { Kind = ParticleShapeKind.Sphere, Radius = 2f, EmitFromShell = true },
        "hemisphere" => ParticleShape.Hemisphere(2f),
        "cone" => ParticleShape.Cone(30f, 1f),
        "jet" => ParticleShape.Cone(0f, 0f),
        _ => ParticleShape.Box(new Vector3(2, 4, 6)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Samples_stay_inside_the_shape_and_head_the_right_way(string name)
    {
        var shape = Build(name);
        // The fixed seed gives the same 500 samples on every run, so a failure can be repeated.
        var random = new GameRandom(3);
        for (int i = 0; i < 500; i++)
        {
            shape.Sample(random, out var p, out var d);
            Assert.Equal(1f, d.Length(), 3);
            switch (name)
            {
                case "point": Assert.Equal(Vector3.Zero, p); break;
                case "sphere": Assert.True(p.Length() <= 2.0001f); break;
                case "shell": Assert.Equal(2f, p.Length(), 3); break;
                case "hemisphere": Assert.True(p.Length() <= 2.0001f && p.Y >= 0 && d.Y >= 0); break;
                case "cone":
                    Assert.Equal(0f, p.Y);
                    Assert.True(new Vector2(p.X, p.Z).Length() <= 1.0001f);
                    // d.Y is the cosine of the angle to +Y. Rounding can push it just past 1,
                    // where Acos gives NaN and the comparison would fail, hence the clamp.
                    Assert.True(MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) <= 30f * MathF.PI / 180f + 1e-4f);
                    break;
                case "jet": Assert.Equal(Vector3.UnitY, d); break;
                default:
                    // The box is given by its full size, so 2 × 4 × 6 around the origin reaches 1,
                    // 2 and 3 along the axes.
                    Assert.True(MathF.Abs(p.X) <= 1f && MathF.Abs(p.Y) <= 2f && MathF.Abs(p.Z) <= 3f);
                    Assert.Equal(Vector3.UnitY, d);
                    break;
            }
        }
    }

    [Fact]
    public void World_particles_set_off_along_the_emitter_rotation()
    {
        var runtime = new Runtime();
        var system = runtime.CreateObject("fx").AddComponent<ParticleSystem>();
        // A cone with no angle and no radius sends particles straight along +Y, so only the
        // rotation can change the direction.
        system.Shape = ParticleShape.Cone(0f, 0f);
        system.StartSpeed = 3f;
        system.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2); // +Y turns to +X

        system.Emit(1);

        // Read before any tick, so this is the velocity as emitted.
        var v = system.Particles[0].Velocity;
        Assert.Equal(3f, v.X, 4);
        Assert.Equal(0f, v.Y, 4);
    }
}
