using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Ombrelix.Engine;

namespace Ombrelix.Desktop.Rendering;

/// <summary>
/// Converts engine pixels (bottom row first, straight alpha) to the GPU layout (top row first, premultiplied
/// alpha, bytes R G B A).
/// </summary>
public static class TexturePixels
{
    private static readonly Vector128<byte> AlphaLanes = Vector128.Create((byte)3, 3, 3, 3, 7, 7, 7, 7, 11, 11, 11, 11, 15, 15, 15, 15);
    private static readonly Vector128<byte> AlphaMask = Vector128.Create(0xFF000000u).AsByte();

    public static void ToGpuLayout(ReadOnlySpan<Color32> source, int width, int height, Span<uint> target)
    {
        var count = width * height;
        if (source.Length < count || target.Length < count) throw new ArgumentException("Buffers are smaller than the texture.");
        var opaque = true;
        for (var y = 0; y < height; y++)
        {
            var row = MemoryMarshal.Cast<Color32, uint>(source.Slice((height - 1 - y) * width, width));
            row.CopyTo(target.Slice(y * width, width));
            if (opaque) opaque = IsOpaque(row);
        }
        if (!opaque) Premultiply(MemoryMarshal.AsBytes(target[..count]));
    }

    /// <summary>The premultiplied GPU colour of each byte value: palette entries, transparent beyond them.</summary>
    public static void PaletteLookup(ReadOnlySpan<Color32> palette, Span<uint> lut)
    {
        lut.Clear();
        var n = Math.Min(palette.Length, lut.Length);
        for (var i = 0; i < n; i++)
        {
            var c = palette[i];
            uint a = c.a;
            uint Pm(byte v) { var t = v * a + 128; return (t + (t >> 8)) >> 8; }
            lut[i] = Pm(c.r) | Pm(c.g) << 8 | Pm(c.b) << 16 | a << 24;
        }
    }

    /// <summary>Indices (bottom row first) through <paramref name="lut"/> into GPU colours (top row first).</summary>
    public static void IndexedToGpuLayout(ReadOnlySpan<byte> source, int width, int height, ReadOnlySpan<uint> lut, Span<uint> target)
        => IndexedToGpuLayout(source, width, height, lut, target, 0, height - 1);

    /// <summary>
    /// As <see cref="IndexedToGpuLayout(ReadOnlySpan{byte}, int, int, ReadOnlySpan{uint}, Span{uint})"/> for the
    /// rows <paramref name="firstRow"/> to <paramref name="lastRow"/> (bottom row 0) only: the target receives
    /// those rows top row first, the GPU rows height − 1 − lastRow to height − 1 − firstRow.
    /// </summary>
    public static void IndexedToGpuLayout(ReadOnlySpan<byte> source, int width, int height, ReadOnlySpan<uint> lut, Span<uint> target, int firstRow, int lastRow)
    {
        if (firstRow < 0 || lastRow >= height || firstRow > lastRow) throw new ArgumentOutOfRangeException(nameof(firstRow));
        var rows = lastRow - firstRow + 1;
        if (source.Length < width * height || target.Length < width * rows || lut.Length < 256) throw new ArgumentException("Buffers are smaller than the texture.");
        for (var i = 0; i < rows; i++)
        {
            var row = source.Slice((lastRow - i) * width, width);
            var dst = target.Slice(i * width, width);
            for (var x = 0; x < row.Length; x++) dst[x] = lut[row[x]];
        }
    }

    private static bool IsOpaque(ReadOnlySpan<uint> row)
    {
        var all = 0xFF000000u;
        foreach (var p in row) all &= p;
        return (all & 0xFF000000u) == 0xFF000000u;
    }

    /// <summary>c × a / 255 for every colour byte, rounded exactly; alpha bytes are kept.</summary>
    private static void Premultiply(Span<byte> bytes)
    {
        ref var start = ref MemoryMarshal.GetReference(bytes);
        var i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            for (; i + 16 <= bytes.Length; i += 16)
            {
                var px = Vector128.LoadUnsafe(ref start, (nuint)i);
                var alpha = Vector128.Shuffle(px, AlphaLanes) | AlphaMask;
                var (lo, hi) = Vector128.Widen(px);
                var (alo, ahi) = Vector128.Widen(alpha);
                Vector128.Narrow(Div255(lo * alo), Div255(hi * ahi)).StoreUnsafe(ref start, (nuint)i);
            }
        }
        for (; i + 4 <= bytes.Length; i += 4)
        {
            uint a = Unsafe.Add(ref start, i + 3);
            for (var k = 0; k < 3; k++)
            {
                ref var c = ref Unsafe.Add(ref start, i + k);
                var t = c * a + 128;
                c = (byte)((t + (t >> 8)) >> 8);
            }
        }
    }

    private static Vector128<ushort> Div255(Vector128<ushort> product)
    {
        var t = product + Vector128.Create((ushort)128);
        return (t + Vector128.ShiftRightLogical(t, 8)) >> 8;
    }
}
