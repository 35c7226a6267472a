using System.Reflection;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Zorvek.Engine.Raylib.Rendering;

/// <summary>Compiles the GLSL programs kept as embedded resources (Rendering/Shaders/*.glsl).</summary>
internal static class ShaderSource
{
    public static string Read(string fileName)
    {
        var asm = typeof(ShaderSource).Assembly;
        using var stream = asm.GetManifestResourceStream("Zorvek.Shaders." + fileName)
            ?? throw new InvalidOperationException($"shader resource '{fileName}' is missing from {asm.GetName().Name}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Loads a vertex/fragment pair; a program that fails to build is an error, not a silent
    /// fall-back to raylib's default shader.</summary>
    public static RL.Shader Load(string vertexFile, string fragmentFile, string? define = null)
    {
        var shader = LoadShaderFromMemory(WithDefine(Read(vertexFile), define), WithDefine(Read(fragmentFile), define));
        if (shader.Id == 0 || shader.Id == RL.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"shader {vertexFile} + {fragmentFile} failed to build (see the raylib warnings above)");
        return shader;
    }

    /// <summary>Adds <c>#define NAME</c> after the <c>#version</c> line.</summary>
    private static string WithDefine(string source, string? define)
    {
        if (define == null) return source;
        int eol = source.IndexOf('\n');
        return source[..(eol + 1)] + "#define " + define + "\n" + source[(eol + 1)..];
    }
}
