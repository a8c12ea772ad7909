using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Ombrelix.Engine;
using EngineTexture = Ombrelix.Engine.Texture2D;
using Texture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Ombrelix.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures. A texture is uploaded when its version changes, and its GPU copy is freed
/// once the engine texture is released or no longer referenced by anything.
/// An R8 texture is expanded through a palette into a colour texture of the same size, which is reused by every
/// later upload; it is sent again when its version or the palette changed (the cache keeps no copy of the texels,
/// and a texture that lets them go after an upload, <see cref="EngineTexture.ReleaseIndicesAfterUpload"/>, frees
/// them then). These uploads share a per-frame budget (<see cref="IndexedBudgetTexels"/>): past it, a changed
/// texture keeps showing its previous picture until a later frame has room.
/// </summary>
public sealed class TextureCache(GraphicsDevice device) : IDisposable
{
    private sealed class Entry(EngineTexture source)
    {
        public readonly WeakReference<EngineTexture> Source = new(source);
        public Texture2D? Gpu;
        public int Version = -1;
        public int PaletteHash;
    }

    private readonly ConditionalWeakTable<EngineTexture, Entry> _lookup = new();
    private readonly List<Entry> _entries = new();
    private readonly uint[] _lut = new uint[256];
    private uint[] _scratch = [];
    private long _indexedThisFrame;

    public int Count => _entries.Count;

    /// <summary>The bytes of every GPU copy the cache holds.</summary>
    public long GpuBytes
    {
        get
        {
            long n = 0;
            foreach (var e in _entries)
                if (e.Gpu is { } gpu) n += (long)gpu.Width * gpu.Height * (gpu.Format == SurfaceFormat.Color ? 4 : 1);
            return n;
        }
    }

    /// <summary>Texels of R8 textures expanded and uploaded per frame; the first upload of a frame always goes.</summary>
    public long IndexedBudgetTexels { get; set; } = 4L * 1024 * 1024;

    /// <summary>R8 texels uploaded since the frame began.</summary>
    public long IndexedTexelsThisFrame => _indexedThisFrame;

    /// <summary>R8 textures that were changed but left for a later frame, since the frame began.</summary>
    public int IndexedDeferredThisFrame { get; private set; }

    /// <summary>Starts a frame's upload budget.</summary>
    public void BeginFrame()
    {
        _indexedThisFrame = 0;
        IndexedDeferredThisFrame = 0;
    }

    /// <summary>The GPU texture for <paramref name="texture"/>, uploaded now if needed; null once it was released.</summary>
    public Texture2D? Get(EngineTexture texture)
    {
        if (texture.format == TextureFormat.R8) return GetIndexed(texture, []);
        if (Lookup(texture) is not { } entry) return null;
        if (entry.Gpu is null || entry.Version != texture.Version || entry.Gpu.Width != texture.Width || entry.Gpu.Height != texture.Height)
            Upload(entry, texture);
        return entry.Gpu;
    }

    /// <summary>
    /// The GPU colour texture for an R8 <paramref name="texture"/> seen through <paramref name="palette"/>, or null when
    /// there is nothing to show yet (released, or never uploaded and the frame's budget is spent).
    /// </summary>
    public Texture2D? GetIndexed(EngineTexture texture, ReadOnlySpan<Color32> palette)
    {
        if (texture.format != TextureFormat.R8) return Get(texture);
        if (Lookup(texture) is not { } entry) return null;
        var hash = PaletteHash(palette);
        var sized = entry.Gpu is not null && entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height;
        if (sized && entry.Version == texture.Version && entry.PaletteHash == hash) return entry.Gpu;
        var count = (long)texture.Width * texture.Height;
        if (_indexedThisFrame > 0 && _indexedThisFrame + count > IndexedBudgetTexels)
        {
            IndexedDeferredThisFrame++;
            return sized ? entry.Gpu : null;
        }
        _indexedThisFrame += UploadIndexed(entry, texture, palette, hash);
        return entry.Gpu;
    }

    /// <summary>The texture's entry, made on first use; null (and freed) once the texture was released.</summary>
    private Entry? Lookup(EngineTexture texture)
    {
        if (!_lookup.TryGetValue(texture, out var entry))
        {
            if (texture.IsReleased) return null;
            entry = new Entry(texture);
            _lookup.Add(texture, entry);
            _entries.Add(entry);
        }
        if (!texture.IsReleased) return entry;
        Free(entry);
        return null;
    }

