// Particles are only drawn (nothing in a run reads them back), so they keep the C library's float math.
#pragma warning disable RS0030

using System.Numerics;

namespace Zorvek.Engine;

public enum ParticleShapeKind
{
    /// <summary>From the emitter's origin, in every direction.</summary>
    Point,
    /// <summary>From inside a sphere (or its surface), outwards.</summary>
    Sphere,
    /// <summary>The upper (+Y) half of a sphere, outwards.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleShape.Radius"/> across +Y, spreading up to
    /// <see cref="ParticleShape.Angle"/> degrees from +Y towards the rim.</summary>
    Cone,
    /// <summary>From inside a box, along +Y.</summary>
    Box,
}

/// <summary>
/// Where new particles appear and which way they set off, in the emitter's local space. The shape's
/// axis is local +Y (up), so an unrotated cone sprays upwards.
/// </summary>
public sealed class ParticleShape
{
    private float _radius = 1f;
    private float _angle = 25f;
    private Vector3 _boxSize = Vector3.One;

    public ParticleShapeKind Kind { get; set; } = ParticleShapeKind.Cone;

    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "radius must be ≥ 0");
    }

    /// <summary>Cone half-angle in degrees, 0 (a straight jet) up to below 90.</summary>
    public float Angle
    {
        get => _angle;
        set => _angle = value >= 0 && value < 90 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "cone angle must be in [0, 90)");
    }

    public Vector3 BoxSize
    {
        get => _boxSize;
        set => _boxSize = value.X >= 0 && value.Y >= 0 && value.Z >= 0 && float.IsFinite(value.X + value.Y + value.Z)
            ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "box size must be ≥ 0 on every axis");
    }

    /// <summary>Emit from the surface (sphere, hemisphere) or the rim (cone) rather than the inside.</summary>
    public bool EmitFromShell { get; set; }

    /// <summary>Moves the shape off the emitter's origin.</summary>
    public Vector3 Offset { get; set; }

    public static ParticleShape Point() => new() { Kind = ParticleShapeKind.Point };
    public static ParticleShape Sphere(float radius) => new() { Kind = ParticleShapeKind.Sphere, Radius = radius };
    public static ParticleShape Hemisphere(float radius) => new() { Kind = ParticleShapeKind.Hemisphere, Radius = radius };
    public static ParticleShape Cone(float angle, float radius) => new() { Kind = ParticleShapeKind.Cone, Angle = angle, Radius = radius };
    public static ParticleShape Box(Vector3 size) => new() { Kind = ParticleShapeKind.Box, BoxSize = size };

    /// <summary>Picks a start position and unit direction in the emitter's local space.</summary>
    public void Sample(GameRandom random, out Vector3 position, out Vector3 direction)
    {
        switch (Kind)
        {
            case ParticleShapeKind.Point:
                position = Vector3.Zero;
                direction = RandomUnit(random);
                break;
            case ParticleShapeKind.Sphere:
            case ParticleShapeKind.Hemisphere:
            {
                direction = RandomUnit(random);
                if (Kind == ParticleShapeKind.Hemisphere) direction.Y = MathF.Abs(direction.Y);
                float r = EmitFromShell ? _radius : _radius * MathF.Cbrt(random.Value);
                position = direction * r;
                break;
            }
            case ParticleShapeKind.Cone:
            {
                // One disc sample gives both the start point and the tilt, so particles near the rim
                // lean out the most (a zero radius still spreads the directions over the cone).
                float f = EmitFromShell ? 1f : MathF.Sqrt(random.Value);
                float phi = random.Value * MathF.Tau;
                float c = MathF.Cos(phi) * f, s = MathF.Sin(phi) * f;
                float tan = MathF.Tan(_angle * (MathF.PI / 180f));
                position = new Vector3(c * _radius, 0f, s * _radius);
                direction = Vector3.Normalize(new Vector3(c * tan, 1f, s * tan));
                break;
            }
            default:
                position = new Vector3(
                    (random.Value - 0.5f) * _boxSize.X,
                    (random.Value - 0.5f) * _boxSize.Y,
                    (random.Value - 0.5f) * _boxSize.Z);
                direction = Vector3.UnitY;
                break;
        }
        position += Offset;
    }

    private static Vector3 RandomUnit(GameRandom random)
    {
        float z = random.Value * 2f - 1f;
        float phi = random.Value * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }
}
