/*
 * Builds PNG byte arrays for the decoder tests. Chunk frames a body, Header and Deflate supply the
 * usual bodies, and File joins the pieces in the order given, so a test can leave out, swap or
 * falsify one part. Valid puts the same pieces together correctly and computes how many pixel
 * bytes the image needs.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ombrelix.Maps.Tests.Support;

/// <summary>Small PNG files written chunk by chunk, valid or broken on purpose. Chunk checksums are left zero.</summary>
internal static class PngBytes
{
    public static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Chunk(string type, ReadOnlySpan<byte> body, uint? declaredLength = null)
    {
        // 4 bytes of length, 4 of type and 4 of checksum surround the body. A declaredLength
        // changes only the length field, not the bytes present.
        var chunk = new byte[12 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(chunk, declaredLength ?? (uint)body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, chunk.AsSpan(4));
        body.CopyTo(chunk.AsSpan(8));
        return chunk;
    }

    public static byte[] Header(uint width, uint height, byte depth = 8, byte colorType = 6, byte interlace = 0)
    {
        var body = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(body, width);
        BinaryPrimitives.WriteUInt32BigEndian(body.AsSpan(4), height);
        body[8] = depth;
        body[9] = colorType;
        body[12] = interlace;
        return Chunk("IHDR", body);
    }

    public static byte[] Deflate(int zeroBytes)
    {
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[64 * 1024];
            // Writes in 64 KiB pieces so that a 64 MiB stream needs no array of that size; 100,000
            // bytes go out as 65,536 and 34,464.
            for (var left = zeroBytes; left > 0; left -= zeros.Length) z.Write(zeros, 0, Math.Min(left, zeros.Length));
        }
        // Read only after the inner using has closed the compressor, which writes the stream's
        // last bytes on closing.
        return packed.ToArray();
    }

    public static byte[] File(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>An all-zero image of any colour type, bit depth and interlacing, with exactly the pixel bytes it needs.</summary>
    public static byte[] Valid(int width, int height, byte depth = 8, byte colorType = 6, bool interlaced = false)
    {
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var bits = channels * depth;
        // A row is one filter byte plus its pixels rounded up to whole bytes: 7 pixels of 4 bits
        // are 28 bits, so 1 + 4 = 5 bytes.
        long Lines(int w, int h) => (long)h * (1 + ((long)w * bits + 7) / 8);
        long raw = 0;
        if (!interlaced) raw = Lines(width, height);
        else
            foreach (var (x, y, dx, dy) in new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) })
            {
                // Rounds up to the pixels this pass holds. For width 3, the pass starting at x = 4
                // gets (3 - 4 + 7) / 8 = 0 and adds no rows, not even filter bytes.
                int w = (width - x + dx - 1) / dx, h = (height - y + dy - 1) / dy;
                if (w > 0 && h > 0) raw += Lines(w, h);
            }
        var parts = new List<byte[]> { Signature, Header((uint)width, (uint)height, depth, colorType, (byte)(interlaced ? 1 : 0)) };
        // One colour is enough, as all-zero pixels use only index 0.
        if (colorType == 3) parts.Add(Chunk("PLTE", [10, 20, 30]));
        parts.Add(Chunk("IDAT", Deflate((int)raw)));
        parts.Add(Chunk("IEND", []));
        return File([.. parts]);
    }
}
