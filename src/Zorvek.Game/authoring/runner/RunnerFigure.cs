using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Zorvek.Engine.Physics;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>
/// Builds the runner's figure: a "Body" object under the runner's root carrying the body's
/// <see cref="AnimationPlayer"/> and the <see cref="IdleEvent"/> that receives its clips' events,
/// the skeleton's bones under it, and on the bones one socket per cube with the cube at the socket's
/// origin. A cube put back to local zero and identity after a collapse sits exactly on its socket.
/// </summary>
public static class RunnerFigure
{
    /// <param name="root">The runner's root; its origin is at the feet, x forward.</param>
    public static RunnerFigureParts Build(Runtime rt, Transform root)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(root);

        var body = rt.CreateObject("Body", root);
        body.Layer = Layers.Runner;
        var bones = new Transform[RunnerSkeleton.BoneCount];
        for (int b = 0; b < RunnerSkeleton.BoneCount; b++)
        {
            var bone = (RunnerBone)b;
            var parent = RunnerSkeleton.Parent(bone) is RunnerBone p ? bones[(int)p] : body.Transform;
            var obj = rt.CreateObject(RunnerSkeleton.Name(bone), parent);
            obj.Layer = Layers.Runner;
            obj.Transform.LocalPosition = RunnerSkeleton.Offset(bone);
            bones[b] = obj.Transform;
        }

        var bodyMaterial = new Material("runner-body") { MainTexture = RunnerTextures.Blue() };
        var visorMaterial = new Material("runner-visor")
        {
            Color = Color.FromHex("#D8FBFF"),
            Emission = Color.FromHex("#3FB8D8"),
        };

        var cubes = BuildCubes(rt, bones, bodyMaterial, visorMaterial);

        var (vexil, vexilPlayer) = VexilProp.Build(rt, bones[(int)RunnerBone.Chest]);

        var player = body.AddComponent<AnimationPlayer>();
        foreach (var clip in RunnerClips.All) player.AddClip(clip);
        var events = body.AddComponent<IdleEvent>();
        events._vexil = vexil;

        // Stand in the first idle pose from the first frame, before any clip has played.
        player.Sample("IdleBreath");
        vexilPlayer.Sample("IdleBreath_vexil");

        return new RunnerFigureParts
        {
            Body = player,
            Vexil = vexilPlayer,
            VexilObject = vexil,
            Cubes = cubes,
            BodyMaterial = bodyMaterial,
        };
    }

    // Cubes in collapse order: from the top of the head down to the feet, the first one telling the
    // runner when a revive's rewind is over (it fell first, so it has the longest way back).
    private static CubeHandler[] BuildCubes(Runtime rt, Transform[] bones, Material bodyMaterial, Material accentMaterial)
    {
        var specs = RunnerModel.Cubes;
        var order = new int[specs.Length];
        var heights = new float[specs.Length];
        for (int i = 0; i < specs.Length; i++)
        {
            order[i] = i;
            heights[i] = bones[(int)specs[i].Bone].TransformPoint(specs[i].Position).Y;
        }
        // Stable: cubes at one height keep the model's order.
        Array.Sort(order, (a, b) => heights[a] != heights[b] ? heights[b].CompareTo(heights[a]) : a.CompareTo(b));

        var cubes = new CubeHandler[specs.Length];
        for (int k = 0; k < order.Length; k++)
        {
            var spec = specs[order[k]];
            var socket = rt.CreateObject(spec.Name, bones[(int)spec.Bone]);
            socket.Layer = Layers.Runner;
            socket.Transform.LocalPosition = spec.Position;

            var cube = rt.CreateObject("cube", socket.Transform);
            cube.Layer = Layers.RunnerCubes;
            cube.Transform.LocalScale = spec.Size;
            cube.AddComponent(new MeshRenderer { SharedMaterial = spec.Accent ? accentMaterial : bodyMaterial });
            cube.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic, Simulated = false });
            cube.AddComponent(new BoxCollider2D { Size = Vector2.One });
            var handler = cube.AddComponent<CubeHandler>();
            handler._reviveTrigger = k == 0;
            cubes[k] = handler;
        }
        return cubes;
    }
}
