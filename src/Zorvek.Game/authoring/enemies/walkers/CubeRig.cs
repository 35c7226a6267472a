using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;

namespace Zorvek.Game.Authoring.Enemies.Walkers;

/// <summary>How a joint sits at one moment of a cycle: turned about its pivot (Euler degrees, as
/// <see cref="Transform.FromEuler"/>) and then shifted, in its parent joint's frame.</summary>
internal readonly record struct JointPose(Vector3 Euler, Vector3 Shift)
{
    public static JointPose Turn(float z) => new(new Vector3(0f, 0f, z), Vector3.Zero);
    public static JointPose Turn(float z, Vector3 shift) => new(new Vector3(0f, 0f, z), shift);
    public static JointPose Move(Vector3 shift) => new(Vector3.Zero, shift);
}

/// <summary>A joint's pose at a phase of the cycle, 0..1 (phase 1 is phase 0 again).</summary>
internal delegate JointPose JointMotion(float phase);

/// <summary>
/// An enemy's cubes hung on a small tree of joints. The figure's parts stay direct children of the
/// root (as <see cref="EnemyBuilder"/> wants); a joint is only a pivot that turns and shifts every part
/// under it, so a leg of three cubes swings as one. The clip is the joints' motions sampled over one
/// cycle and baked into the parts' position and rotation keys. A planted joint (a leg) is raised or
/// lowered so its foot's lowest corner sits on the ground plus the motion's lift.
/// </summary>
internal sealed class CubeRig
{
    /// <summary>The figure's root: parts under it do not move.</summary>
    public const int Root = -1;

    private readonly EnemyBuilder _builder;
    private readonly List<JointNode> _joints = [];
    private readonly List<Part> _parts = [];

    public CubeRig(EnemyBuilder builder) => _builder = builder;

    public EnemyBuilder Builder => _builder;

    /// <summary>A joint turning about <paramref name="pivot"/> (in the figure's rest frame).</summary>
    public int Joint(Vector3 pivot, JointMotion motion, int parent = Root)
    {
        if (parent < Root || parent >= _joints.Count) throw new ArgumentOutOfRangeException(nameof(parent));
        _joints.Add(new JointNode(parent, pivot, motion));
        return _joints.Count - 1;
    }

    /// <summary>A body cube on <paramref name="joint"/> (or the root). Returns its part.</summary>
    public Transform Cube(string part, int joint, Vector3 position, Vector3 size, bool reviveTrigger = false, Vector3 restEuler = default, Material? material = null)
    {
        if (joint < Root || joint >= _joints.Count) throw new ArgumentOutOfRangeException(nameof(joint));
        var t = _builder.Cube(part, position, size, material, reviveTrigger, restEuler);
        _parts.Add(new Part(part, joint, position, t.LocalRotation, size));
        return t;
    }

    /// <summary>Keeps <paramref name="footPart"/>'s lowest corner at its rest height plus
    /// <paramref name="joint"/>'s vertical shift, whatever the joints under it turn. The joint must hang
    /// from the root, and the foot must ride on it or on a joint under it.</summary>
    public void Plant(int joint, string footPart)
    {
        if (joint < 0 || joint >= _joints.Count || _joints[joint].Parent != Root) throw new ArgumentException("a planted joint hangs from the root", nameof(joint));
        int foot = _parts.FindIndex(p => p.Name == footPart);
        if (foot < 0) throw new ArgumentException($"no part named '{footPart}'", nameof(footPart));
        if (!Under(_parts[foot].Joint, joint)) throw new ArgumentException($"'{footPart}' does not ride on the planted joint", nameof(footPart));
        _joints[joint].Foot = foot;
    }

