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
        var r = ((p & 0xFF) * a + 127) / 255;
        var g = (((p >> 8) & 0xFF) * a + 127) / 255;
        var b = (((p >> 16) & 0xFF) * a + 127) / 255;
        return r | (g << 8) | (b << 16) | (a << 24);
    }
}
