/*
 * Animates a float or colour on a component of a scene object. Bind looks the component up on the
 * target, and Apply evaluates the curve at the given time and passes the value to the setter.
 * Apply casts its target to T, so it must receive the component Bind returned, not the scene
 * object.
 */
namespace Zorvek.Engine.Animation;

/// <summary>A track that hands its value to a setter on a component of the target object.</summary>
internal abstract class ComponentTrack<T> : AnimationTrack where T : class
{
    protected ComponentTrack(string path) : base(path) { }

    internal override object? Bind(SceneObject target, out string? problem)
    {
        var component = target.GetComponent<T>();
        // A missing component is reported as text with a null result, not thrown; with T as
        // AudioSource the text is "no AudioSource component".
        problem = component == null ? $"no {typeof(T).Name} component" : null;
        return component;
    }
}

internal sealed class FloatPropertyTrack<T> : ComponentTrack<T> where T : class
{
    private readonly Action<T, float> _setter;
    private readonly Curve _curve;

    public FloatPropertyTrack(string path, Action<T, float> setter, Curve curve) : base(path)
    {
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _curve = curve ?? throw new ArgumentNullException(nameof(curve));
    }

    public override float Length => _curve.Length;
    internal override void Apply(object target, float time) => _setter((T)target, _curve.Evaluate(time));
}

internal sealed class ColorPropertyTrack<T> : ComponentTrack<T> where T : class
{
    private readonly Action<T, Color> _setter;
    private readonly ColorCurve _curve;

    public ColorPropertyTrack(string path, Action<T, Color> setter, ColorCurve curve) : base(path)
    {
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _curve = curve;
    }

    public override float Length => _curve.Length;
    internal override void Apply(object target, float time) => _setter((T)target, _curve.Evaluate(time));
}
