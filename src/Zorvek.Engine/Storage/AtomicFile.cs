namespace Zorvek.Engine.Storage;

/// <summary>
/// Whole-file saves that never leave a half-written file behind: the bytes go to a temporary file
/// beside the target, are flushed to the disk, and the temporary file is then renamed over the
/// target in one step. A crash or a full disk before the rename leaves the previous file as it was.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary file a save writes first.</summary>
    public const string TempSuffix = ".saving";

    public static void Write(string path, ReadOnlySpan<byte> data) => Commit(WriteTemp(path, data), path);

    /// <summary>First half of a save: writes and flushes the temporary file, returns its path.</summary>
    public static string WriteTemp(string path, ReadOnlySpan<byte> data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = path + TempSuffix;
        try
        {
            using var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);
            stream.Write(data);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        return temp;
    }

    /// <summary>Second half of a save: puts the flushed temporary file in the target's place.</summary>
    public static void Commit(string tempPath, string path) => File.Move(tempPath, path, overwrite: true);

    /// <summary>Reads the whole file; null when it does not exist. A temporary file left by an
    /// interrupted save is removed, since the target still holds the last complete save.</summary>
    public static byte[]? ReadOrNull(string path)
    {
        TryDelete(path + TempSuffix);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>Moves an unreadable file out of the way under a timestamped name and returns that
    /// name, so the game can start afresh without losing what was there.</summary>
    public static string MoveAside(string path) => MoveAside(path, DateTime.Now);

    /// <summary>Same as <see cref="MoveAside(string)"/>, stamped with <paramref name="now"/>.</summary>
    public static string MoveAside(string path, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{path}.unreadable-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.unreadable-{stamp}-{n}";
        File.Move(path, aside);
        return aside;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
