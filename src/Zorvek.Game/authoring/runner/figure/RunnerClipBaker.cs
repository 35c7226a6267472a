using System.Numerics;
using Zorvek.Engine.Animation;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>
/// Turns the runner's poses into a clip of bone tracks: key poses blended by a smooth curve that
/// never overshoots its keys (a key at a turning point is eased in and out), or a pose of the clip's
/// time. Planted feet are solved at every sample so they stay on the ground. The result is sampled
/// densely into linear keys: every clip keys every bone and the hips' position, so a clip switched
/// to instantly leaves nothing of the previous one behind.
/// </summary>
internal static class RunnerClipBaker
{
    /// <summary>Samples per second of the baked tracks.</summary>
    private const float SampleRate = 40f;

    /// <summary>A clip through key poses (in time order, two or more); a held key eases in and
    /// out even mid-motion.</summary>
    public static AnimationClip FromKeys(RunnerRig rig, string name, WrapMode wrap, IReadOnlyList<(float Time, RunnerRigPose Pose, bool Hold)> keys, IReadOnlyList<AnimationEvent> events)
    {
        int n = keys.Count;
        int count = RunnerRigPose.ValueCount(rig.BoneCount);
        // Legs of planted keys are solved first, so a segment leaving a plant blends from real angles.
        var values = new float[n][];
        for (int i = 0; i < n; i++)
        {
            var pose = keys[i].Pose.Copy();
            pose.SolvePlants();
            values[i] = new float[count];
            pose.Write(values[i]);
        }
        var slopes = Slopes(keys, values, wrap is WrapMode.Loop or WrapMode.PingPong, count);

        float length = keys[^1].Time;
        int samples = Math.Max(2, (int)MathF.Ceiling(length * SampleRate) + 1);
        var poses = new RunnerRigPose[samples];
        var blended = new float[count];
        int seg = 0;
        for (int s = 0; s < samples; s++)
        {
            float t = s == samples - 1 ? length : length * s / (samples - 1);
            while (seg < n - 2 && t > keys[seg + 1].Time) seg++;
            float t0 = keys[seg].Time, t1 = keys[seg + 1].Time, span = t1 - t0;
            float u = Math.Clamp((t - t0) / span, 0f, 1f);
            float h00 = (2 * u - 3) * u * u + 1, h10 = ((u - 2) * u + 1) * u, h01 = (3 - 2 * u) * u * u, h11 = (u - 1) * u * u;
            var a = values[seg];
            var b = values[seg + 1];
            for (int v = 0; v < blended.Length; v++)
                blended[v] = h00 * a[v] + h10 * span * slopes[seg][v] + h01 * b[v] + h11 * span * slopes[seg + 1][v];
            var p0 = keys[seg].Pose.Plants;
            var p1 = keys[seg + 1].Pose.Plants;
            var pose = RunnerRigPose.Read(rig, blended, p0[0] != null && p1[0] != null, p0[1] != null && p1[1] != null);
            pose.SolvePlants();
            poses[s] = pose;
        }
        return Bake(rig, name, wrap, length, poses, events);
    }

    // Slopes per key and value: the neighbours' difference, zero at a turning point (no overshoot)
    // and at the ends of a clip that does not loop, limited so a segment stays between its keys.
    private static float[][] Slopes(IReadOnlyList<(float Time, RunnerRigPose Pose, bool Hold)> keys, float[][] values, bool loops, int count)
    {
        int n = values.Length;
        var slopes = new float[n][];
        for (int i = 0; i < n; i++)
        {
            slopes[i] = new float[count];
            if (keys[i].Hold) continue;
            int prev = i - 1, next = i + 1;
            float tPrev, tNext;
            if (i == 0 || i == n - 1)
            {
                if (!loops) continue;
                // The last key repeats the first: both use the keys either side of the seam.
                prev = n - 2; next = 1;
                tPrev = keys[n - 2].Time - keys[n - 1].Time;
                tNext = keys[1].Time - keys[0].Time;
            }
            else
            {
                tPrev = keys[prev].Time - keys[i].Time;
                tNext = keys[next].Time - keys[i].Time;
            }
            for (int v = 0; v < count; v++)
            {
                float here = values[i][v];
                float before = (here - values[prev][v]) / -tPrev;
                float after = (values[next][v] - here) / tNext;
                if (before * after <= 0f) continue;
                float m = (values[next][v] - values[prev][v]) / (tNext - tPrev);
                float limit = 3f * MathF.Min(MathF.Abs(before), MathF.Abs(after));
                slopes[i][v] = Math.Clamp(m, -limit, limit);
            }
        }
        return slopes;
    }

    /// <summary>A clip from a pose of the clip's time, sampled at the bake rate (a cycle made of waves).</summary>
    public static AnimationClip FromFunction(RunnerRig rig, string name, WrapMode wrap, float length, Func<float, RunnerRigPose> poseAt, IReadOnlyList<AnimationEvent> events)
    {
        int count = Math.Max(2, (int)MathF.Ceiling(length * SampleRate) + 1);
        var poses = new RunnerRigPose[count];
        for (int s = 0; s < count; s++)
        {
            var pose = poseAt(s == count - 1 ? length : length * s / (count - 1));
            pose.SolvePlants();
            poses[s] = pose;
        }
        return Bake(rig, name, wrap, length, poses, events);
    }

    // Poses sampled evenly over the length (the first at 0, the last at the end) into tracks.
    private static AnimationClip Bake(RunnerRig rig, string name, WrapMode wrap, float length, RunnerRigPose[] poses, IReadOnlyList<AnimationEvent> events)
    {
        var clip = new AnimationClip(name, wrap);
        int count = poses.Length;
        var hips = new Keyframe<Vector3>[count];
        var rest = rig.Offset(rig.Hips);
        for (int s = 0; s < count; s++) hips[s] = Keyframe.At(Time(s), rest + poses[s].HipsShift);
        clip.Add(AnimationTrack.LocalPosition(rig.Path(rig.Hips), hips));
        for (int b = 0; b < rig.BoneCount; b++)
        {
            var keys = new Keyframe<Vector3>[count];
            for (int s = 0; s < count; s++) keys[s] = Keyframe.At(Time(s), poses[s].Angles[b]);
            clip.Add(AnimationTrack.LocalEulerAngles(rig.Path(b), keys));
        }
        for (int i = 0; i < events.Count; i++) clip.AddEvent(events[i]);
        clip.Length = length;
        return clip;

        float Time(int s) => s == count - 1 ? length : length * s / (count - 1);
    }
}

/// <summary>Values keyed over a cycle 0..1 and blended by a smooth closed curve through them
/// (Catmull-Rom over uneven spacing), for a gait written as a few key phases.</summary>
internal sealed class CycleKeys
{
    private readonly float[] _phases;
    private readonly Vector3[] _values;

    public CycleKeys(IReadOnlyList<(float Phase, Vector3 Value)> keys)
    {
        if (keys.Count < 3) throw new ArgumentException("a cycle needs at least three keys", nameof(keys));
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
