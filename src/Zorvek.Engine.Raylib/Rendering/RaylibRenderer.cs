using System.Numerics;
using Zorvek.Engine.Raylib.Text;
using Zorvek.Engine.Raylib.UI;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Zorvek.Engine.Raylib.Rendering;

/// <summary>
/// Draws a runtime into the open window, once per frame between BeginDrawing and EndDrawing:
/// opaque mesh buckets, the sky into what they left uncovered (or the camera's colour), transparent
/// buckets, particles, then the UI (kept in a texture while it looks the same, when that part is on)
/// and the debug overlay over the whole window, drawn at the window's pixel size (sharp on a high-DPI
/// screen, where raylib would otherwise draw at the logical size and stretch). Meshes sharing a mesh and material go out
/// in one instanced draw; nothing is allocated per frame once the buckets have grown.
/// Create it after the window is open; dispose it before the window closes.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    /// <summary>What the renderer draws by default: everything, the interface painted every frame.
    /// Keeping the interface in a texture (<see cref="RenderParts.InterfaceCache"/>) gives the same
    /// picture but measured slower on the software renderer, where laying the texture over costs
    /// about what painting the HUD does (bench/README.md).</summary>
    public const RenderParts DefaultParts = RenderParts.All & ~RenderParts.InterfaceCache;

    /// <summary>What the renderer draws; the benchmark switches parts off to see what each costs.</summary>
    public RenderParts Parts { get; set; } = DefaultParts;

    private static readonly Material ParticleMaterial = new("Particle (default)");
    private static readonly Vector3 FallbackLightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.5f));

    private readonly Runtime _runtime;
    private readonly MeshCache _meshes;
    private readonly TextureCache _textures = new();
    private readonly InstancedShader _plain;
    private readonly InstancedShader _textured;
    private readonly SkyPass _sky;
    private readonly InstanceBuckets _meshBuckets = new();
    private readonly InstanceBuckets _particleBuckets = new();
    private readonly UIPainter _ui;
    private readonly DebugOverlay _overlay = new();
    private readonly InterfaceLayer _interface = new();
    private readonly RL.Texture2D _white;
    private readonly RL.Shader _defaultShader;
    private BareInstancedDraw? _bare;
    /// <summary>One raylib material, re-pointed at a shader and texture per bucket.</summary>
    private RL.Material _material;

    public RaylibRenderer(Runtime runtime)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        if (!IsWindowReady()) throw new InvalidOperationException("the renderer needs an open window");
        _meshes = new MeshCache(runtime.Log);
        _plain = new InstancedShader(textured: false);
        _textured = new InstancedShader(textured: true);
        _sky = new SkyPass();
        Font = RaylibFont.Load(runtime.Log);
        _ui = new UIPainter(Font, _textures);
        _material = LoadMaterialDefault();
        _defaultShader = _material.Shader;
        unsafe { _white = _material.Maps[0].Texture; }
    }

    public RaylibFont Font { get; }

    /// <summary>Times the sky was drawn into its cached texture so far.</summary>
    public int SkyCacheRefreshes => _sky.CacheRefreshes;

    /// <summary>Times the interface was painted into its texture so far.</summary>
    public int InterfaceRepaints => _interface.Repaints;

    /// <summary>Instanced draw calls issued last frame (meshes and particles).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances and vertices sent last frame (meshes and particles).</summary>
    public int Instances { get; private set; }
    public long Vertices { get; private set; }

    public void Draw()
    {
        if (_runtime.Render.ReserveVersion != _reserveVersion) ApplyReserve();
        int sw = GetScreenWidth(), sh = GetScreenHeight();
        DrawCalls = 0;
        Instances = 0;
        Vertices = 0;
        var camera = Camera.MainOf(_runtime);
        ClearBackground(camera != null ? camera.BackgroundColor.ToRaylib() : RL.Color.Black);
        if (camera != null) DrawScene(camera, sw, sh);
        if ((Parts & RenderParts.Interface) != 0) DrawInterface(sw, sh);
    }

    private void DrawScene(Camera camera, int sw, int sh)
    {
        float aspect = sh <= 0 ? 16f / 9f : sw / (float)sh;
        var view = camera.DrawnViewMatrix;
        var projection = RaylibConvert.GlPerspective(camera.EffectiveFieldOfView, aspect, camera.NearClip, camera.FarClip);

        var lights = _runtime.Registry<DirectionalLight>();
        var sun = lights.Count > 0 ? lights[0] : null;
        var lightDir = sun != null ? Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, sun.Transform.Rotation)) : FallbackLightDirection;
        var lightColor = sun != null ? sun.Color.Rgb() * sun.Intensity : Vector3.Zero;

        var render = _runtime.Render;
        bool withSky = camera.Clear == CameraClear.Sky && render.Skybox is { Shader: ShaderKind.Sky } && (Parts & RenderParts.Sky) != 0;
        if (withSky) _sky.Prepare(render.Skybox!, view, projection, -lightDir, lightColor, render.SunDisc, (Parts & RenderParts.SkyCache) != 0);

        camera.DrawnPose(out var pos, out _, out _);
        BeginCamera(camera, view, projection);

        _plain.SetScene(lightDir, lightColor, render.AmbientLight.Rgb(), pos, render);
        _textured.SetScene(lightDir, lightColor, render.AmbientLight.Rgb(), pos, render);
        GatherMeshes();
        GatherParticles();

        // Opaque first, unblended (nothing shows through them), then the sky into whatever they left
        // uncovered; opaque materials whose texture has see-through texels blend with what lies
        // behind them, so they come after the sky.
        var buckets = _meshBuckets.All;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableColorBlend();
        for (int i = 0; i < buckets.Count; i++)
            if (IsSolid(buckets[i].Material!)) DrawBucket(buckets[i]);
        if (withSky) _sky.DrawBehind();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
        for (int i = 0; i < buckets.Count; i++)
        {
            var m = buckets[i].Material!;
            if (!m.Transparent && !IsSolid(m)) DrawBucket(buckets[i]);
        }

        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        for (int i = 0; i < buckets.Count; i++)
            if (buckets[i].Material!.Transparent) DrawBucket(buckets[i]);
        var particles = _particleBuckets.All;
        for (int i = 0; i < particles.Count; i++) DrawBucket(particles[i]);
        RL.Rlgl.EnableDepthMask();

        EndMode3D();
    }

    private static void BeginCamera(Camera camera, in Matrix4x4 view, in Matrix4x4 projection)
    {
        camera.DrawnPose(out var pos, out var forward, out var up);
        BeginMode3D(new RL.Camera3D
        {
            Position = pos,
            Target = pos + forward,
            Up = up,
            FovY = camera.EffectiveFieldOfView,
            Projection = RL.CameraProjection.Perspective,
        });
        // The engine's own matrices, so near/far and picking match exactly.
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    /// <summary>For the benchmark, between BeginDrawing and EndDrawing: the instances of the last
    /// <see cref="Draw"/>, as cubes in one instanced call with a one-colour shader, from the same
    /// camera and nothing else. Returns the number of instances drawn.</summary>
    public int DrawBare()
    {
        _bare ??= new BareInstancedDraw();
        ClearBackground(RL.Color.Black);
        var camera = Camera.MainOf(_runtime);
        if (camera == null) return 0;
        int sw = GetScreenWidth(), sh = GetScreenHeight();
        float aspect = sh <= 0 ? 16f / 9f : sw / (float)sh;
        BeginCamera(camera, camera.DrawnViewMatrix, RaylibConvert.GlPerspective(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip));
        _meshes.TryGet(Mesh.Cube, out var cube);
        _bare.Draw(cube, _meshBuckets, _particleBuckets);
        EndMode3D();
        return _bare.Count;
    }

    private bool IsSolid(Material m) => !m.Transparent && (m.MainTexture == null || !_textures.HasSeeThroughTexels(m.MainTexture));

    private int _reserveVersion;

    // The scene counted what it can show at once: every bucket sized for it now, not as it first fills.
    private void ApplyReserve()
    {
        var render = _runtime.Render;
        _reserveVersion = render.ReserveVersion;
        _meshBuckets.Reserve(render.MeshReserve);
        var particles = new Dictionary<(Mesh, Material?), int>();
        foreach (var ((mesh, material), count) in render.ParticleReserve)
        {
            var key = (mesh, material ?? ParticleMaterial);
            particles[key] = particles.GetValueOrDefault(key) + count;
        }
        _particleBuckets.Reserve(particles);
    }

    private void GatherMeshes()
    {
        _meshBuckets.BeginFrame();
        var renderers = _runtime.Registry<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var material = r.SharedMaterial;
            if (material.Shader == ShaderKind.Sky) continue;
            // Where it is drawn: bodies between their last two physics steps.
            InstanceLayout.ForMesh(r.Transform.DrawnLocalToWorld, out _meshBuckets.For(r.Mesh, material).Next());
        }
    }

    private void GatherParticles()
    {
        _particleBuckets.BeginFrame();
        var systems = _runtime.Registry<ParticleSystem>();
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            var particles = ps.Particles;
            if (particles.Length == 0) continue;
            var bucket = _particleBuckets.For(ps.Mesh, ps.Material ?? ParticleMaterial);
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Size <= 0f || p.Color.A <= 0f) continue;
                InstanceLayout.ForParticle(p, out bucket.Next());
            }
        }
    }

    private void DrawBucket(InstanceBucket bucket)
    {
        if (bucket.Count == 0 || !_meshes.TryGet(bucket.Mesh, out var gpu)) return;
        if ((Parts & RenderParts.RoundShapes) == 0 && bucket.Mesh.Shape is not (MeshShape.Cube or MeshShape.Quad)) return;
        var m = bucket.Material ?? ParticleMaterial;
        bool textured = m.MainTexture != null && (Parts & RenderParts.Textures) != 0;
        var shader = textured ? _textured : _plain;
        shader.SetMaterial(m.Color.ToVector4(), m.Emission.Rgb(), m.Shader == ShaderKind.Lit);
        _material.Shader = shader.Shader;
        unsafe { _material.Maps[0].Texture = textured ? _textures.Get(m.MainTexture!) : _white; }
        bool twoSided = bucket.Mesh.Shape == MeshShape.Quad;
        if (twoSided) RL.Rlgl.DisableBackfaceCulling();
        DrawMeshInstanced(gpu, _material, bucket.Transforms, bucket.Count);
        if (twoSided) RL.Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        Instances += bucket.Count;
        Vertices += (long)bucket.Count * gpu.VertexCount;
    }

    private void DrawInterface(int sw, int sh)
    {
        // The canvas has the window's shape whatever its pixel count, so the layout (made in the
        // window's logical size, where the pointer lives) maps onto the framebuffer's pixels with
        // the same reference units, only a larger scale above a scale factor of 1.
        int pw = GetRenderWidth(), ph = GetRenderHeight();
        var box = pw > 0 && ph > 0 && (pw != sw || ph != sh) ? UICanvasScale.For(pw, ph) : UICanvasScale.For(sw, sh);
        _runtime.UI.BuildDrawList();
        RL.Rlgl.DrawRenderBatchActive();
        // Whatever raylib's own high-DPI matrices say, the painter works in framebuffer pixels.
        int vw = Math.Max(1, pw > 0 ? pw : sw), vh = Math.Max(1, ph > 0 ? ph : sh);
        RL.Rlgl.Viewport(0, 0, vw, vh);
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.Ortho(0, vw, vh, 0, 0, 1);
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
        if ((Parts & RenderParts.InterfaceCache) != 0) _interface.Draw(_ui, _runtime.UI.DrawList, _runtime.UI.DrawListVersion, box, vw, vh);
        else InterfaceLayer.Paint(_ui, _runtime.UI.DrawList, box);
        // The debug overlay is immediate: painted straight onto the frame.
        _overlay.Clear();
        _runtime.RunGui(_overlay);
        InterfaceLayer.Paint(_ui, _overlay.Commands, box);
    }

    public void Dispose()
    {
        // raylib's material frees its maps and any non-default shader it holds; hand it back clean.
        unsafe { _material.Maps[0].Texture = _white; }
        _material.Shader = _defaultShader;
        UnloadMaterial(_material);
        _plain.Dispose();
        _textured.Dispose();
        _sky.Dispose();
        _bare?.Dispose();
        _interface.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        Font.Dispose();
    }
}

/// <summary>Parts of the picture, for <see cref="RaylibRenderer.Parts"/>.</summary>
[Flags]
public enum RenderParts
{
    None = 0,
    Sky = 1,
    Interface = 2,
    Textures = 4,
    /// <summary>Every mesh but cubes and quads: cylinders, spheres, custom meshes (the coins are most).</summary>
    RoundShapes = 8,
    /// <summary>The interface kept in a texture between changes (off: painted every frame).</summary>
    InterfaceCache = 16,
    /// <summary>The sky kept in a texture while it holds still (off: shaded every frame).</summary>
    SkyCache = 32,
    All = Sky | Interface | Textures | RoundShapes | InterfaceCache | SkyCache,
}
