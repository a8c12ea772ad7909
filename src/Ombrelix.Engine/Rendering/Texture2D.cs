namespace Ombrelix.Engine;

public enum FilterMode { Point, Bilinear }

public enum TextureWrapMode { Clamp, Repeat }

/// <summary>What a texel holds: a straight-alpha colour, or one byte that indexes the drawing material's palette.</summary>
public enum TextureFormat { RGBA32, R8 }

/// <summary>
/// A texture as a pixel buffer. Row 0 is the bottom row. Changes reach the GPU when <see cref="Apply"/>
/// raises <see cref="Version"/>; the host uploads a texture whose version it has not seen.
/// An <see cref="TextureFormat.R8"/> texture holds one byte per texel (<see cref="Indices"/>), which the host
/// turns into colours through the palette of the material that draws it; index 0 is transparent.
/// </summary>
public sealed class Texture2D
{
    private static long _lastId;
    private Color32[] _pixels;
    private byte[] _indices;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32) { }

    public Texture2D(int width, int height, TextureFormat format)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        this.format = format;
        _pixels = format == TextureFormat.RGBA32 ? new Color32[width * height] : [];
        _indices = format == TextureFormat.R8 ? new byte[width * height] : [];
    }

    public TextureFormat format { get; }

    /// <summary>Unique among the textures of the process, so that a texture is never taken for another.</summary>
    public long Id { get; } = Interlocked.Increment(ref _lastId);

    public string name { get; set; } = "";
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int width => Width;
    public int height => Height;
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Raised by every <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Set when the texture was released; the host frees its GPU copy.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Direct access to the pixels (row-major, bottom row first); empty for an R8 texture.</summary>
    public Span<Color32> Pixels => _pixels;

    /// <summary>
    /// Direct access to the texel bytes of an R8 texture (row-major, bottom row first); empty otherwise, and once
    /// released after an upload (<see cref="ReleaseIndicesAfterUpload"/>).
    /// </summary>
    public Span<byte> Indices => _indices;

    /// <summary>
    /// For an R8 texture that is painted once and drawn long (a mask): the host frees the texel bytes once it has
    /// sent them (<see cref="Uploaded"/>); <see cref="RestoreIndices"/> makes new, cleared ones for the next paint.
    /// </summary>
    public bool ReleaseIndicesAfterUpload { get; set; }

    /// <summary>Whether the texel bytes were freed after an upload.</summary>
    public bool IndicesReleased { get; private set; }

    /// <summary>The host sent the texels of <paramref name="version"/> to the GPU.</summary>
    public void Uploaded(int version)
    {
        if (!ReleaseIndicesAfterUpload || format != TextureFormat.R8 || version != Version) return;
        _indices = [];
        IndicesReleased = true;
    }

    /// <summary>After a release: new texel bytes, all index 0, to paint again.</summary>
    public void RestoreIndices()
    {
        if (!IndicesReleased) return;
        _indices = new byte[Width * Height];
        IndicesReleased = false;
    }

    public Color32 GetPixel(int x, int y) => _pixels[y * Width + x];

    public void SetPixel(int x, int y, Color32 c) => _pixels[y * Width + x] = c;

    public byte GetIndex(int x, int y) => _indices[y * Width + x];

    public void SetIndex(int x, int y, byte index) => _indices[y * Width + x] = index;

    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        if (format != TextureFormat.RGBA32) throw new InvalidOperationException("An R8 texture holds indices, not colours.");
        if (pixels.Length != _pixels.Length) throw new ArgumentException("Pixel count does not match the texture size.", nameof(pixels));
        pixels.CopyTo(_pixels);
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void Fill(Color32 c) => Array.Fill(_pixels, c);

    /// <summary>Sets every texel of an R8 texture to <paramref name="index"/>.</summary>
    public void FillIndices(byte index) => Array.Fill(_indices, index);

    /// <summary>
    /// Takes <paramref name="indices"/> (one byte per texel, of exactly this size) as the texel buffer of an
    /// <see cref="TextureFormat.R8"/> texture and returns the buffer it held, which the caller may reuse.
    /// Call <see cref="Apply"/> to upload.
    /// </summary>
    public byte[] SwapIndices(byte[] indices)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (format != TextureFormat.R8) throw new InvalidOperationException("Only a one-byte texture holds indices.");
        if (indices.Length != Width * Height) throw new ArgumentException("The buffer is not the texture's size.", nameof(indices));
        var old = _indices;
        _indices = indices;
        IndicesReleased = false;
        return old;
    }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        _pixels = format == TextureFormat.RGBA32 ? new Color32[width * height] : [];
        _indices = format == TextureFormat.R8 ? new byte[width * height] : [];
        IndicesReleased = false;
    }

    public void Apply() => Version++;

    public void Release() => IsReleased = true;
}
