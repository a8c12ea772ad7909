using System.Buffers.Binary;
using System.IO.Compression;

namespace Ombrelix.Maps;

/// <summary>
/// Looks at a tile's bytes before any decoder does. The image library sizes its buffers from what a file
/// declares (chunk lengths, dimensions, an unbounded inflate), so a few bytes can ask it for gigabytes. Only a
/// PNG or a baseline/progressive JPEG of at most <see cref="MaxSide"/> pixels a side passes, with every chunk
/// inside the bytes that are actually there and, for a PNG, pixel data that inflates to exactly the size its
/// header implies. What passes decodes within a few megabytes.
/// </summary>
internal static class TileImageCheck
{
    /// <summary>The largest side of a map tile (256, or 512 for high-density tiles).</summary>
    public const int MaxSide = 512;

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Null when the bytes may be handed to the decoder; otherwise why not.</summary>
    public static string? Refusal(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith(PngSignature)) return CheckPng(data);
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return CheckJpeg(data);
        return "neither a PNG nor a JPEG image";
    }

    private static string? CheckPng(ReadOnlySpan<byte> data)
    {
        var at = PngSignature.Length;
        var header = default(PngHeader);
        var idat = new List<(int start, int length)>();
        var seenHeader = false;
        var seenPalette = false;
        var idatTotal = 0;
        while (true)
        {
            if (data.Length - at < 12) return "PNG ends inside a chunk header";
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            var type = data.Slice(at + 4, 4);
            if (length > (uint)(data.Length - at - 12)) return $"PNG chunk declares {length} bytes, {data.Length - at - 12} are there";
            var body = data.Slice(at + 8, (int)length);
            if (!seenHeader)
            {
                if (!type.SequenceEqual("IHDR"u8)) return "PNG does not start with its header chunk";
                if (ReadHeader(body, out header) is { } bad) return bad;
                seenHeader = true;
            }
            else if (type.SequenceEqual("IHDR"u8)) return "PNG has a second header chunk";
            else if (type.SequenceEqual("CgBI"u8)) return "PNG variant that is no map tile";
            else if (type.SequenceEqual("PLTE"u8))
            {
                if (length == 0 || length > 768 || length % 3 != 0) return "PNG palette of unusable size";
                seenPalette = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                idat.Add((at + 8, (int)length));
                idatTotal += (int)length; // bounded by the bytes there, so no overflow
            }
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + (int)length;
        }
        if (idat.Count == 0) return "PNG without pixel data";
        if (header.ColorType == 3 && !seenPalette) return "PNG palette image without a palette";
        return CheckInflatedSize(data, idat, idatTotal, header.RawSize());
    }

    private static string? ReadHeader(ReadOnlySpan<byte> body, out PngHeader header)
    {
        header = default;
        if (body.Length != 13) return "PNG header chunk of the wrong size";
        var width = BinaryPrimitives.ReadUInt32BigEndian(body);
        var height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        if (width is 0 or > MaxSide || height is 0 or > MaxSide) return $"PNG of {width} × {height} pixels is no map tile";
        int depth = body[8], colorType = body[9];
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        var depthOk = colorType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (channels == 0 || !depthOk) return "PNG colour type or bit depth not allowed";
        if (body[10] != 0 || body[11] != 0 || body[12] > 1) return "PNG compression, filter or interlace method unknown";
        header = new PngHeader((int)width, (int)height, channels * depth, colorType, body[12] == 1);
        return null;
    }

    /// <summary>Inflates the pixel data into nothing, counting, and stops as soon as it runs past what the header allows.</summary>
    private static string? CheckInflatedSize(ReadOnlySpan<byte> data, List<(int start, int length)> idat, int total, long expected)
    {
        var packed = new byte[total];
        var to = 0;
        foreach (var (start, length) in idat)
        {
            data.Slice(start, length).CopyTo(packed.AsSpan(to));
            to += length;
        }
        long inflated = 0;
        try
        {
            using var z = new ZLibStream(new MemoryStream(packed, writable: false), CompressionMode.Decompress);
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = z.Read(buffer)) > 0)
            {
                inflated += n;
                if (inflated > expected) return "PNG pixel data inflates past its declared size";
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            // IOException: zlib's own refusals, such as a stream that asks for a preset dictionary.
            return "PNG pixel data is not a valid zlib stream (" + ex.Message + ")";
        }
        return inflated == expected ? null : $"PNG pixel data inflates to {inflated} bytes, {expected} expected";
    }

    private static string? CheckJpeg(ReadOnlySpan<byte> data)
    {
        var at = 2;
        while (true)
        {
            // Markers may be padded with any number of 0xFF fill bytes.
            if (at >= data.Length || data[at] != 0xFF) return "JPEG marker expected";
            while (at < data.Length && data[at] == 0xFF) at++;
            if (at >= data.Length) return "JPEG ends inside a marker";
            var marker = data[at++];
            if (marker is 0xD8 or 0x01 or >= 0xD0 and <= 0xD7) continue;
            if (marker is 0xD9 or 0xDA) return "JPEG without a frame header";
            if (data.Length - at < 2) return "JPEG ends inside a segment length";
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
            if (length < 2 || length > data.Length - at) return $"JPEG segment declares {length} bytes, {data.Length - at} are there";
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (length < 8) return "JPEG frame header too short";
                int height = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 3)..]);
                int width = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 5)..]);
                int components = data[at + 7];
                if (width is 0 or > MaxSide || height is 0 or > MaxSide) return $"JPEG of {width} × {height} pixels is no map tile";
                if (components is not (1 or 3 or 4)) return "JPEG with an unusable number of components";
                if (marker is not (0xC0 or 0xC1 or 0xC2)) return "JPEG coding that is no map tile";
                return null;
            }
            at += length;
        }
    }

    private readonly record struct PngHeader(int Width, int Height, int BitsPerPixel, int ColorType, bool Interlaced)
    {
        private static readonly (int x, int y, int dx, int dy)[] Adam7 =
            [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

        /// <summary>Bytes of the filtered scan lines: one filter byte and the packed pixels per line (per pass when interlaced).</summary>
        public long RawSize()
        {
            if (!Interlaced) return Lines(Width, Height);
            long total = 0;
            foreach (var (x, y, dx, dy) in Adam7)
            {
                var w = (Width - x + dx - 1) / dx;
                var h = (Height - y + dy - 1) / dy;
                if (w > 0 && h > 0) total += Lines(w, h);
            }
            return total;
        }

        private long Lines(int w, int h) => (long)h * (1 + ((long)w * BitsPerPixel + 7) / 8);
    }
}
