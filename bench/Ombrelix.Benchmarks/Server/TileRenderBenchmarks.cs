using BenchmarkDotNet.Attributes;
using Ombrelix.Server.Geocoding;
using Ombrelix.Server.Tiles;

namespace Ombrelix.Benchmarks.Server;

/// <summary>Time to draw and encode one base-map tile, without the caches: over Osaka from the Japanese data, over Amsterdam from the world's.</summary>
public class TileRenderBenchmarks
{
    private TileRenderer _renderer = null!;

    [Params(6, 9, 12)]
    public int Zoom { get; set; }

    [Params(TileLanguage.English, TileLanguage.Japanese)]
    public TileLanguage Language { get; set; }

    [Params("Osaka", "Amsterdam")]
    public string Place { get; set; } = "Osaka";

    [GlobalSetup]
    public void Setup() => _renderer = new TileRenderer(Basemap.LoadBundled(), Gazetteer.LoadBundled());

    [Benchmark]
    public byte[] Render()
    {
        var (latitude, longitude) = Place == "Osaka" ? (34.69, 135.5) : (52.37, 4.89);
        return _renderer.Render(new TileAddress(Zoom, (int)(WebMercator.X(longitude) * (1 << Zoom)), (int)(WebMercator.Y(latitude) * (1 << Zoom))), Language);
    }
}
