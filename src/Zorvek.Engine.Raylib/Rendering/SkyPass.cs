using System.Numerics;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Zorvek.Engine.Raylib.Rendering;

/// <summary>
/// Draws a <see cref="ShaderKind.Sky"/> material as a full-screen procedural sky (sky.frag) behind
/// the scene. Defaults match a mild daytime sky when a property is not set.
/// <para>The sky depends on the view direction only, so a camera that just slides sideways sees the
/// same picture every frame: once its inputs (camera turn and lens, sun, material, size) have held
/// for a frame it is drawn into a texture, and from then on copied. Either way it is put on the far
/// plane after the opaque geometry (<see cref="Prepare"/> before the scene, <see cref="DrawBehind"/>
/// after the opaque buckets), so the depth test leaves every covered pixel alone.</para>
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private readonly RL.Shader _shader;
    private readonly RL.Shader _copy;
    private readonly int _invViewProj, _resolution, _tint, _ground, _thickness, _exposure, _sunSize, _sunDir, _sunColor, _disc;
    private RL.RenderTexture2D _cache;
    private SkyInputs _cached, _last;
    private bool _hasCache, _hasLast, _copyThisFrame;

    public SkyPass()
    {
        _shader = ShaderSource.Load("sky.vert.glsl", "sky.frag.glsl");
        _copy = ShaderSource.Load("sky.vert.glsl", "skycopy.frag.glsl");
        _invViewProj = GetShaderLocation(_shader, "u_invViewProj");
        _resolution = GetShaderLocation(_shader, "u_resolution");
        _tint = GetShaderLocation(_shader, "u_skyTint");
        _ground = GetShaderLocation(_shader, "u_ground");
        _thickness = GetShaderLocation(_shader, "u_thickness");
        _exposure = GetShaderLocation(_shader, "u_exposure");
        _sunSize = GetShaderLocation(_shader, "u_sunSize");
        _sunDir = GetShaderLocation(_shader, "u_sunDir");
        _sunColor = GetShaderLocation(_shader, "u_sunColor");
        _disc = GetShaderLocation(_shader, "u_disc");
    }

    /// <summary>Times the sky was drawn into its texture (for tests and the benchmark).</summary>
    public int CacheRefreshes { get; private set; }

    /// <summary>Before the 3D scene: takes this frame's inputs and, when they held since the last
    /// frame and the texture is stale, draws the sky into it.</summary>
    /// <param name="view">The engine view matrix (row-vector convention); its translation is ignored.</param>
    /// <param name="projection">The GL projection used for the scene.</param>
    /// <param name="sunDirection">Unit vector towards the sun.</param>
    /// <param name="sunColor">Light colour × intensity; zero for no sun.</param>
    /// <param name="cache">False shades the sky every frame (for measuring the cache).</param>
    public void Prepare(Material sky, Matrix4x4 view, in Matrix4x4 projection, Vector3 sunDirection, Vector3 sunColor, bool disc, bool cache = true)
    {
        view.M41 = 0; view.M42 = 0; view.M43 = 0; // directions only: a sideways slide changes nothing
        var inputs = new SkyInputs(sky, sky.Version, view * projection, sunDirection, sunColor, disc, GetRenderWidth(), GetRenderHeight());
        if (cache && _hasCache && inputs == _cached) { _copyThisFrame = true; return; }

        SetUniforms(inputs);
        if (cache && _hasLast && inputs == _last)
        {
            RefreshCache(inputs);
            _copyThisFrame = true;
        }
        else _copyThisFrame = false; // still moving: shade the uncovered pixels directly
        _last = inputs;
        _hasLast = true;
    }

    /// <summary>Inside the 3D scene, after the opaque geometry: fills every pixel still at the far plane.</summary>
    public void DrawBehind()
    {
        if (_copyThisFrame)
        {
            BeginShaderMode(_copy);
            FullScreenQuad(_cache.Texture.Id);
        }
        else
        {
            BeginShaderMode(_shader);
            FullScreenQuad(RL.Rlgl.GetTextureIdDefault());
        }
        EndShaderMode();
    }

    private void RefreshCache(in SkyInputs inputs)
    {
        if (!_hasCache || _cache.Texture.Width != inputs.Width || _cache.Texture.Height != inputs.Height)
        {
            if (_hasCache) UnloadRenderTexture(_cache);
            _cache = LoadColourTarget(inputs.Width, inputs.Height);
            _hasCache = _cache.Id != 0;
            if (!_hasCache) { _copyThisFrame = false; return; }
        }
        BeginTextureMode(_cache);
        BeginShaderMode(_shader);
        FullScreenQuad(RL.Rlgl.GetTextureIdDefault());
        EndShaderMode();
        EndTextureMode();
        _cached = inputs;
        CacheRefreshes++;
    }

    /// <summary>A render target with a colour texture only: the sky is drawn into it without a depth
    /// test, so the depth buffer raylib's own target adds (a window's worth of memory on a software
    /// renderer) would never be used.</summary>
    private static unsafe RL.RenderTexture2D LoadColourTarget(int width, int height)
    {
        var target = new RL.RenderTexture2D { Id = RL.Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return target;
        RL.Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new RL.Texture2D
        {
            Id = RL.Rlgl.LoadTexture(null, width, height, RL.PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8,
        };
        RL.Rlgl.FramebufferAttach(target.Id, target.Texture.Id, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        bool complete = RL.Rlgl.FramebufferComplete(target.Id);
        RL.Rlgl.DisableFramebuffer();
        if (complete) return target;
        UnloadRenderTexture(target);
        return default;
    }

    private void SetUniforms(in SkyInputs s)
    {
        Matrix4x4.Invert(s.ViewProjection, out var inv);
        SetShaderValueMatrix(_shader, _invViewProj, Matrix4x4.Transpose(inv));
        Set(_resolution, new Vector2(s.Width, s.Height));
        var sky = s.Material;
        Set(_tint, sky.GetColor("_SkyTint", new Color(0.5f, 0.5f, 0.5f)).Rgb());
        Set(_ground, sky.GetColor("_GroundColor", new Color(0.37f, 0.35f, 0.34f)).Rgb());
        Set(_thickness, sky.GetFloat("_AtmosphereThickness", 1f));
        Set(_exposure, sky.GetFloat("_Exposure", 1.3f));
        Set(_sunSize, sky.GetFloat("_SunSize", 0.04f));
        Set(_sunDir, s.SunDirection);
        Set(_sunColor, s.SunColor);
        Set(_disc, s.Disc ? 1f : 0f);
    }

    /// <summary>Two triangles over the whole target, given in clip space (the shaders ignore the
    /// matrices), counter-clockwise.</summary>
    private static void FullScreenQuad(uint texture)
    {
        RL.Rlgl.SetTexture(texture);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(255, 255, 255, 255);
        RL.Rlgl.TexCoord2f(0, 0); RL.Rlgl.Vertex3f(-1, -1, 0);
        RL.Rlgl.TexCoord2f(1, 0); RL.Rlgl.Vertex3f(1, -1, 0);
        RL.Rlgl.TexCoord2f(1, 1); RL.Rlgl.Vertex3f(1, 1, 0);
        RL.Rlgl.TexCoord2f(0, 1); RL.Rlgl.Vertex3f(-1, 1, 0);
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    private unsafe void Set(int loc, float v) => SetShaderValue(_shader, loc, &v, RL.ShaderUniformDataType.Float);
    private unsafe void Set(int loc, Vector2 v) => SetShaderValue(_shader, loc, &v, RL.ShaderUniformDataType.Vec2);
    private unsafe void Set(int loc, Vector3 v) => SetShaderValue(_shader, loc, &v, RL.ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (_hasCache) UnloadRenderTexture(_cache);
        UnloadShader(_shader);
        UnloadShader(_copy);
    }

    /// <summary>Everything the sky's picture depends on.</summary>
    private readonly record struct SkyInputs(Material Material, int Version, Matrix4x4 ViewProjection, Vector3 SunDirection, Vector3 SunColor, bool Disc, int Width, int Height);
}
