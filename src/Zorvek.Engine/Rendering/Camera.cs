using System.Numerics;

namespace Zorvek.Engine;

public enum CameraClear { Sky, SolidColor }

/// <summary>A 3D ray: origin and unit direction.</summary>
public readonly record struct Ray3(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>A perspective camera looking along its transform's −Z. The first enabled camera
/// tagged "MainCamera" (or else the first enabled) is the main camera.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (at <see cref="KeepWidthOfAspect"/> or wider).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>A window narrower than this aspect (width / height) still sees as much to the sides
    /// as a window of this aspect would: the vertical view opens up instead of the sides closing
    /// in. 0 keeps the vertical field of view at every aspect.</summary>
    public float KeepWidthOfAspect { get; set; }

    /// <summary>The vertical field of view in degrees actually drawn at the window's aspect.</summary>
    public float EffectiveFieldOfView => FieldOfViewFor(FieldOfView, Aspect, KeepWidthOfAspect);

    /// <summary>The vertical field of view that keeps the horizontal span of <paramref name="fov"/>
    /// at <paramref name="keepAspect"/> when <paramref name="aspect"/> is narrower.</summary>
    public static float FieldOfViewFor(float fov, float aspect, float keepAspect)
    {
        if (!(keepAspect > 0f) || !(aspect > 0f) || aspect >= keepAspect) return fov;
        float tan = DetMath.Tan(fov * MathF.PI / 360f) * keepAspect / aspect;
        return MathF.Min(DetMath.Atan(tan) * 360f / MathF.PI, 170f);
    }
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 500f;
    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public float Aspect => Runtime.Screen.Height == 0 ? 16f / 9f : Runtime.Screen.Width / (float)Runtime.Screen.Height;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            var rot = Transform.Rotation;
            return Matrix4x4.CreateLookAt(pos, pos + DetMath.Rotate(-Vector3.UnitZ, rot), DetMath.Rotate(Vector3.UnitY, rot));
        }
    }

    /// <summary>The view as drawn this frame, from <see cref="Transform.DrawnLocalToWorld"/> (a camera
    /// that follows a body drawn between physics steps frames it where it is drawn). For renderers;
    /// picking and game rules use <see cref="ViewMatrix"/>.</summary>
    public Matrix4x4 DrawnViewMatrix
    {
        get
        {
            DrawnPose(out var pos, out var forward, out var up);
            return Matrix4x4.CreateLookAt(pos, pos + forward, up);
        }
    }

    /// <summary>Where the camera is drawn from this frame, and its forward (−Z) and up axes there.</summary>
    public void DrawnPose(out Vector3 position, out Vector3 forward, out Vector3 up)
    {
        var m = Transform.DrawnLocalToWorld;
        position = new Vector3(m.M41, m.M42, m.M43);
        forward = -DetMath.Normalize(new Vector3(m.M31, m.M32, m.M33));
        up = DetMath.Normalize(new Vector3(m.M21, m.M22, m.M23));
    }

    // Drawing only (its tangent is the C library's); the picking ray below works the view out itself.
#pragma warning disable RS0030
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(EffectiveFieldOfView * MathF.PI / 180f, Aspect, NearClip, FarClip);

#pragma warning restore RS0030

    /// <summary>The ray from the camera through a screen point (pixels, bottom-left origin).</summary>
    public Ray3 ScreenPointToRay(Vector2 screen)
    {
        float w = Math.Max(1, Runtime.Screen.Width), h = Math.Max(1, Runtime.Screen.Height);
        float ndcX = screen.X / w * 2f - 1f;
        float ndcY = screen.Y / h * 2f - 1f;
        float tan = DetMath.Tan(EffectiveFieldOfView * MathF.PI / 360f);
        var rot = Transform.Rotation;
        var local = DetMath.Normalize(new Vector3(ndcX * tan * Aspect, ndcY * tan, -1f));
        return new Ray3(Transform.Position, DetMath.Normalize(DetMath.Rotate(local, rot)));
    }

    /// <summary>Screen pixels (bottom-left origin) of a world point; Z is the distance in front.
    /// Drawing only, as <see cref="ProjectionMatrix"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
#pragma warning disable RS0030 // drawing only
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
#pragma warning restore RS0030
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0);
        float x = (clip.X / clip.W + 1f) * 0.5f * Runtime.Screen.Width;
        float y = (clip.Y / clip.W + 1f) * 0.5f * Runtime.Screen.Height;
        return new Vector3(x, y, clip.W);
    }

    public static Camera? MainOf(Runtime runtime)
    {
        var cams = runtime.Registry<Camera>();
        Camera? first = null;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.CompareTag("MainCamera")) return c;
            first ??= c;
        }
        return first;
    }

    protected internal override void OnEnable() => Runtime.Registry<Camera>().Add(this);
    protected internal override void OnDisable() => Runtime.Registry<Camera>().Remove(this);
}
