using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Game.Authoring;
using Zorvek.Game.Authoring.Themes;

namespace Zorvek.Game.Tests.Track;

/// <summary>Where the scenery stands against the runner's lane: every part of every theme's pieces,
/// placed where the environment stream puts them, measured by its box (position plus extent).</summary>
public class SceneryDepthTests
{
    public static readonly TheoryData<string> Themes = new() { "beach", "volcano", "industrial", "underwater" };

    private readonly record struct Part(string Name, float Near, float Far, float Bottom, float Top);

    private static List<Part> PartsOf(string theme)
    {
        var host = new HeadlessHost();
        var root = host.Runtime.CreateObject("Scenery");
        var kit = ThemeBuilder.Build(host.Runtime, root.Transform, ThemeLibrary.Game[Array.IndexOf(ThemeLibrary.Names, theme)], true);
        var pieces = new List<SceneObject>(kit.FirstEnvList);
        foreach (var p in kit.Pool) if (!pieces.Contains(p)) pieces.Add(p);

        var parts = new List<Part>();
        var renderers = new List<MeshRenderer>();
        foreach (var piece in pieces)
        {
            // The stream lays pieces end to end from the start point, all at its height and depth.
            piece.Transform.Position = kit.StartPoint.Position;
            renderers.Clear();
            piece.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers)
            {
                var world = r.Transform.LocalToWorld;
                float near = float.MinValue, far = float.MaxValue, bottom = float.MaxValue, top = float.MinValue;
                for (int i = 0; i < 8; i++)
                {
                    var corner = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), world);
                    near = MathF.Max(near, corner.Z);
                    far = MathF.Min(far, corner.Z);
                    bottom = MathF.Min(bottom, corner.Y);
                    top = MathF.Max(top, corner.Y);
                }
                parts.Add(new Part($"{piece.Name}/{r.SceneObject.Name} at x {r.Transform.Position.X - piece.Transform.Position.X:0.0}", near, far, bottom, top));
            }
        }
        host.Runtime.Shutdown();
        return parts;
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void No_scenery_part_stands_on_the_lane_or_on_the_camera_side_of_it(string theme)
    {
        var parts = PartsOf(theme);
        Assert.NotEmpty(parts);
        // The lane is the track's row of cubes (depth ±0.5); the basement ground begins just behind it.
        var onLane = parts.Where(p => p.Near > BasementGround.Front).Select(p => $"{p.Name} reaches z {p.Near:0.00}").ToList();
        Assert.True(onLane.Count == 0, string.Join("\n", onLane));
    }

    /// <summary>Seen from the run camera on the flat opening, a factory prop whose foot is hidden by
    /// the track, or shows only just above its back edge, looks like a block standing on the lane
    /// (the track itself is riveted steel boxes). Every prop that shows above the track must stand
    /// clearly behind it: its foot at least this much higher in the view than the track's back edge.</summary>
    private const float FootClearanceDegrees = 2f;

    [Fact]
    public void Industrial_props_show_their_feet_on_the_ground_well_behind_the_track()
    {
        var pivotRotation = Transform.FromEuler(Authoring.Tuning.TuningSet.Game.Camera.Run.Rotation);
        var eye = Vector3.Transform(Authoring.Tuning.TuningSet.Game.Camera.Run.Position, pivotRotation); // the pivot at the runner's feet, (0, 0, 0)
        // Angle below the eye's level of a point of the side view (the camera looks straight along −z).
        float Below(float y, float z) => MathF.Atan2(eye.Y - y, eye.Z - z) * 180f / MathF.PI;
        float trackEdge = Below(0f, -0.5f);

        var standing = new List<string>();
        foreach (var p in PartsOf("industrial"))
        {
            if (Below(p.Top, p.Near) >= trackEdge) continue; // wholly hidden behind the track
            float foot = MathF.Max(p.Bottom, BasementGround.Top);
            float clearance = trackEdge - Below(foot, p.Near);
            if (clearance < FootClearanceDegrees) standing.Add($"{p.Name}: near face z {p.Near:0.00}, foot {clearance:0.00}° above the track's edge");
        }
        Assert.True(standing.Count == 0, string.Join("\n", standing));
    }
}
