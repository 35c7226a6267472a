namespace Zorvek.Engine;

/// <summary>Draws a mesh with the object's world transform and a shared material. Renderers sharing
/// a mesh and material are drawn instanced in one call.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _instanced;

    public Mesh Mesh { get; set; } = Mesh.Cube;
    public Material SharedMaterial { get; set; } = DefaultMaterial;
    /// <summary>A copy of the shared material owned by this renderer, made on first use.</summary>
    public Material Material
    {
        get => _instanced ??= (SharedMaterial = SharedMaterial.Clone(SharedMaterial.Name + " (instance)"));
        set { _instanced = value; SharedMaterial = value; }
    }

    public static readonly Material DefaultMaterial = new("Default");

    protected internal override void OnEnable() => Runtime.Registry<MeshRenderer>().Add(this);
    protected internal override void OnDisable() => Runtime.Registry<MeshRenderer>().Remove(this);
}
