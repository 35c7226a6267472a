namespace Zorvek.Engine.Animation;

/// <summary>The kind of argument an event passes to its function.</summary>
public enum AnimationEventParameter { None, String, Float, Int }

/// <summary>
/// A call made when playback crosses <see cref="Time"/>: the instance method named
/// <see cref="FunctionName"/> (public or not) on every component of the player's object. The method
/// takes no parameter, one of the event's parameter kind, or the <see cref="AnimationEvent"/> itself,
/// and returns void or an <see cref="System.Collections.IEnumerator"/> (started as a task on that
/// component).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        if (!float.IsFinite(time) || time < 0) throw new ArgumentOutOfRangeException(nameof(time), time, "event time must be a finite number ≥ 0");
        if (string.IsNullOrWhiteSpace(functionName)) throw new ArgumentException("an event needs a function name", nameof(functionName));
        Time = time;
        FunctionName = functionName;
    }

    public AnimationEvent(float time, string functionName, string parameter) : this(time, functionName)
    {
        StringParameter = parameter ?? throw new ArgumentNullException(nameof(parameter));
        ParameterKind = AnimationEventParameter.String;
    }

    public AnimationEvent(float time, string functionName, float parameter) : this(time, functionName)
    {
        FloatParameter = parameter;
        ParameterKind = AnimationEventParameter.Float;
    }

    public AnimationEvent(float time, string functionName, int parameter) : this(time, functionName)
    {
        IntParameter = parameter;
        ParameterKind = AnimationEventParameter.Int;
    }

    public float Time { get; }
    public string FunctionName { get; }
    public AnimationEventParameter ParameterKind { get; }
    public string StringParameter { get; } = "";
    public float FloatParameter { get; }
    public int IntParameter { get; }

    public override string ToString() => ParameterKind switch
    {
        AnimationEventParameter.String => $"{FunctionName}(\"{StringParameter}\") @ {Time}",
        AnimationEventParameter.Float => $"{FunctionName}({FloatParameter}) @ {Time}",
        AnimationEventParameter.Int => $"{FunctionName}({IntParameter}) @ {Time}",
        _ => $"{FunctionName}() @ {Time}",
    };
}
