using System.Numerics;

namespace Zorvek.Engine.Animation;

/// <summary>Keys sorted by time, evaluated by blending the two keys around a time. Before the first
/// key the first value holds, after the last key the last value holds. Two keys at the same time make
/// a jump (the later one wins from that time on). Immutable once built; evaluation allocates nothing.</summary>
public abstract class KeyedCurve<T>
{
    private readonly Keyframe<T>[] _keys;

    protected KeyedCurve(ReadOnlySpan<Keyframe<T>> keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        _keys = keys.ToArray();
        for (int i = 0; i < _keys.Length; i++)
        {
            if (!float.IsFinite(_keys[i].Time))
                throw new ArgumentException($"key {i} has a time that is not a finite number ({_keys[i].Time})", nameof(keys));
            if (!Enum.IsDefined(_keys[i].Interpolation))
                throw new ArgumentException($"key {i} has an unknown interpolation ({_keys[i].Interpolation})", nameof(keys));
        }
        // Insertion sort: stable, so keys given at equal times keep their order (a jump).
        for (int i = 1; i < _keys.Length; i++)
        {
            var k = _keys[i];
            int j = i - 1;
            while (j >= 0 && _keys[j].Time > k.Time) { _keys[j + 1] = _keys[j]; j--; }
            _keys[j + 1] = k;
        }
    }

    public ReadOnlySpan<Keyframe<T>> Keys => _keys;
    public int KeyCount => _keys.Length;
    public float FirstTime => _keys[0].Time;
    /// <summary>Time of the last key.</summary>
    public float Length => _keys[^1].Time;

    public T Evaluate(float time)
    {
        var keys = _keys;
        int last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;
        if (!(time >= keys[0].Time)) return keys[0].Value; // before the first key, or NaN
        // Largest i with keys[i].Time <= time; keys[last].Time > time so i < last.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[lo + 1];
        float span = b.Time - a.Time;
        float t = span > 0 ? (time - a.Time) / span : 1f;
        switch (a.Interpolation)
        {
            case KeyInterpolation.Step: return a.Value;
            case KeyInterpolation.EaseInOut: t = t * t * (3f - 2f * t); break;
        }
        return Interpolate(a.Value, b.Value, t);
    }

    /// <summary>Blends two values; <paramref name="t"/> is in [0, 1].</summary>
    protected abstract T Interpolate(T a, T b, float t);
}

/// <summary>A curve of floats: float tracks, particle size over lifetime, tuning shapes.</summary>
public sealed class Curve : KeyedCurve<float>
{
    public Curve(params ReadOnlySpan<Keyframe<float>> keys) : base(keys) { }

    public static Curve Constant(float value) => new(new Keyframe<float>(0f, value));
    public static Curve Linear(float startTime, float startValue, float endTime, float endValue)
        => new(new Keyframe<float>(startTime, startValue), new Keyframe<float>(endTime, endValue));
    public static Curve EaseInOut(float startTime, float startValue, float endTime, float endValue)
        => new(new Keyframe<float>(startTime, startValue, KeyInterpolation.EaseInOut), new Keyframe<float>(endTime, endValue));

    protected override float Interpolate(float a, float b, float t) => a + (b - a) * t;
}

public sealed class Vector3Curve : KeyedCurve<Vector3>
{
    public Vector3Curve(params ReadOnlySpan<Keyframe<Vector3>> keys) : base(keys) { }
    protected override Vector3 Interpolate(Vector3 a, Vector3 b, float t) => DetMath.Lerp(a, b, t);
}

public sealed class ColorCurve : KeyedCurve<Color>
{
    public ColorCurve(params ReadOnlySpan<Keyframe<Color>> keys) : base(keys) { }
    protected override Color Interpolate(Color a, Color b, float t) => Color.Lerp(a, b, t);
}

/// <summary>Rotations blended by spherical interpolation along the shorter arc.</summary>
public sealed class QuaternionCurve : KeyedCurve<Quaternion>
{
    public QuaternionCurve(params ReadOnlySpan<Keyframe<Quaternion>> keys) : base(keys) { }
    protected override Quaternion Interpolate(Quaternion a, Quaternion b, float t) => DetMath.Slerp(a, b, t);
}

/// <summary>On/off keys; always steps, whatever the keys' interpolation says.</summary>
public sealed class BoolCurve : KeyedCurve<bool>
{
    public BoolCurve(params ReadOnlySpan<Keyframe<bool>> keys) : base(keys) { }
    protected override bool Interpolate(bool a, bool b, float t) => t >= 1f ? b : a;
}
