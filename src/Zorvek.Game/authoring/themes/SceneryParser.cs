/*
 * Turns the text of a scenery file into a SceneryDefinition, which SceneryBuilder takes to make
 * materials and objects. Parse walks the lines once, closing the piece in progress at each section
 * header; it sends material lines to ReadMaterial and shape lines to ReadCall, which gets its
 * values through Read. What carries over between lines lives in Parse's locals: the piece being
 * filled, the stack of open groups and the material names used. Those names are checked after the
 * last line, so materials may be listed below the pieces that use them. The first mistake throws,
 * so no partial definition is returned.
 */
using System.Globalization;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes;

/// <summary>A material of a theme's scenery list: its colour, its glow, lit by the sun or not.</summary>
public sealed record SceneryMaterial(string Name, Color Colour, Color Emission, bool Unlit, ThemeFileLine Line);

/// <summary>A scenery piece as written: its name, how long it is along the track, and its lines.</summary>
public sealed record SceneryPieceDefinition(string Name, float Length, ThemeFileLine Line, IReadOnlyList<SceneryCall> Calls);

/// <summary>A theme's scenery file: its materials, what stands behind the whole run, and its pieces.</summary>
public sealed record SceneryDefinition(
    string File, IReadOnlyList<SceneryMaterial> Materials, IReadOnlyList<SceneryCall> Backdrop, IReadOnlyList<SceneryPieceDefinition> Pieces)
{
    /// <summary>
    /// Matches the exact name, case included, and gives null when there is none. Parse refuses
    /// repeated names, so a parsed definition has at most one match.
    /// </summary>
    public SceneryPieceDefinition? Piece(string name) => Pieces.FirstOrDefault(p => p.Name == name);
}

/// <summary>
/// Reads a scenery file (content/README.md, "Themes"): a <c>[materials]</c> list, an optional
/// <c>[backdrop]</c>, and <c>[piece NAME]</c> sections of one shape a line. Every shape, option and
/// material name is checked and every value held to its range; a mistake is a
/// <see cref="FormatException"/> naming the file and the line.
/// </summary>
public static class SceneryParser
{
    public const float MaxPieceLength = 100f;

