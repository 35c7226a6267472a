using System.Text.RegularExpressions;

namespace Zorvek.Engine.Tests.Build;

/// <summary>
/// The docs (docs/*.md, and every README.md) name the code in backticks; a name left behind when
/// the code moves on sends a reader looking for what is gone. The rule: an inline backticked span
/// shaped like a code name — a word of letters, digits and underscores that starts with a capital
/// letter and has a small one (<c>UIHud</c>, not <c>ZADD</c> or <c>F3</c>), or starts with an
/// underscore (<c>_instance_</c>), maybe dotted (<c>Type.Member</c>), maybe ending in <c>()</c> —
/// must have each of its dotted parts occur as a whole word in the code: the C# sources, project
/// and build files of src/, tests/, bench/ and dist/. Lower-case words (setting names, file keys)
/// and capitals (keys, commands, environment variables) are not code names; a span ending in a
/// file extension is a file name. CHANGELOG.md tells history and may name what is gone.
/// </summary>
public partial class DocNamesTests
{
    /// <summary>Names in the docs on purpose that are not in the code.</summary>
    private static readonly HashSet<string> NotCode = new(StringComparer.Ordinal)
    {
        // Aether.Physics2D's own code, where the docs say which of its calls the game reaches.
        "Complex.FromAngle", "Complex.Phase", "Body.SynchronizeTransform", "SynchronizeFixtures",
        "MathUtils.VectorAngle", "CircleShape.ComputeSubmergedArea", "World.SolveTOI",
        // The server's settings as environment variables (section__key).
        "Leaderboard__RateLimitPerSecond", "Leaderboard__Redis",
        // A column suffix of the bench's output.
        "_drawn",
    };

    private static readonly string[] FileExtensions =
        [".cs", ".props", ".txt", ".dll", ".app", ".md", ".json", ".theme", ".scenery", ".tuning", ".chunk", ".zrp", ".db", ".deb", ".log", ".sh"];

    private static readonly string[] CodeFiles = ["*.cs", "*.csproj", "*.props", "*.sh", "*.service", "*.env", "*.glsl", ".editorconfig", "BannedSymbols.txt"];

    [GeneratedRegex(@"^(?:_[A-Za-z0-9_]+|[A-Z][A-Za-z0-9_]*[a-z][A-Za-z0-9_]*)(?:\.[A-Za-z_][A-Za-z0-9_]*)*(?:\(\))?$")]
    private static partial Regex CodeNameShape();

    [GeneratedRegex(@"[A-Za-z_][A-Za-z0-9_]*")]
    private static partial Regex Word();

    [GeneratedRegex(@"`([^`\n]+)`")]
    private static partial Regex Span();

    private static string Repo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zorvek.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Zorvek.slnx above " + AppContext.BaseDirectory);
    }

    private static IEnumerable<string> Docs(string repo)
    {
        foreach (var doc in Directory.EnumerateFiles(Path.Combine(repo, "docs"), "*.md")) yield return doc;
        foreach (var dir in new[] { "", "src", "tests", "bench", "assets", "dist" })
        {
            var root = Path.Combine(repo, dir);
            if (!Directory.Exists(root)) continue;
            var option = dir.Length == 0 ? SearchOption.TopDirectoryOnly : SearchOption.AllDirectories;
            foreach (var readme in Directory.EnumerateFiles(root, "README.md", option))
                if (!IsBuildOutput(readme)) yield return readme;
        }
    }

    private static bool IsBuildOutput(string path) =>
        path.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
        || path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal);

    private static HashSet<string> CodeWords(string repo)
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        foreach (var dir in new[] { "src", "tests", "bench", "dist" })
            foreach (var pattern in CodeFiles)
                foreach (var file in Directory.EnumerateFiles(Path.Combine(repo, dir), pattern, SearchOption.AllDirectories))
                {
                    if (IsBuildOutput(file)) continue;
                    foreach (Match m in Word().Matches(File.ReadAllText(file))) words.Add(m.Value);
                }
        foreach (var props in Directory.EnumerateFiles(repo, "*.props")) foreach (Match m in Word().Matches(File.ReadAllText(props))) words.Add(m.Value);
        return words;
    }

    /// <summary>The code names of a document's inline spans (fenced blocks are examples, not names).</summary>
    public static IEnumerable<(int Line, string Name)> CodeNames(string markdown)
    {
        var lines = markdown.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        bool fenced = false;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].TrimStart().StartsWith("```", StringComparison.Ordinal)) { fenced = !fenced; continue; }
            if (fenced) continue;
            foreach (Match m in Span().Matches(lines[i]))
            {
                var name = m.Groups[1].Value.Trim();
                if (!CodeNameShape().IsMatch(name)) continue;
                if (FileExtensions.Any(e => name.EndsWith(e, StringComparison.Ordinal))) continue;
                yield return (i + 1, name.EndsWith("()", StringComparison.Ordinal) ? name[..^2] : name);
            }
        }
    }

    [Fact]
    public void Every_code_name_the_docs_give_is_in_the_code()
    {
        var repo = Repo();
        var words = CodeWords(repo);
        var missing = new List<string>();
        foreach (var doc in Docs(repo))
            foreach (var (line, name) in CodeNames(File.ReadAllText(doc)))
            {
                if (NotCode.Contains(name)) continue;
                var gone = name.Split('.').Where(part => !words.Contains(part)).ToArray();
                if (gone.Length > 0) missing.Add($"{Path.GetRelativePath(repo, doc)}:{line}: `{name}` ({string.Join(", ", gone)} is in no code)");
            }
        Assert.True(missing.Count == 0, "the docs name code that is not there:\n" + string.Join('\n', missing));
    }

    [Theory]
    [InlineData("the `PanelKit` builds panels", "PanelKit")]
    [InlineData("call `Runtime.Shutdown()` last", "Runtime.Shutdown")]
    [InlineData("the field `_coinGathered`", "_coinGathered")]
    [InlineData("`runner.tuning` and `ambient` and `Directory.Build.props`", "")]
    [InlineData("`--content-dir DIR` and `a b`", "")]
    [InlineData("`ZORVEK_SERVER_URL`, `ZADD`, `F3` and `UIHud`", "UIHud")]
    [InlineData("```\n`PanelKit`\n```", "")]
    public void Only_spans_shaped_like_code_names_outside_fenced_blocks_are_checked(string markdown, string names)
    {
        Assert.Equal(names, string.Join(' ', CodeNames(markdown).Select(n => n.Name)));
    }
}
