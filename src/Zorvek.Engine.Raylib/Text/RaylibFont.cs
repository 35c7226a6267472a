using System.Numerics;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Zorvek.Engine.Raylib.Text;

/// <summary>
/// The UI font: Vazirmatn with the codepoints of <see cref="FontCodepoints"/>, rasterised once at
/// <see cref="BaseSize"/> pixels with bilinear filtering and scaled down when drawn. Falls back to
/// DejaVu Sans, then raylib's built-in font. Text arrives already shaped (visual order), so it is drawn
/// codepoint by codepoint, left to right; lines split at '\n'. Measuring and drawing allocate nothing.
/// </summary>
public sealed class RaylibFont : IDisposable
{
    public const int BaseSize = 48;
    private const string FontFile = "Vazirmatn-Regular.ttf";
    private const string SystemFallback = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    /// <summary>Distance between line tops, in font sizes.</summary>
    private const float LineHeight = 1.2f;

    private readonly RL.Font _font;
    private readonly bool _builtIn;
    private int[] _codepoints = new int[128];

    private RaylibFont(RL.Font font, bool builtIn, string source)
    {
        _font = font;
        _builtIn = builtIn;
        Source = source;
    }

    /// <summary>Where the glyphs came from (a file path or "raylib default").</summary>
    public string Source { get; }

    // Glyphs rasterised ahead on a worker (see StartRasterising), taken by the first load only: the
    // font that takes them frees them when it is disposed.
    private static readonly Lazy<Rasterised?> s_ahead = new(RasteriseFirstFound, LazyThreadSafetyMode.ExecutionAndPublication);
    private static int s_aheadStarted;
    private static int s_aheadTaken;

    private sealed unsafe class Rasterised(string path, RL.GlyphInfo* glyphs, RL.Rectangle* recs, int count, RL.Image atlas)
    {
        public readonly string Path = path;
        public readonly RL.GlyphInfo* Glyphs = glyphs;
        public readonly RL.Rectangle* Recs = recs;
        public readonly int Count = count;
        public readonly RL.Image Atlas = atlas;
    }

    /// <summary>Starts rasterising the glyphs on a worker thread (no window needed), so they are
    /// ready when the window has opened; <see cref="Load"/> then only uploads them.</summary>
    public static void StartRasterising()
    {
        if (Interlocked.Exchange(ref s_aheadStarted, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => _ = s_ahead.Value, null);
    }

    private static unsafe Rasterised? RasteriseFirstFound()
    {
        foreach (var path in Candidates())
        {
#pragma warning disable RS0030 // the font is a file of the game's assets or of the system
            if (!File.Exists(path)) continue;
            var data = File.ReadAllBytes(path);
#pragma warning restore RS0030
            var codepoints = FontCodepoints.ToArray();
            fixed (byte* file = data)
            fixed (int* cps = codepoints)
            {
                var glyphs = LoadFontData(file, data.Length, BaseSize, cps, codepoints.Length, RL.FontType.Default);
                if (glyphs == null) continue;
                RL.Rectangle* recs = null;
                // As raylib's own font loading packs them: 4 pixels between glyphs.
                var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
                return new Rasterised(path, glyphs, recs, codepoints.Length, atlas);
            }
        }
        return null;
    }

    private const int GlyphPadding = 4;

    /// <summary>Loads the first font found; needs an open window.</summary>
    public static RaylibFont Load(EngineLog log)
    {
        if (s_aheadStarted != 0 && Interlocked.Exchange(ref s_aheadTaken, 1) == 0 && FromAhead(s_ahead.Value, log) is { } ready) return ready;
        foreach (var path in Candidates())
        {
#pragma warning disable RS0030 // the font is a file of the game's assets or of the system
            if (!File.Exists(path)) continue;
#pragma warning restore RS0030
            var codepoints = FontCodepoints.ToArray();
            // raylib warns for every glyph taller than the nominal size (normal for Arabic); quiet it.
            SetTraceLogLevel(RL.TraceLogLevel.Error);
            var font = LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            SetTraceLogLevel(RL.TraceLogLevel.Warning);
            if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == GetFontDefault().Texture.Id)
            {
                log.Warning($"font {path} did not load; trying the next one");
                continue;
            }
            SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
            if (!path.EndsWith(FontFile, StringComparison.Ordinal)) log.Warning($"{FontFile} not found; UI text uses {path}");
            return new RaylibFont(font, builtIn: false, path);
        }
        log.Warning($"{FontFile} not found; UI text uses raylib's built-in font (Latin only)");
        return new RaylibFont(GetFontDefault(), builtIn: true, "raylib default");
    }