    public static SceneryDefinition Parse(string file, string text)
    {
        var materials = new List<SceneryMaterial>();
        var backdrop = new List<SceneryCall>();
        var pieces = new List<SceneryPieceDefinition>();
        // Keeps the line and a description with each name, so the check at the end can still
        // report the place where the name was written.
        var materialUses = new List<(ThemeFileLine Line, string Name, string What)>();

        ThemeFileLine? pieceLine = null;
        string? pieceName = null;
        float? length = null;
        List<SceneryCall>? calls = null;
        var groups = new Stack<SceneryCall>();

        // Runs at each header and once more after the last line. Open groups are checked first,
        // because a group may not run on into the next section. Clearing pieceLine stops a piece
        // from being added twice when, say, [materials] follows it.
        void EndPiece()
        {
            if (groups.Count > 0) throw groups.Peek().Line.Error($"group '{groups.Peek().Values["name"]}' has no 'end'");
            if (pieceLine == null) return;
            if (length == null) throw pieceLine.Error($"piece '{pieceName}' has no 'length = …'");
            if (calls!.Count == 0) throw pieceLine.Error($"piece '{pieceName}' has no lines");
            pieces.Add(new SceneryPieceDefinition(pieceName!, length.Value, pieceLine, calls));
            pieceLine = null;
        }

        foreach (var line in ThemeFileLines.Read(file, text))
        {
            // A line with no text is a section header. A repeated [materials] or [backdrop] header
            // simply goes on adding to the same list.
            if (line.Text.Length == 0)
            {
                EndPiece();
                calls = null;
                if (line.Section == "materials" || line.Section == "backdrop") continue;
                if (!line.Section.StartsWith("piece ", StringComparison.Ordinal))
                    throw line.Error($"'[{line.Section}]' is not a section of a scenery file ([materials], [backdrop], [piece NAME])");
                pieceName = line.Section["piece ".Length..].Trim();
                if (pieceName.Contains(' ', StringComparison.Ordinal)) throw line.Error($"a piece's name is one word, not '{pieceName}'");
                // EndPiece has already stored the piece before this one, so the comparison covers
                // it too.
                if (pieces.Any(p => p.Name == pieceName)) throw line.Error($"piece '{pieceName}' is given twice");
                (pieceLine, length, calls) = (line, null, []);
                continue;
            }
            switch (line.Section)
            {
                case "materials":
                    var material = ReadMaterial(line);
                    if (materials.Any(m => m.Name == material.Name)) throw line.Error($"material '{material.Name}' is given twice");
                    materials.Add(material);
                    break;
                case "backdrop":
                    backdrop.Add(ReadCall(line, materialUses));
                    break;
                case "":
                    throw line.Error("a line before any section ([materials], [backdrop] or [piece NAME])");
                default:
                    // The length may stand on any line of its piece, before or after the shapes,
                    // since only EndPiece demands it.
                    if (ThemeFileLines.Setting(line) is { } setting)
                    {
                        if (setting.Key != "length") throw line.Error($"'{setting.Key}' is not a setting of a piece (only 'length')");
                        if (length != null) throw line.Error("'length' is given twice");
                        length = ThemeFileLines.Number(line, "length", setting.Value, 1f, MaxPieceLength);
                        break;
                    }
                    if (line.Words is ["end"])
                    {
                        if (groups.Count == 0) throw line.Error("'end' with no group open");
                        groups.Pop();
                        break;
                    }
                    // The call joins the innermost open group, or the piece itself, before it is
                    // pushed as a group. So a group lands in its parent's list, and the lines
                    // after it land in its own Children until its 'end' pops it.
                    var call = ReadCall(line, materialUses);
                    (groups.Count > 0 ? groups.Peek().Children : calls!).Add(call);
                    if (call.Shape == SceneryShapeCatalog.Group) groups.Push(call);
                    break;
            }
        }
        // No header follows the last piece, so it has to be closed here or it would be lost.
        EndPiece();

        var known = materials.Select(m => m.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var (line, name, what) in materialUses)
            if (!known.Contains(name)) throw line.Error($"{what} names the material '{name}', which [materials] does not list");
        return new SceneryDefinition(file, materials, backdrop, pieces);
    }

