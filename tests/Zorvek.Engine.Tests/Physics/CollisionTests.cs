using System.Numerics;
using Zorvek.Engine.Physics;

namespace Zorvek.Engine.Tests.Physics;

public class CollisionTests
{
    /// <summary>A box runs into one face of a static block. The mover sees the outward normal of the
    /// block's face it struck, the block sees the opposite, exactly, whichever of them Aether made first.</summary>
    [Theory]
    [InlineData("left", -1, 0, true)]
    [InlineData("right", 1, 0, true)]
    [InlineData("top", 0, 1, true)]
    [InlineData("bottom", 0, -1, true)]
    [InlineData("left", -1, 0, false)]
    [InlineData("right", 1, 0, false)]
    [InlineData("top", 0, 1, false)]
    [InlineData("bottom", 0, -1, false)]
    public void Normal_is_the_struck_face_as_seen_by_each_side(string face, float nx, float ny, bool blockFirst)
    {
        var scene = new PhysicsScene(gravity: false);
        var faceNormal = new Vector2(nx, ny);
        SceneObject block = null!, mover = null!;
        void MakeBlock() => block = scene.Box("block", Vector2.Zero);
        void MakeMover() => mover = scene.Box("mover", faceNormal * 3f, RigidbodyType2D.Dynamic);
        if (blockFirst) { MakeBlock(); MakeMover(); } else { MakeMover(); MakeBlock(); }
        mover.GetComponent<Rigidbody2D>()!.Velocity = -faceNormal * 5f;

        scene.Run(1f);

        Assert.Equal(new[] { "hit block" }, mover.Log().Events);
        Assert.Equal(new[] { "hit mover" }, block.Log().Events);
        Assert.Equal(2, mover.Log().Normals.Count);
        Assert.All(mover.Log().Normals, n => Assert.Equal(faceNormal, n));
        Assert.All(block.Log().Normals, n => Assert.Equal(-faceNormal, n));
        // The points lie on the struck face.
        Assert.All(mover.Log().Points, p => Assert.Equal(0.5f, Vector2.Dot(p, faceNormal), 0.02f));
        _ = face;
    }

    [Fact]
    public void Collision_on_a_child_collider_reaches_child_body_object_and_other_side()
    {
        var scene = new PhysicsScene(gravity: false);
        var wall = scene.Box("wall", new Vector2(3, 0));
        var runner = scene.Runtime.CreateObject("runner");
        var runnerLog = runner.AddComponent<ContactLog>();
        var body = runner.AddComponent(new Rigidbody2D { FreezeRotation = true });
        var hull = scene.Box("hull", new Vector2(0.5f, 0), parent: runner.Transform);
        body.Velocity = new Vector2(4, 0);

        scene.Run(1f);

        Assert.Equal(new[] { "hit wall" }, runnerLog.Events);
        Assert.Equal(new[] { "hit wall" }, hull.Log().Events);
        Assert.Equal(new[] { "hit hull" }, wall.Log().Events);
        Assert.Same(hull.GetComponent<BoxCollider2D>(), wall.Log().LastCollider);
        Assert.Same(body, wall.Log().LastRigidbody);
        Assert.Null(runnerLog.LastRigidbody); // the wall is static
        Assert.All(runnerLog.Normals, n => Assert.Equal(new Vector2(-1, 0), n));
        // The hull's right face (local x 1.0) stopped at the wall's left face (x 2.5), skin apart.
        Assert.InRange(runner.Transform.Position.X, 1.45f, 1.5f);
    }

    /// <summary>A runner held at speed into a 1 m block never gets through it, whatever fraction of a
    /// step it starts at: it stops at the block's face with one hit and the face's normal.</summary>
    [Theory]
    [InlineData(8f, 0f)]
    [InlineData(15f, 0f)]
    [InlineData(15f, 0.37f)]
    [InlineData(15f, 0.81f)]
    [InlineData(40f, 0.5f)]
    [InlineData(60f, 0.3f)]
    [InlineData(60f, 0.9f)]
    public void Runner_held_at_speed_stops_at_a_one_metre_block(float speed, float startFraction)
    {
        var scene = new PhysicsScene(gravity: false);
        var block = scene.Box("block", new Vector2(5, 0));
        var runner = scene.Box("runner", new Vector2(-speed * PhysicsScene.Step * startFraction, 0), RigidbodyType2D.Dynamic,
            size: new Vector2(0.8f, 1f));
        var run = runner.AddComponent(new Runner { Speed = speed });

        scene.Run(1.5f);

        Assert.Equal(new[] { "hit block" }, runner.Log().Events);
        Assert.Equal(new[] { "hit runner" }, block.Log().Events);
        Assert.All(runner.Log().Normals, n => Assert.Equal(new Vector2(-1, 0), n));
        Assert.True(run.MaxX + 0.4f < 5f, $"the runner's front reached {run.MaxX + 0.4f}, past the block's middle");
        Assert.InRange(runner.Transform.Position.X + 0.4f, 4.45f, 4.5f); // pushed back out to the face
    }

    /// <summary>A fall as fast as the track's deepest drops lands on a 1 m floor, never through it.</summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(25f)]
    [InlineData(70f)]
    public void Fast_fall_lands_on_a_one_metre_floor(float speed)
    {
        var scene = new PhysicsScene();
        var floor = scene.Box("floor", Vector2.Zero, size: new Vector2(10, 1));
        var box = scene.Box("box", new Vector2(0, 3), RigidbodyType2D.Dynamic);
        box.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, -speed);

        scene.Run(1.5f);

        Assert.Equal(new[] { "hit floor" }, box.Log().Events);
        Assert.All(box.Log().Normals, n => Assert.Equal(new Vector2(0, 1), n));
        Assert.Equal(1.015f, box.Transform.Position.Y, 0.01f);
        _ = floor;
    }

    public enum PassThrough { NotSimulated, LayersIgnored, LayerChangedIntoIgnoredPair }

    [Theory]
    [InlineData(PassThrough.NotSimulated)]
    [InlineData(PassThrough.LayersIgnored)]
    [InlineData(PassThrough.LayerChangedIntoIgnoredPair)]
    public void Box_falls_through_block_it_must_not_meet(PassThrough how)
    {
        var scene = new PhysicsScene();
        var floor = scene.Box("floor", Vector2.Zero, size: new Vector2(10, 1), layer: 3);
        var box = scene.Box("box", new Vector2(0, 2), RigidbodyType2D.Dynamic, layer: 4);
        var body = box.GetComponent<Rigidbody2D>()!;
        switch (how)
        {
            case PassThrough.NotSimulated: body.Simulated = false; body.Velocity = new Vector2(0, -5); break;
            case PassThrough.LayersIgnored: scene.Runtime.Physics.IgnoreLayerCollision(3, 4); break;
            case PassThrough.LayerChangedIntoIgnoredPair: scene.Runtime.Physics.IgnoreLayerCollision(3, 5); box.Layer = 5; break;
        }
        scene.Run(1.5f);

        Assert.Empty(box.Log().Events);
        Assert.Empty(floor.Log().Events);
        if (how == PassThrough.NotSimulated)
        {
            Assert.Equal(2f, box.Transform.Position.Y); // not simulated: it does not move either
            Assert.False(scene.Runtime.Physics.Raycast(new Vector2(0, 5), -Vector2.UnitY, 2f).Hit);
        }
        else Assert.True(box.Transform.Position.Y < -1f);
    }
}
