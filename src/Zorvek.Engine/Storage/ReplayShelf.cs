using System.Globalization;

namespace Zorvek.Engine.Storage;

/// <summary>
/// The replays kept in <c>&lt;data folder&gt;/replays/</c>: the last <see cref="Keep"/> runs as
/// <c>run-000001.zrp</c>, <c>run-000002.zrp</c>, … (the oldest goes when a new one comes) and the best
/// run as <c>best.zrp</c>. Every file is written whole (<see cref="AtomicFile"/>), so a crash mid-save
/// leaves the earlier file as it was.
/// </summary>
public sealed class ReplayShelf(string dataFolder)
{
    public const string Folder = "replays";
    public const string BestName = "best.zrp";
    public const int Keep = 20;
    private const string RunPrefix = "run-", Extension = ".zrp";

    private readonly DataFolder _folder = new(dataFolder);

    public string Directory => _folder.Resolve(Folder);
    public string BestPath => _folder.Resolve(Path.Combine(Folder, BestName));

    /// <summary>Keeps a run; it becomes the best when <paramref name="score"/> beats what
    /// <paramref name="scoreOf"/> finds in the best file (or there is none, or it cannot be read).
    /// Returns the run's path.</summary>
    /// <exception cref="IOException">The disk refused the save.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public string Save(byte[] replay, float score, Func<byte[], float?> scoreOf)
    {
        var runs = Runs();
        int next = runs.Count == 0 ? 1 : Number(runs[^1]) + 1;
        string path = Path.Combine(Directory, RunPrefix + next.ToString("D6", CultureInfo.InvariantCulture) + Extension);
        AtomicFile.Write(path, replay);
        runs.Add(path);
        for (int i = 0; i < runs.Count - Keep; i++) File.Delete(runs[i]);
        var best = AtomicFile.ReadOrNull(BestPath);
        if (best == null || !(scoreOf(best) is { } bestScore) || score > bestScore) AtomicFile.Write(BestPath, replay);
        return path;
    }

    /// <summary>The kept runs, oldest first.</summary>
    public List<string> Runs()
    {
        var dir = Directory;
        if (!System.IO.Directory.Exists(dir)) return [];
        var runs = new List<string>();
        foreach (var f in System.IO.Directory.GetFiles(dir, RunPrefix + "*" + Extension))
            if (Number(f) > 0) runs.Add(f);
        runs.Sort((a, b) => Number(a).CompareTo(Number(b)));
        return runs;
    }

    public bool HasBest => File.Exists(BestPath);

    /// <summary>The best run's bytes, or null when none is kept.</summary>
    public byte[]? Best() => AtomicFile.ReadOrNull(BestPath);

    /// <summary>The newest run's bytes, or null.</summary>
    public byte[]? Last()
    {
        var runs = Runs();
        return runs.Count == 0 ? null : AtomicFile.ReadOrNull(runs[^1]);
    }

    private static int Number(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        return name.StartsWith(RunPrefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(RunPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }
}
