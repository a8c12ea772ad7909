using System.Buffers.Binary;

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
        var count = payload.Length / RainSpotByteSize;
        for (var i = 0; i < count; i++)
        {
            var r = payload.Slice(i * RainSpotByteSize, RainSpotByteSize);
            int y = BinaryPrimitives.ReadUInt16BigEndian(r);
            int x = BinaryPrimitives.ReadUInt16BigEndian(r[2..]);
            if (x >= columns || y >= rows) continue;
            cells[y * columns + x] = r[4];
            written++;
        }
        return written;
    }
}
