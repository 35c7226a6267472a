/*
 * Checks src/BannedSymbols.txt by resolving the documentation ID of each entry through reflection.
 * Entries finds and parses the list, Resolves splits an ID by its kind letter, FindType searches
 * the loaded framework assemblies, and IdOf spells parameter types as the IDs do, so that
 * overloads can be compared as text. The theory runs Resolves on known good and bad IDs, because a
 * resolver that accepted everything would let the list pass unchecked.
 */
using System.Reflection;

namespace Zorvek.Engine.Tests.Build;

/// <summary>The list of calls the engine and the game may not make. The build's checker skips an
/// entry that names no real symbol without a word, so a typo there would quietly ban nothing: every
/// entry must resolve against the runtime and carry its reason.</summary>
public class BannedSymbolsTests
{
    /// <summary>
    /// Filled once when the class is initialised and only read afterwards, so the theory's cases
    /// don't load the framework again.
    /// </summary>
    private static readonly Assembly[] Runtime = LoadRuntime();

    [Fact]
    public void Every_entry_names_a_real_symbol_and_gives_its_reason()
    {
        // Problems are gathered instead of asserted one by one, so a single run reports every bad
        // entry.
        var problems = new List<string>();
        var entries = Entries();
        foreach (var (line, id, reason) in entries)
        {
            if (string.IsNullOrWhiteSpace(reason)) problems.Add($"line {line}: {id} gives no reason after ';'");
            if (!Resolves(id)) problems.Add($"line {line}: {id} names nothing in the runtime");
        }
        // An empty list would go through the loop without a complaint, so it has to fail here.
        Assert.True(entries.Count > 0, "the list has no entries");
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Theory]
    [InlineData("T:System.Random", true)]
    [InlineData("T:System.Threading.Tasks.Task`1", true)]
    [InlineData("P:System.DateTime.Now", true)]
    [InlineData("M:System.Threading.Tasks.Task.Wait", true)]
    [InlineData("M:System.IO.StreamReader.#ctor(System.String,System.Text.Encoding)", true)]
    [InlineData("M:System.Threading.Tasks.Task.WaitAll(System.ReadOnlySpan{System.Threading.Tasks.Task})", true)]
    [InlineData("M:System.Threading.Tasks.Task.WaitAll(System.Threading.Tasks.Task[])", true)]
    [InlineData("T:System.Randum", false)]
    [InlineData("P:System.DateTime.Nwo", false)]
    [InlineData("M:System.Threading.Thread.Sleep(System.Int64)", false)]
    [InlineData("M:System.IO.StreamReader.#ctor(System.Text.Encoding)", false)]
    [InlineData("System.Random", false)]
    public void The_resolver_tells_a_real_symbol_from_a_typo(string id, bool real)
    {
        Assert.Equal(real, Resolves(id));
    }

    /// <summary>
    /// Reads one "id;reason" entry per line, numbered from 1. Blank and // lines are skipped but
    /// still counted. Only the first semicolon splits, so a reason may contain more of them; a line
    /// without one gets an empty reason, which the test then reports.
    /// </summary>
    private static List<(int Line, string Id, string Reason)> Entries()
    {
        var entries = new List<(int, string, string)>();
        var lines = File.ReadAllLines(ListPath());
        for (int i = 0; i < lines.Length; i++)
        {
            var text = lines[i].Trim();
            if (text.Length == 0 || text.StartsWith("//", StringComparison.Ordinal)) continue;
            int semicolon = text.IndexOf(';', StringComparison.Ordinal);
            entries.Add(semicolon < 0 ? (i + 1, text, "") : (i + 1, text[..semicolon].Trim(), text[(semicolon + 1)..].Trim()));
        }
        return entries;
    }

    /// <summary>
    /// Climbs from the test's output folder towards the root until a folder contains
    /// src/BannedSymbols.txt, so the depth of the build output doesn't matter.
    /// </summary>
    private static string ListPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "BannedSymbols.txt");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("src/BannedSymbols.txt not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Whether a documentation ID (T:, M:, P:) names a public type or member of the runtime.</summary>
    private static bool Resolves(string id)
    {
        // An ID needs a kind letter, a colon and at least one character more. "System.Random" has
        // 'y' in second place and is refused here.
        if (id.Length < 3 || id[1] != ':') return false;
        string body = id[2..];
        switch (id[0])
        {
            case 'T':
                return FindType(body) != null;
            case 'P':
            {
                int dot = body.LastIndexOf('.');
                // The last dot parts type from property: System.DateTime.Now gives System.DateTime
                // and Now. GetProperty with only a name looks at public properties, static ones
                // included.
                return dot > 0 && FindType(body[..dot])?.GetProperty(body[(dot + 1)..]) != null;
            }
            case 'M':
            {
                // The parameter list is cut off before the last dot is sought, since parameter
                // types contain dots too. Without brackets the list is empty, so "Task.Wait"
                // matches only the overload that takes nothing.
                int open = body.IndexOf('(', StringComparison.Ordinal);
                string name = open < 0 ? body : body[..open];
                string parameters = open < 0 ? "" : body[(open + 1)..^1];
                int dot = name.LastIndexOf('.');
                if (dot <= 0) return false;
                var type = FindType(name[..dot]);
                string member = name[(dot + 1)..];
                if (type == null) return false;
                IEnumerable<MethodBase> candidates = member == "#ctor"
                    ? type.GetConstructors()
                    : type.GetMethods().Where(m => m.Name == member);
                // The joined types must equal the ID's text exactly, so an ID has to list them in
                // order with no space after a comma.
                return candidates.Any(m => string.Join(',', m.GetParameters().Select(p => IdOf(p.ParameterType))) == parameters);
            }
            default:
                return false;
        }
    }

    /// <summary>
    /// IsPublic is false for nested types, even public ones, so an ID for a nested type does not
    /// resolve. Generic types are looked up with their arity, as in Task`1.
    /// </summary>
    private static Type? FindType(string fullName)
    {
        foreach (var assembly in Runtime)
            if (assembly.GetType(fullName) is { IsPublic: true } type) return type;
        return null;
    }

    /// <summary>
    /// Arrays and by-ref types are peeled first, because their element may itself be generic. For a
    /// generic type the arity is cut at the backtick and the arguments follow in braces: a
    /// ReadOnlySpan of Task becomes System.ReadOnlySpan{System.Threading.Tasks.Task}.
    /// </summary>
    private static string IdOf(Type t)
    {
        if (t.IsArray) return IdOf(t.GetElementType()!) + "[]";
        if (t.IsByRef) return IdOf(t.GetElementType()!) + "@";
        if (!t.IsGenericType) return t.FullName ?? t.Name;
        var definition = t.GetGenericTypeDefinition().FullName!;
        return definition[..definition.IndexOf('`', StringComparison.Ordinal)] + "{" + string.Join(',', t.GetGenericArguments().Select(IdOf)) + "}";
    }

    // Every assembly of the shared framework the tests run on, so a type is found wherever it lives.
    private static Assembly[] LoadRuntime()
    {
        // The type object lives in the core library, so that assembly's location leads to the
        // framework folder in use.
        var folder = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var assemblies = new List<Assembly>();
        foreach (var file in Directory.GetFiles(folder, "System*.dll"))
        {
            try { assemblies.Add(Assembly.Load(AssemblyName.GetAssemblyName(file))); }
            catch (BadImageFormatException) { } // a native library beside the managed ones
        }
        return assemblies.ToArray();
    }
}
