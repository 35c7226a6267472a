using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Tuning;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>The follow camera: a pivot that trails the runner's feet, the main camera under it at
/// the framing's offset, and the two rewind lines held just in front of the lens.</summary>
public static class CameraRig
{
    public static CameraHandler Build(Runtime rt, Transform target)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(target);

        var tuning = TuningSet.Game.Camera;
        var pivot = rt.CreateObject("CameraPivot");
        var handler = pivot.AddComponent<CameraHandler>();
        handler._target = target;
        Apply(handler, tuning);

        var camObj = rt.CreateObject("Main Camera", pivot.Transform);
        camObj.Tag = "MainCamera";
        camObj.AddComponent(new Camera
        {
            FieldOfView = tuning.Idle.Fov,
            NearClip = tuning.NearClip,
            FarClip = tuning.FarClip,
            KeepWidthOfAspect = tuning.KeepWidthOfAspect,
        });

        // Start in the idle framing, already on the runner, so the first frame does not swoop in.
        pivot.Transform.Position = target.Position;
        pivot.Transform.LocalRotation = Transform.FromEuler(tuning.Idle.Rotation);
        camObj.Transform.LocalPosition = tuning.Idle.Position;

        // The lines force their local z to 1, so they hang off a holder ahead of the camera (which
        // looks along −z): the holder's −5 and the line's +1 put them 4 units in front of the lens.
        var holder = rt.CreateObject("RewindLines", camObj.Transform);
        holder.Transform.LocalPosition = tuning.RewindLineHolder;
        // A bright core in a faint glow, like a tracking line on a worn tape.
        var core = new Material("rewind-line", ShaderKind.Unlit) { Color = new Color(1f, 1f, 1f, 0.95f), Emission = new Color(0.4f, 0.4f, 0.45f) };
        var glow = new Material("rewind-line-glow", ShaderKind.Unlit) { Color = new Color(0.85f, 0.95f, 1f, 0.22f) };
        handler._rewindLine1 = BuildLine(rt, holder.Transform, "RewindLine1", tuning.RewindLine1RestY, tuning, core, glow);
        handler._rewindLine2 = BuildLine(rt, holder.Transform, "RewindLine2", tuning.RewindLine2RestY, tuning, core, glow);
        return handler;
    }

    /// <summary>Copies the framings and easing rates from the tuning onto the handler.</summary>
    public static void Apply(CameraHandler h, CameraTuning tuning)
    {
        ArgumentNullException.ThrowIfNull(h);
        ArgumentNullException.ThrowIfNull(tuning);
        (h._idlePosition, h._idleRotation, h._idleFov) = tuning.Idle;
        (h._runPosition, h._runRotation, h._runFov) = tuning.Run;
        (h._pausePosition, h._pauseRotation, h._pauseFov) = tuning.Pause;
        (h._adsPosition, h._adsRotation, h._adsFov) = tuning.Ads;
        h._defaultDamp = tuning.DefaultDamp;
        h._adsDamp = tuning.AdsDamp;
        h._followDamp = tuning.FollowDamp;
        h._rewindFollowDamp = tuning.RewindFollowDamp;
        h._resumeFollowDamp = tuning.ResumeFollowDamp;
        h._damp = tuning.DefaultDamp;
    }

    private static SceneObject BuildLine(Runtime rt, Transform holder, string name, float restY, CameraTuning tuning, Material core, Material glow)
    {
        var line = rt.CreateObject(name, holder);
        line.Transform.LocalPosition = new Vector3(0f, restY, 1f);
        var bar = rt.CreateObject("bar", line.Transform);
        bar.Transform.LocalScale = tuning.RewindLineSize;
        bar.AddComponent(new MeshRenderer { SharedMaterial = core });
        var halo = rt.CreateObject("glow", line.Transform);
        halo.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
        halo.Transform.LocalScale = tuning.RewindLineSize * new Vector3(1f, tuning.RewindLineGlow, 1f);
        halo.AddComponent(new MeshRenderer { SharedMaterial = glow });
        line.AddComponent(new RewindLine { _waverHeight = tuning.RewindLineWaverHeight, _waverSpeed = tuning.RewindLineWaverSpeed });
        line.SetActive(false);
        return line;
    }
}
