using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Zorvek.Engine.Physics;

/// <summary>Conversions between our System.Numerics values and Aether's, and the 2D pose of a transform.</summary>
internal static class AetherConvert
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static AVec ToAether(this Vector2 v) => new(v.X, v.Y);

    /// <summary>Adding +0 turns a −0 component into +0, so axis normals compare equal by value and print cleanly.</summary>
    public static Vector2 ToNumerics(this AVec v) => new(v.X + 0f, v.Y + 0f);

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);

    /// <summary>World rotation of a transform about z, in radians (exactly 0 for an unrotated object).</summary>
    public static float WorldAngle(Transform t)
    {
        var right = t.Right;
        return DetMath.Atan2(right.Y, right.X);
    }

    public static Vector2 Rotate(Vector2 v, float cos, float sin) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);

    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
