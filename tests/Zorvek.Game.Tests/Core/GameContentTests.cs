/*
 * Checks where the game's content is read from, that the build ships it unchanged, that bad names
 * are refused, and which edits change the build id. The source folder is found by walking up to
 * the solution file, and Files loads a whole folder for comparison. Edits are made on temporary
 * copies, so the shipped content that other tests read stays as it was.
 */
using Zorvek.Engine.Storage;
using Zorvek.Game.Authoring;

namespace Zorvek.Game.Tests.Core;

/// <summary>The content files are read at run time from content/ beside the game's assembly, and
/// the build puts every file of the source folder there.</summary>
public class GameContentTests
{
    private static string SourceContent()
    {
        // Climbs from the test binaries' folder; past the drive's root Parent is null, which ends
        // the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zorvek.slnx"))) return Path.Combine(dir.FullName, "src", "Zorvek.Game", "content");
        throw new DirectoryNotFoundException("no Zorvek.slnx above the tests");
    }

    /// <summary>
    /// Keys use forward slashes on any platform, so "chunks/index.txt" is found on Windows too.
    /// </summary>
    private static Dictionary<string, string> Files(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText, StringComparer.Ordinal);

    [Fact]
    public void The_content_is_read_from_beside_the_games_assembly()
    {
        string beside = Path.Combine(Path.GetDirectoryName(typeof(GameContent).Assembly.Location)!, "content");
        Assert.Equal(Path.GetFullPath(beside), GameContent.Folder.Root);
        Assert.Equal(File.ReadAllText(Path.Combine(beside, "tuning", "runner.tuning")), GameContent.Read("tuning", "runner.tuning"));
    }

    [Fact]
    public void Every_file_of_the_source_content_folder_is_beside_the_game_as_it_is_in_the_source()
    {
        var source = Files(SourceContent());
        var shipped = Files(GameContent.Folder.Root);
        // A known file must be there, or an empty source folder would pass the loop below without
        // comparing anything.
        Assert.Contains("chunks/index.txt", source.Keys);
        foreach (var (name, text) in source)
        {
            Assert.True(shipped.TryGetValue(name, out var copy), $"content/{name} is not beside the game");
            Assert.True(text == copy, $"content/{name} beside the game differs from the source");
        }
    }

    /// <summary>
    /// The second row names the game's assembly, which lies just outside the content folder, so a
    /// missing file cannot be the reason for the refusal.
    /// </summary>
    [Theory]
    [InlineData("tuning", "no-such.tuning", "tuning/no-such.tuning: no such content file in ")]
    [InlineData("..", "Zorvek.Game.dll", "is not a name inside the content folder")]
    public void A_file_the_content_folder_lacks_is_refused_with_its_name(string folder, string file, string message)
    {
        var e = Assert.ThrowsAny<Exception>(() => GameContent.Read(folder, file));
        Assert.True(e is FileNotFoundException or ArgumentException, e.ToString());
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>A copy of the content beside the game, with one file edited.</summary>
    private static ContentFolder EditedCopy(TempFolder temp, string file, Func<string, string> edit)
    {
        var shipped = GameContent.Folder;
        foreach (var name in shipped.Everything())
        {
            var to = Path.Combine(temp.Path, name);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            var text = shipped.Read(name);
            File.WriteAllText(to, name == file ? edit(text) : text);
        }
        return new ContentFolder(temp.Path);
    }

    /// <summary>
    /// A changed number or an added blank line in a chunk gives a new id; more words in the README
    /// or Windows line ends in a tuning file do not.
    /// </summary>
    [Theory]
    [InlineData("tuning/track.tuning", "chance = 0.35", "chance = 0.36", false)]
    [InlineData("chunks/easy-hop.chunk", "\n", "\n\n", false)]
    [InlineData("chunks/README.md", "\n", "\n\nA word more.\n", true)]
    [InlineData("tuning/runner.tuning", "\n", "\r\n", true)]
    public void The_build_id_changes_with_the_content_that_decides_a_run_and_not_otherwise(string file, string from, string to, bool same)
    {
        using var unchanged = new TempFolder();
        using var edited = new TempFolder();
        string before = BuildId.With(EditedCopy(unchanged, file, text => text));
        string after = BuildId.With(EditedCopy(edited, file, text =>
        {
            // Without this, a text that no longer holds the searched part would go unedited, and
            // the rows expecting the same id would pass for nothing.
            Assert.Contains(from, text, StringComparison.Ordinal);
            return text.Replace(from, to, StringComparison.Ordinal);
        }));
        // The plain copy must give the running game's id, which shows that copying and the
        // folder's place do not count, so any difference comes from the edit.
        Assert.Equal(BuildId.Current, before);
        Assert.Equal(same, before == after);
    }
}
