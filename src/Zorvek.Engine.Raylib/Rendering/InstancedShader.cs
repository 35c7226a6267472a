/*
 * Wraps one GPU program for instanced drawing and feeds it lighting, fog and material values. The
 * constructor builds the program and looks up its uniform locations once; SetScene then runs
 * before a frame's buckets and SetMaterial before each bucket's draw. Uniforms keep their values
 * until overwritten, so one SetScene serves all the buckets that follow. RaylibRenderer holds a
 * plain and a textured instance and sets the scene on both.
 */
using System.Numerics;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Zorvek.Engine.Raylib.Rendering;

/// <summary>The lit/unlit instancing program (instanced.vert/frag), with or without a main texture,
/// and its uniforms.</summary>
internal sealed class InstancedShader : IDisposable
{
    private readonly int _color, _emission, _lit, _lightDir, _lightColor, _ambient, _camPos, _fogColor, _fog;

    public InstancedShader(bool textured)
    {
        // Load throws when the program does not build, so the lookups below work on a usable one.
        Shader = ShaderSource.Load("instanced.vert.glsl", "instanced.frag.glsl", textured ? "TEXTURED" : null);
        unsafe
        {
            // raylib feeds instance matrices to the attribute registered as the model matrix.
            Shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        _color = GetShaderLocation(Shader, "u_color");
        _emission = GetShaderLocation(Shader, "u_emission");
        _lit = GetShaderLocation(Shader, "u_lit");
        _lightDir = GetShaderLocation(Shader, "u_lightDir");
        _lightColor = GetShaderLocation(Shader, "u_lightColor");
        _ambient = GetShaderLocation(Shader, "u_ambient");
        _camPos = GetShaderLocation(Shader, "u_camPos");
        _fogColor = GetShaderLocation(Shader, "u_fogColor");
        _fog = GetShaderLocation(Shader, "u_fog");
    }

    public RL.Shader Shader { get; }

    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 cameraPosition, RenderSettings render)
    {
        Set(_lightDir, lightDir);
        Set(_lightColor, lightColor);
        Set(_ambient, ambient);
        Set(_camPos, cameraPosition);
        Set(_fogColor, render.FogColor.Rgb());
        // Packed into one vector: start, end, then 1 or 0 as the switch, so fog from 10 to 50
        // arrives as (10, 50, 1).
        Set(_fog, new Vector3(render.FogStart, render.FogEnd, render.Fog ? 1f : 0f));
    }

    public void SetMaterial(Vector4 color, Vector3 emission, bool lit)
    {
        Set(_color, color);
        Set(_emission, emission);
        Set(_lit, lit ? 1f : 0f);
    }

    private unsafe void Set(int loc, float v) => SetShaderValue(Shader, loc, &v, RL.ShaderUniformDataType.Float);
    private unsafe void Set(int loc, Vector3 v) => SetShaderValue(Shader, loc, &v, RL.ShaderUniformDataType.Vec3);
    private unsafe void Set(int loc, Vector4 v) => SetShaderValue(Shader, loc, &v, RL.ShaderUniformDataType.Vec4);

    /// <summary>
    /// The renderer's shared material must be pointed back at the default shader first, because
    /// unloading a material frees a non-default shader as well.
    /// </summary>
    public void Dispose() => UnloadShader(Shader);
}
