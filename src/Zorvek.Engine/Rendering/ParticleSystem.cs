using System.Numerics;

namespace Zorvek.Engine;

/// <summary>One live particle, as the renderer reads it.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public Color Color;
}

/// <summary>Emits and simulates particles in game time (to be completed by the particle layer).</summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = new Particle[64];
    private int _count;

    /// <summary>Living particles, positions in world space.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);
    /// <summary>Drawn as small cubes by default; a material's colour multiplies the particle colour.</summary>
    public Material? Material { get; set; }
    public Mesh Mesh { get; set; } = Mesh.Cube;

    protected internal override void OnEnable() => Runtime.Registry<ParticleSystem>().Add(this);
    protected internal override void OnDisable() => Runtime.Registry<ParticleSystem>().Remove(this);
}
