/*
 * Turns the text of one track segment into a ChunkLayout: 'key: value' header lines, then a grid
 * with one character to a world unit. Parse reads the header first, because a digit in the grid
 * means nothing without its enemy line, then walks the cells once to collect points and block
 * cells, and checks header and grid against each other before building the result. Rectangles goes
 * over the same grid again to join block and fall cells into boxes. The first mistake found ends
 * the reading, and no state is kept between calls.
 */
using System.Globalization;
using System.Numerics;

namespace Zorvek.Game.Authoring.Track;

/// <summary>Reads a segment file (content/chunks/README.md). A mistake is a <see cref="FormatException"/>
/// naming the file, the line and what is wrong.</summary>
public static class ChunkLayoutParser
{
    public static ChunkLayout Parse(string source, string text)
    {
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var header = new Dictionary<string, (string Value, int Line)>(StringComparer.Ordinal);
        int i = 0;
        // The header runs until the first non-blank line that is no known key, and that line is
        // the grid's top row. Comments are skipped only before the first key: after it, a row such
        // as '# #' is two blocks with a gap and must reach the grid.
        for (; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#') && header.Count == 0 && IsComment(line)) continue;
            int colon = line.IndexOf(':');
            if (colon <= 0 || !IsHeaderKey(line[..colon])) break;
            var key = line[..colon].Trim();
            if (!header.TryAdd(key, (line[(colon + 1)..].Trim(), i + 1))) throw Error(source, i + 1, $"'{key}:' is given twice");
        }
        // Grid rows: up to the last non-blank line.
        int last = lines.Length - 1;
        while (last >= i && lines[last].Trim().Length == 0) last--;
        if (last < i) throw Error(source, i + 1, "the segment has no grid");
        // Trailing blank lines are left out of the count because the bottom row sits at the floor
        // height, and one more row below would lift everything by a unit.
        int firstRow = i, rows = last - firstRow + 1;

        if (!header.TryGetValue("name", out var name) || name.Value.Length == 0) throw Error(source, 1, "missing 'name:'");
        float floor = -2f;
        if (header.TryGetValue("floor", out var f) && !float.TryParse(f.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out floor))
            throw Error(source, f.Line, $"'floor:' wants a number, not '{f.Value}'");

        var enemyHeaders = new Dictionary<int, (float Chance, EnemyManager.EnemyType[] Kinds, int Line)>();
        foreach (var (key, (value, line)) in header)
            if (key.Length == 1 && char.IsAsciiDigit(key[0]) && key[0] != '0') enemyHeaders[key[0] - '0'] = ParseEnemy(source, line, value);

        // Trailing spaces don't count towards the width, and shorter rows are padded with spaces,
        // so the grid can be read at any row and column without a length check.
        int width = 0;
        for (int r = 0; r < rows; r++) width = Math.Max(width, lines[firstRow + r].TrimEnd().Length);
        var grid = new char[rows, width];
        for (int r = 0; r < rows; r++)
        {
            var line = lines[firstRow + r].TrimEnd();
            for (int c = 0; c < width; c++) grid[r, c] = c < line.Length ? line[c] : ' ';
        }
        // Text runs downward and y upward, so the last row is the lowest: with 5 rows and a floor
        // of -2, row 4 lies at -2 and row 0 at 2.
        float RowY(int r) => floor + (rows - 1 - r);
        int LineOf(int r) => firstRow + r + 1;

        var coins = new List<Vector2>();
        var powerUps = new List<Vector2>();
        var enemies = new List<EnemyPoint>();
        var prompts = new List<TrainingPrompt>();
        var cells = new List<(int, int)>();
        Vector2? end = null, trainingStart = null, trainingEnd = null;
        float? adsIn = null, adsOut = null;
        var seenEnemies = new HashSet<int>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < width; c++)
            {
                char ch = grid[r, c];
                float y = RowY(r);
                var centre = new Vector2(c + 0.5f, y + 0.5f);
                switch (ch)
                {
                    case ' ' or '.' or 'F': break;
                    // Floor is needed because a plain cast would round a negative height towards
                    // zero; Rectangles rounds the same way, so cells and boxes agree.
                    case '#': cells.Add((c, (int)MathF.Floor(y))); break;
                    case 'o': coins.Add(centre); break;
                    case 'p': powerUps.Add(centre); break;
                    case '>':
                        if (end != null) throw Error(source, LineOf(r), "a second end '>'");
                        end = new Vector2(c, y);
                        break;
                    case 'A':
                        // The same column may hold several 'A's, one above another, since only x
                        // is kept; a different column is a mistake. 'X' follows the same rule.
                        if (adsIn != null && adsIn != c) throw Error(source, LineOf(r), "a second advertisement entry 'A'");
                        adsIn = c;
                        break;
                    case 'X':
                        if (adsOut != null && adsOut != c) throw Error(source, LineOf(r), "a second advertisement exit 'X'");
                        adsOut = c;
                        break;
                    case '[': trainingStart = new Vector2(c + 0.5f, y); break;
                    case ']': trainingEnd = new Vector2(c + 0.5f, y); break;
                    case 'u': prompts.Add(new TrainingPrompt(new Vector2(c + 0.5f, y), RunnerHandler.InputType.up)); break;
                    case 'r': prompts.Add(new TrainingPrompt(new Vector2(c + 0.5f, y), RunnerHandler.InputType.right)); break;
                    case 'd': prompts.Add(new TrainingPrompt(new Vector2(c + 0.5f, y), RunnerHandler.InputType.down)); break;
                    case >= '1' and <= '9':
                    {
                        int id = ch - '0';
                        if (!enemyHeaders.TryGetValue(id, out var e)) throw Error(source, LineOf(r), $"enemy point '{ch}' has no '{ch}:' line in the header");
                        // A digit ties one header line to one cell, so a second cell with it is
                        // refused here, and a line whose digit is never drawn is refused after the
                        // scan.
                        if (!seenEnemies.Add(id)) throw Error(source, LineOf(r), $"enemy point '{ch}' appears twice");
                        enemies.Add(new EnemyPoint(id, new Vector2(c + 0.5f, y), e.Chance, e.Kinds));
                        break;
                    }
                    default: throw Error(source, LineOf(r), $"'{ch}' at column {c + 1} is not a grid character (see the legend)");
                }
            }
        foreach (var (id, e) in enemyHeaders)
            if (!seenEnemies.Contains(id)) throw Error(source, e.Line, $"enemy point '{id}' is described but not in the grid");
        if (end == null) throw Error(source, firstRow + 1, "the segment has no end '>'");
        if ((adsIn == null) != (adsOut == null)) throw Error(source, firstRow + 1, "an advertisement stretch needs both 'A' and 'X'");
        // The two are set or unset together by now, so adsOut has a value whenever adsIn does. The
        // exit must lie at least one column further on.
        if (adsIn != null && adsOut <= adsIn) throw Error(source, firstRow + 1, "the advertisement exit 'X' must come after the entry 'A'");
        int trainingId = -1;
        if (header.TryGetValue("]", out var t))
        {
            var parts = t.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // NumberStyles.None admits digits alone, so a sign is refused and only the upper limit
            // needs a test: 'id 2' passes, 'id -1' and 'id 4' don't.
            if (parts.Length != 2 || parts[0] != "id" || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out trainingId) || trainingId > 3)
                throw Error(source, t.Line, $"']:' wants 'id N' with N from 0 to 3, not '{t.Value}'");
            if (trainingEnd == null) throw Error(source, t.Line, "']:' is given but the grid has no ']'");
        }
        else if (trainingEnd != null) throw Error(source, firstRow + 1, "a training end ']' needs an ']: id N' line");

        return new ChunkLayout
        {
            Name = name.Value,
            Source = source,
            End = end.Value,
            Blocks = Rectangles(grid, '#', RowY),
            Coins = coins,
            PowerUpPoints = powerUps,
            Enemies = enemies,
            FallZones = Rectangles(grid, 'F', RowY),
            AdsEntryX = adsIn,
            AdsExitX = adsOut,
            Billboard = header.TryGetValue("ads", out var ads) && ads.Value == "billboard",
            TrainingStart = trainingStart,
            TrainingEnd = trainingEnd,
            TrainingId = trainingId,
            TrainingPrompts = prompts,
            Cells = cells,
        };
    }

    // Each row's runs of the character, merged downward while the rows below repeat them exactly.
    private static List<CellRect> Rectangles(char[,] grid, char mark, Func<int, float> rowY)
    {
        // The scan starts at the top left, so the first unused marked cell is the left end of a
        // run and the top row of its box. Each marked cell ends up in exactly one rectangle.
        int rows = grid.GetLength(0), width = grid.GetLength(1);
        var used = new bool[rows, width];
        var result = new List<CellRect>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < width; c++)
            {
                if (grid[r, c] != mark || used[r, c]) continue;
                int c2 = c;
                while (c2 + 1 < width && grid[r, c2 + 1] == mark && !used[r, c2 + 1]) c2++;
                int r2 = r;
                while (r2 + 1 < rows && RowRepeats(grid, used, r2 + 1, c, c2, mark, width)) r2++;
                for (int rr = r; rr <= r2; rr++)
                    for (int cc = c; cc <= c2; cc++) used[rr, cc] = true;
                // Y comes from the lowest row, as a CellRect is placed by its lower-left corner:
                // rows 1 and 2 of a 3-row grid with a floor of -2 give Y -2 and height 2.
                result.Add(new CellRect(c, (int)MathF.Floor(rowY(r2)), c2 - c + 1, r2 - r + 1));
            }
        return result;
    }

    private static bool RowRepeats(char[,] grid, bool[,] used, int r, int c, int c2, char mark, int width)
    {
        for (int cc = c; cc <= c2; cc++) if (grid[r, cc] != mark || used[r, cc]) return false;
        // The run must not continue further on either side in this row, or the block would be cut oddly.
        if (c > 0 && grid[r, c - 1] == mark && !used[r, c - 1]) return false;
        // Below '##' a row '###' is no repeat, so the two become a 2-wide and a 3-wide box, each
        // one cell high, and not a 2 by 2 with a single cell left beside it.
        if (c2 + 1 < width && grid[r, c2 + 1] == mark && !used[r, c2 + 1]) return false;
        return true;
    }

    private static (float, EnemyManager.EnemyType[], int) ParseEnemy(string source, int line, string value)
    {
        // "chance 0.7, kinds bat batty"
        var parts = value.Split(',', StringSplitOptions.TrimEntries);
        // A decimal written '0,7' gives three parts and is refused. 'kinds' is matched without a
        // space after it because trimming removes that space when no names follow, which gives an
        // empty list.
        if (parts.Length != 2 || !parts[0].StartsWith("chance ", StringComparison.Ordinal) || !parts[1].StartsWith("kinds", StringComparison.Ordinal))
            throw Error(source, line, $"an enemy point wants 'chance P, kinds k1 k2 …', not '{value}'");
        if (!float.TryParse(parts[0]["chance ".Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out var chance) || chance < 0 || chance > 1)
            throw Error(source, line, $"the chance must be a number from 0 to 1, not '{parts[0]["chance ".Length..]}'");
        var names = parts[1]["kinds".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var table = Enemies.EnemyKinds.Game;
        var kinds = new EnemyManager.EnemyType[names.Length];
        for (int k = 0; k < names.Length; k++)
            kinds[k] = (table.Named(names[k]) ?? throw Error(source, line, $"'{names[k]}' is not an enemy kind ({table.Names})")).Type;
        return (chance, kinds, line);
    }

    /// <summary>
    /// Decides where the header stops, so a new key must be added here or its line is taken as the
    /// first grid row. '0' is not accepted, matching the digits 1 to 9 that the grid knows.
    /// </summary>
    private static bool IsHeaderKey(string key)
    {
        key = key.Trim();
        return key is "name" or "floor" or "ads" or "]" || key.Length == 1 && key[0] is >= '1' and <= '9';
    }

    private static bool IsComment(string line) => line.TrimStart().StartsWith("# ", StringComparison.Ordinal);

    private static FormatException Error(string source, int line, string what) => new($"{source}:{line}: {what}");
}
