using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>
/// The sea behind the beach: wet sand at the waterline, translucent shallows, the deep sea out to the
/// horizon, and five rows of surf that sway along the shore (<see cref="BeachWaves"/>). Built
/// inactive; the environment manager shows it for the beach only.
/// </summary>
public static class BeachSea
{
    /// <summary>Where the sand meets the water (world z).</summary>
    public const float Shore = -14f;
    /// <summary>Height of the water: a little above the basement ground, so the sand shows through.</summary>
    public const float WaterLevel = -1.8f;

    // Each surf row: distance out from the shore, dash length, spacing, thickness, colour.
    private static readonly (float Out, float Length, float Spacing, float Thickness, string Color)[] Surf =
    [
        (0.35f, 5f, 9f, 0.3f, "#FFFFFF"),
        (1.6f, 4f, 10f, 0.22f, "#F2FFFD"),
        (3.6f, 6f, 12f, 0.2f, "#D9F7F4"),
        (6.8f, 7f, 13f, 0.18f, "#BDEBF0"),
        (11.5f, 9f, 15f, 0.16f, "#A6DCEB"),
    ];

    private const float HalfWidth = 72f;

    public static SceneObject Build(Runtime rt, Transform parent)
    {
        var waves = rt.CreateObject("Waves", parent);
        var handler = waves.AddComponent<BeachWaves>();
        // The first child is the wave set the handler slides between layouts.
        var set = rt.CreateObject("WaveSet", waves.Transform);
        set.Transform.LocalPosition = new Vector3(-3f, 0f, 0f);

        var wet = new Material("beach-wet-sand") { Color = Color.FromHex("#C9A873") };
        var shallows = new Material("beach-shallows") { Color = Color.FromHex("#3FD0C8").WithAlpha(0.62f) };
        var open = new Material("beach-open-sea") { Color = Color.FromHex("#22A3C9") };
        var deep = new Material("beach-deep-sea") { Color = Color.FromHex("#1873B5") };
        SceneryPiece.Cube(rt, set.Transform, new Vector3(0f, -1.99f, Shore + 1.2f), new Vector3(HalfWidth * 2.2f, 0.02f, 2.4f), wet);
        SceneryPiece.Cube(rt, set.Transform, new Vector3(0f, WaterLevel - 0.05f, Shore - 4.5f), new Vector3(HalfWidth * 2.2f, 0.1f, 9f), shallows);
        SceneryPiece.Cube(rt, set.Transform, new Vector3(0f, WaterLevel - 0.1f, Shore - 9f - 9f), new Vector3(HalfWidth * 2.6f, 0.1f, 18f), open);
        SceneryPiece.Cube(rt, set.Transform, new Vector3(0f, WaterLevel - 0.1f, Shore - 27f - 130f), new Vector3(HalfWidth * 5f, 0.1f, 260f), deep);

        var rows = new SceneObject[Surf.Length];
        for (int i = 0; i < Surf.Length; i++)
        {
            var (outward, length, spacing, thickness, hex) = Surf[i];
            var foam = new Material($"beach-surf-{i + 1}") { Color = Color.FromHex(hex), Emission = new Color(0.08f, 0.1f, 0.1f) };
            var row = rt.CreateObject($"Wave{i + 1}", set.Transform);
            row.Transform.LocalPosition = new Vector3(0f, WaterLevel + 0.02f, Shore - outward);
            // Alternate rows start half a spacing apart, so the gaps do not line up.
            float x0 = -HalfWidth + (i % 2) * spacing * 0.5f;
            for (float x = x0; x < HalfWidth; x += spacing)
                SceneryPiece.Cube(rt, row.Transform, new Vector3(x, 0f, 0f), new Vector3(length, thickness, 0.5f + 0.12f * i), foam);
            rows[i] = row;
        }
        (handler._wave1, handler._wave2, handler._wave3, handler._wave4, handler._wave5) = (rows[0], rows[1], rows[2], rows[3], rows[4]);
        waves.SetActive(false);
        return waves;
    }
}
