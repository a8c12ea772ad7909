using System.Runtime.InteropServices;
using Ombrelix.Engine;

namespace Ombrelix.Desktop.Rendering;

/// <summary>
/// Converts engine pixels (bottom row first, straight alpha) to the GPU layout (top row first, premultiplied
/// alpha, bytes R G B A). Opaque rows are copied as they are.
/// </summary>
public static class TexturePixels
{
    public static void ToGpuLayout(ReadOnlySpan<Color32> source, int width, int height, Span<uint> target)
    {
        if (source.Length < width * height || target.Length < width * height)
            throw new ArgumentException("Buffers are smaller than the texture.");
        for (var y = 0; y < height; y++)
        {
            var src = MemoryMarshal.Cast<Color32, uint>(source.Slice((height - 1 - y) * width, width));
            var dst = target.Slice(y * width, width);
            src.CopyTo(dst);
            for (var x = 0; x < dst.Length; x++)
            {
                var p = dst[x];
                var a = p >> 24;
                if (a == 255) continue;
                dst[x] = a == 0 ? 0 : Premultiply(p, a);
            }
        }
    }

    private static uint Premultiply(uint p, uint a)
    {
        return Scale(p & 0xFF, a) | (Scale((p >> 8) & 0xFF, a) << 8) | (Scale((p >> 16) & 0xFF, a) << 16) | (a << 24);
    }

    /// <summary>c × a / 255, rounded, without a division.</summary>
    private static uint Scale(uint c, uint a)
    {
        var t = c * a + 128;
        return (t + (t >> 8)) >> 8;
    }
}
