using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;

namespace Zorvek.Game.Authoring.Enemies.Flyers;

/// <summary>
/// Body cubes sorted into groups that move together about a pivot (a wing, a neck joint, the whole
/// body's bob). Groups nest: a wing tip turns about its elbow while the whole wing turns about its
/// shoulder. Every part stays a direct child of the root; <see cref="Bake"/> works out each part's
/// pose from its chain of groups and samples it into a looping clip.
/// </summary>
internal sealed class FlierRig
{
    /// <summary>The group of parts that never move.</summary>
    public const int Still = -1;

    private readonly EnemyBuilder _builder;
    private readonly List<(Vector3 Pivot, int Parent, Func<float, GroupPose> Motion)> _groups = [];
    private readonly List<(string Name, Vector3 RestPosition, Quaternion Rotation, int Group)> _parts = [];

    public FlierRig(EnemyBuilder builder) => _builder = builder;

    /// <summary>A group turning about <paramref name="pivot"/> (root space, rest pose) as
    /// <paramref name="motion"/> says at each phase 0..1, inside its parent group.</summary>
    public int Group(Vector3 pivot, Func<float, GroupPose> motion, int parent = Still)
    {
        if (parent < Still || parent >= _groups.Count) throw new ArgumentOutOfRangeException(nameof(parent), parent, "no such group");
        _groups.Add((pivot, parent, motion));
        return _groups.Count - 1;
    }

    /// <summary>A body cube on its own part, moved by <paramref name="group"/>.</summary>
    public Transform Cube(string part, int group, Vector3 rest, Vector3 size, bool reviveTrigger = false, Vector3 restEuler = default, Material? material = null)
    {
        if (group < Still || group >= _groups.Count) throw new ArgumentOutOfRangeException(nameof(group), group, "no such group");
        foreach (var p in _parts)
            if (p.Name == part) throw new ArgumentException($"part \"{part}\" is already in the figure", nameof(part));
        var t = _builder.Cube(part, rest, size, material, reviveTrigger, restEuler);
        _parts.Add((part, rest, t.LocalRotation, group));
        return t;
    }

    /// <summary>A looping clip of <paramref name="length"/> seconds keying every moving part at
    /// <paramref name="samples"/> even steps; the last key repeats the first exactly.</summary>
    public AnimationClip Bake(float length, int samples)
    {
        if (samples < 2) throw new ArgumentOutOfRangeException(nameof(samples), samples, "a loop needs at least two samples");
        var clip = new AnimationClip(EnemyHandler.DefaultClip, WrapMode.Loop);
        int n = _groups.Count;
        var matrices = new Matrix4x4[samples + 1][];
        var turns = new Quaternion[samples + 1][];
        var scales = new float[samples + 1][];
        bool anyScale = false;
        for (int s = 0; s <= samples; s++)
        {
            float phase = s == samples ? 0f : s / (float)samples;
            matrices[s] = new Matrix4x4[n];
            turns[s] = new Quaternion[n];
            scales[s] = new float[n];
            for (int g = 0; g < n; g++)
            {
                var (pivot, parent, motion) = _groups[g];
                var pose = motion(phase);
                var q = Transform.FromEuler(pose.Euler);
                var local = DetMath.Multiply(DetMath.Multiply(DetMath.Multiply(Matrix4x4.CreateTranslation(-pivot), Matrix4x4.CreateScale(pose.Scale)),
                    DetMath.RotationMatrix(q)), Matrix4x4.CreateTranslation(pivot + pose.Offset));
                // Parents come before children, so the parent's sample is ready.
                matrices[s][g] = parent == Still ? local : DetMath.Multiply(local, matrices[s][parent]);
                turns[s][g] = parent == Still ? q : Quaternion.Concatenate(q, turns[s][parent]);
                scales[s][g] = parent == Still ? pose.Scale : pose.Scale * scales[s][parent];
                if (pose.Scale != 1f) anyScale = true;
            }
        }

        var positions = new Keyframe<Vector3>[samples + 1];
        var rotations = new Keyframe<Quaternion>[samples + 1];
        var sizes = new Keyframe<Vector3>[samples + 1];
        foreach (var (name, rest, rotation, group) in _parts)
        {
            if (group == Still) continue;
            for (int s = 0; s <= samples; s++)
            {
                float t = s == samples ? length : length * s / samples;
                positions[s] = Keyframe.At(t, DetMath.TransformPoint(rest, matrices[s][group]));
                rotations[s] = Keyframe.At(t, Quaternion.Normalize(Quaternion.Concatenate(rotation, turns[s][group])));
                sizes[s] = Keyframe.At(t, new Vector3(scales[s][group]));
            }
            clip.Add(AnimationTrack.LocalPosition(name, positions));
            clip.Add(AnimationTrack.LocalRotation(name, rotations));
            if (anyScale) clip.Add(AnimationTrack.LocalScale(name, sizes));
        }
        clip.Length = length;
        return clip;
    }
}
