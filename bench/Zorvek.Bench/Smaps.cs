using System.Globalization;
using System.Text.RegularExpressions;

namespace Zorvek.Bench;

/// <summary>The process's resident memory by mapping, read from <c>/proc/self/smaps</c> (Linux):
/// what the software GL driver's own mappings (its libraries and their data) hold, and the rest.</summary>
internal static partial class Smaps
{
    [GeneratedRegex(@"libLLVM|libgallium|_dri\.so|libGL|libEGL|libglapi|libdrm|libgbm|libvulkan", RegexOptions.CultureInvariant)]
    private static partial Regex GlDriver();

    /// <summary>Resident kB by mapping name (a file's name, or [heap], [stack], [anon]); empty
    /// where there is no /proc.</summary>
    public static Dictionary<string, long> ResidentByMapping()
    {
        var rss = new Dictionary<string, long>(StringComparer.Ordinal);
        if (!System.IO.File.Exists("/proc/self/smaps")) return rss;
        string current = "[anon]";
        foreach (var line in System.IO.File.ReadLines("/proc/self/smaps"))
        {
            if (IsHeader(line))
            {
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                current = fields.Length >= 6 ? Path.GetFileName(fields[5].Trim()) is { Length: > 0 } n ? n : fields[5].Trim() : "[anon]";
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                long kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                rss[current] = rss.GetValueOrDefault(current) + kb;
            }
        }
        return rss;
    }

    // "7f12-7f34 r-xp 00000000 08:01 1234   /usr/lib/libfoo.so": an address range first.
    private static bool IsHeader(string line)
    {
        if (line.Length == 0 || !char.IsAsciiHexDigit(line[0])) return false;
        int dash = line.IndexOf('-', StringComparison.Ordinal);
        int space = line.IndexOf(' ', StringComparison.Ordinal);
        return dash > 0 && space > dash;
    }

    /// <summary>Resident MB of the GL driver's mappings, and of everything else.</summary>
    public static (double DriverMb, double OwnMb) DriverAndOwn()
    {
        long driver = 0, own = 0;
        foreach (var (name, kb) in ResidentByMapping())
            if (GlDriver().IsMatch(name)) driver += kb;
            else own += kb;
        return (driver / 1024.0, own / 1024.0);
    }

    public static string Top(int count) => string.Join(", ", ResidentByMapping().OrderByDescending(p => p.Value).Take(count)
        .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value / 1024.0:F1}")));
}
