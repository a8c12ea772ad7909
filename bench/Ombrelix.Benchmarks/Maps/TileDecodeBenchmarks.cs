using BenchmarkDotNet.Attributes;
using Ombrelix.Maps;
using Ombrelix.Server.Geocoding;
using Ombrelix.Server.Tiles;
using WebMercator = Ombrelix.Server.Tiles.WebMercator;
using static Ombrelix.Maps.Tests.Support.PngBytes;

namespace Ombrelix.Benchmarks.Maps;

/// <summary>
/// Time and memory of one tile decode on the map's worker, for a real base-map tile, the largest tile the check
/// lets through, and hostile tiles the check refuses (a chunk that declares about a gigabyte, a 64 MiB inflate
/// bomb, a 4096-pixel-wide header). The goal: no input allocates more than a few megabytes. The image library's
/// own buffers are native memory, which the memory diagnoser does not count; what the check lets through bounds
/// them to the file, the inflated scan lines (2 MiB for 512 × 512 at 16 bits) and the 1 MiB image.
/// </summary>
[MemoryDiagnoser]
public class TileDecodeBenchmarks
{
    private byte[] _data = [];

    [Params("server tile", "512x512 16-bit", "oversized chunk", "inflate bomb", "4096 wide")]
    public string Tile { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = Tile switch
        {
            "server tile" => new TileRenderer(Basemap.LoadBundled(), Gazetteer.LoadBundled())
                .Render(new TileAddress(12, (int)(WebMercator.X(135.5) * 4096), (int)(WebMercator.Y(34.69) * 4096)), TileLanguage.English),
            "512x512 16-bit" => Valid(512, 512, 16, 6),
            "oversized chunk" => File(Signature, Header(256, 256), [0x3D, 0x00, 0x00, 0x70, .. "IDAT"u8, .. new byte[16]]),
            "inflate bomb" => File(Signature, Header(512, 512), Chunk("IDAT", Deflate(64 << 20)), Chunk("IEND", [])),
            _ => File(Signature, Header(4096, 4096), Chunk("IDAT", Deflate(1 << 20)), Chunk("IEND", [])),
        };
    }

    [Benchmark]
    public int Decode() => TileImageDecoder.Decode(_data, out _)?.Width ?? 0;
}
