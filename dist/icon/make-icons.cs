// Paints the game's icon from runner.txt at every size the packages use and writes them beside
// this file: hicolor/NxN/apps/zorvek.png (the freedesktop layout), zorvek.ico (Windows, PNG
// entries) and zorvek.icns (macOS, PNG entries). Run by make-icons.sh; the outputs are committed.
using System.Buffers.Binary;
using System.IO.Compression;

// Reads a square grid of characters and turns it into PNG bytes for each size the three icon
// formats need. A size goes through IconPainter.Paint, which samples the grid into floating-point
// RGBA, then IconPainter.Encode, which packs those floats as a PNG. The local function Png joins
// the two steps and stores each result in pngs, so the Linux, ICO and ICNS blocks share the images
// they have in common. Any of the three blocks can run first, since Png fills the store on demand.
string folder = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
// Empty lines and lines starting with '#' are dropped before the square check, so a picture row
// cannot itself start with '#'.
var map = File.ReadAllLines(Path.Combine(folder, "runner.txt")).Where(l => l.Length > 0 && l[0] != '#').ToArray();
int grid = map.Length;
if (grid == 0 || map.Any(l => l.Length != grid)) throw new InvalidDataException($"runner.txt: the picture must be square, {grid} lines of {grid} characters");

int[] linux = [16, 22, 24, 32, 48, 64, 128, 256, 512];
int[] windows = [16, 24, 32, 48, 64, 128, 256];
(string Type, int Size)[] mac = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512)];

var pngs = new Dictionary<int, byte[]>();
// The container blocks ask for the same size several times, for its length and then its bytes; the
// stored array keeps the two in agreement.
byte[] Png(int size) => pngs.TryGetValue(size, out var p) ? p : pngs[size] = IconPainter.Encode(IconPainter.Paint(map, size), size);

foreach (int size in linux)
{
    string dir = Path.Combine(folder, "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(dir);
    File.WriteAllBytes(Path.Combine(dir, "zorvek.png"), Png(size));
}

using (var ico = new MemoryStream())
{
    var w = new BinaryWriter(ico);
    w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)windows.Length);
    // Image data starts after the 6-byte header and one 16-byte entry per size: with 7 sizes, at 6
    // + 112 = 118.
    int offset = 6 + 16 * windows.Length;
    foreach (int size in windows)
    {
        // Width and height have one byte each, and 256 does not fit; the ICO format reads 0 as
        // 256.
        w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
        w.Write((byte)0); w.Write((byte)0); w.Write((ushort)1); w.Write((ushort)32);
        w.Write(Png(size).Length); w.Write(offset);
        offset += Png(size).Length;
    }
    // The images must follow in the order of the entries above, because each offset was summed in
    // that order.
    foreach (int size in windows) w.Write(Png(size));
    File.WriteAllBytes(Path.Combine(folder, "zorvek.ico"), ico.ToArray());
}

using (var icns = new MemoryStream())
{
    // ICNS lengths include their own 8-byte headers, both for the whole file here and for each
    // entry below.
    int total = 8 + mac.Sum(e => 8 + Png(e.Size).Length);
    var head = new byte[8];
    "icns"u8.CopyTo(head);
    BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), total);
    icns.Write(head);
    foreach (var (type, size) in mac)
    {
        var entry = new byte[8];
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(entry, 0);
        BinaryPrimitives.WriteInt32BigEndian(entry.AsSpan(4), 8 + Png(size).Length);
        icns.Write(entry);
        icns.Write(Png(size));
    }
    File.WriteAllBytes(Path.Combine(folder, "zorvek.icns"), icns.ToArray());
}
Console.WriteLine($"icons written in {folder}");

/// <summary>Paints the runner's cubes the way its body texture does (a grained face, a light
/// bevel on the upper edges, a dark rim) on a rounded beach tile, 4×4 samples a pixel.</summary>
internal static class IconPainter
{
    private record struct Rgb(float R, float G, float B)
    {
        /// <summary>
        /// Expects "#RRGGBB"; the ranges skip the '#', so "#3E8EFF" gives R = 62 / 255, about
        /// 0.243.
        /// </summary>
        public static Rgb Hex(string h) => new(Convert.ToInt32(h[1..3], 16) / 255f, Convert.ToInt32(h[3..5], 16) / 255f, Convert.ToInt32(h[5..7], 16) / 255f);
        public static Rgb operator *(Rgb c, float k) => new(c.R * k, c.G * k, c.B * k);
        public static Rgb Lerp(Rgb a, Rgb b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
    }

    // The runner's blue body (its texture's face and rim) and its visor's colours.
    private static readonly Rgb Face = Rgb.Hex("#3E8EFF"), Edge = Rgb.Hex("#1C4CB4");
    private static readonly Rgb VisorFace = Rgb.Hex("#D8FBFF"), VisorEdge = Rgb.Hex("#3FB8D8");
    private static readonly Rgb SkyTop = Rgb.Hex("#9FD4FF"), SkyLow = Rgb.Hex("#E6F5FF"), Sea = Rgb.Hex("#2EC4D0"), Sand = Rgb.Hex("#F4D79A"), SandDark = Rgb.Hex("#D9B46A");

