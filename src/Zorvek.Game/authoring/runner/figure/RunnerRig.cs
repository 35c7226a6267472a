using System.Numerics;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>Which side of the body: L is the far side (−z), R the side facing the camera (+z).</summary>
internal enum Side { L, R }

/// <summary>
/// The runner's skeleton at rest, as its figure file declares it: every bone's name, parent and
/// offset, parents first. The figure faces +x, y is up, feet on y = 0; all rest rotations are
/// identity, so a pose is the bones' rotations away from standing straight with the arms hanging.
/// The poses address the body by the bones the rig knows by name (<see cref="Required"/>).
/// </summary>
internal sealed class RunnerRig
{
    /// <summary>The bones every runner figure has, by the names the poses use.</summary>
    public static readonly IReadOnlyList<string> Required =
        ["Hips", "Spine", "Chest", "Head", "ArmL", "ForearmL", "ArmR", "ForearmR", "ThighL", "ShinL", "FootL", "ThighR", "ShinR", "FootR"];

    private readonly string[] _names;
    private readonly int[] _parents;
    private readonly Vector3[] _offsets;
    private readonly string[] _paths;

    public RunnerRig(IReadOnlyList<(string Name, string? Parent, Vector3 Offset)> bones)
    {
        int n = bones.Count;
        _names = new string[n];
        _parents = new int[n];
        _offsets = new Vector3[n];
        _paths = new string[n];
        for (int i = 0; i < n; i++)
        {
            _names[i] = bones[i].Name;
            _parents[i] = bones[i].Parent is { } p ? Array.IndexOf(_names, p, 0, i) : -1;
            _offsets[i] = bones[i].Offset;
            _paths[i] = _parents[i] >= 0 ? _paths[_parents[i]] + "/" + _names[i] : _names[i];
        }
        Hips = Index("Hips");
        Spine = Index("Spine");
        Chest = Index("Chest");
        Head = Index("Head");
        for (int s = 0; s < 2; s++)
        {
            string side = ((Side)s).ToString();
            _arm[s] = Index("Arm" + side);
            _forearm[s] = Index("Forearm" + side);
            _thigh[s] = Index("Thigh" + side);
            _shin[s] = Index("Shin" + side);
            _foot[s] = Index("Foot" + side);
        }
    }

    private readonly int[] _arm = new int[2], _forearm = new int[2], _thigh = new int[2], _shin = new int[2], _foot = new int[2];

    public int BoneCount => _names.Length;
    public int Hips { get; }
    public int Spine { get; }
    public int Chest { get; }
    public int Head { get; }

    /// <summary>From the hip to the knee: the shin's drop below its thigh.</summary>
    public float ThighLength(Side side) => -_offsets[Shin(side)].Y;

    /// <summary>From the knee to the ankle: the foot's drop below its shin.</summary>
    public float ShinLength(Side side) => -_offsets[Foot(side)].Y;

    /// <summary>The bone of that name, or −1.</summary>
    public int Index(string name) => Array.IndexOf(_names, name);

    public string Name(int bone) => _names[bone];

    /// <summary>The bone's parent; −1 for a bone hanging from the body object.</summary>
    public int Parent(int bone) => _parents[bone];

    /// <summary>Offset from the parent bone (from the body object for the hips).</summary>
    public Vector3 Offset(int bone) => _offsets[bone];

    /// <summary>The bone object's name path from the body object, as animation tracks address it.</summary>
    public string Path(int bone) => _paths[bone];

    public int Thigh(Side side) => _thigh[(int)side];
    public int Shin(Side side) => _shin[(int)side];
    public int Foot(Side side) => _foot[(int)side];
    public int Arm(Side side) => _arm[(int)side];
    public int Forearm(Side side) => _forearm[(int)side];

    /// <summary>Where the ankle sits, in body space, standing at rest.</summary>
    public Vector3 RestAnkle(Side side)
    {
        var thigh = Offset(Thigh(side));
        return Offset(Hips) + thigh + new Vector3(0f, -ThighLength(side) - ShinLength(side), 0f);
    }

    /// <summary>What is wrong with a skeleton of these bones for the runner's poses, or null: a
    /// bone the poses need is missing, a leg does not hang from the hips, a shin or foot is not
    /// straight below its joint.</summary>
    public static string? Fault(IReadOnlyList<(string Name, string? Parent, Vector3 Offset)> bones)
    {
        foreach (var name in Required)
            if (!bones.Any(b => b.Name == name)) return $"the runner's skeleton misses the bone '{name}'";
        foreach (var side in (ReadOnlySpan<string>)["L", "R"])
        {
            if (bones.First(b => b.Name == "Thigh" + side).Parent != "Hips") return $"'Thigh{side}' hangs from the hips";
            foreach (var (bone, from) in (ReadOnlySpan<(string, string)>)[("Shin" + side, "Thigh" + side), ("Foot" + side, "Shin" + side)])
            {
                var b = bones.First(x => x.Name == bone);
                if (b.Parent != from || b.Offset.X != 0f || b.Offset.Z != 0f || b.Offset.Y >= 0f)
                    return $"'{bone}' hangs straight below '{from}' (in {from}, offset 0 -LENGTH 0)";
            }
        }
        if (bones.First(b => b.Name == "Hips").Parent != null) return "'Hips' hangs from the body itself";
        return null;
    }
}
