using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes.Volcano;

/// <summary>
/// The volcano's parametric shapes: stepped cones with lava in the crater, plumes of ash and of
/// sparks, and the far ridge of mountains behind the whole run. Lava is unlit in the theme's
/// materials, so it glows whatever the sun does. The pieces are in content/themes/volcano.scenery.
/// </summary>
internal static class VolcanoShapes
{
    public static readonly SceneryShape[] All =
    [
        SceneryShape.Define("cone", "x z width+ height+ steps#[2,50]", "stream!", "cone-0 cone-1 cone-2 cone-3 lava lava-hot",
            "a stepped volcanic cone on the ground at x z, steep near its lava-filled crater, with stream a lava stream down its front; 2 × steps + 1 cubes at most", Cone),
        SceneryShape.Define("ash-plume", "x y z scale+", "", "smoke", "grey ash rising from x y z", AshPlume),
        SceneryShape.Define("spark-plume", "x y z scale+", "", "spark", "sparks thrown up from x y z, falling back", SparkPlume),
        SceneryShape.Define("far-ridge", "", "", "far-ridge lava",
            "a ridge of far mountains that drifts slowly with the camera, one glowing peak among them (backdrop only)", FarRidge),
    ];

    private static readonly Gradient s_smokeFade = new(
        [new(Color.White, 0f), new(new Color(0.8f, 0.78f, 0.76f), 1f)],
        [new(0f, 0f), new(0.75f, 0.15f), new(0.5f, 0.6f), new(0f, 1f)]);

    private static readonly Gradient s_sparkFade = new(
        [new(Color.White, 0f), new(new Color(1f, 0.5f, 0.2f), 1f)],
        [new(1f, 0f), new(0.9f, 0.6f), new(0f, 1f)]);

    private static void AshPlume(ShapeBuild b)
    {
        float scale = b.Number("scale");
        SceneryShapes.Plume(b.Runtime, b.Parent, b.Point(), b.Named("smoke"),
            new ColorRange(Color.FromHex("#4A4240").WithAlpha(0.8f), Color.FromHex("#6E625C").WithAlpha(0.7f)), s_smokeFade,
            rate: 6f * scale, size: new FloatRange(0.8f * scale, 1.6f * scale), speed: new FloatRange(0.8f * scale, 1.6f * scale),
            lifetime: new FloatRange(4f, 6f), spread: 14f, radius: 0.5f * scale);
    }

    private static void SparkPlume(ShapeBuild b)
    {
        float scale = b.Number("scale");
        SceneryShapes.Plume(b.Runtime, b.Parent, b.Point(), b.Named("spark"),
            new ColorRange(Color.FromHex("#FFD36A"), Color.FromHex("#FF6A1F")), s_sparkFade,
            rate: 10f * scale, size: new FloatRange(0.07f, 0.16f), speed: new FloatRange(2f * scale, 4.5f * scale),
            lifetime: new FloatRange(0.8f, 1.6f), spread: 30f, radius: 0.4f * scale, gravity: 0.35f);
    }

    private static void Cone(ShapeBuild b)
    {
        float x = b.Number("x"), z = b.Number("z"), width = b.Number("width"), height = b.Number("height");
        int steps = b.Count("steps");
        bool stream = b.Flag("stream");
        Material[] shades = [b.Named("cone-0"), b.Named("cone-1"), b.Named("cone-2"), b.Named("cone-3")];
        Material lava = b.Named("lava"), lavaHot = b.Named("lava-hot");
        float stepH = height / steps;
        float k = 1f;
        for (int i = 0; i < steps; i++)
        {
            // Wide flanks that close in faster towards the top.
            float f = i / (float)(steps - 1);
            k = 1f - 0.8f * DetMath.Pow(f, 0.75f);
            b.Box(x, stepH * (i + 0.5f), z, width * k, stepH * 1.001f, width * 0.75f * k, shades[Math.Min(shades.Length - 1, i * shades.Length / steps)]);
            // The stream runs down the step's front face, narrowing as it falls.
            if (stream && i < steps - 1)
                b.Box(x + 0.25f * (i % 2), stepH * (i + 0.5f), z + width * 0.375f * k + 0.03f, 0.9f - 0.06f * i, stepH * 1.02f, 0.06f, i % 2 == 0 ? lava : lavaHot);
        }
        b.Box(x, height + 0.01f, z, width * k * 0.65f, 0.06f, width * 0.75f * k * 0.6f, lava);
    }

    private static void FarRidge(ShapeBuild b)
    {
        // Six mountains repeat every period; the ridge reaches from 200 units left of its origin
        // (the menu looks back along the track) to a period beyond 100 right, whatever its lag.
        const float spacing = 26f, period = 6 * spacing;
        var ridge = b.Runtime.CreateObject("volcano-skyline", b.Parent);
        ridge.Transform.Position = new Vector3(0f, BasementGround.Top, -105f);
        ridge.AddComponent(new FollowCameraX { _factor = 0.85f, _wrap = period });
        var far = b.Named("far-ridge");
        var lava = b.Named("lava");
        var t = ridge.Transform;
        for (int i = -8; i * spacing < 100f + period; i++)
        {
            int k = ((i % 6) + 6) % 6;
            float x = i * spacing + k * 3f;
            float h = 6f + (k * 53 % 7);
            float w = 30f + (k * 29 % 11);
            float z = -(k % 3) * 7f;
            SceneryShapes.Mound(b.Runtime, t, new Vector3(x, 0f, z), w, 12f, h, 5, 0.12f, far);
            if (k == 2) SceneryPiece.Cube(b.Runtime, t, new Vector3(x, h + 0.05f, z), new Vector3(w * 0.1f, 0.2f, 1.5f), lava);
        }
    }
}
