/*
 * Keeps one GPU texture per engine texture object, matched by reference, so two objects with equal
 * pixels get two uploads. Get uploads on first sight, and afterwards compares the stored version
 * and filter to refresh only what changed. HasSeeThroughTexels goes through Get for its entry and
 * caches its scan under a separate version. Entries stay until Dispose, which unloads them
 * together.
 */
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Zorvek.Engine.Raylib.Rendering;

/// <summary>GPU copies of code-made textures, keyed by the engine texture; uploaded again when its
/// <see cref="Texture2D.Version"/> changes. Repeat wrap; point or bilinear filter as the texture asks.</summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public RL.Texture2D Gpu;
        public int Version;
        public TextureFilter Filter;
        /// <summary>
        /// Starts at -1 so that a texture at version 0 is still scanned the first time.
        /// </summary>
        public int SeeThroughVersion = -1;
        public bool SeeThrough;
    }

    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public unsafe RL.Texture2D Get(Texture2D texture)
    {
        if (_entries.TryGetValue(texture, out var e))
        {
            if (e.Version != texture.Version)
            {
                // Overwrites the existing GPU texture at the size recorded on first upload, so the
                // pixel array must still hold that many texels.
                fixed (Color32* p = texture.Pixels) UpdateTexture(e.Gpu, p);
                e.Version = texture.Version;
            }
            if (e.Filter != texture.Filter) ApplyFilter(e, texture.Filter);
            return e.Gpu;
        }
        e = new Entry { Version = texture.Version };
        fixed (Color32* p = texture.Pixels)
        {
            uint id = RL.Rlgl.LoadTexture(p, texture.Width, texture.Height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
            e.Gpu = new RL.Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        }
        SetTextureWrap(e.Gpu, RL.TextureWrap.Repeat);
        // Called without comparing, since a new entry's Filter is only the enum's default and says
        // nothing about the GPU state.
        ApplyFilter(e, texture.Filter);
        _entries[texture] = e;
        return e.Gpu;
    }

    /// <summary>Whether any texel of the texture is less than fully opaque (scanned once per version).</summary>
    public bool HasSeeThroughTexels(Texture2D texture)
    {
        // Creates the entry if missing, so the lookup below cannot fail.
        Get(texture);
        var e = _entries[texture];
        if (e.SeeThroughVersion != texture.Version)
        {
            e.SeeThrough = false;
            var pixels = texture.Pixels;
            for (int i = 0; i < pixels.Length; i++)
                if (pixels[i].A < 255) { e.SeeThrough = true; break; }
            e.SeeThroughVersion = texture.Version;
        }
        return e.SeeThrough;
    }

    private static void ApplyFilter(Entry e, TextureFilter filter)
    {
        SetTextureFilter(e.Gpu, filter == TextureFilter.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        e.Filter = filter;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
