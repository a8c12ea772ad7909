using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Cloud.Model;

/// <summary>
/// The record layout shared by rain grids and screening masks: 5 bytes per cell that has a value, big-endian
/// row (2), column (2), level (1). Trailing bytes that do not fill a record are ignored; an empty body is a grid
/// without rain.
/// </summary>
public static class RainGridRecords
{
    public const int RainSpotByteSize = 5;

    public static int RecordCount(ReadOnlySpan<byte> payload) => payload.Length / RainSpotByteSize;

    public static (int Row, int Column, byte Level) Read(ReadOnlySpan<byte> payload, int index)
    {
        var r = payload.Slice(index * RainSpotByteSize, RainSpotByteSize);
        return (BinaryPrimitives.ReadUInt16BigEndian(r), BinaryPrimitives.ReadUInt16BigEndian(r[2..]), r[4]);
    }

    /// <summary>
    /// Writes each record's level into a one-byte-per-cell buffer, row-major from the south-west corner
    /// (index = row · columns + column). Records outside the geometry are skipped; the count of cells written is
    /// returned. The buffer is not cleared first.
    /// </summary>
    public static int Decode(ReadOnlySpan<byte> payload, int columns, int rows, Span<byte> cells)
    {
        if (columns <= 0 || rows <= 0) return 0;
        if (cells.Length < (long)columns * rows) throw new ArgumentException("The cell buffer is smaller than the grid.", nameof(cells));
        var written = 0;
        var end = payload.Length - payload.Length % RainSpotByteSize;
        ref var first = ref MemoryMarshal.GetReference(payload);
        // Safe without bounds checks: every index written is below columns · rows, which the buffer holds.
        ref var cell = ref MemoryMarshal.GetReference(cells);
        for (var i = 0; i < end; i += RainSpotByteSize)
        {
            // One unaligned 32-bit read gives row and column; the bounds test keeps every write inside the grid.
            var rowColumn = BinaryPrimitives.ReverseEndianness(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref first, i)));
            var y = rowColumn >> 16;
            var x = rowColumn & 0xFFFF;
            if (x >= (uint)columns || y >= (uint)rows) continue;
            Unsafe.Add(ref cell, (nint)(y * (uint)columns + x)) = Unsafe.Add(ref first, i + 4);
            written++;
        }
        return written;
    }
}
