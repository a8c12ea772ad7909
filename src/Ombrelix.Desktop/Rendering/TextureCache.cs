using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Ombrelix.Engine.Texture2D;

namespace Ombrelix.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures. A texture is uploaded when its version changes, and its GPU copy is freed
/// once the engine texture is released or no longer referenced by anything.
/// </summary>
public sealed class TextureCache(GraphicsDevice device) : IDisposable
{
    private sealed class Entry(EngineTexture source)
    {
        public readonly WeakReference<EngineTexture> Source = new(source);
        public Texture2D? Gpu;
        public int Version = -1;
    }

    private readonly ConditionalWeakTable<EngineTexture, Entry> _lookup = new();
    private readonly List<Entry> _entries = new();
    private uint[] _scratch = [];

    public int Count => _entries.Count;

    /// <summary>The GPU texture for <paramref name="texture"/>, uploaded now if needed; null once it was released.</summary>
    public Texture2D? Get(EngineTexture texture)
    {
        if (!_lookup.TryGetValue(texture, out var entry))
        {
            if (texture.IsReleased) return null;
            entry = new Entry(texture);
            _lookup.Add(texture, entry);
            _entries.Add(entry);
        }
        if (texture.IsReleased)
        {
            Free(entry);
            return null;
        }
        if (entry.Gpu is null || entry.Version != texture.Version || entry.Gpu.Width != texture.Width || entry.Gpu.Height != texture.Height)
            Upload(entry, texture);
        return entry.Gpu;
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
