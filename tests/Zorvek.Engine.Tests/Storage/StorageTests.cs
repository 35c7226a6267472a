/*
 * Tests saving to disk in three layers: resolving names inside a data folder, replacing and
 * setting aside files, and wrapping a payload so that damage is noticed. The file tests play out a
 * failure, such as a temporary file that was never committed, and then read back what survived.
 * xUnit builds a new instance for each case, so each gets its own root folder, which Dispose
 * removes afterwards.
 */
using System.Text;
using Zorvek.Engine.Storage;

namespace Zorvek.Engine.Tests.Storage;

public sealed class StorageTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zorvek-storage-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Deleting a missing folder throws, and a case may end without having created one.
    /// </summary>
    public void Dispose() { if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true); }

    [Theory]
    [InlineData("gdata/zorvek.dat", true)]
    [InlineData("a/../settings.txt", true)]
    [InlineData("../outside.dat", false)]
    [InlineData("gdata/../../outside.dat", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void Names_stay_inside_the_data_folder(string name, bool allowed)
    {
        var folder = new DataFolder(_root);
        // The separator after the root matters: without it a sibling folder whose name merely
        // begins with the root's name would pass.
        if (allowed) Assert.StartsWith(folder.Root + Path.DirectorySeparatorChar, folder.Resolve(name));
        else Assert.ThrowsAny<ArgumentException>(() => folder.Resolve(name));
    }

    [Fact]
    public void A_save_killed_before_the_rename_leaves_the_last_one_readable()
    {
        var path = new DataFolder(_root).Resolve("gdata/zorvek.dat");
        AtomicFile.Write(path, "first"u8);
        AtomicFile.WriteTemp(path, "second, never committed"u8); // the process dies here

        Assert.Equal("first", Encoding.UTF8.GetString(AtomicFile.ReadOrNull(path)!));
        // Must come after the read above, which is expected to clear the leftover temporary file
        // as well as return the committed bytes.
        Assert.False(File.Exists(path + AtomicFile.TempSuffix), "the stale half-save is cleared");

        AtomicFile.Write(path, "third"u8);
        Assert.Equal("third", Encoding.UTF8.GetString(AtomicFile.ReadOrNull(path)!));
        Assert.Null(AtomicFile.ReadOrNull(path + ".missing"));
    }

    [Fact]
    public void An_unreadable_file_is_moved_aside_under_a_new_name_each_time()
    {
        var path = Path.Combine(_root, "zorvek.dat");
        var when = new DateTime(2026, 12, 23, 4, 15, 0);
        Directory.CreateDirectory(_root);
        File.WriteAllText(path, "junk 1");
        var first = AtomicFile.MoveAside(path, when);
        File.WriteAllText(path, "junk 2");
        // The same moment is passed again, so the timestamp alone cannot make the name unique; the
        // first file must not be overwritten.
        var second = AtomicFile.MoveAside(path, when);
        Assert.EndsWith("zorvek.dat.unreadable-20261223-041500", first);
        Assert.NotEqual(first, second);
        Assert.False(File.Exists(path));
        Assert.Equal("junk 1", File.ReadAllText(first));
        Assert.Equal("junk 2", File.ReadAllText(second));
    }

    /// <summary>
    /// Pairs each kind of damage with a word its error must contain. The functions return new
    /// arrays and leave the good record untouched.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "truncated", b => b[..^3], "truncated" },
        { "a byte flipped", b => { var c = (byte[])b.Clone(); c[12] ^= 0x40; return c; }, "checksum" },
        { "another program's file", b => "PNG!"u8.ToArray().Concat(b[4..]).ToArray(), "wrong magic" },
        { "padded", b => b.Concat(new byte[] { 0 }).ToArray(), "length" },
        { "empty", _ => Array.Empty<byte>(), "too short" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_record_is_told_apart_from_a_good_one(string what, Func<byte[], byte[]> damage, string reason)
    {
        var good = RecordEnvelope.Wrap("ZRVK"u8, 3, "payload bytes"u8);
        // The intact record has to unwrap first, or the refusal below would prove nothing about
        // the damage.
        Assert.True(RecordEnvelope.TryUnwrap(good, "ZRVK"u8, out var version, out var payload, out _));
        Assert.Equal(3, version);
        Assert.Equal("payload bytes", Encoding.UTF8.GetString(payload));

        Assert.False(RecordEnvelope.TryUnwrap(damage(good), "ZRVK"u8, out _, out _, out var error), what);
        Assert.Contains(reason, error);
    }
}