    private static int PaletteHash(ReadOnlySpan<Color32> palette)
    {
        var h = new HashCode();
        h.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(palette));
        return h.ToHashCode();
    }

    /// <summary>Expands and sends the whole texture; returns the texels sent.</summary>
    private long UploadIndexed(Entry entry, EngineTexture texture, ReadOnlySpan<Color32> palette, int hash)
    {
        int width = texture.Width, height = texture.Height, count = width * height;
        if (entry.Gpu is null || entry.Gpu.Width != width || entry.Gpu.Height != height)
        {
            entry.Gpu?.Dispose();
            entry.Gpu = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        }
        entry.Version = texture.Version;
        entry.PaletteHash = hash;
        // A texture whose texels were let go shows what was sent; only a new version brings new ones.
        if (texture.IndicesReleased) return 0;
        if (_scratch.Length < PaintedLength(width)) _scratch = new uint[PaintedLength(width)];
        TexturePixels.PaletteLookup(palette, _lut);
        // Band by band through one small buffer, not a colour copy of the whole texture. GPU rows run top first:
        // a band's top is its engine row Last.
        foreach (var (first, last) in Bands(width, height))
        {
            var sent = PaintIndexed(texture.Indices, width, height, _lut, _scratch, first, last);
            entry.Gpu.SetData(0, new Rectangle(0, height - 1 - last, width, last - first + 1), _scratch, 0, sent);
        }
        texture.Uploaded(texture.Version);
        return count;
    }

    private void Upload(Entry entry, EngineTexture texture)
    {
        if (entry.Gpu is null || entry.Gpu.Width != texture.Width || entry.Gpu.Height != texture.Height)
        {
            entry.Gpu?.Dispose();
            entry.Gpu = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        }
        var count = texture.Width * texture.Height;
        if (_scratch.Length < count) _scratch = new uint[count];
        TexturePixels.ToGpuLayout(texture.Pixels, texture.Width, texture.Height, _scratch);
        entry.Gpu.SetData(_scratch, 0, count);
        entry.Version = texture.Version;
    }

    /// <summary>Texels an R8 upload paints and sends at a time (a band of whole rows, at least one).</summary>
    public const int BandTexels = 64 * 1024;

    /// <summary>Length of the buffer <see cref="PaintIndexed"/> needs for a texture <paramref name="width"/> texels wide.</summary>
    public static int PaintedLength(int width) => Math.Max(1, BandTexels / width) * width;

    /// <summary>The bands of rows (bottom row 0) an R8 upload sends, from the top of the texture down.</summary>
    public static IEnumerable<(int First, int Last)> Bands(int width, int height)
    {
        var rows = Math.Max(1, BandTexels / width);
        for (var last = height - 1; last >= 0; last -= rows) yield return (Math.Max(0, last - rows + 1), last);
    }

    /// <summary>
    /// The paint of a band of an R8 texture's rows before it is sent: through the palette's colours, top row first.
    /// Returns the texels painted.
    /// </summary>
    public static int PaintIndexed(ReadOnlySpan<byte> indices, int width, int height, ReadOnlySpan<uint> lut, Span<uint> band, int firstRow, int lastRow)
    {
        TexturePixels.IndexedToGpuLayout(indices, width, height, lut, band, firstRow, lastRow);
        return (lastRow - firstRow + 1) * width;
    }

    /// <summary>Frees GPU copies of textures that were released or collected.</summary>
    public void Sweep()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Source.TryGetTarget(out var t) && !t.IsReleased) continue;
            Free(e);
        }
        if (_scratch.Length > 4 * 1024 * 1024) _scratch = [];
    }

    private void Free(Entry entry)
    {
        entry.Gpu?.Dispose();
        entry.Gpu = null;
        _entries.Remove(entry);
        if (entry.Source.TryGetTarget(out var t)) _lookup.Remove(t);
    }

    public void Dispose()
    {
        foreach (var e in _entries) e.Gpu?.Dispose();
        _entries.Clear();
        _lookup.Clear();
    }
}
