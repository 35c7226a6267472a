using System.Numerics;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zorvek.Engine.Raylib.Rendering;

/// <summary>Draws a <see cref="ShaderKind.Sky"/> material as a full-screen procedural sky (sky.frag)
/// before the scene. Defaults match a mild daytime sky when a property is not set.</summary>
internal sealed class SkyPass : IDisposable
{
    private readonly RL.Shader _shader;
    private readonly int _invViewProj, _resolution, _tint, _ground, _thickness, _exposure, _sunSize, _sunDir, _sunColor, _disc;

    public SkyPass()
    {
        _shader = ShaderSource.Load("sky.vert.glsl", "sky.frag.glsl");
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

    /// <param name="viewProjection">The engine view × GL projection (row-vector convention).</param>
    /// <param name="sunDirection">Unit vector towards the sun.</param>
    /// <param name="sunColor">Light colour × intensity; zero for no sun.</param>
    public void Draw(Material sky, Matrix4x4 viewProjection, Vector3 sunDirection, Vector3 sunColor, bool disc)
    {
        Matrix4x4.Invert(viewProjection, out var inv);
        SetShaderValueMatrix(_shader, _invViewProj, Matrix4x4.Transpose(inv));
        Set(_resolution, new Vector2(GetRenderWidth(), GetRenderHeight()));
        Set(_tint, sky.GetColor("_SkyTint", new Color(0.5f, 0.5f, 0.5f)).Rgb());
        Set(_ground, sky.GetColor("_GroundColor", new Color(0.37f, 0.35f, 0.34f)).Rgb());
        Set(_thickness, sky.GetFloat("_AtmosphereThickness", 1f));
        Set(_exposure, sky.GetFloat("_Exposure", 1.3f));
        Set(_sunSize, sky.GetFloat("_SunSize", 0.04f));
        Set(_sunDir, sunDirection);
        Set(_sunColor, sunColor);
        Set(_disc, disc ? 1f : 0f);
        BeginShaderMode(_shader);
        DrawRectangle(0, 0, GetScreenWidth(), GetScreenHeight(), RL.Color.White);
        EndShaderMode();
    }

    private unsafe void Set(int loc, float v) => SetShaderValue(_shader, loc, &v, RL.ShaderUniformDataType.Float);
    private unsafe void Set(int loc, Vector2 v) => SetShaderValue(_shader, loc, &v, RL.ShaderUniformDataType.Vec2);
    private unsafe void Set(int loc, Vector3 v) => SetShaderValue(_shader, loc, &v, RL.ShaderUniformDataType.Vec3);

    public void Dispose() => UnloadShader(_shader);
}
