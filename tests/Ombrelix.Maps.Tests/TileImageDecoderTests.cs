/*
 * Feeds TileImageDecoder damaged and well-formed images built with PngBytes. Refused pairs each
 * bad input with a fragment of the message it must produce, which shows that the intended check
 * stopped it and not some other one. The second theory guards the opposite side: the checks must
 * not turn away legitimate formats.
 */
using Ombrelix.Maps.Tests.Support;
using static Ombrelix.Maps.Tests.Support.PngBytes;

namespace Ombrelix.Maps.Tests;

public class TileImageDecoderTests
{
    /// <summary>A valid signature and header, then pixel data that declares about a gigabyte and brings 16 bytes.</summary>
    public static readonly byte[] OversizedChunk = File(Signature, Header(256, 256), [0x3D, 0x00, 0x00, 0x70, .. "IDAT"u8, .. new byte[16]]);

    /// <summary>
    /// A row holds a label for the failure message, the bytes, and the expected part of the error.
    /// Sizes are chosen around what the header requires: a 2 × 2 RGBA image needs 2 × (1 + 8) = 18
    /// bytes, so 10 is short, while the 4096-wide row brings its full 16,385 bytes and can be
    /// refused only for its size. The first JPEG claims 65,535 × 65,535 pixels; the second has a
    /// segment claiming 32,767 bytes with two left after the length field.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "chunk longer than the file", OversizedChunk, "declares" },
        { "not an image", "this is not a png"u8.ToArray(), "neither" },
        // A headerless format the image library would also try: any bytes could pass for one.
        { "targa-like bytes", [0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 32, 0], "neither" },
        { "signature only", Signature, "ends inside" },
        { "no end chunk", File(Signature, Header(1, 1), Chunk("IDAT", Deflate(5))), "ends inside" },
        { "too wide", File(Signature, Header(4096, 1), Chunk("IDAT", Deflate(4096 * 4 + 1)), Chunk("IEND", [])), "no map tile" },
        { "zero high", File(Signature, Header(1, 0), Chunk("IDAT", Deflate(5)), Chunk("IEND", [])), "no map tile" },
        { "header not first", File(Signature, Chunk("IDAT", Deflate(5)), Header(1, 1), Chunk("IEND", [])), "header chunk" },
        { "bit depth 16 with a palette", File(Signature, Header(1, 1, depth: 16, colorType: 3), Chunk("IDAT", Deflate(3)), Chunk("IEND", [])), "bit depth" },
        { "palette image without palette", File(Signature, Header(1, 1, colorType: 3), Chunk("IDAT", Deflate(2)), Chunk("IEND", [])), "without a palette" },
        { "no pixel data", File(Signature, Header(1, 1), Chunk("IEND", [])), "without pixel data" },
        // 512 × 512 RGBA needs 1 MiB; this inflates to 64 MiB from some 64 KB.
        { "inflate bomb", File(Signature, Header(512, 512), Chunk("IDAT", Deflate(64 << 20)), Chunk("IEND", [])), "past its declared size" },
        { "pixel data short", File(Signature, Header(2, 2), Chunk("IDAT", Deflate(10)), Chunk("IEND", [])), "expected" },
        { "pixel data not zlib", File(Signature, Header(1, 1), Chunk("IDAT", [1, 2, 3, 4, 5, 6]), Chunk("IEND", [])), "zlib" },
        { "zlib stream asking for a preset dictionary", File(Signature, Header(1, 1), Chunk("IDAT", [0x78, 0xF9, 0, 0, 0, 0]), Chunk("IEND", [])), "zlib" },
        { "huge JPEG frame", [0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x11, 8, 0xFF, 0xFF, 0xFF, 0xFF, 3, 1, 0x11, 0, 2, 0x11, 0, 3, 0x11, 0, 0xFF, 0xD9], "no map tile" },
        { "JPEG segment past the end", [0xFF, 0xD8, 0xFF, 0xE0, 0x7F, 0xFF, 0, 0], "declares" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bytes_that_would_make_the_decoder_allocate_without_bound_are_refused_before_it(string what, byte[] data, string reason)
    {
        // Refusal means a null result with a reason in error, not an exception.
        Assert.Null(TileImageDecoder.Decode(data, out var error));
        // A null error also fails here, because null == true is false.
        Assert.True(error?.Contains(reason) == true, $"{what}: {error}");
    }

    /// <summary>
    /// The small odd sizes reach the edge cases: 3 × 5 at one bit has rows shorter than a byte and
    /// empty interlace passes, and 7 × 3 at four bits ends its rows on half a byte.
    /// </summary>
    [Theory]
    [InlineData(256, 256, 8, 6, false)]
    [InlineData(512, 512, 16, 6, false)]
    [InlineData(3, 5, 1, 0, true)]
    [InlineData(9, 9, 8, 2, true)]
    [InlineData(7, 3, 4, 3, false)]
    [InlineData(1, 1, 16, 4, true)]
    public void Tiles_of_every_colour_type_and_interlacing_still_decode(int width, int height, byte depth, byte colorType, bool interlaced)
    {
        // Valid leaves chunk checksums at zero, so this passes only as long as the decoder does
        // not insist on them.
        var tile = TileImageDecoder.Decode(Valid(width, height, depth, colorType, interlaced), out var error);
        Assert.True(tile is not null, error);
        // One element per pixel whatever the source depth: 9 × 9 gives 81.
        Assert.Equal((width, height, width * height), (tile.Width, tile.Height, tile.Pixels.Length));
    }
}
