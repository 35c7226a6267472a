using Zorvek.Engine.Storage;

namespace Zorvek.Game.Authoring;

/// <summary>
/// Where the game reads its content files (content/themes, content/chunks, content/tuning …): the
/// content/ folder beside the game's own assembly, where the build and the packages put it, so
/// anything that loads the game's assemblies (the game, the tests, a server re-simulating runs)
/// finds it; or a working copy named at start (--content-dir). A designer edits a file and
/// restarts the game; nothing needs rebuilding.
/// </summary>
public static class GameContent
{
    public const string FolderName = "content";

    private static ContentFolder? s_folder;
    private static bool s_read;

    /// <summary>content/ beside the game's assembly.</summary>
    public static string BesideTheGame
    {
        get
        {
            // A single-file bundle has no assembly path; its files sit beside the executable.
            var dir = Path.GetDirectoryName(typeof(GameContent).Assembly.Location);
            return Path.Combine(string.IsNullOrEmpty(dir) ? AppContext.BaseDirectory : dir, FolderName);
        }
    }

    /// <summary>The folder the content is read from (chosen for good once asked for).</summary>
    public static ContentFolder Folder
    {
        get
        {
            s_read = true;
            return s_folder ??= new ContentFolder(BesideTheGame);
        }
    }

    /// <summary>Reads the content from <paramref name="dir"/> instead; said before anything is read.</summary>
    /// <exception cref="DirectoryNotFoundException">There is no such folder.</exception>
    /// <exception cref="InvalidOperationException">Content was read already.</exception>
    public static void UseFolder(string dir)
    {
        if (s_read) throw new InvalidOperationException("the content folder is chosen before any content is read");
        var folder = new ContentFolder(dir);
        if (!folder.Exists) throw new DirectoryNotFoundException($"no content folder {folder.Root}");
        s_folder = folder;
    }

    /// <summary>One content file's text ("tuning", "runner.tuning").</summary>
    /// <exception cref="FileNotFoundException">The folder lacks it (the message names it).</exception>
    public static string Read(string subfolder, string file) => Folder.Read(subfolder + "/" + file);

    /// <summary>The files of a subfolder with the extension (".chunk"), in ordinal order.</summary>
    public static IReadOnlyList<string> Names(string subfolder, string extension) => Folder.Names(subfolder, extension);
}
