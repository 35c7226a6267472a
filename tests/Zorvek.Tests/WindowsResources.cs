/*
 * Decodes the resource tree of a PE image and the few resource formats the package tests compare.
 * The constructor walks the tree once and copies the bytes of the numbered resources into a
 * dictionary, which the instance members then only query. The static methods work on raw bytes:
 * GroupEntries, FixedFileVersion and VersionString take what First or the indexer returns, while
 * IcoImages takes a whole .ico file.
 */
using System.Reflection.PortableExecutable;
using System.Text;

namespace Zorvek.Tests;

/// <summary>The Win32 resources of a Windows executable, read back from its resource section:
/// each resource's bytes by type and id (the first language of each).</summary>
internal sealed class WindowsResources
{
    public const int Icon = 3, GroupIcon = 14, Version = 16;

    private readonly Dictionary<(int Type, int Id), byte[]> _resources = new();

    public IEnumerable<(int Type, int Id)> Keys => _resources.Keys;
    public byte[] this[int type, int id] => _resources[(type, id)];
    public bool Has(int type) => _resources.Keys.Any(k => k.Type == type);
    public byte[] First(int type) => _resources.First(r => r.Key.Type == type).Value;

    public WindowsResources(byte[] image)
    {
        using var pe = new PEReader(new MemoryStream(image));
        var headers = pe.PEHeaders;
        if (!headers.TryGetDirectoryOffset(headers.PEHeader!.ResourceTableDirectory, out int root))
            throw new InvalidDataException("the executable has no resource section");
        // Data entries give a load address, not a file position. In a section at address 0x5000
        // stored at file offset 0x3200, RVA 0x5010 maps to 0x3210.
        int FileOffset(int rva)
        {
            foreach (var s in headers.SectionHeaders)
                if (rva >= s.VirtualAddress && rva < s.VirtualAddress + Math.Max(s.VirtualSize, s.SizeOfRawData))
                    return rva - s.VirtualAddress + s.PointerToRawData;
            throw new InvalidDataException($"resource data at RVA {rva:X} lies in no section");
        }
        var span = image.AsSpan();
        // Three levels: type, id, language; only numbered types and ids are read.
        foreach (var (type, typeDir) in Entries(span, root, root))
            foreach (var (id, langDir) in Entries(span, root, typeDir))
            {
                // The language entry leads to a data entry, placed relative to the root, which
                // holds the RVA and then the size.
                var (_, leaf) = Entries(span, root, langDir).First();
                int rva = BitConverter.ToInt32(image, root + leaf);
                int size = BitConverter.ToInt32(image, root + leaf + 4);
                _resources[(type, id)] = image.AsSpan(FileOffset(rva), size).ToArray();
            }
    }

    private static List<(int Id, int Offset)> Entries(ReadOnlySpan<byte> image, int root, int directory)
    {
        // The root comes in as a file offset, a subdirectory as the raw field whose top bit marks
        // a directory: 0x80000018 becomes root + 0x18.
        int at = directory == root ? root : root + (directory & 0x7FFFFFFF);
        int named = BitConverter.ToUInt16(image[(at + 12)..]), ids = BitConverter.ToUInt16(image[(at + 14)..]);
        var list = new List<(int, int)>();
        // Named entries come before numbered ones, so starting at their count skips them.
        for (int i = named; i < named + ids; i++)
        {
            int e = at + 16 + 8 * i;
            int id = BitConverter.ToInt32(image[e..]);
            int offset = BitConverter.ToInt32(image[(e + 4)..]);
            list.Add((id, offset));
        }
        return list;
    }

    /// <summary>The icon group's entries: width (0 for 256), and the id of each image's RT_ICON.</summary>
    public static List<(int Width, int Id)> GroupEntries(byte[] group)
    {
        int count = BitConverter.ToUInt16(group, 4);
        // After a 6-byte header come 14-byte entries with the id at byte 12: entry 1 starts at 20,
        // its id at 32.
        return Enumerable.Range(0, count).Select(i => ((int)group[6 + 14 * i], (int)BitConverter.ToUInt16(group, 6 + 14 * i + 12))).ToList();
    }

    /// <summary>An .ico file's images: width (0 for 256) and bytes.</summary>
    public static List<(int Width, byte[] Image)> IcoImages(byte[] ico)
    {
        int count = BitConverter.ToUInt16(ico, 4);
        return Enumerable.Range(0, count).Select(i =>
        {
            // Entries take 16 bytes here, because they end in a 4-byte file offset where the group
            // has a 2-byte id.
            int e = 6 + 16 * i;
            return ((int)ico[e], ico.AsSpan(BitConverter.ToInt32(ico, e + 12), BitConverter.ToInt32(ico, e + 8)).ToArray());
        }).ToList();
    }

    /// <summary>VS_VERSIONINFO's fixed file version (major.minor.build.revision).</summary>
    public static Version FixedFileVersion(byte[] info)
    {
        // The block is aligned to 4 bytes, so the scan steps by 4 until it meets the signature;
        // the bound keeps the reads that follow inside the array.
        for (int i = 0; i + 20 <= info.Length; i += 4)
            if (BitConverter.ToUInt32(info, i) == 0xFEEF04BD)
            {
                uint ms = BitConverter.ToUInt32(info, i + 8), ls = BitConverter.ToUInt32(info, i + 12);
                return new Version((int)(ms >> 16), (int)(ms & 0xFFFF), (int)(ls >> 16), (int)(ls & 0xFFFF));
            }
        throw new InvalidDataException("no VS_FIXEDFILEINFO in the version resource");
    }

    /// <summary>A value of the version resource's string table ("ProductVersion", "ProductName" …).</summary>
    public static string? VersionString(byte[] info, string key)
    {
        string text = Encoding.Unicode.GetString(info);
        // The terminator keeps a longer key that begins with this one from matching, and the
        // ordinal search makes the NUL count.
        int at = text.IndexOf(key + "\0", StringComparison.Ordinal);
        if (at < 0) return null;
        int start = at + key.Length + 1;
        while (start < text.Length && text[start] == '\0') start++;
        int end = text.IndexOf('\0', start);
        return text[start..end];
    }
}
