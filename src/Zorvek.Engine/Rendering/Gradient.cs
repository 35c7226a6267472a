namespace Zorvek.Engine;

/// <summary>A colour at a position 0..1 of a gradient (its alpha is ignored; alpha has its own keys).</summary>
public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>An alpha at a position 0..1 of a gradient.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

public enum GradientMode
{
    /// <summary>Blends linearly between neighbouring keys.</summary>
    Blend,
    /// <summary>Holds each key's value up to the next key.</summary>
    Fixed,
}

/// <summary>
/// Colour over a 0..1 range with separate colour and alpha keys (particle colour over life, fades).
/// Before the first key its value holds, after the last key the last. Evaluation allocates nothing.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [new(Color.White, 0f)];
    private GradientAlphaKey[] _alphaKeys = [new(1f, 0f)];

    /// <summary>Opaque white throughout.</summary>
    public Gradient() { }

    public Gradient(ReadOnlySpan<GradientColorKey> colorKeys, ReadOnlySpan<GradientAlphaKey> alphaKeys, GradientMode mode = GradientMode.Blend)
    {
        SetKeys(colorKeys, alphaKeys);
        Mode = mode;
    }

    /// <summary>From <paramref name="start"/> to <paramref name="end"/>, alpha included.</summary>
    public static Gradient Between(Color start, Color end)
        => new([new(start, 0f), new(end, 1f)], [new(start.A, 0f), new(end.A, 1f)]);

    /// <summary>Evenly spaced colours, alpha taken from them.</summary>
    public static Gradient Spread(params ReadOnlySpan<Color> colors)
    {
        if (colors.Length == 0) throw new ArgumentException("a gradient needs at least one colour", nameof(colors));
        var c = new GradientColorKey[colors.Length];
        var a = new GradientAlphaKey[colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            float t = colors.Length == 1 ? 0f : i / (float)(colors.Length - 1);
            c[i] = new(colors[i], t);
            a[i] = new(colors[i].A, t);
        }
        return new Gradient(c, a);
    }

    public static Gradient Constant(Color color) => new([new(color, 0f)], [new(color.A, 0f)]);

    public GradientMode Mode { get; set; } = GradientMode.Blend;
    public ReadOnlySpan<GradientColorKey> ColorKeys => _colorKeys;
    public ReadOnlySpan<GradientAlphaKey> AlphaKeys => _alphaKeys;

    /// <summary>Replaces the keys (copied and sorted by time). Times must lie in 0..1.</summary>
    public void SetKeys(ReadOnlySpan<GradientColorKey> colorKeys, ReadOnlySpan<GradientAlphaKey> alphaKeys)
    {
        if (colorKeys.Length == 0) throw new ArgumentException("a gradient needs at least one colour key", nameof(colorKeys));
        if (alphaKeys.Length == 0) throw new ArgumentException("a gradient needs at least one alpha key", nameof(alphaKeys));
        for (int i = 0; i < colorKeys.Length; i++) CheckTime(colorKeys[i].Time, nameof(colorKeys));
        for (int i = 0; i < alphaKeys.Length; i++)
        {
            CheckTime(alphaKeys[i].Time, nameof(alphaKeys));
            if (!float.IsFinite(alphaKeys[i].Alpha)) throw new ArgumentException($"alpha key {i} is not a finite number", nameof(alphaKeys));
        }
        var c = colorKeys.ToArray();
        var a = alphaKeys.ToArray();
        SortByTime(c, static k => k.Time);
        SortByTime(a, static k => k.Time);
        _colorKeys = c;
        _alphaKeys = a;
    }

    /// <summary>The colour at <paramref name="t"/> (clamped to 0..1).</summary>
    public Color Evaluate(float t)
    {
        if (!(t >= 0f)) t = 0f; else if (t > 1f) t = 1f;
        var rgb = EvaluateColor(t);
        return new Color(rgb.R, rgb.G, rgb.B, EvaluateAlpha(t));
    }

    private Color EvaluateColor(float t)
    {
        var keys = _colorKeys;
        if (t <= keys[0].Time) return keys[0].Color;
        int last = keys.Length - 1;
        if (t >= keys[last].Time) return keys[last].Color;
        int i = 0;
        while (keys[i + 1].Time <= t) i++;
        if (Mode == GradientMode.Fixed) return keys[i].Color;
        float span = keys[i + 1].Time - keys[i].Time;
        return Color.Lerp(keys[i].Color, keys[i + 1].Color, span > 0 ? (t - keys[i].Time) / span : 1f);
    }

    private float EvaluateAlpha(float t)
    {
        var keys = _alphaKeys;
        if (t <= keys[0].Time) return keys[0].Alpha;
        int last = keys.Length - 1;
        if (t >= keys[last].Time) return keys[last].Alpha;
        int i = 0;
        while (keys[i + 1].Time <= t) i++;
        if (Mode == GradientMode.Fixed) return keys[i].Alpha;
        float span = keys[i + 1].Time - keys[i].Time;
        float k = span > 0 ? (t - keys[i].Time) / span : 1f;
        return keys[i].Alpha + (keys[i + 1].Alpha - keys[i].Alpha) * k;
    }

    private static void CheckTime(float time, string param)
    {
        if (!(time >= 0f && time <= 1f)) throw new ArgumentException($"gradient key time {time} is outside 0..1", param);
    }

    // Stable insertion sort: keys are few, and equal times keep their order.
    private static void SortByTime<T>(T[] keys, Func<T, float> time)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            var k = keys[i];
            int j = i - 1;
            while (j >= 0 && time(keys[j]) > time(k)) { keys[j + 1] = keys[j]; j--; }
            keys[j + 1] = k;
        }
    }
}
