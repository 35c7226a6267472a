/*
 * Builds a cheap substitute for RunnerFigure that returns the same RunnerFigureParts, so it can be
 * passed through a lambda to RunnerPrefab.Build. Cubes sit on sockets in a two-wide stack under
 * one body object instead of on skeleton bones. The players get clips under the names listed here,
 * but those clips hold a constant position and carry no events, so IdleEvent receives no calls
 * from them.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Zorvek.Engine.Physics;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>A still figure of a few cubes with no clips, for fixtures that need a body but not
/// its motion.</summary>
public static class StandInFigure
{
    /// <summary>The clip names the runner plays; the stand-in has them as still clips.</summary>
    public static readonly string[] BodyClips = ["IdleBreath", "IdleLegShift", "IdleVexil", "StartRunning", "Run", "Suspend", "Jump", "GroundDash1", "GroundDash2", "AirDash2"];
    /// <summary>
    /// Each name is a body clip's name plus '_vexil'; only the three idles and the start have a
    /// prop clip.
    /// </summary>
    public static readonly string[] PropClips = ["IdleBreath_vexil", "IdleLegShift_vexil", "IdleVexil_vexil", "StartRunning_vexil"];

    public static RunnerFigureParts Build(Runtime rt, Transform root, int cubes = 12, float cubeSize = 0.2f)
    {
        var material = new Material("stand-in-body") { Color = Color.FromHex("#3F7BF2") };
        var bodyObj = rt.CreateObject("Body", root);
        var player = bodyObj.AddComponent<AnimationPlayer>();
        bodyObj.AddComponent<IdleEvent>();
        var vexil = rt.CreateObject("Vexil", root);
        var vexilPlayer = vexil.AddComponent<AnimationPlayer>();
        // Run and Suspend loop; the other body clips hold their last key.
        foreach (var name in BodyClips) player.AddClip(StillClip(name, name is "Run" or "Suspend" ? WrapMode.Loop : WrapMode.ClampForever));
        foreach (var name in PropClips) vexilPlayer.AddClip(StillClip(name, WrapMode.Once));
        var handlers = new CubeHandler[cubes];
        for (int i = 0; i < cubes; i++)
        {
            var socket = rt.CreateObject($"socket{i}", bodyObj.Transform);
            // Integer maths fills two columns row by row. With the default size of 0.2, cube 5
            // gets x = (1 - 0.5) * 0.2 = 0.1 and y = 0.1 + 2 * 0.2 = 0.5.
            socket.Transform.LocalPosition = new Vector3((i % 2 - 0.5f) * cubeSize, 0.1f + (i / 2) * cubeSize, 0f);
            var cube = rt.CreateObject($"cube{i}", socket.Transform);
            cube.Layer = Layers.RunnerCubes;
            cube.Transform.LocalScale = new Vector3(cubeSize);
            cube.AddComponent(new MeshRenderer { SharedMaterial = material });
            cube.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic, Simulated = false });
            cube.AddComponent(new BoxCollider2D { Size = Vector2.One });
            // Index 0 takes the trigger, as in RunnerFigure's array, so exactly one cube has it
            // for any count above zero.
            handlers[i] = cube.AddComponent(new CubeHandler { _reviveTrigger = i == 0 });
        }
        // The component was added before the prop existed, so the prop is linked here.
        bodyObj.GetComponent<IdleEvent>()!._vexil = vexil;
        return new RunnerFigureParts { Body = player, Vexil = vexilPlayer, VexilObject = vexil, Cubes = handlers, BodyMaterial = material };
    }

    private static AnimationClip StillClip(string name, WrapMode wrap)
    {
        var clip = new AnimationClip(name, wrap);
        // Two equal keys give the track a span of half a second without any movement.
        clip.Add(AnimationTrack.LocalPosition("", Keyframe.At(0f, Vector3.Zero), Keyframe.At(0.5f, Vector3.Zero)));
        return clip;
    }
}
