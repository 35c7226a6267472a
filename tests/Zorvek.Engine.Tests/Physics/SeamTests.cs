using System.Numerics;
using Zorvek.Engine.Physics;

namespace Zorvek.Engine.Tests.Physics;

/// <summary>Track made of static boxes laid edge to edge: the runner slides over their seams as over
/// one surface, and only faces nothing covers stop it.</summary>
public class SeamTests
{
    private const int Boxes = 200;
    private static readonly Vector2 RunnerSize = new(0.6f, 1.6f);
    /// <summary>Where a box comes to rest over a floor: the two shapes' skins less the solver's slop.</summary>
    private const float RestHeight = 0.015f;

    public enum Track { Floor, MovedChunks, Ceiling }

    /// <summary>A row of flush boxes with their top (or bottom, for a ceiling) at y 0, from x 0 to its
    /// length. Moved chunks: the second half is built far away and then moved flush against the first.</summary>
    private static float Lay(PhysicsScene scene, Track track, float width)
    {
        float y = track == Track.Ceiling ? 0.5f : -0.5f;
        var first = scene.Runtime.CreateObject("chunk a");
        var second = scene.Runtime.CreateObject("chunk b");
        int half = Boxes / 2;
        for (int i = 0; i < Boxes; i++)
        {
            bool inSecond = track == Track.MovedChunks && i >= half;
            float x = (inSecond ? i - half : i) * width + width * 0.5f;
            scene.Box("box" + i, new Vector2(x, y), size: new Vector2(width, 1),
                parent: inSecond ? second.Transform : first.Transform);
        }
        if (track == Track.MovedChunks)
        {
            second.Transform.Position = new Vector3(500, 7, 0);
            scene.Run(3);
            second.Transform.Position = new Vector3(half * width, 0, 0); // reused right behind the first
        }
        return Boxes * width;
    }

    /// <summary>The runner: one box, or (compound) a body whose shape is two child boxes stacked.</summary>
    private static (SceneObject runner, Runner run) AddRunner(PhysicsScene scene, float speed, float x, float y, bool compound = false)
    {
        SceneObject runner;
        if (compound)
        {
            runner = scene.Runtime.CreateObject("runner");
            runner.Transform.Position = new Vector3(x, y, 0);
            runner.AddComponent<ContactLog>();
            runner.AddComponent(new Rigidbody2D { FreezeRotation = true });
            var half = new Vector2(RunnerSize.X, RunnerSize.Y / 2);
            scene.Box("legs", new Vector2(0, -half.Y / 2), size: half, parent: runner.Transform);
            scene.Box("torso", new Vector2(0, half.Y / 2), size: half, parent: runner.Transform);
        }
        else runner = scene.Box("runner", new Vector2(x, y), RigidbodyType2D.Dynamic, size: RunnerSize);
        var run = runner.AddComponent(new Runner { Speed = speed });
        return (runner, run);
    }

    /// <summary>Steps until the runner's x passes <paramref name="x"/> or the time runs out.</summary>
    private static void RunUntil(PhysicsScene scene, Runner run, float x, float seconds)
    {
        for (int i = 0; i < seconds / PhysicsScene.Step && run.MaxX < x; i++) scene.Run(1);
    }

    [Theory]
    [InlineData(8f, 1f, Track.Floor, false)]
    [InlineData(12f, 1f, Track.Floor, false)]
    [InlineData(15f, 1f, Track.Floor, false)]
    [InlineData(12f, 2f, Track.Floor, false)]
    [InlineData(15f, 0.5f, Track.Floor, false)]
    [InlineData(8f, 0.5f, Track.Floor, false)]
    [InlineData(15f, 1f, Track.MovedChunks, false)]
    [InlineData(12f, 0.5f, Track.MovedChunks, false)]
    [InlineData(12f, 1f, Track.Ceiling, false)]
    [InlineData(15f, 0.5f, Track.Ceiling, false)]
    [InlineData(15f, 1f, Track.Floor, true)]
    [InlineData(12f, 0.5f, Track.Ceiling, true)]
    public void Runner_slides_the_whole_row_and_only_ever_meets_its_surface(float speed, float width, Track track, bool compound)
    {
        var scene = new PhysicsScene();
        float length = Lay(scene, track, width);
        bool ceiling = track == Track.Ceiling;
        var (runner, run) = AddRunner(scene, speed, 1f, ceiling ? -1.2f : 0.9f, compound);
        if (ceiling) runner.GetComponent<Rigidbody2D>()!.GravityScale = -1f; // pressed up against it

        float end = length - 1f;
        RunUntil(scene, run, end, length / speed + 2f);

        Assert.True(run.MaxX >= end, $"the runner stopped at x {run.MaxX} of {end}");
        var surface = new Vector2(0, ceiling ? -1 : 1);
        Assert.NotEmpty(runner.Log().Normals);
        Assert.All(runner.Log().Normals, n => Assert.Equal(surface, n));
    }

