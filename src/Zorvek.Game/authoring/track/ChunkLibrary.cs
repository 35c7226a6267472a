/*
 * Builds the ordered lists of track segments from an index and the segment files it names. Load
 * reads the index first, distances and opening list at the top and then one bracketed section of
 * names per band, checks that nothing is missing or out of order, and only then has
 * ChunkLayoutParser read the segments. Pool is the bands joined end to end, and the index
 * properties are the borders between them. Game runs Load over the content folder through
 * ReadGameFile, while a caller with another source passes its own delegate.
 */
using System.Globalization;

namespace Zorvek.Game.Authoring.Track;

/// <summary>The track's segments as the index orders them: the opening list and the pool, easy to
/// expert, with the pool index where each band starts and the distance from which it is drawn.</summary>
public sealed class ChunkLibrary
{
    public required IReadOnlyList<ChunkLayout> Opening { get; init; }
    public required IReadOnlyList<ChunkLayout> Pool { get; init; }
    /// <summary>
    /// Easy fills Pool from 0 up to but not including this index; each later band runs to the next
    /// border, and expert to the end of the list.
    /// </summary>
    public required int MediumIndex { get; init; }
    public required int HardIndex { get; init; }
    public required int ExpertIndex { get; init; }
    public required float MediumDistance { get; init; }
    public required float HardDistance { get; init; }
    public required float ExpertDistance { get; init; }
    public required float AfterExpertDistance { get; init; }

    /// <summary>
    /// Loading waits for the first use of Game. A failed load is remembered: Lazy throws the same
    /// exception on later reads and doesn't try again.
    /// </summary>
    private static readonly Lazy<ChunkLibrary> s_game = new(() => Load(ReadGameFile));

    /// <summary>The game's own library, read once from the content folder (<see cref="GameContent"/>).</summary>
    public static ChunkLibrary Game => s_game.Value;

    /// <summary>
    /// The order matters to Load, which takes the starts of medium, hard and expert from positions
    /// 1, 2 and 3. The same words serve as section names and distance keys.
    /// </summary>
    public static readonly string[] Bands = ["easy", "medium", "hard", "expert"];

    /// <summary>Reads the index and every segment it names through <paramref name="read"/> (file name → text).</summary>
    public static ChunkLibrary Load(Func<string, string> read)
    {
        const string indexName = "index.txt";
        var lines = read(indexName).Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var thresholds = new Dictionary<string, float>(StringComparer.Ordinal);
        var opening = new List<string>();
        var bands = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        List<string>? section = null;
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                var band = line[1..^1];
                if (Array.IndexOf(Bands, band) < 0) throw new FormatException($"{indexName}:{n + 1}: '[{band}]' is not a band ({string.Join(", ", Bands)})");
                if (bands.ContainsKey(band)) throw new FormatException($"{indexName}:{n + 1}: '[{band}]' is given twice");
                bands[band] = section = [];
                continue;
            }
            // Once a section has opened, any line that isn't blank, a comment or a new section is
            // a segment name, even with a colon in it, so distances and the opening list must
            // stand above the first section.
            if (section != null) { section.Add(line); continue; }
            int colon = line.IndexOf(':');
            if (colon < 0) throw new FormatException($"{indexName}:{n + 1}: expected 'key: value', not '{line}'");
            string key = line[..colon].Trim(), value = line[(colon + 1)..].Trim();
            if (key == "opening") opening.AddRange(value.Split(' ', StringSplitOptions.RemoveEmptyEntries));
            else if (Array.IndexOf(Bands, key) >= 0 || key == "after-expert")
            {
                // The unit is optional but needs its space: '250 m' and '250' both give 250, while
                // '250m' is refused.
                var number = value.EndsWith(" m", StringComparison.Ordinal) ? value[..^2] : value;
                if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var metres) || metres < 0)
                    throw new FormatException($"{indexName}:{n + 1}: '{key}:' wants a distance in metres, not '{value}'");
                thresholds[key] = metres;
            }
            else throw new FormatException($"{indexName}:{n + 1}: unknown key '{key}'");
        }
        foreach (var band in Bands)
            if (!bands.ContainsKey(band)) throw new FormatException($"{indexName}: the '[{band}]' section is missing");
        foreach (var key in (string[])[.. Bands, "after-expert"])
            if (!thresholds.ContainsKey(key)) throw new FormatException($"{indexName}: the '{key}:' distance is missing");
        // Easy has no distance property of its own, so its start is held to zero here.
        if (thresholds["easy"] != 0) throw new FormatException($"{indexName}: the easy band starts at 0 m");
        if (!(thresholds["medium"] < thresholds["hard"] && thresholds["hard"] < thresholds["expert"] && thresholds["expert"] < thresholds["after-expert"]))
            throw new FormatException($"{indexName}: the distances must rise: medium < hard < expert < after-expert");

        // Shared by pool and opening, so a segment named in both is read once and both lists hold
        // the same ChunkLayout object.
        var cache = new Dictionary<string, ChunkLayout>(StringComparer.Ordinal);
        ChunkLayout Segment(string name)
        {
            if (!cache.TryGetValue(name, out var layout))
            {
                var file = name + ".chunk";
                layout = ChunkLayoutParser.Parse(file, read(file));
                if (layout.Name != name) throw new FormatException($"{file}: its name is '{layout.Name}', not '{name}'");
                cache[name] = layout;
            }
            return layout;
        }
        var pool = new List<ChunkLayout>();
        var inPool = new HashSet<string>(StringComparer.Ordinal);
        int[] starts = new int[Bands.Length];
        for (int b = 0; b < Bands.Length; b++)
        {
            // Taken before the band's own names are added: bands of 5, 0, 3 and 4 segments start
            // at 0, 5, 5 and 8.
            starts[b] = pool.Count;
            foreach (var name in bands[Bands[b]])
            {
                // Only the pool refuses repeats; the opening list may name a segment more than
                // once or share one with the pool.
                if (!inPool.Add(name)) throw new FormatException($"{indexName}: '{name}' is in the pool twice");
                pool.Add(Segment(name));
            }
        }
        return new ChunkLibrary
        {
            Opening = opening.ConvertAll(Segment),
            Pool = pool,
            MediumIndex = starts[1],
            HardIndex = starts[2],
            ExpertIndex = starts[3],
            MediumDistance = thresholds["medium"],
            HardDistance = thresholds["hard"],
            ExpertDistance = thresholds["expert"],
            AfterExpertDistance = thresholds["after-expert"],
        };
    }

    /// <summary>One of the game's own segment files (or its index), from the content folder.</summary>
    public static string ReadGameFile(string file) => GameContent.Read(Folder, file);

    /// <summary>The segment files in the content folder, by name.</summary>
    public static IReadOnlyList<string> SegmentFiles() => GameContent.Names(Folder, ".chunk");

    private const string Folder = "chunks";
}
