using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorvek.Engine.Storage;

namespace Zorvek.Game;

/// <summary>
/// settings.json as read at start-up. Keys the game does not know are kept as they are, so a
/// rewrite (to add generated values) loses nothing. A file that cannot be read as a JSON object
/// is never written over.
/// </summary>
internal sealed class SettingsFile
{
    private static readonly JsonSerializerOptions s_writeOptions = new()
    {
        WriteIndented = true,
        // Keep non-ASCII text and symbols readable for whoever edits the file by hand.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly JsonObject? _root;

    private SettingsFile(string path, JsonObject? root, string? problem)
    {
        Path = path;
        _root = root;
        Problem = problem;
    }

    public string Path { get; }

    /// <summary>Why the file could not be used; null when it is absent or a readable JSON object.</summary>
    public string? Problem { get; }

    public static SettingsFile Read(string path)
    {
        byte[]? bytes;
        try { bytes = AtomicFile.ReadOrNull(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SettingsFile(path, null, $"cannot be read ({e.Message})");
        }
        if (bytes == null || IsBlank(bytes)) return new SettingsFile(path, new JsonObject(), null);
        try
        {
            if (JsonNode.Parse(bytes) is not JsonObject root)
                return new SettingsFile(path, null, "is not a JSON object ({ \"key\": \"value\", … })");
            // Touch every member now: a repeated key only shows when the object is first walked.
            foreach (var _ in root) { }
            return new SettingsFile(path, root, null);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return new SettingsFile(path, null, $"is not valid JSON ({e.Message})");
        }
    }

    /// <summary>The text stored under <paramref name="name"/>: (null, null) when absent or JSON
    /// null, (null, complaint) when it is not a JSON string.</summary>
    public (string? Value, string? Problem) Get(string name)
    {
        if (_root == null || !_root.TryGetPropertyValue(name, out var node) || node == null) return (null, null);
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) return (v.GetValue<string>(), null);
        return (null, $"must be a JSON string, not {node.GetValueKind().ToString().ToLowerInvariant()}");
    }

    /// <summary>Stores the values beside everything already in the file and saves it whole.</summary>
    public void Save(IReadOnlyList<KeyValuePair<string, string>> values)
    {
        if (_root == null) throw new InvalidOperationException($"{Path} {Problem}; it is not written over");
        foreach (var (name, value) in values) _root[name] = value;
        AtomicFile.Write(Path, JsonSerializer.SerializeToUtf8Bytes(_root, s_writeOptions));
    }

    private static bool IsBlank(byte[] bytes)
    {
        foreach (byte b in bytes)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }
}