    /// <summary>Keys every part that rides on a joint over one cycle of <paramref name="length"/> seconds
    /// at <paramref name="n"/> even steps. The last key repeats the first exactly, so the loop has no seam.</summary>
    public AnimationClip Clip(float length, int n)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length));
        if (n < 2) throw new ArgumentOutOfRangeException(nameof(n), n, "a loop needs at least two samples");
        int moving = 0;
        foreach (var p in _parts) if (p.Joint != Root) moving++;
        var positions = new Keyframe<Vector3>[moving][];
        var rotations = new Keyframe<Quaternion>[moving][];
        for (int i = 0; i < moving; i++)
        {
            positions[i] = new Keyframe<Vector3>[n + 1];
            rotations[i] = new Keyframe<Quaternion>[n + 1];
        }
        var rotation = new Quaternion[_joints.Count];
        var offset = new Vector3[_joints.Count];
        for (int s = 0; s <= n; s++)
        {
            float time = s == n ? length : length * s / n;
            Pose(s == n ? 0f : s / (float)n, rotation, offset);
            int k = 0;
            foreach (var p in _parts)
            {
                if (p.Joint == Root) continue;
                var q = rotation[p.Joint];
                positions[k][s] = Keyframe.At(time, DetMath.Rotate(p.Rest, q) + offset[p.Joint]);
                rotations[k][s] = Keyframe.At(time, Quaternion.Normalize(Quaternion.Concatenate(p.RestRotation, q)));
                k++;
            }
        }
        var clip = new AnimationClip(EnemyHandler.DefaultClip, WrapMode.Loop);
        int m = 0;
        foreach (var p in _parts)
        {
            if (p.Joint == Root) continue;
            clip.Add(AnimationTrack.LocalPosition(p.Name, positions[m]));
            clip.Add(AnimationTrack.LocalRotation(p.Name, rotations[m]));
            m++;
        }
        clip.Length = length;
        return clip;
    }

    // Each joint maps a rest point x to rotation·x + offset; parents come before their children.
    private void Pose(float phase, Quaternion[] rotation, Vector3[] offset)
    {
        for (int j = 0; j < _joints.Count; j++)
        {
            var joint = _joints[j];
            var pose = joint.Motion(phase);
            var turn = Transform.FromEuler(pose.Euler);
            var parentRotation = joint.Parent == Root ? Quaternion.Identity : rotation[joint.Parent];
            var parentOffset = joint.Parent == Root ? Vector3.Zero : offset[joint.Parent];
            var local = joint.Pivot - DetMath.Rotate(joint.Pivot, turn) + pose.Shift;
            rotation[j] = Quaternion.Concatenate(turn, parentRotation);
            offset[j] = DetMath.Rotate(local, parentRotation) + parentOffset;
        }
        for (int j = 0; j < _joints.Count; j++)
        {
            int foot = _joints[j].Foot;
            if (foot < 0) continue;
            var part = _parts[foot];
            float lift = _joints[j].Motion(phase).Shift.Y;
            float rest = Lowest(part, Quaternion.Identity, Vector3.Zero);
            float now = Lowest(part, rotation[part.Joint], offset[part.Joint]);
            var raise = new Vector3(0f, rest + lift - now, 0f);
            for (int d = 0; d < _joints.Count; d++) if (Under(d, j)) offset[d] += raise;
        }
    }

    private bool Under(int joint, int ancestor)
    {
        for (int j = joint; j != Root; j = _joints[j].Parent) if (j == ancestor) return true;
        return false;
    }

    private static float Lowest(Part p, Quaternion rotation, Vector3 offset)
    {
        float low = float.MaxValue;
        var half = p.Size * 0.5f;
        var turn = Quaternion.Concatenate(p.RestRotation, rotation);
        var centre = DetMath.Rotate(p.Rest, rotation) + offset;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
            low = MathF.Min(low, centre.Y + DetMath.Rotate(corner, turn).Y);
        }
        return low;
    }

    private sealed class JointNode(int parent, Vector3 pivot, JointMotion motion)
    {
        public int Parent { get; } = parent;
        public Vector3 Pivot { get; } = pivot;
        public JointMotion Motion { get; } = motion;
        public int Foot { get; set; } = -1;
    }

    private readonly record struct Part(string Name, int Joint, Vector3 Rest, Quaternion RestRotation, Vector3 Size);
}