    /// <summary><c>NAME = COLOUR [unlit] [glow COLOUR | glow STRENGTH]</c>.</summary>
    private static SceneryMaterial ReadMaterial(ThemeFileLine line)
    {
        var setting = ThemeFileLines.Setting(line) ?? throw line.Error("a material is 'name = colour', optionally followed by 'unlit' and 'glow …'");
        var words = setting.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The colour: one word (#RRGGBB, white) or up to four numbers, then perhaps 'alpha A'.
        int end = 0;
        // Counts the words that make up the colour: '0.8 0.7 0.5 unlit' stops at 'unlit' with end
        // = 3. Invariant culture keeps the decimal point the same on every machine.
        if (words.Length > 0 && (words[0].StartsWith('#') || words[0] == "white")) end = 1;
        else while (end < Math.Min(4, words.Length) && float.TryParse(words[end], CultureInfo.InvariantCulture, out _)) end++;
        // Takes 'alpha' only when a word follows it, so '#D8BD88 alpha 0.5 unlit' moves end from 1
        // to 3 and leaves 'unlit' for the loop below.
        if (end < words.Length - 1 && words[end] == "alpha") end += 2;
        var colour = ThemeFileLines.Colour(line, $"material '{setting.Key}'", string.Join(' ', words[..end]));
        bool unlit = false;
        var emission = Color.Black;
        for (int i = end; i < words.Length; i++)
        {
            if (words[i] == "unlit") { unlit = true; continue; }
            if (words[i] != "glow" || i + 1 >= words.Length)
                throw line.Error($"material '{setting.Key}': '{words[i]}' is not 'unlit' or 'glow COLOUR' / 'glow STRENGTH'");
            var glow = words[++i];
            // A strength scales the material's own colour: 0.4 red with 'glow 2' emits 0.8 red. If
            // 'glow' is written twice, the later one wins.
            emission = glow.StartsWith('#')
                ? ThemeFileLines.Colour(line, $"material '{setting.Key}'s glow", glow)
                : colour * ThemeFileLines.Number(line, $"material '{setting.Key}'s glow", glow, 0f, 4f);
        }
        return new SceneryMaterial(setting.Key, colour, emission, unlit, line);
    }

    private static SceneryCall ReadCall(ThemeFileLine line, List<(ThemeFileLine, string, string)> materialUses)
    {
        var words = line.Words;
        var shape = SceneryShapeCatalog.Find(words[0])
            ?? throw line.Error($"'{words[0]}' is not a scenery shape (content/README.md lists them)");
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        // The words before the first option name are counted as the shape's positional values. A
        // value spelled like one of the shape's options therefore ends the count early and is
        // refused.
        int i = 1;
        int given = 0;
        while (i + given < words.Length && !shape.Options.Any(o => o.Name == words[i + given])) given++;
        // Tells a misspelt option from a surplus number. For a shape with two values, '1 2 tunr
        // 90' counts four and blames 'tunr', while '1 2 3' falls through to the count error below.
        if (given > shape.Parameters.Length && !float.TryParse(words[1 + shape.Parameters.Length], CultureInfo.InvariantCulture, out _))
            throw line.Error($"'{words[1 + shape.Parameters.Length]}' is not an option of {shape.Name}" + OptionList(shape));
        if (given != shape.Parameters.Length)
            throw line.Error($"{shape.Name} takes {shape.Parameters.Length} values ({shape.Usage}), not {given}");
        // The count now equals the number of parameters, so words[i++] cannot run past the end.
        foreach (var p in shape.Parameters) values[p.Name] = Read(line, shape, p, words[i++], materialUses);
        while (i < words.Length)
        {
            var option = shape.Options.FirstOrDefault(o => o.Name == words[i])
                ?? throw line.Error($"'{words[i]}' is not an option of {shape.Name}" + OptionList(shape));
            // Parameters and options share one dictionary, so a key already present means a
            // repeat. Options left out get no entry, and a flag is stored as true only when
            // written.
            if (values.ContainsKey(option.Name)) throw line.Error($"{shape.Name}: '{option.Name}' is given twice");
            i++;
            if (option.Kind == ShapeValueKind.Flag) { values[option.Name] = true; continue; }
            if (i >= words.Length) throw line.Error($"{shape.Name}: '{option.Name}' wants a value after it");
            values[option.Name] = Read(line, shape, option, words[i++], materialUses);
        }
        // Materials the shape lists for itself are recorded too, although the line does not name
        // them, so a file that lacks one fails here and not during the build.
        foreach (var used in shape.Materials) materialUses.Add((line, used, shape.Name));
        return new SceneryCall(line, shape, values);
    }

    private static string OptionList(SceneryShape shape) =>
        shape.Options.Length == 0 ? " (it takes none)" : $" ({string.Join(", ", shape.Options.Select(o => o.Name))})";

    /// <summary>
    /// Converts one word by the kind its shape declares, with Min and Max as the limits for numbers
    /// and counts. A material stays a name, which SceneryBuilder.Material looks up later.
    /// </summary>
    private static object Read(ThemeFileLine line, SceneryShape shape, ShapeValue value, string word, List<(ThemeFileLine, string, string)> materialUses)
    {
        string what = $"{shape.Name}'s {value.Name}";
        switch (value.Kind)
        {
            case ShapeValueKind.Number: return ThemeFileLines.Number(line, what, word, value.Min, value.Max);
            case ShapeValueKind.Count: return ThemeFileLines.Count(line, what, word, (int)value.Min, (int)value.Max);
            case ShapeValueKind.Colour: return ThemeFileLines.Colour(line, what, word);
            case ShapeValueKind.Material:
                materialUses.Add((line, word, what));
                return word;
            default: return word;
        }
    }
}