    private const float Margin = 0.03f, Corner = 0.2f, SeaTop = 0.70f, SandTop = 0.76f;

    public static float[] Paint(string[] map, int size)
    {
        const int ss = 4;
        var rgba = new float[size * size * 4];
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        // Samples sit at the centres of a 4×4 subgrid: at size 16 the first is at
                        // 0.125 / 16, about 0.0078.
                        float u = (px + (sx + 0.5f) / ss) / size, v = (py + (sy + 0.5f) / ss) / size;
                        if (!Sample(map, u, v, out var c)) continue;
                        r += c.R; g += c.G; b += c.B; a += 1;
                    }
                int i = (py * size + px) * 4;
                // Colour is averaged over the samples that hit the tile, not all 16, because PNG
                // alpha is not premultiplied. A pixel with 4 hits keeps its full colour at alpha
                // 0.25 instead of gaining a dark fringe.
                if (a > 0) { rgba[i] = r / a; rgba[i + 1] = g / a; rgba[i + 2] = b / a; }
                rgba[i + 3] = a / (ss * ss);
            }
        return rgba;
    }

    private static bool Sample(string[] map, float u, float v, out Rgb c)
    {
        c = default;
        // The rounded tile.
        float x = Math.Clamp(u, Margin + Corner, 1 - Margin - Corner), y = Math.Clamp(v, Margin + Corner, 1 - Margin - Corner);
        // The offset from the nearest point of the inner square (0.23 to 0.77) is nonzero only
        // near the border. At u = v = 0.05 both parts are -0.18, and 0.0648 exceeds 0.04, so the
        // corner is cut; at v = 0.5 the same u stays inside.
        float dx = u - x, dy = v - y;
        if (u < Margin || u > 1 - Margin || v < Margin || v > 1 - Margin || dx * dx + dy * dy > Corner * Corner) return false;

        c = v < SeaTop ? Rgb.Lerp(SkyTop, SkyLow, v / SeaTop) : v < SandTop ? Sea : Rgb.Lerp(Sand, SandDark, (v - SandTop) / (1 - SandTop));

        // The runner: the picture's grid over the tile, a cube a cell.
        int grid = map.Length;
        // The grid spans the whole image, margin included, so cells at its border are clipped by
        // the tile test above.
        float gx = u * grid, gy = v * grid;
        int cx = (int)gx, cy = (int)gy;
        if (cx < 0 || cy < 0 || cx >= grid || cy >= grid) return true;
        char cell = map[cy][cx];
        // A '.' leaves the background showing; 'V' takes the visor colours, and any other
        // character the body colours.
        if (cell == '.') return true;
        float fx = gx - cx, fy = gy - cy;
        float fromEdge = Math.Min(Math.Min(fx, fy), Math.Min(1 - fx, 1 - fy));
        bool visor = cell == 'V';
        Rgb face = visor ? VisorFace : Face, edge = visor ? VisorEdge : Edge;
        // In fractions of a cell, the rim is 0.1 wide and the bevel 0.05, so the bevel covers 0.1
        // to 0.15 from the left and top sides.
        const float rim = 2f / 32f * 1.6f, bevelWidth = 1.6f / 32f;
        // The rim is tested first because its left and top strips would also pass the bevel test.
        if (fromEdge < rim) c = edge;
        else if (fx < rim + bevelWidth || fy < rim + bevelWidth) c = Rgb.Lerp(face, new Rgb(1, 1, 1), 0.35f);
        else
        {
            // The texture's grain (a fixed hash of the texel) and its darkening to the lower right.
            int tx = (int)(fx * 32), ty = (int)(fy * 32);
            // Mixing in the cell position gives each cube different grain, while the same input
            // repeats the same picture on every run.
            uint h = (uint)(tx * 73856093 ^ ty * 19349663 ^ (cx * 31 + cy) * 83492791);
            h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
            float grain = (h & 0xFFFF) / 65535f;
            c = face * ((0.95f + 0.05f * grain) * (1f - 0.08f * (fx + fy) / 2f));
        }
        if (cell == 'a') c *= 0.78f; // the far arm and leg, in the body's shade
        return true;
    }

    public static byte[] Encode(float[] rgba, int size)
    {
        // Each row starts with a filter byte, left at 0 for no filtering; at size 16 a row takes
        // 65 bytes.
        var raw = new byte[size * (size * 4 + 1)];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size * 4; x++)
                raw[y * (size * 4 + 1) + 1 + x] = (byte)Math.Clamp((int)MathF.Round(rgba[y * size * 4 + x] * 255f), 0, 255);
        using var idat = new MemoryStream();
        // The compressor must be disposed before idat is read, since that writes the last block
        // and checksum; leaveOpen keeps idat usable.
        using (var z = new ZLibStream(idat, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, size);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), size);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
        png.Write(head);
        png.Write(data);
        // The checksum covers the type and the data but not the length. The first result feeds the
        // second call uninverted, and the final XOR is applied once.
        uint crc = Crc(Crc(0xFFFFFFFFu, head.AsSpan(4)), data) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        png.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
