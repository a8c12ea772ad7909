using System.Buffers.Binary;

namespace Ombrelix.Server.Rain;

/// <summary>The wire form of grids and masks: one big-endian record (row u16, column u16, level u8) per cell that has a value.</summary>
public static class GridRecords
{
    public const int RecordSize = 5;

    /// <summary>Records for every non-zero cell, in row then column order.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> levels, int columns)
    {
        int count = 0;
        foreach (byte level in levels)
            if (level != 0) count++;

        var body = new byte[count * RecordSize];
        int offset = 0;
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i] == 0)
                continue;
            BinaryPrimitives.WriteUInt16BigEndian(body.AsSpan(offset), (ushort)(i / columns));
            BinaryPrimitives.WriteUInt16BigEndian(body.AsSpan(offset + 2), (ushort)(i % columns));
            body[offset + 4] = levels[i];
            offset += RecordSize;
        }
        return body;
    }

    public static IEnumerable<(int Row, int Column, byte Level)> Decode(byte[] body)
    {
        for (int offset = 0; offset + RecordSize <= body.Length; offset += RecordSize)
            yield return (BinaryPrimitives.ReadUInt16BigEndian(body.AsSpan(offset)),
                          BinaryPrimitives.ReadUInt16BigEndian(body.AsSpan(offset + 2)),
                          body[offset + 4]);
    }
}
