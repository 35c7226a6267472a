using System.Numerics;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>Values keyed over a cycle 0..1 and blended by a smooth closed curve through them
/// (Catmull-Rom over uneven spacing), for gaits written as a few key phases.</summary>
internal sealed class PeriodicKeys
{
    private readonly float[] _phases;
    private readonly Vector3[] _values;

    public PeriodicKeys(params (float Phase, Vector3 Value)[] keys)
    {
        if (keys.Length < 3) throw new ArgumentException("a cycle needs at least three keys", nameof(keys));
        var sorted = keys.OrderBy(k => k.Phase).ToArray();
        _phases = sorted.Select(k => k.Phase).ToArray();
        _values = sorted.Select(k => k.Value).ToArray();
    }

    public Vector3 Evaluate(float phase)
    {
        int n = _phases.Length;
        float q = phase - MathF.Floor(phase);
        // The key at or before q, going round the cycle; keys past the end repeat a cycle later.
        int i = n - 1;
        if (q < _phases[0]) q += 1f;
        else for (int k = 0; k < n; k++) if (_phases[k] <= q) i = k;
        float tPrev = TimeOf(i - 1), t0 = TimeOf(i), t1 = TimeOf(i + 1), tNext = TimeOf(i + 2);
        var pPrev = ValueOf(i - 1);
        var p0 = ValueOf(i);
        var p1 = ValueOf(i + 1);
        var pNext = ValueOf(i + 2);
        float span = t1 - t0;
        var m0 = (p1 - pPrev) / (t1 - tPrev);
        var m1 = (pNext - p0) / (tNext - t0);
        float u = Math.Clamp((q - t0) / span, 0f, 1f);
        float h00 = (2 * u - 3) * u * u + 1, h10 = ((u - 2) * u + 1) * u, h01 = (3 - 2 * u) * u * u, h11 = (u - 1) * u * u;
        return h00 * p0 + h10 * span * m0 + h01 * p1 + h11 * span * m1;
    }

    private float TimeOf(int k)
    {
        int n = _phases.Length;
        int wraps = (int)MathF.Floor(k / (float)n);
        return _phases[k - wraps * n] + wraps;
    }

    private Vector3 ValueOf(int k)
    {
        int n = _phases.Length;
        return _values[((k % n) + n) % n];
    }
}
