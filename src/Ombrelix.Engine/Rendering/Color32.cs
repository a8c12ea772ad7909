/*
 * Stores colours as bytes and converts them to and from packed integers, hex strings and the float
 * Color.
 */
using System.Globalization;

namespace Ombrelix.Engine;

/// <summary>A 32-bit colour, one byte per channel.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Color32 Transparent = new(0, 0, 0, 0);

    /// <summary>Packed as 0xAABBGGRR (byte order R, G, B, A in memory on little-endian machines).</summary>
    public uint Packed => (uint)(r | (g << 8) | (b << 16) | (a << 24));

    /// <summary>
    /// Inverse of Packed: 0xFF0000FF gives r 255, g 0, b 0, a 255.
    /// </summary>
    public static Color32 FromPacked(uint v) => new((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));

    public static Color32 FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        // Other lengths are refused here; uint.Parse throws FormatException for characters that
        // are not hex digits.
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"Not a colour: '{hex}'.");
        var v = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // Six digits leave alpha at 255: "#FF8000" becomes (255, 128, 0, 255).
        return s.Length == 6
            ? new((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static explicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Clamped after rounding so that channels outside 0..1 saturate instead of wrapping: 1.2 gives
    /// 306, then 255.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
