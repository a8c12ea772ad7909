using BenchmarkDotNet.Attributes;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Rain.Radar;

namespace Ombrelix.Benchmarks.Server;

/// <summary>
/// The Okinawa radar's sweep (CfRadial, 512 rays × 600 gates) from its file to the encoded grid records of a box of
/// ±150 km around the radar at the rain API's mesh, against reading the file alone (the baseline). The cell-to-gate
/// table is built once per radar and grid, as the server keeps it.
/// </summary>
[MemoryDiagnoser]
public class RadarIngestBenchmarks
{
    private static readonly string File = Path.Combine(AppContext.BaseDirectory, "assets", "radar", "jma-okinawa-2023-08-01",
        "Z__C_RJTD_20230801200000_RDR_JMAGPV_RS47937_Gar0p250km0p70deg_PRref_N18_ANAL_cfrad.nc");
    private readonly ReflectivityLevels _levels = new(new RainSettings().LevelThresholds);
    private LatLonGrid _grid;
    private GateTable _table = null!;

    [Params(Magnification.Same, Magnification.Twice)]
    public Magnification Magnification { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var sweep = CfRadialReader.Read(File)[0];
        _grid = Box(sweep.SiteLatitude, sweep.SiteLongitude, 150, Magnification.CellsPerSameCell());
        _table = GateTable.Build(sweep, _grid);
    }

    [Benchmark(Baseline = true)]
    public PolarSweep Read() => SweepSelection.Lowest(CfRadialReader.Read(File))!;

    [Benchmark]
    public byte[] ReadAndGrid()
    {
        var grid = SweepGridder.Grid(Read(), _table, _levels);
        return GridRecords.Encode(grid.Levels, _grid.Columns);
    }

    [Benchmark]
    public GateTable BuildTable() => GateTable.Build(Read(), _grid);

    /// <summary>The box the server's cluster grid makes for one radar of that range: edges on whole cells of the mesh.</summary>
    private static LatLonGrid Box(double latitude, double longitude, double rangeKm, int cellsPerSameCell)
    {
        var settings = new RainSettings();
        double latMesh = settings.LatMeshDegrees, lonMesh = settings.LonMeshDegrees;
        double dLat = rangeKm / 110.574, dLon = rangeKm / (111.320 * Math.Cos(latitude * Math.PI / 180));
        double south = Math.Floor((latitude - dLat) / latMesh), west = Math.Floor((longitude - dLon) / lonMesh);
        int rows = (int)Math.Round(Math.Ceiling((latitude + dLat) / latMesh) - south), columns = (int)Math.Round(Math.Ceiling((longitude + dLon) / lonMesh) - west);
        return new LatLonGrid((float)(south * latMesh), (float)(west * lonMesh), (float)latMesh / cellsPerSameCell, (float)lonMesh / cellsPerSameCell,
            columns * cellsPerSameCell, rows * cellsPerSameCell);
    }
}
