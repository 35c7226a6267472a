using Zorvek.Engine;
using Zorvek.Engine.Storage;

namespace Zorvek.Game;

/// <summary>
/// The player record's file, "gdata/zorvek.dat" in the data folder. Saves are atomic (temporary
/// file, flush, rename), so a crash or a full disk mid-save leaves the previous record whole. A file
/// that cannot be read is moved aside under a timestamped name rather than lost or trusted.
/// </summary>
public sealed class GameDataFile
{
    public const string RelativePath = "gdata/zorvek.dat";

    private readonly EngineLog _log;
    private readonly DataFolder _folder;

    public GameDataFile(string dataFolder, EngineLog log)
    {
        _log = log;
        _folder = new DataFolder(dataFolder);
        Path = _folder.Resolve(RelativePath);
    }

    public string Path { get; }
    public bool Exists => _folder.Exists(RelativePath);
    /// <summary>Whole-record writes that reached the disk since this file object was made.</summary>
    public int WritesCompleted { get; private set; }
    /// <summary>Why the last write failed; null once a write has reached the disk.</summary>
    public Exception? LastWriteError { get; private set; }
    /// <summary>A record was found unreadable; <see cref="SetAsidePath"/> is where it was moved
    /// (null when it could not be moved).</summary>
    public bool FoundUnreadable { get; private set; }
    public string? SetAsidePath { get; private set; }

    /// <summary>Writes the whole record; a failure is logged and the record in memory keeps every
    /// change, so the next successful save writes it.</summary>
    public bool Write(GameData data)
    {
        try
        {
            AtomicFile.Write(Path, GameDataCodec.Encode(data));
            WritesCompleted++;
            LastWriteError = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Saving the player record to {Path} failed: {e.Message}");
            LastWriteError = e;
            return false;
        }
    }

    /// <summary>Reads the record. A file that is there but unreadable (truncated, damaged, another
    /// program's) is moved aside with a log line and null comes back, so the caller starts afresh.</summary>
    public GameData? Read()
    {
        byte[]? bytes;
        try { bytes = AtomicFile.ReadOrNull(Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Reading the player record {Path} failed: {e.Message}");
            return SetAside("it could not be read");
        }
        if (bytes == null) return null;
        var data = GameDataCodec.Decode(bytes, out var error);
        return data ?? SetAside(error ?? "unknown");
    }

    private GameData? SetAside(string why)
    {
        FoundUnreadable = true;
        try
        {
            var aside = AtomicFile.MoveAside(Path);
            SetAsidePath = aside;
            _log.Error($"The player record {Path} is unreadable ({why}); it was moved to {aside} and the game starts with a new record.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The player record {Path} is unreadable ({why}) and could not be moved aside ({e.Message}); the game starts with a new record.");
        }
        return null;
    }
}