    /// <summary>A block standing on the seamed floor, far down it, is a real wall: the runner stops at
    /// its face and hears it once, with the face's normal.</summary>
    [Theory]
    [InlineData(8f, 1f)]
    [InlineData(15f, 1f)]
    [InlineData(15f, 0.5f)]
    public void Block_standing_on_the_floor_still_stops_the_runner(float speed, float width)
    {
        var scene = new PhysicsScene();
        Lay(scene, Track.Floor, width);
        const float face = 90f;
        scene.Box("step", new Vector2(face + 0.5f, 0.5f));
        var (runner, run) = AddRunner(scene, speed, 1f, 0.9f);

        scene.Run(face / speed + 1f);

        var log = runner.Log();
        Assert.Equal(1, log.Count("hit step"));
        Assert.InRange(runner.Transform.Position.X + RunnerSize.X / 2, face - 0.05f, face);
        Assert.All(log.HitNormals, h => Assert.Equal(h.Other == "step" ? new Vector2(-1, 0) : new Vector2(0, 1), h.Normal));
        Assert.True(run.MaxX + RunnerSize.X / 2 < face + 0.5f, "the runner got past the step's middle");
    }

    /// <summary>Across a gap to a block of the same height at the floor's resting height (the runner
    /// level, as in a dash): the far corner comes within the two skins from above the top face. Where a
    /// step ends with the runner's front just inside the skins (the first three arrivals) the corner
    /// used to be taken for the far block's left face. It lands on the top, never strikes the face.</summary>
    [Theory]
    [InlineData(8f, 0.016f)]
    [InlineData(8f, 0.0175f)]
    [InlineData(15f, 0.016f)]
    [InlineData(15f, 0.0175f)]
    [InlineData(21f, 0.019f)]
    [InlineData(15f, 0.1f)]
    public void Level_runner_crosses_a_gap_onto_the_far_top(float speed, float frontGapAtStepEnd)
    {
        var scene = new PhysicsScene();
        scene.Box("near", new Vector2(5f, -0.5f), size: new Vector2(10f, 1f));
        scene.Box("far", new Vector2(23f, -0.5f), size: new Vector2(20f, 1f));
        const int steps = 20;
        float x = 13f - RunnerSize.X / 2 - frontGapAtStepEnd - steps * speed * PhysicsScene.Step;
        var (runner, run) = AddRunner(scene, speed, x, RunnerSize.Y / 2 + RestHeight);
        runner.GetComponent<Rigidbody2D>()!.GravityScale = 0f;

        RunUntil(scene, run, 20f, 30f / speed);

        Assert.True(run.MaxX >= 20f, $"the runner stopped at x {run.MaxX}");
        Assert.DoesNotContain(runner.Log().HitNormals, h => h.Other == "far" && h.Normal.X < -0.5f);
    }

    /// <summary>The same far block with the runner's feet below its top: that is its face, struck with
    /// its normal, and the runner stops there.</summary>
    [Theory]
    [InlineData(8f, 0.1f)]
    [InlineData(8f, 0.2f)]
    [InlineData(8f, 0.5f)]
    [InlineData(15f, 0.2f)]
    [InlineData(15f, 0.5f)]
    [InlineData(15f, 0.8f)]
    public void Runner_below_the_far_top_strikes_its_face(float speed, float below)
    {
        var scene = new PhysicsScene();
        scene.Box("far", new Vector2(23f, -0.5f), size: new Vector2(20f, 1f));
        var (runner, run) = AddRunner(scene, speed, 11f, RunnerSize.Y / 2 - below);
        runner.GetComponent<Rigidbody2D>()!.GravityScale = 0f;

        scene.Run(2f / speed + 0.2f);

        Assert.Contains(runner.Log().HitNormals, h => h.Other == "far" && h.Normal == new Vector2(-1, 0));
        Assert.True(run.MaxX + RunnerSize.X / 2 < 13.5f, $"the runner got onto the block, to x {run.MaxX}");
    }
}