    private static unsafe RaylibFont? FromAhead(Rasterised? r, EngineLog log)
    {
        if (r == null) return null;
        var font = new RL.Font
        {
            BaseSize = BaseSize, GlyphCount = r.Count, GlyphPadding = GlyphPadding,
            Glyphs = r.Glyphs, Recs = r.Recs, Texture = LoadTextureFromImage(r.Atlas),
        };
        UnloadImage(r.Atlas);
        if (font.Texture.Id == 0)
        {
            log.Warning($"font {r.Path} did not load; trying the fonts one by one");
            UnloadFont(font);
            return null;
        }
        SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        if (!r.Path.EndsWith(FontFile, StringComparison.Ordinal)) log.Warning($"{FontFile} not found; UI text uses {r.Path}");
        return new RaylibFont(font, builtIn: false, r.Path);
    }

    private static IEnumerable<string> Candidates()
    {
        // Next to the executable (the game copies assets there), then up from it (a development tree).
#pragma warning disable RS0030 // walks up from the executable's folder, reading nothing
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
#pragma warning restore RS0030
            yield return Path.Combine(dir.FullName, "assets", "fonts", FontFile);
        yield return Path.Combine(Environment.CurrentDirectory, "assets", "fonts", FontFile);
        yield return SystemFallback;
    }

    /// <summary>Width of the widest line at <paramref name="size"/> pixels (the host's text measure,
    /// in reference pixels when the size is a reference size).</summary>
    public float Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return 0;
        int count = Decode(text);
        float widest = 0;
        int start = 0;
        for (int i = 0; i <= count; i++)
        {
            if (i < count && _codepoints[i] != '\n') continue;
            widest = MathF.Max(widest, LineWidth(start, i - start, size));
            start = i + 1;
        }
        return widest;
    }

    /// <summary>Draws text inside a window-pixel box: each line aligned horizontally, the block
    /// centred vertically.</summary>
    public unsafe void Draw(string text, RL.Rectangle box, float size, TextAlign align, RL.Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        int count = Decode(text);
        int lines = 1;
        for (int i = 0; i < count; i++) if (_codepoints[i] == '\n') lines++;
        float step = size * LineHeight;
        float y = box.Y + (box.Height - (size + (lines - 1) * step)) * 0.5f;
        float spacing = Spacing(size);
        int start = 0;
        fixed (int* cps = _codepoints)
        {
            for (int i = 0; i <= count; i++)
            {
                if (i < count && _codepoints[i] != '\n') continue;
                int len = i - start;
                if (len > 0)
                {
                    float w = LineWidth(start, len, size);
                    float x = align switch
                    {
                        TextAlign.Center => box.X + (box.Width - w) * 0.5f,
                        TextAlign.Right => box.X + box.Width - w,
                        _ => box.X,
                    };
                    DrawTextCodepoints(_font, cps + start, len, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
                }
                y += step;
                start = i + 1;
            }
        }
    }

    private float Spacing(float size) => _builtIn ? size / 10f : 0f;

    private unsafe float LineWidth(int start, int length, float size)
    {
        if (length <= 0) return 0;
        float advance = 0;
        for (int i = start; i < start + length; i++)
        {
            int g = GetGlyphIndex(_font, _codepoints[i]);
            int a = _font.Glyphs[g].AdvanceX;
            advance += a != 0 ? a : _font.Recs[g].Width;
        }
        return advance * (size / _font.BaseSize) + (length - 1) * Spacing(size);
    }

    /// <summary>UTF-16 to codepoints in the reusable buffer; returns the count.</summary>
    private int Decode(string text)
    {
        if (_codepoints.Length < text.Length) _codepoints = new int[Math.Max(text.Length, _codepoints.Length * 2)];
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                _codepoints[n++] = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else _codepoints[n++] = c;
        }
        return n;
    }

    public void Dispose()
    {
        if (!_builtIn) UnloadFont(_font);
    }
}
