/*
 * Starts the game's executable through GameProcess and judges it by its exit code, its console
 * lines and the files in its data folder: 0 is a normal end, 2 a refused flag or a content fault.
 * One test drives GameLog inside the test process instead, to compare what reaches the console
 * with what reaches the file. EditedContent supplies content folders with one change made, which
 * the game reads through --content-dir. Each test removes its folders in a finally block, after
 * the child process has been disposed.
 */
using Zorvek.Engine;

namespace Zorvek.Tests;

/// <summary>How the game's process ends: a quit signal as a normal exit, a refused flag with one
/// line and nothing left in the data folder, a fault with its details in the log file only.</summary>
public class ExitTests
{
    /// <summary>
    /// An upper limit and not a delay: waits end as soon as their condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Only names a path and creates nothing, which is why the cleanups ask whether the folder
    /// exists before deleting it.
    /// </summary>
    private static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "zorvek-tests", Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_quit_signal_ends_the_game_as_a_normal_exit(string signal)
    {
        var dir = NewDataFolder();
        try
        {
            // The frame count is so large that the run goes on until the signal comes, so the exit
            // can be put down to the signal.
            using var game = GameProcess.Start("--headless", "--frames", "100000000", "--data-dir", dir);
            string record = Path.Combine(dir, "gdata", "zorvek.dat");
            // Running: the record is there and the leaderboard server has come up (or found its port taken).
            Assert.True(game.WaitUntil(() => File.Exists(record) && game.Said("leaderboard:"), Patience), game.Output);
            game.Signal(signal);
            // An unhandled TERM or INT would end the process with a code other than 0. WaitForExit
            // also reads the streams to their end, so the checks below see all the output.
            Assert.Equal(0, game.WaitForExit(Patience));
            Assert.True(game.Said("The player record is saved to"), game.Output);
            // When the port was already taken the game may have no server of its own, so the stop
            // line is asked for only if the start line was seen.
            if (game.Said("the game's own server is up")) Assert.True(game.Said("the game's own server has stopped"), game.Output);
            // "   at " is how a line of a .NET stack trace begins.
            Assert.DoesNotContain("   at ", game.Output, StringComparison.Ordinal);
            Assert.Contains("saved to", File.ReadAllText(Path.Combine(dir, "zorvek.log")), StringComparison.Ordinal);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("--windowed", "5x5")]
    [InlineData("--server-url", "ftp://x")]
    [InlineData("--hash-prefix", "short")]
    [InlineData("--label-language", "xx")]
    [InlineData("--input", "no-such-script.txt")]
    [InlineData("--record-input", "/proc/no-such-folder/run.txt")]
    [InlineData("--content-dir", "/proc/no-such-content")]
    public void A_refused_flag_says_one_line_and_leaves_no_log_file(string flag, string value)
    {
        var dir = NewDataFolder();
        try
        {
            // The other arguments are valid and two frames are enough to finish, so a flag wrongly
            // accepted shows up as a quick exit with another code and not as a hang.
            using var game = GameProcess.Start("--headless", "--frames", "2", "--data-dir", dir, flag, value);
            Assert.Equal(2, game.WaitForExit(Patience));
            // Errors holds standard error alone, so lines on standard output do not count against
            // the single line.
            var line = Assert.Single(game.Errors);
            Assert.StartsWith("zorvek: ", line, StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(dir, GameLog.FileName)), $"{flag} {value} left {GameLog.FileName}");
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_content_fault_puts_one_line_on_the_console_and_its_stack_trace_in_the_log_file_only()
    {
        var dir = NewDataFolder();
        var log = new EngineLog();
        // Every sink but the file sees what the console sink sees.
        var console = new CaptureLogSink();
        log.AddSink(console);
        var errors = new StringWriter();
        FormatException fault;
        // Thrown and caught because an exception that was only constructed has no stack trace to
        // log.
        try { throw new FormatException("track.tuning:5: 'chance' wants a number from 0 to 1, not '3.5'"); }
        catch (FormatException e) { fault = e; }
        try
        {
            // The block closes the log file before it is read back below.
            using (var gameLog = new GameLog(log, errors, LogLevel.Warning))
            {
                // Logged before OpenFile, yet expected in the file, so GameLog has to keep early
                // lines and write them once the file opens.
                log.Info("settings: read before the log file opened");
                gameLog.OpenFile(dir);
                Assert.Equal(2, gameLog.Fault($"a content file is wrong: {fault.Message}", fault));
            }
            // The info line is below the Warning level given to GameLog, so only the fault may
            // appear. TrimEntries also takes off the carriage return of a Windows line end.
            Assert.Equal(["zorvek: a content file is wrong: track.tuning:5: 'chance' wants a number from 0 to 1, not '3.5'"],
                errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.DoesNotContain(console.Lines, l => l.Message.Contains("   at ", StringComparison.Ordinal));
            string file = File.ReadAllText(Path.Combine(dir, GameLog.FileName));
            Assert.Contains("settings: read before the log file opened", file, StringComparison.Ordinal);
            Assert.Contains("track.tuning:5", file, StringComparison.Ordinal);
            Assert.Contains("   at ", file, StringComparison.Ordinal);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    /// <summary>A working copy of the content beside the game, with one edit made to it.</summary>
    private static string EditedContent(string file, Func<string, string?> edit)
    {
        // The copy sits in a "content" folder inside a GUID folder, and callers delete that parent
        // to leave nothing behind.
        var copy = Path.Combine(Path.GetTempPath(), "zorvek-tests", Guid.NewGuid().ToString("N"), "content");
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var f in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var target = Path.Combine(copy, file);
        var edited = edit(File.ReadAllText(target));
        // Null from the edit means the file is to be missing altogether.
        if (edited == null) File.Delete(target);
        else File.WriteAllText(target, edited);
        return copy;
    }

    /// <summary>
    /// The last value is matched as the start of an error line, so rows may stop after the file
    /// name and leave the line number open. A null edit stands for a deleted file.
    /// </summary>
    [Theory]
    [InlineData("tuning/track.tuning", "chance = 0.35", "chance = 3.5", "zorvek: a content file is wrong: track.tuning:5: 'chance' wants a number from 0 to 1, not '3.5'")]
    [InlineData("themes/volcano.theme", "[sky]", "[skies]", "zorvek: a content file is wrong: volcano.theme:")]
    [InlineData("chunks/index.txt", "[easy]", "[easier]", "zorvek: a content file is wrong: index.txt:")]
    [InlineData("tuning/camera.tuning", null, null, "zorvek: a content file is missing: tuning/camera.tuning: no such content file in ")]
    public void A_working_copy_of_the_content_is_read_at_start_and_a_mistake_in_it_ends_the_start_with_the_file_and_line(
        string file, string? from, string? to, string said)
    {
        var dir = NewDataFolder();
        var content = EditedContent(file, text =>
        {
            if (from == null) return null;
            // Replace returns the text unchanged when nothing matches; this check stops a row from
            // running on unbroken content after the shipped file is reworded.
            Assert.Contains(from, text, StringComparison.Ordinal);
            return text.Replace(from, to, StringComparison.Ordinal);
        });
        try
        {
            // A set server URL keeps the game from starting its own leaderboard server.
            using var game = GameProcess.Start("--headless", "--frames", "2", "--data-dir", dir, "--content-dir", content,
                "--server-url", "http://127.0.0.1:9/zorvek/");
            Assert.Equal(2, game.WaitForExit(Patience));
            Assert.Contains(game.Errors, l => l.StartsWith(said, StringComparison.Ordinal));
            Assert.DoesNotContain("   at ", game.Output, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            Directory.Delete(Path.GetDirectoryName(content)!, recursive: true);
        }
    }

    [Fact]
    public void An_unbroken_working_copy_plays_as_the_content_beside_the_game()
    {
        var dir = NewDataFolder();
        // The edit returns its text as it got it, so this run goes through the same copying as the
        // broken ones and shows that the copying itself causes no fault.
        var content = EditedContent("tuning/track.tuning", text => text);
        try
        {
            using var game = GameProcess.Start("--headless", "--frames", "30", "--data-dir", dir, "--content-dir", content,
                "--server-url", "http://127.0.0.1:9/zorvek/");
            Assert.Equal(0, game.WaitForExit(Patience));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            Directory.Delete(Path.GetDirectoryName(content)!, recursive: true);
        }
    }
}
