/*
 * Checks the built release archives for Windows, macOS and Linux by reading their entry names,
 * bytes and file modes, without starting the game. PackageFactAttribute decides whether a test is
 * skipped, Packages finds the folder and pulls out entries, and PackageTests holds the assertions.
 * Archive names carry GameRun.PropsVersion(), so packages of another version are not found. Zip
 * entries are looked up by name, while the tar is read once from front to back, which shapes the
 * Linux checks.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;

namespace Zorvek.Tests;

/// <summary>Runs once dist/build.sh has built the packages (artifacts/dist, or the folder in
/// ZORVEK_DIST); skipped before. With ZORVEK_DIST set, as CI sets it, a missing package fails.</summary>
internal sealed class PackageFactAttribute : FactAttribute
{
    public PackageFactAttribute()
    {
        // The test framework reads Skip from the attribute, so the choice falls before a test body
        // runs. Only the Windows zip is probed: once it exists, the macOS and Linux checks run too
        // and fail if their archives are absent.
        if (Environment.GetEnvironmentVariable("ZORVEK_DIST") == null && !File.Exists(Packages.Path($"zorvek-{GameRun.PropsVersion()}-win-x64.zip")))
            Skip = "no packages built: run dist/build.sh";
    }
}

internal static class Packages
{
    public static string Folder => Environment.GetEnvironmentVariable("ZORVEK_DIST") is { Length: > 0 } dist ? dist
        : System.IO.Path.Combine(Repo(), "artifacts", "dist");

    public static string Path(string name) => System.IO.Path.Combine(Folder, name);

    public static string Repo()
    {
        // Climbs from the folder of the test binaries to the nearest ancestor holding
        // Directory.Build.props, so a second such file between the tests and the root would change
        // the folder returned.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Directory.Build.props"))) return dir.FullName;
        throw new DirectoryNotFoundException("no repository above the tests");
    }

    public static byte[] Read(ZipArchive zip, string name)
    {
        var entry = zip.GetEntry(name) ?? throw new FileNotFoundException($"the archive lacks {name}");
        using var s = entry.Open();
        // A compressed entry's stream cannot seek, and callers index into the bytes at fixed
        // offsets, so the content is copied whole.
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>The raylib library files an archive's names hold, by file name.</summary>
    public static string[] RaylibLibraries(IEnumerable<string> names) =>
        names.Select(n => n[(n.LastIndexOf('/') + 1)..]).Where(n => n is "libraylib.so" or "raylib.dll" or "libraylib.dylib").Distinct().Order().ToArray();
}

[Trait("Category", "Package")]
public class PackageTests
{
    private static readonly string Version = GameRun.PropsVersion();

    [PackageFact]
    public void The_Windows_executable_carries_the_games_icon_and_version()
    {
        using var zip = ZipFile.OpenRead(Packages.Path($"zorvek-{Version}-win-x64.zip"));
        var exe = new WindowsResources(Packages.Read(zip, "Zorvek/Zorvek.exe"));

        // The icon group lists every image of dist/icon/zorvek.ico, and each RT_ICON is that image.
        var ico = WindowsResources.IcoImages(File.ReadAllBytes(System.IO.Path.Combine(Packages.Repo(), "dist", "icon", "zorvek.ico")));
        Assert.True(exe.Has(WindowsResources.GroupIcon), "no icon group in Zorvek.exe");
        var group = WindowsResources.GroupEntries(exe.First(WindowsResources.GroupIcon));
        // Comparing the widths first also proves that both lists have the same length and order,
        // which the loop below needs to pair them by index.
        Assert.Equal(ico.Select(i => i.Width), group.Select(g => g.Width));
        for (int i = 0; i < ico.Count; i++) Assert.Equal(ico[i].Image, exe[WindowsResources.Icon, group[i].Id]);

        var info = exe.First(WindowsResources.Version);
        // The resource holds four numbers, and a three-part System.Version has an undefined
        // revision (-1) that is unequal to 0, so 0.9.0 must become 0.9.0.0. The version has to be
        // numeric here: a tail such as -rc.1 does not parse.
        Assert.Equal(new Version(Version + ".0"), WindowsResources.FixedFileVersion(info));
        Assert.Equal(Version, WindowsResources.VersionString(info, "ProductVersion"));
        Assert.Equal("Zorvek", WindowsResources.VersionString(info, "ProductName"));

        Assert.Equal(["raylib.dll"], Packages.RaylibLibraries(zip.Entries.Select(e => e.FullName)));
    }

    [PackageFact]
    public void The_Windows_resources_are_read_as_written()
    {
        // The reader itself, on a build without an icon: the group is absent, not misread.
        using var zip = ZipFile.OpenRead(Packages.Path($"zorvek-{Version}-win-x64.zip"));
        var host = new WindowsResources(Packages.Read(zip, "Zorvek/createdump.exe"));
        Assert.False(host.Has(WindowsResources.GroupIcon));
        Assert.True(host.Has(WindowsResources.Version));
        Assert.NotEqual(Version, WindowsResources.VersionString(host.First(WindowsResources.Version), "ProductVersion"));
    }

    [PackageFact]
    public void Each_macOS_bundle_names_its_version_icon_and_executable_for_its_own_processor()
    {
        // The second value is the Mach-O CPU type expected in the library's header: 0x01000000
        // marks 64-bit, with 12 added for ARM and 7 for x86.
        foreach (var (arch, cpu) in new[] { ("arm64", 0x0100000Cu), ("x64", 0x01000007u) })
        {
            using var zip = ZipFile.OpenRead(Packages.Path($"zorvek-{Version}-macos-{arch}.zip"));
            var plist = XDocument.Parse(System.Text.Encoding.UTF8.GetString(Packages.Read(zip, "Zorvek.app/Contents/Info.plist")));
            var keys = plist.Root!.Element("dict")!.Elements().ToList();
            // A plist dict is a flat run of elements in which a value follows its key, so the
            // value sits one place after the matching key.
            string Value(string key) => (string)keys[keys.FindIndex(e => e.Name == "key" && e.Value == key) + 1];
            Assert.Equal(Version, Value("CFBundleShortVersionString"));
            Assert.Equal("zorvek.icns", Value("CFBundleIconFile"));

            var executable = zip.GetEntry($"Zorvek.app/Contents/MacOS/{Value("CFBundleExecutable")}")!;
            // The upper 16 bits hold the Unix mode, and the mask keeps its three execute bits: 755
            // (111 101 101) leaves a nonzero result, 644 (110 100 100) leaves 0.
            Assert.True(((executable.ExternalAttributes >> 16) & 0b001_001_001) != 0, $"{arch}: the executable is not executable");
            Assert.Equal(File.ReadAllBytes(System.IO.Path.Combine(Packages.Repo(), "dist", "icon", "zorvek.icns")),
                Packages.Read(zip, "Zorvek.app/Contents/Resources/zorvek.icns"));

            Assert.Equal(["libraylib.dylib"], Packages.RaylibLibraries(zip.Entries.Select(e => e.FullName)));
            var raylib = Packages.Read(zip, "Zorvek.app/Contents/MacOS/libraylib.dylib");
            // A 64-bit Mach-O file for one processor stores its CPU type in bytes 4 to 7. A
            // universal binary has a different header there and would match neither value.
            Assert.Equal(cpu, BitConverter.ToUInt32(raylib, 4));
        }
    }

    [PackageFact]
    public void The_Linux_archive_lays_out_the_game_the_launcher_the_menu_entry_and_the_icons()
    {
        string top = $"zorvek-{Version}-linux-x64/";
        // Modes are collected by name first, because the one-pass tar reader cannot look entries
        // up. Directory names lose their closing slash, and a repeated name keeps the mode read
        // last.
        var names = new Dictionary<string, UnixFileMode>();
        using (var tar = new TarReader(new GZipStream(File.OpenRead(Packages.Path($"zorvek-{Version}-linux-x64.tar.gz")), CompressionMode.Decompress)))
            while (tar.GetNextEntry() is { } entry) names[entry.Name.TrimEnd('/')] = entry.Mode;

        // The indexer throws when the name is absent, so this checks presence as well as the
        // execute bit for other users.
        Assert.True(names[top + "bin/zorvek"].HasFlag(UnixFileMode.OtherExecute));
        Assert.True(names[top + "lib/zorvek/Zorvek"].HasFlag(UnixFileMode.OtherExecute));
        Assert.Contains(top + "share/applications/zorvek.desktop", names.Keys);
        foreach (int size in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
            Assert.Contains($"{top}share/icons/hicolor/{size}x{size}/apps/zorvek.png", names.Keys);
        Assert.Equal(["libraylib.so"], Packages.RaylibLibraries(names.Keys));
        Assert.DoesNotContain(names.Keys, n => n.Contains("/runtimes/", StringComparison.Ordinal));
    }

    [PackageFact]
    public void Every_game_package_is_compiled_ahead_of_time()
    {
        static bool ReadyToRun(byte[] assembly)
        {
            using var pe = new System.Reflection.PortableExecutable.PEReader(new MemoryStream(assembly));
            // Precompiled code is announced through this directory of the CLI header; in an
            // IL-only assembly its size is 0. CorHeader is null for a native file, so only managed
            // assemblies may be passed in.
            return pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0;
        }
        using (var zip = ZipFile.OpenRead(Packages.Path($"zorvek-{Version}-win-x64.zip")))
            Assert.True(ReadyToRun(Packages.Read(zip, "Zorvek/Zorvek.Game.dll")), "win-x64");
        foreach (var arch in new[] { "arm64", "x64" })
        {
            using var zip = ZipFile.OpenRead(Packages.Path($"zorvek-{Version}-macos-{arch}.zip"));
            Assert.True(ReadyToRun(Packages.Read(zip, "Zorvek.app/Contents/MacOS/Zorvek.Game.dll")), $"macos-{arch}");
        }
        using var tar = new TarReader(new GZipStream(File.OpenRead(Packages.Path($"zorvek-{Version}-linux-x64.tar.gz")), CompressionMode.Decompress));
        while (tar.GetNextEntry() is { } entry)
        {
            // The entry's data must be read before the next GetNextEntry call, so a match is
            // handled inside the loop. Matching the suffix leaves out the versioned top folder.
            if (!entry.Name.EndsWith("/lib/zorvek/Zorvek.Game.dll", StringComparison.Ordinal)) continue;
            using var m = new MemoryStream();
            entry.DataStream!.CopyTo(m);
            Assert.True(ReadyToRun(m.ToArray()), "linux-x64");
            return;
        }
        Assert.Fail("the Linux archive lacks lib/zorvek/Zorvek.Game.dll");
    }

    /// <summary>Every file of the source content folder, as the packages name it under the game's
    /// own folder ("content/chunks/index.txt").</summary>
    private static string[] ContentFiles()
    {
        var root = System.IO.Path.Combine(Packages.Repo(), "src", "Zorvek.Game", "content");
        return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => "content/" + System.IO.Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
    }

    [PackageFact]
    public void Every_game_package_holds_the_content_files_beside_the_games_assembly()
    {
        var content = ContentFiles();
        // One known file must be listed, since an empty list would let the superset check below
        // pass for any package.
        Assert.Contains("content/tuning/runner.tuning", content);
        void Holds(string package, string gameFolder, IEnumerable<string> names)
        {
            // Cuts off the game folder but keeps content/: with gameFolder Zorvek/, the entry
            // Zorvek/content/tuning/runner.tuning becomes content/tuning/runner.tuning.
            var held = names.Where(n => n.StartsWith(gameFolder + "content/", StringComparison.Ordinal)).Select(n => n[gameFolder.Length..]).ToHashSet();
            Assert.True(held.IsSupersetOf(content), $"{package} lacks {string.Join(", ", content.Except(held))}");
        }
        using (var zip = ZipFile.OpenRead(Packages.Path($"zorvek-{Version}-win-x64.zip")))
            Holds("win-x64", "Zorvek/", zip.Entries.Select(e => e.FullName));
        foreach (var arch in new[] { "arm64", "x64" })
        {
            using var zip = ZipFile.OpenRead(Packages.Path($"zorvek-{Version}-macos-{arch}.zip"));
            Holds($"macos-{arch}", "Zorvek.app/Contents/MacOS/", zip.Entries.Select(e => e.FullName));
        }
        var tarNames = new List<string>();
        using (var tar = new TarReader(new GZipStream(File.OpenRead(Packages.Path($"zorvek-{Version}-linux-x64.tar.gz")), CompressionMode.Decompress)))
            while (tar.GetNextEntry() is { } entry) tarNames.Add(entry.Name);
        Holds("linux-x64", $"zorvek-{Version}-linux-x64/lib/zorvek/", tarNames);
    }
}
