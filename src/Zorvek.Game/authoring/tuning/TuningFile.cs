using System.Globalization;
using System.Numerics;

namespace Zorvek.Game.Authoring.Tuning;

/// <summary>
/// One tuning file (content/README.md, "Tuning"): <c>[section]</c> headings, <c>key = value</c> lines
/// and, in table sections, rows of values split by spaces; <c>#</c> starts a comment. The records read
/// it through <see cref="Section"/>, asking for each key with its range; <see cref="EnsureAllRead"/>
/// then refuses anything that no one asked for, so a misspelt key is an error, never ignored. Every
/// mistake is a <see cref="FormatException"/> naming the file, the line and what is wrong.
/// </summary>
public sealed class TuningFile
{
    /// <summary>
    /// In file order, so EnsureAllRead reports the first unknown section from the top.
    /// </summary>
    private readonly List<TuningSection> _sections = [];

    private TuningFile(string source) => Source = source;

    /// <summary>The file's name, as mistakes quote it.</summary>
    public string Source { get; }

    public static TuningFile Parse(string source, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var file = new TuningFile(source);
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        TuningSection? section = null;
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNumber = i + 1;
            // The comment goes before the line is looked at, so '#' cannot be part of a value.
            // Emptied lines are skipped but still counted, which keeps line numbers true.
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0) continue;
            if (line.StartsWith('['))
            {
                // Fewer than three characters leaves no room for a name: "[]" is refused here.
                if (!line.EndsWith(']') || line.Length < 3) throw file.Error(lineNumber, $"a section heading is '[name]', not '{line}'");
                var name = line[1..^1].Trim();
                if (file.Find(name) is { } earlier) throw file.Error(lineNumber, $"'[{name}]' is given twice (first on line {earlier.Line})");
                section = new TuningSection(file, name, lineNumber);
                file._sections.Add(section);
                continue;
            }
            if (section == null) throw file.Error(lineNumber, $"'{line}' comes before any '[section]'");
            // The first '=' splits the line, so a value may contain more of them. A line without
            // one is a table row, split at white space.
            int equals = line.IndexOf('=');
            if (equals >= 0)
            {
                var key = line[..equals].Trim();
                if (key.Length == 0) throw file.Error(lineNumber, $"'{line}' has no key before '='");
                section.AddEntry(key, line[(equals + 1)..].Trim(), lineNumber);
            }
            else section.AddRow(line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries), lineNumber);
        }
        return file;
    }

    /// <summary>The section called <paramref name="name"/>; a missing one is a mistake.</summary>
    public TuningSection Section(string name) =>
        (Find(name) ?? throw new FormatException($"{Source}: the '[{name}]' section is missing")).MarkAsked();

    /// <summary>Refuses every section, key and row that the reader did not ask for.</summary>
    public void EnsureAllRead()
    {
        foreach (var section in _sections)
        {
            // Checked before the section's keys, so a misspelt heading is reported as such and not
            // as a list of unknown keys.
            if (!section.Asked) throw Error(section.Line, $"unknown section '[{section.Name}]'");
            section.EnsureAllRead();
        }
    }

    internal FormatException Error(int line, string message) => new($"{Source}:{line}: {message}");

    /// <summary>
    /// Returns null when nothing matches, since the callers differ: Parse wants no match for a new
    /// heading, Section treats it as a mistake. Names are compared with case.
    /// </summary>
    private TuningSection? Find(string name)
    {
        foreach (var s in _sections)
            if (s.Name == name) return s;
        return null;
    }

    private static string StripComment(string line)
    {
        int hash = line.IndexOf('#');
        return hash < 0 ? line : line[..hash];
    }
}

