/*
 * Concrete tracks that sample a keyed curve at a clip time and write the value to one scene
 * object. Bind picks the object that Apply later casts back, so the two must agree on its type: a
 * Transform for the transform tracks, the SceneObject itself for the active flag.
 */
using System.Numerics;

namespace Zorvek.Engine.Animation;

/// <summary>A track that writes to the target object's transform.</summary>
internal abstract class TransformTrack : AnimationTrack
{
    protected TransformTrack(string path) : base(path) { }

    internal override object? Bind(SceneObject target, out string? problem)
    {
        problem = null;
        return target.Transform;
    }
}

internal sealed class LocalPositionTrack(string path, Vector3Curve curve) : TransformTrack(path)
{
    public override float Length => curve.Length;
    internal override void Apply(object target, float time) => ((Transform)target).LocalPosition = curve.Evaluate(time);
}

internal sealed class LocalEulerTrack(string path, Vector3Curve curve) : TransformTrack(path)
{
    public override float Length => curve.Length;
    /// <summary>
    /// Degrees are blended before conversion: halfway from 0 to 360 gives 180, whereas converted
    /// keys would be equal rotations and lose the turn.
    /// </summary>
    internal override void Apply(object target, float time) => ((Transform)target).LocalRotation = Transform.FromEuler(curve.Evaluate(time));
}

internal sealed class LocalRotationTrack(string path, QuaternionCurve curve) : TransformTrack(path)
{
    public override float Length => curve.Length;
    /// <summary>
    /// Evaluate returns key values unblended at the ends and on Step keys, so normalizing here also
    /// covers keys that are not unit length.
    /// </summary>
    internal override void Apply(object target, float time) => ((Transform)target).LocalRotation = DetMath.Normalize(curve.Evaluate(time));
}

internal sealed class LocalScaleTrack(string path, Vector3Curve curve) : TransformTrack(path)
{
    public override float Length => curve.Length;
    internal override void Apply(object target, float time) => ((Transform)target).LocalScale = curve.Evaluate(time);
}

internal sealed class ActiveTrack(string path, BoolCurve curve) : AnimationTrack(path)
{
    public override float Length => curve.Length;

    internal override object? Bind(SceneObject target, out string? problem)
    {
        problem = null;
        return target;
    }

    /// <summary>
    /// With false at 0 and true at 1, time 0.99 still gives false.
    /// </summary>
    internal override void Apply(object target, float time) => ((SceneObject)target).SetActive(curve.Evaluate(time));
}
