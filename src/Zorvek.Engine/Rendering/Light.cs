namespace Zorvek.Engine;

/// <summary>A directional light shining along its transform's −Z (the sun).</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    protected internal override void OnEnable() => Runtime.Registry<DirectionalLight>().Add(this);
    protected internal override void OnDisable() => Runtime.Registry<DirectionalLight>().Remove(this);
}

/// <summary>Scene-wide look: sky material, ambient light, fog. One per runtime (<see cref="Runtime.Render"/>).</summary>
public sealed class RenderSettings
{
    /// <summary>A material with <see cref="ShaderKind.Sky"/>; null clears to the camera colour.</summary>
    public Material? Skybox { get; set; }
    public Color AmbientLight { get; set; } = new(0.35f, 0.35f, 0.4f);
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.6f, 0.7f, 0.8f);
    public float FogStart { get; set; } = 30f;
    public float FogEnd { get; set; } = 120f;
    /// <summary>Draw a sun disc in the sky at the main light's direction.</summary>
    public bool SunDisc { get; set; } = true;

    private Dictionary<(Mesh, Material?), int> _meshReserve = new();
    private Dictionary<(Mesh, Material?), int> _particleReserve = new();

    /// <summary>The most instances of each mesh in each material the objects held when
    /// <see cref="ReserveDrawing"/> last counted them (a null material: the backend's particle look).</summary>
    public IReadOnlyDictionary<(Mesh Mesh, Material? Material), int> MeshReserve => _meshReserve;
    public IReadOnlyDictionary<(Mesh Mesh, Material? Material), int> ParticleReserve => _particleReserve;
    /// <summary>Moves at each <see cref="ReserveDrawing"/>, so a backend knows to size its lists again.</summary>
    public int ReserveVersion { get; private set; }

    /// <summary>Counts, over every object given (on or off), the renderers of each mesh and material
    /// and the most particles of each particle look, so a backend can size its draw lists for all of
    /// them at once before they first show: a scene that turns its pieces on mid-run then draws them
    /// without growing anything.</summary>
    public void ReserveDrawing(IReadOnlyList<SceneObject> objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        var meshes = new Dictionary<(Mesh, Material?), int>();
        var particles = new Dictionary<(Mesh, Material?), int>();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed) continue;
            var components = o.Components;
            for (int c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case MeshRenderer r when r.SharedMaterial.Shader != ShaderKind.Sky:
                        Add(meshes, (r.Mesh, r.SharedMaterial), 1);
                        break;
                    case ParticleSystem ps:
                        Add(particles, (ps.Mesh, ps.Material), ps.MaxParticles);
                        break;
                }
            }
        }
        _meshReserve = meshes;
        _particleReserve = particles;
        ReserveVersion++;

        static void Add(Dictionary<(Mesh, Material?), int> counts, (Mesh, Material?) key, int n) =>
            counts[key] = counts.GetValueOrDefault(key) + n;
    }
}
