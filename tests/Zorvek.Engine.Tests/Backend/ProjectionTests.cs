/*
 * Projects world points through the camera's view matrix and RaylibConvert.GlPerspective, then
 * compares the resulting pixels, depths and widths with what the camera itself reports. MakeCamera
 * supplies a turned, off-centre camera, so a swapped axis or wrong sign can't hide behind
 * symmetry. Two tests share the Cameras table; the third sets KeepWidthOfAspect and so has to
 * project with EffectiveFieldOfView instead of the plain field of view.
 */
using System.Numerics;
using Zorvek.Engine.Raylib.Rendering;

namespace Zorvek.Engine.Tests.Backend;

/// <summary>The desktop renderer draws with its own OpenGL-style projection; picking uses the
/// engine camera's rays. They must describe the same frustum.</summary>
public class ProjectionTests
{
    /// <summary>
    /// Each row is window width and height in pixels, vertical field of view in degrees, then the
    /// near and far clip distances.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Cameras => new()
    {
        { 1280, 720, 60f, 0.3f, 500f },
        { 1024, 768, 40f, 0.1f, 100f },
        { 720, 1280, 75f, 1f, 1000f },   // portrait window
        { 2560, 1080, 50f, 0.3f, 500f },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_drawn_point_lies_on_the_picking_ray_through_its_pixel(int w, int h, float fov, float near, float far)
    {
        var camera = MakeCamera(w, h, fov, near, far);
        var viewProj = camera.ViewMatrix * RaylibConvert.GlPerspective(fov, w / (float)h, near, far);
        var points = new[] { new Vector3(3, 1, -2), new Vector3(-6, -2, -20), new Vector3(0.5f, 4, 1) };
        foreach (var world in points)
        {
            var clip = Vector4.Transform(new Vector4(world, 1), viewProj);
            // After the divide by W the window spans -1 to 1, and (v + 1) * 0.5 * size turns that
            // into pixels: at 1280 wide, -1 gives 0, 0 gives 640 and 1 gives 1280. Y is not
            // flipped, so pixels count up from the bottom.
            var pixel = new Vector2((clip.X / clip.W + 1) * 0.5f * w, (clip.Y / clip.W + 1) * 0.5f * h);
            var ray = camera.ScreenPointToRay(pixel);
            var toPoint = world - ray.Origin;
            // Removing the part of toPoint that runs along the ray leaves the perpendicular part,
            // whose length is the point's distance from the ray. This needs a Direction of unit
            // length.
            var offRay = toPoint - Vector3.Dot(toPoint, ray.Direction) * ray.Direction;
            Assert.True(offRay.Length() < 1e-3f, $"{world} drawn at {pixel} is {offRay.Length()} off the picking ray");
        }
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Depth_spans_minus_one_at_near_to_one_at_far(int w, int h, float fov, float near, float far)
    {
        var camera = MakeCamera(w, h, fov, near, far);
        var viewProj = camera.ViewMatrix * RaylibConvert.GlPerspective(fov, w / (float)h, near, far);
        // The camera looks along its local -Z; near and far are distances along this axis.
        var forward = Vector3.Transform(-Vector3.UnitZ, camera.Transform.Rotation);
        float NdcZ(float distance)
        {
            var clip = Vector4.Transform(new Vector4(camera.Transform.Position + forward * distance, 1), viewProj);
            return clip.Z / clip.W;
        }
        Assert.Equal(-1f, NdcZ(near), 3);
        Assert.Equal(1f, NdcZ(far), 3);
    }

    // A camera framed for 16:9 sees at least the same width at every aspect: at 4:3 (and square, and
    // portrait) the view opens vertically to keep the sides; at 21:9 the height stays and the sides grow.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 800)]
    [InlineData(720, 1280)]
    [InlineData(2560, 1080)]
    public void A_camera_keeping_16_9_width_sees_at_least_that_width_and_picks_what_it_draws(int w, int h)
    {
        const float fov = 40f, keep = 16f / 9f;
        var camera = MakeCamera(w, h, fov, 0.3f, 300f);
        camera.KeepWidthOfAspect = keep;
        float aspect = w / (float)h;
        // Half the view's width at distance 1. Degrees * PI / 360 is half the angle in radians, so
        // 40 degrees at 16:9 gives tan(20°) * 1.778, about 0.647.
        float halfWidth = MathF.Tan(camera.EffectiveFieldOfView * MathF.PI / 360f) * aspect;
        float halfWidthAt169 = MathF.Tan(fov * MathF.PI / 360f) * keep;
        Assert.True(halfWidth >= halfWidthAt169 - 1e-4f, $"{w}x{h} sees {halfWidth} of {halfWidthAt169}");
        // Up to 16:9 the width is pinned: 4:3 needs a half height of 0.647 / 1.333 = 0.485, an
        // angle of about 51.8 degrees. Wider windows keep the 40 degrees.
        if (aspect <= keep) Assert.Equal(halfWidthAt169, halfWidth, 4);
        else Assert.Equal(fov, camera.EffectiveFieldOfView, 4);

        // The renderer draws with the effective view; picking must agree with it.
        var viewProj = camera.ViewMatrix * RaylibConvert.GlPerspective(camera.EffectiveFieldOfView, aspect, 0.3f, 300f);
        var world = new Vector3(-6, -2, -20);
        var clip = Vector4.Transform(new Vector4(world, 1), viewProj);
        var pixel = new Vector2((clip.X / clip.W + 1) * 0.5f * w, (clip.Y / clip.W + 1) * 0.5f * h);
        var ray = camera.ScreenPointToRay(pixel);
        var toPoint = world - ray.Origin;
        Assert.True((toPoint - Vector3.Dot(toPoint, ray.Direction) * ray.Direction).Length() < 1e-3f);
        Assert.Equal(pixel.X, camera.WorldToScreenPoint(world).X, 1);
    }

    /// <summary>
    /// The pose looks roughly down -Z from z = 12, which keeps the tests' points in front of the
    /// camera, where dividing by clip W is meaningful.
    /// </summary>
    private static Camera MakeCamera(int w, int h, float fov, float near, float far)
    {
        var rt = new Runtime();
        rt.Screen.Width = w;
        rt.Screen.Height = h;
        var o = rt.CreateObject("cam");
        o.Transform.Position = new Vector3(1, 2, 12);
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.2f, -0.15f, 0.05f);
        return o.AddComponent(new Camera { FieldOfView = fov, NearClip = near, FarClip = far });
    }
}
