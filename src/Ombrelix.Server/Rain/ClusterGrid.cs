namespace Ombrelix.Server.Rain;

/// <summary>The grid of one cluster at one magnification: the box around all its radars' coverage.</summary>
public sealed class ClusterGrid
{
    private const double KmPerDegreeLatitude = 110.574;
    private const double KmPerDegreeLongitudeAtEquator = 111.320;

    public ClusterGrid(string clusterId, IReadOnlyList<CatalogueRadar> radars, Magnification magnification, RainSettings settings)
    {
        ClusterId = clusterId;
        Radars = radars;
        Magnification = magnification;
        double latMesh = settings.LatMeshDegrees / magnification.CellsPerSameCell();
        double lonMesh = settings.LonMeshDegrees / magnification.CellsPerSameCell();

        double south = radars.Min(r => r.Latitude - RadiusInLatitude(r));
        double north = radars.Max(r => r.Latitude + RadiusInLatitude(r));
        double west = radars.Min(r => r.Longitude - RadiusInLongitude(r));
        double east = radars.Max(r => r.Longitude + RadiusInLongitude(r));

        // Edges snap outwards to whole SAME cells, so both magnifications cover the same box.
        double sameLat = settings.LatMeshDegrees, sameLon = settings.LonMeshDegrees;
        var minLat = (float)(Math.Floor(south / sameLat) * sameLat);
        var minLon = (float)(Math.Floor(west / sameLon) * sameLon);
        int sameRows = (int)Math.Round(Math.Ceiling(north / sameLat) - Math.Floor(south / sameLat));
        int sameColumns = (int)Math.Round(Math.Ceiling(east / sameLon) - Math.Floor(west / sameLon));
        var maxLat = FitEdge(minLat, minLat + sameRows * sameLat, (float)sameLat, sameRows);
        var maxLon = FitEdge(minLon, minLon + sameColumns * sameLon, (float)sameLon, sameColumns);
        MapInfo = new MapInfo(minLat, minLon, maxLat, maxLon, (float)latMesh, (float)lonMesh, 0, 15_000, 250);
        Columns = MapInfo.Columns;
        Rows = MapInfo.Rows;
        if (Columns > ushort.MaxValue || Rows > ushort.MaxValue)
            throw new InvalidOperationException($"The grid of cluster {clusterId} needs more than {ushort.MaxValue} rows or columns; use a coarser mesh.");
    }

    public string ClusterId { get; }
    public IReadOnlyList<CatalogueRadar> Radars { get; }
    public Magnification Magnification { get; }
    public MapInfo MapInfo { get; }
    public int Columns { get; }
    public int Rows { get; }

    public double CellCentreLatitude(int row) => MapInfo.MinLat + (row + 0.5) * (double)MapInfo.LatMesh;

    public double CellCentreLongitude(int column) => MapInfo.MinLon + (column + 0.5) * (double)MapInfo.LonMesh;

    /// <summary>Ground distance in km from a radar to a point, on a plane tangent at the radar (ample within 400 km).</summary>
    public static (double EastKm, double NorthKm) OffsetKm(CatalogueRadar radar, double latitude, double longitude) =>
        ((longitude - radar.Longitude) * KmPerDegreeLongitudeAtEquator * Math.Cos(radar.Latitude * Math.PI / 180),
         (latitude - radar.Latitude) * KmPerDegreeLatitude);

    /// <summary>
    /// The client counts cells as ceil(span / mesh) in 32-bit floats, where rounding can add a cell. The far edge is
    /// moved by a few float steps until both magnifications count exactly the cells meant, over the same box.
    /// </summary>
    private static float FitEdge(float min, double max, float sameMesh, int sameCells)
    {
        float edge = (float)max, twiceMesh = (float)(sameMesh / 2.0);
        for (int step = 0; step < 1000; step++)
        {
            int same = MapInfo.CellCount(edge, min, sameMesh), twice = MapInfo.CellCount(edge, min, twiceMesh);
            if (same == sameCells && twice == 2 * sameCells)
                return edge;
            edge = same > sameCells || twice > 2 * sameCells ? MathF.BitDecrement(edge) : MathF.BitIncrement(edge);
        }
        throw new InvalidOperationException("No grid edge gives whole cells at both magnifications; choose another mesh.");
    }

    private static double RadiusInLatitude(CatalogueRadar radar) => radar.RadiusMetres / 1000 / KmPerDegreeLatitude;

    private static double RadiusInLongitude(CatalogueRadar radar) =>
        radar.RadiusMetres / 1000 / (KmPerDegreeLongitudeAtEquator * Math.Cos(radar.Latitude * Math.PI / 180));
}
