using System.Numerics;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Zorvek.Engine.Raylib.Rendering;

/// <summary>
/// The yardstick of the frame benchmark: every instance the renderer drew last frame (meshes and
/// particles), drawn again as plain cubes in one instanced call with a one-colour shader, from the
/// same camera. What the GPU cannot do faster for the same instances.
/// </summary>
internal sealed class BareInstancedDraw : IDisposable
{
    private readonly RL.Shader _shader;
    private RL.Material _material;
    private readonly RL.Shader _defaultShader;
    private Matrix4x4[] _all = new Matrix4x4[4096];

    public BareInstancedDraw()
    {
        _shader = ShaderSource.Load("bare.vert.glsl", "bare.frag.glsl");
        unsafe { _shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shader, "instanceTransform"); }
        _material = LoadMaterialDefault();
        _defaultShader = _material.Shader;
        _material.Shader = _shader;
    }

    /// <summary>Instances drawn by the last <see cref="Draw"/>.</summary>
    public int Count { get; private set; }

    public void Draw(RL.Mesh cube, InstanceBuckets meshes, InstanceBuckets particles)
    {
        int n = 0;
        n = Gather(meshes, n);
        n = Gather(particles, n);
        Count = n;
        if (n > 0) DrawMeshInstanced(cube, _material, _all, n);
    }

    private int Gather(InstanceBuckets buckets, int n)
    {
        var all = buckets.All;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (n + b.Count > _all.Length) Array.Resize(ref _all, Math.Max(_all.Length * 2, n + b.Count));
            Array.Copy(b.Transforms, 0, _all, n, b.Count);
            n += b.Count;
        }
        return n;
    }

    public void Dispose()
    {
        _material.Shader = _defaultShader;
        UnloadMaterial(_material);
        UnloadShader(_shader);
    }
}
