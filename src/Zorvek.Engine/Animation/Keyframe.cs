namespace Zorvek.Engine.Animation;

/// <summary>How a key blends towards the next one.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight line to the next key.</summary>
    Linear,
    /// <summary>Holds this key's value until the next key.</summary>
    Step,
    /// <summary>Smoothstep: starts and ends the segment slowly.</summary>
    EaseInOut,
}

/// <summary>A value at a time. <see cref="Interpolation"/> shapes the segment from this key to the next.</summary>
public readonly record struct Keyframe<T>(float Time, T Value, KeyInterpolation Interpolation = KeyInterpolation.Linear);

/// <summary>Short-hand for keys with the value type inferred: <c>Keyframe.At(0.5f, new Vector3(1, 0, 0))</c>.</summary>
public static class Keyframe
{
    public static Keyframe<T> At<T>(float time, T value, KeyInterpolation interpolation = KeyInterpolation.Linear)
        => new(time, value, interpolation);

    public static Keyframe<T> Step<T>(float time, T value) => new(time, value, KeyInterpolation.Step);

    public static Keyframe<T> Ease<T>(float time, T value) => new(time, value, KeyInterpolation.EaseInOut);
}
