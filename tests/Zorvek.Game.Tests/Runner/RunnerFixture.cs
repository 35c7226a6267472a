using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;
using Zorvek.Game.Authoring;
using Zorvek.Game.Authoring.Runner;
using Zorvek.Game.Authoring.Track;

namespace Zorvek.Game.Tests.Runner;

/// <summary>
/// The game's controllers and a runner with a stand-in body on a small course of blocks, headless.
/// The course is given as a builder so each test lays only what it needs: a flat floor, a wall,
/// a gap with a fall zone, an overhang, an enemy stand-in.
/// </summary>
public sealed class RunnerFixture : HeadlessSession
{
    public const string Scene = "runner-fixture";
    private static readonly Material s_blockMaterial = new("fixture-block");

    public RunnerFixture(Action<Runtime, Transform>? course = null, int cubes = 12, DeviceKind device = DeviceKind.Desktop)
        : base(seed: 99, device: device)
    {
        Runtime.Scenes.Register(Scene, rt =>
        {
            ZorvekScene.BuildCore(rt, new ZorvekSceneOptions());
            ZorvekScene.BuildEnemies(rt, s_blockMaterial);
            var group = rt.CreateObject("Course");
            (course ?? Flat)(rt, group.Transform);
            RunnerPrefab.Build(rt, (r, root) => StandInFigure.Build(r, root, cubes));
        });
        Start(Scene);
    }

    public RunnerHandler Runner => RunnerHandler._instance_!;
    public LevelManager Level => LevelManager._instance_!;
    public Vector2 Position => Runner._rigidbody.Position;

    /// <summary>A floor from x = −10 to 200, its top at y = 0.</summary>
    public static void Flat(Runtime rt, Transform parent) => Block(rt, parent, -10, -2, 210, 2);

    public static SceneObject Block(Runtime rt, Transform parent, int x, int y, int w, int h) =>
        BlockBuilder.Build(rt, parent, "block", x, y, w, h, s_blockMaterial);

    /// <summary>An enemy stand-in: a trigger box tagged "Enemy" on the enemy layer.</summary>
    public static EnemyHandler Enemy(Runtime rt, Transform parent, float x, float y, float w = 1f, float h = 1f)
    {
        var e = rt.CreateObject("enemy", parent);
        e.Tag = "Enemy";
        e.Layer = Layers.Enemy;
        e.Transform.LocalPosition = new Vector3(x, y, 0f);
        e.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(w, h) });
        return e.AddComponent<EnemyHandler>();
    }

    public static SceneObject Pickup(Runtime rt, Transform parent, string tag, float x, float y)
    {
        var p = rt.CreateObject(tag, parent);
        p.Tag = tag;
        p.Layer = Layers.Pickups;
        p.Transform.LocalPosition = new Vector3(x, y, 0f);
        p.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(0.4f, 0.4f) });
        return p;
    }

    /// <summary>Starts a run the way the menu does and waits until the runner takes input.</summary>
    public void StartRun()
    {
        GameController.__instance__!.OnRun();
        // The stand-in's start clip carries no events: do what its events would.
        var events = Runner._animation!.SceneObject.GetComponent<IdleEvent>()!;
        events.StartMoving();
        events.StartToRun();
        Host.RunFrames(30);
    }

    /// <summary>Sets a steady game speed (no growth) for timing tests.</summary>
    public void HoldGameSpeed(float speed)
    {
        Runner._gameAccel = 0f;
        Runner._gameMaxSpeed = MathF.Max(Runner._gameMaxSpeed, speed);
        Runner._gameSpeed = speed;
        Runtime.Time.TimeScale = speed;
    }

    public void Press(Key key)
    {
        Host.PressKey(key);
        Host.RunFrame();
    }
}