/// <summary>A section of a tuning file: its keys, or its table rows.</summary>
public sealed class TuningSection
{
    private readonly TuningFile _file;
    /// <summary>
    /// Parse may fill both this and _rows. Which of the two the section should hold is settled when
    /// it is read, by Rows or by EnsureAllRead.
    /// </summary>
    private readonly List<(string Key, string Value, int Line)> _entries = [];
    private readonly List<TuningRow> _rows = [];
    /// <summary>
    /// Keys that a reader asked for. EnsureAllRead refuses entries whose key is not in it.
    /// </summary>
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);
    private bool _rowsRead;

    internal TuningSection(TuningFile file, string name, int line)
    {
        _file = file;
        Name = name;
        Line = line;
    }

    public string Name { get; }
    /// <summary>The line of the section's heading.</summary>
    public int Line { get; }
    internal bool Asked { get; private set; }

    /// <summary>
    /// Refuses a repeated key at once, so Entry can return the first match without hiding a second
    /// value.
    /// </summary>
    internal void AddEntry(string key, string value, int line)
    {
        foreach (var e in _entries)
            if (e.Key == key) throw _file.Error(line, $"'{key}' is given twice in '[{Name}]' (first on line {e.Line})");
        _entries.Add((key, value, line));
    }

    /// <summary>
    /// The number of cells is not checked yet; the expected width arrives with the call to Rows.
    /// </summary>
    internal void AddRow(string[] cells, int line) => _rows.Add(new TuningRow(_file, cells, line));

    /// <summary>
    /// Returns the section so that TuningFile.Section can mark it and hand it out in one
    /// expression.
    /// </summary>
    internal TuningSection MarkAsked()
    {
        Asked = true;
        return this;
    }

    public float Number(string key, float min, float max) => ParseFloat(Entry(key), key, min, max);

    public int WholeNumber(string key, int min, int max)
    {
        var (value, line) = Entry(key);
        // A leading minus or plus is allowed, but no decimal point, exponent or thousands
        // separator: "-5" parses, "5.0" and "1e3" do not. Both limits are included.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw _file.Error(line, $"'{key}' wants a whole number from {min} to {max}, not '{value}'");
        return n;
    }

    public bool Switch(string key)
    {
        var (value, line) = Entry(key);
        return value switch
        {
            "true" or "yes" => true,
            "false" or "no" => false,
            _ => throw _file.Error(line, $"'{key}' wants true or false, not '{value}'"),
        };
    }

    /// <summary>A width-to-height ratio, written "16:9" or as one number.</summary>
    public float Ratio(string key, float min, float max)
    {
        var (value, line) = Entry(key);
        int colon = value.IndexOf(':');
        // NaN stands for text that could not be read. It fails both comparisons below, so
        // unreadable and out-of-range values end in the same error. "16:9" gives about 1.78, while
        // "16:0" stays NaN because the height must be above zero.
        float ratio = float.NaN;
        if (colon < 0) ratio = TryNumber(value, out float number) ? number : float.NaN;
        else if (TryNumber(value[..colon], out float w) && TryNumber(value[(colon + 1)..], out float h) && h > 0f) ratio = w / h;
        if (ratio >= min && ratio <= max) return ratio;
        throw _file.Error(line, $"'{key}' wants a ratio such as 16:9, from {Show(min)} to {Show(max)}, not '{value}'");
    }

    /// <summary>
    /// Both components share one range and are written as two numbers split by spaces.
    /// </summary>
    public Vector2 Vector2(string key, float min, float max)
    {
        var v = Numbers(key, 2, min, max);
        return new Vector2(v[0], v[1]);
    }

    public Vector3 Vector3(string key, float min, float max)
    {
        var v = Numbers(key, 3, min, max);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>The section's table: exactly <paramref name="count"/> rows of <paramref name="columns"/> values each.</summary>
    public IReadOnlyList<TuningRow> Rows(int count, int columns, string shape)
    {
        var rows = Rows(columns, shape);
        if (rows.Count != count) throw _file.Error(Line, $"'[{Name}]' wants {count} rows ({shape}), not {rows.Count}");
        return rows;
    }

    /// <summary>The section's table: one row or more, of <paramref name="columns"/> values each.</summary>
    public IReadOnlyList<TuningRow> Rows(int columns, string shape)
    {
        _rowsRead = true;
        if (_entries.Count > 0) throw _file.Error(_entries[0].Line, $"'[{Name}]' is a table of rows ({shape}), not 'key = value' lines");
        foreach (var row in _rows)
            if (row.Count != columns) throw _file.Error(row.Line, $"a row of '[{Name}]' has {columns} values ({shape}), not {row.Count}");
        if (_rows.Count == 0) throw _file.Error(Line, $"'[{Name}]' wants a row at least ({shape})");
        return _rows;
    }

    /// <summary>
    /// Run by the file for sections that were asked for. It finds what was left over: a key that no
    /// getter named, or rows in a section read by keys.
    /// </summary>
    internal void EnsureAllRead()
    {
        foreach (var (key, _, line) in _entries)
            if (!_read.Contains(key)) throw _file.Error(line, $"unknown key '{key}' in '[{Name}]'");
        if (!_rowsRead && _rows.Count > 0) throw _file.Error(_rows[0].Line, $"'[{Name}]' takes 'key = value' lines, not a row of values");
    }

    /// <summary>A mistake on the line of <paramref name="key"/>, for checks across keys.</summary>
    public FormatException Error(string key, string message) => _file.Error(Entry(key).Line, message);

    private (string Value, int Line) Entry(string key)
    {
        // Noted before the search, and by every getter that takes a key, since they all come
        // through here. A getter that went around this method would make its key look unknown.
        _read.Add(key);
        foreach (var e in _entries)
            if (e.Key == key) return (e.Value, e.Line);
        throw _file.Error(Line, $"'[{Name}]' misses '{key} = …'");
    }

    private float[] Numbers(string key, int count, float min, float max)
    {
        var (value, line) = Entry(key);
        var parts = value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var numbers = new float[count];
        bool ok = parts.Length == count;
        // The loop stops at the first failure and does not start when the count is wrong, so
        // parts[i] stays in range.
        for (int i = 0; ok && i < count; i++) ok = TryNumber(parts[i], out numbers[i]) && numbers[i] >= min && numbers[i] <= max;
        if (!ok) throw _file.Error(line, $"'{key}' wants {count} numbers from {Show(min)} to {Show(max)}, split by spaces, not '{value}'");
        return numbers;
    }

    private float ParseFloat((string Value, int Line) entry, string key, float min, float max)
    {
        // Testing for "outside" is enough because TryNumber has already refused NaN, which would
        // slip through both comparisons.
        if (!TryNumber(entry.Value, out float v) || v < min || v > max)
            throw _file.Error(entry.Line, $"'{key}' wants a number from {Show(min)} to {Show(max)}, not '{entry.Value}'");
        return v;
    }

    /// <summary>
    /// float.TryParse accepts "NaN" and "Infinity", so the finite check is what keeps them out of
    /// the range tests. The invariant culture makes '.' the decimal point on every machine.
    /// </summary>
    internal static bool TryNumber(string text, out float value) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>
    /// Writes limits in the same number format that the file is read in, so a message can be copied
    /// back into it.
    /// </summary>
    internal static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One row of a table section, its values read by column.</summary>
public readonly struct TuningRow
{
    private readonly TuningFile _file;
    private readonly string[] _cells;

    internal TuningRow(TuningFile file, string[] cells, int line)
    {
        _file = file;
        _cells = cells;
        Line = line;
    }

    public int Line { get; }
    public int Count => _cells.Length;

    /// <summary>
    /// The column counts from 0 and must be below Count, or the array access throws.
    /// TuningSection.Rows has checked the width of the rows it returns. The name is used just for
    /// the message.
    /// </summary>
    public float Number(int column, string name, float min, float max)
    {
        if (!TuningSection.TryNumber(_cells[column], out float v) || v < min || v > max)
            throw _file.Error(Line, $"the {name} wants a number from {TuningSection.Show(min)} to {TuningSection.Show(max)}, not '{_cells[column]}'");
        return v;
    }

    public int WholeNumber(int column, string name, int min, int max)
    {
        // Same number format as TuningSection.WholeNumber, but the error points at the row's own
        // line, as a cell has no key to look up.
        if (!int.TryParse(_cells[column], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw _file.Error(Line, $"the {name} wants a whole number from {min} to {max}, not '{_cells[column]}'");
        return n;
    }

    /// <summary>The value as written.</summary>
    public string Text(int column) => _cells[column];

    /// <summary>A switch: yes or no (or true or false).</summary>
    public bool Switch(int column, string name) => _cells[column] switch
    {
        "yes" or "true" => true,
        "no" or "false" => false,
        _ => throw _file.Error(Line, $"the {name} wants yes or no, not '{_cells[column]}'"),
    };

    /// <summary>One of <paramref name="words"/>, as its index in them.</summary>
    public int Choice(int column, string name, IReadOnlyList<string> words)
    {
        for (int i = 0; i < words.Count; i++)
            if (words[i] == _cells[column]) return i;
        throw _file.Error(Line, $"the {name} wants {string.Join(", ", words)}, not '{_cells[column]}'");
    }

    /// <summary>A cell as written (a name).</summary>
    public string Word(int column) => _cells[column];

    /// <summary>A mistake on this row's line.</summary>
    public FormatException Error(string message) => _file.Error(Line, message);
}
