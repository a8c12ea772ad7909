/*
 * Measures tile rendering at three zoom levels and in two languages, with the renderer built once
 * per case so that loading stays outside the timing.
 */
using BenchmarkDotNet.Attributes;
using Ombrelix.Server.Geocoding;
using Ombrelix.Server.Tiles;

namespace Ombrelix.Benchmarks.Server;

/// <summary>Time to draw and encode one base-map tile over Osaka, without the caches.</summary>
public class TileRenderBenchmarks
{
    private TileRenderer _renderer = null!;

    [Params(6, 9, 12)]
    public int Zoom { get; set; }

    [Params(TileLanguage.English, TileLanguage.Japanese)]
    public TileLanguage Language { get; set; }

    [GlobalSetup]
    public void Setup() => _renderer = new TileRenderer(Basemap.LoadBundled(), Gazetteer.LoadBundled());

    /// <summary>
    /// The fraction across the map times 2^Zoom, cut to a whole number, gives the tile: at zoom 6,
    /// x is 0.876 * 64 = 56.09, so 56.
    /// </summary>
    [Benchmark]
    public byte[] Render() =>
        _renderer.Render(new TileAddress(Zoom, (int)(WebMercator.X(135.5) * (1 << Zoom)), (int)(WebMercator.Y(34.69) * (1 << Zoom))), Language);
}
