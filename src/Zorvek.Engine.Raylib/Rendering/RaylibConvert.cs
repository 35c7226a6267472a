using System.Numerics;
using RL = Raylib_cs;

namespace Zorvek.Engine.Raylib.Rendering;

/// <summary>Engine values to raylib values. raylib reads a System.Numerics matrix's memory as its
/// own column-major matrix, so matrices built in the engine's row-vector convention are transposed.</summary>
internal static class RaylibConvert
{
    public static RL.Color ToRaylib(this Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector3 Rgb(this Color c) => new(c.R, c.G, c.B);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>OpenGL-style perspective (depth −1..1) with the same frustum as
    /// <see cref="Camera.ProjectionMatrix"/>, so picking rays agree with what is drawn.</summary>
    public static Matrix4x4 GlPerspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }
}
