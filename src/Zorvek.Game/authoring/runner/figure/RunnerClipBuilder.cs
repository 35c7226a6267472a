using System.Numerics;
using Zorvek.Engine.Animation;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>
/// Turns key poses into a clip of bone tracks. Between keys every value follows a smooth curve
/// that never overshoots its keys (a key at a turning point is eased in and out); planted feet are
/// solved at every sample so they stay on the ground. The result is sampled densely into linear
/// keys: every clip keys every bone and the hips' position, so a clip switched to instantly leaves
/// nothing of the previous one behind.
/// </summary>
internal sealed class RunnerClipBuilder
{
    /// <summary>Samples per second of the baked tracks.</summary>
    private const float SampleRate = 40f;

    private readonly string _name;
    private readonly WrapMode _wrap;
    private readonly List<(float Time, RunnerPose Pose, bool Hold)> _keys = new();
    private readonly List<AnimationEvent> _events = new();

    public RunnerClipBuilder(string name, WrapMode wrap)
    {
        _name = name;
        _wrap = wrap;
    }

    private bool Loops => _wrap is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>A key pose; <paramref name="hold"/> eases in and out of it even mid-motion.</summary>
    public RunnerClipBuilder Key(float time, RunnerPose pose, bool hold = false)
    {
        if (_keys.Count > 0 && time <= _keys[^1].Time) throw new ArgumentException($"clip '{_name}': keys must be in time order", nameof(time));
        _keys.Add((time, pose.Copy(), hold));
        return this;
    }

    public RunnerClipBuilder Event(float time, string functionName)
    {
        _events.Add(new AnimationEvent(time, functionName));
        return this;
    }

    public AnimationClip Build()
    {
        if (_keys.Count < 2) throw new InvalidOperationException($"clip '{_name}' needs at least two key poses");
        int n = _keys.Count;
        // Legs of planted keys are solved first, so a segment leaving a plant blends from real angles.
        var values = new float[n][];
        for (int i = 0; i < n; i++)
        {
            var pose = _keys[i].Pose.Copy();
            pose.SolvePlants();
            values[i] = new float[RunnerPose.ValueCount];
            pose.Write(values[i]);
        }
        var slopes = Slopes(values);

        float length = _keys[^1].Time;
        int samples = Math.Max(2, (int)MathF.Ceiling(length * SampleRate) + 1);
        var poses = new RunnerPose[samples];
        var blended = new float[RunnerPose.ValueCount];
        int seg = 0;
        for (int s = 0; s < samples; s++)
        {
            float t = s == samples - 1 ? length : length * s / (samples - 1);
            while (seg < n - 2 && t > _keys[seg + 1].Time) seg++;
            float t0 = _keys[seg].Time, t1 = _keys[seg + 1].Time, span = t1 - t0;
            float u = Math.Clamp((t - t0) / span, 0f, 1f);
            float h00 = (2 * u - 3) * u * u + 1, h10 = ((u - 2) * u + 1) * u, h01 = (3 - 2 * u) * u * u, h11 = (u - 1) * u * u;
            var a = values[seg];
            var b = values[seg + 1];
            for (int v = 0; v < blended.Length; v++)
                blended[v] = h00 * a[v] + h10 * span * slopes[seg][v] + h01 * b[v] + h11 * span * slopes[seg + 1][v];
            var p0 = _keys[seg].Pose.Plants;
            var p1 = _keys[seg + 1].Pose.Plants;
            var pose = RunnerPose.Read(blended, p0[0] != null && p1[0] != null, p0[1] != null && p1[1] != null);
            pose.SolvePlants();
            poses[s] = pose;
        }
        return Bake(_name, _wrap, length, poses, _events);
    }

    // Slopes per key and value: the neighbours' difference, zero at a turning point (no overshoot)
    // and at the ends of a clip that does not loop, limited so a segment stays between its keys.
    private float[][] Slopes(float[][] values)
    {
        int n = values.Length;
        var slopes = new float[n][];
        for (int i = 0; i < n; i++)
        {
            slopes[i] = new float[RunnerPose.ValueCount];
            if (_keys[i].Hold) continue;
            int prev = i - 1, next = i + 1;
            float tPrev, tNext;
            if (i == 0 || i == n - 1)
            {
                if (!Loops) continue;
                // The last key repeats the first: both use the keys either side of the seam.
                prev = n - 2; next = 1;
                tPrev = _keys[n - 2].Time - _keys[n - 1].Time;
                tNext = _keys[1].Time - _keys[0].Time;
            }
            else
            {
                tPrev = _keys[prev].Time - _keys[i].Time;
                tNext = _keys[next].Time - _keys[i].Time;
            }
            for (int v = 0; v < RunnerPose.ValueCount; v++)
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

    /// <summary>A clip straight from poses sampled evenly over <paramref name="length"/> (the first
    /// at 0, the last at the end).</summary>
    public static AnimationClip Bake(string name, WrapMode wrap, float length, RunnerPose[] poses, IReadOnlyList<AnimationEvent> events)
    {
        var clip = new AnimationClip(name, wrap);
        int count = poses.Length;
        var hips = new Keyframe<Vector3>[count];
        var rest = RunnerSkeleton.Offset(RunnerBone.Hips);
        for (int s = 0; s < count; s++) hips[s] = Keyframe.At(Time(s), rest + poses[s].HipsShift);
        clip.Add(AnimationTrack.LocalPosition(RunnerSkeleton.Path(RunnerBone.Hips), hips));
        for (int b = 0; b < RunnerSkeleton.BoneCount; b++)
        {
            var keys = new Keyframe<Vector3>[count];
            for (int s = 0; s < count; s++) keys[s] = Keyframe.At(Time(s), poses[s].Angles[b]);
            clip.Add(AnimationTrack.LocalEulerAngles(RunnerSkeleton.Path((RunnerBone)b), keys));
        }
        for (int i = 0; i < events.Count; i++) clip.AddEvent(events[i]);
        clip.Length = length;
        return clip;

        float Time(int s) => s == count - 1 ? length : length * s / (count - 1);
    }

    /// <summary>A clip from a pose function of time, sampled at the bake rate (a cycle made of waves).</summary>
    public static AnimationClip FromFunction(string name, WrapMode wrap, float length, Func<float, RunnerPose> poseAt, params AnimationEvent[] events)
    {
        int count = Math.Max(2, (int)MathF.Ceiling(length * SampleRate) + 1);
        var poses = new RunnerPose[count];
        for (int s = 0; s < count; s++)
        {
            var pose = poseAt(s == count - 1 ? length : length * s / (count - 1));
            pose.SolvePlants();
            poses[s] = pose;
        }
        return Bake(name, wrap, length, poses, events);
    }
}
