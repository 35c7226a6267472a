using System.Numerics;

namespace Zorvek.Engine.Animation;

/// <summary>
/// One animated property of one object in a clip. The object is found from the player's object by a
/// relative path of names: "" is the player's own object, "body/arm_l" a nested child. Players resolve
/// the path (and any component) once and cache it; a track itself holds no per-player state, so one
/// clip can drive many copies of a figure.
/// <para>Rotations: <see cref="LocalEulerAngles"/> keys are Euler degrees blended per component, so a
/// key pair 0° → 360° spins a full turn (what a rolling cube wants); <see cref="LocalRotation"/> keys
/// are quaternions blended by slerp along the shorter arc.</para>
/// </summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
    }

    /// <summary>Slash-separated names from the player's object; "" for the object itself.</summary>
    public string Path { get; }

    /// <summary>Time of the track's last key.</summary>
    public abstract float Length { get; }

    /// <summary>What the track writes to on <paramref name="target"/>, or null if it has nothing to
    /// write to there (with a reason for the log).</summary>
    internal abstract object? Bind(SceneObject target, out string? problem);

    /// <summary>Writes the track's value at <paramref name="time"/> to a target returned by <see cref="Bind"/>.</summary>
    internal abstract void Apply(object target, float time);

    public static AnimationTrack LocalPosition(string path, params ReadOnlySpan<Keyframe<Vector3>> keys)
        => new LocalPositionTrack(path, new Vector3Curve(keys));

    /// <summary>Local rotation keyed as Euler degrees (applied Z, then X, then Y, as
    /// <see cref="Transform.LocalEulerAngles"/>), each component blended on its own.</summary>
    public static AnimationTrack LocalEulerAngles(string path, params ReadOnlySpan<Keyframe<Vector3>> keys)
        => new LocalEulerTrack(path, new Vector3Curve(keys));

    /// <summary>Local rotation keyed as quaternions, blended by slerp.</summary>
    public static AnimationTrack LocalRotation(string path, params ReadOnlySpan<Keyframe<Quaternion>> keys)
        => new LocalRotationTrack(path, new QuaternionCurve(keys));

    public static AnimationTrack LocalScale(string path, params ReadOnlySpan<Keyframe<Vector3>> keys)
        => new LocalScaleTrack(path, new Vector3Curve(keys));

    /// <summary>The object's own active flag; always steps.</summary>
    public static AnimationTrack Active(string path, params ReadOnlySpan<Keyframe<bool>> keys)
        => new ActiveTrack(path, new BoolCurve(keys));

    /// <summary>A float handed to <paramref name="setter"/> on the first <typeparamref name="T"/>
    /// component of the object at <paramref name="path"/> (a UI image's alpha, a material's float).
    /// Pass a static lambda so no closure is made.</summary>
    public static AnimationTrack Float<T>(string path, Action<T, float> setter, params ReadOnlySpan<Keyframe<float>> keys) where T : class
        => new FloatPropertyTrack<T>(path, setter, new Curve(keys));

    public static AnimationTrack Float<T>(string path, Action<T, float> setter, Curve curve) where T : class
        => new FloatPropertyTrack<T>(path, setter, curve);

    /// <summary>A colour handed to <paramref name="setter"/> on the first <typeparamref name="T"/>
    /// component of the object at <paramref name="path"/>.</summary>
    public static AnimationTrack Color<T>(string path, Action<T, Color> setter, params ReadOnlySpan<Keyframe<Color>> keys) where T : class
        => new ColorPropertyTrack<T>(path, setter, new ColorCurve(keys));

    public override string ToString() => $"{GetType().Name}('{Path}')";
}
