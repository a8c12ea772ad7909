namespace Ombrelix.Server.Rain.Radar;

/// <summary>Picks the sweep a rain map is drawn from.</summary>
public static class SweepSelection
{
    /// <summary>
    /// The lowest sweep by elevation angle (not by its place in the file: some radars scan top-down) among those that
    /// observed anything; null when none did.
    /// </summary>
    public static PolarSweep? Lowest(IEnumerable<PolarSweep> sweeps) =>
        sweeps.Where(s => s.ElevationDegrees is >= -1 and <= 20 && s.States.Any(state => state != GateState.NoData))
            .OrderBy(s => s.ElevationDegrees).ThenByDescending(s => s.RayCount).FirstOrDefault();
}

/// <summary>
/// For each cell of a grid, where it lies as seen from one radar on one sweep geometry: the gate over it (from the
/// WGS84 geodesic distance and the 4/3-earth beam), the azimuth towards it and the beam's height. Built once per radar,
/// elevation, gate layout and grid; every file of that radar is then gridded by table look-ups.
/// </summary>
public sealed class GateTable
{
    private GateTable(SweepGeometry geometry, LatLonGrid grid, int[] gates, float[] azimuths, float[] heights)
    {
        Geometry = geometry;
        Grid = grid;
        Gates = gates;
        Azimuths = azimuths;
        Heights = heights;
    }

    /// <summary>What the table depends on besides the grid.</summary>
    public readonly record struct SweepGeometry(double Latitude, double Longitude, double HeightMetres, double ElevationDegrees,
        int GateCount, double FirstGateCentreMetres, double GateSpacingMetres)
    {
        public static SweepGeometry Of(PolarSweep sweep) => new(sweep.SiteLatitude, sweep.SiteLongitude, sweep.SiteHeightMetres,
            sweep.ElevationDegrees, sweep.GateCount, sweep.FirstGateCentreMetres, sweep.GateSpacingMetres);
    }

    public SweepGeometry Geometry { get; }
    public LatLonGrid Grid { get; }

    /// <summary>Gate index over each cell, −1 beyond the last gate (or before the first).</summary>
    internal int[] Gates { get; }

    internal float[] Azimuths { get; }
    internal float[] Heights { get; }

    public bool Fits(PolarSweep sweep, LatLonGrid grid) => grid == Grid && SweepGeometry.Of(sweep) == Geometry;

    public static GateTable Build(PolarSweep sweep, LatLonGrid grid) => Build(SweepGeometry.Of(sweep), grid);

    public static GateTable Build(SweepGeometry geometry, LatLonGrid grid)
    {
        int cells = grid.CellCount;
        var gates = new int[cells];
        var azimuths = new float[cells];
        var heights = new float[cells];
        double maxSlant = geometry.FirstGateCentreMetres + (geometry.GateCount - 0.5) * geometry.GateSpacingMetres;
        // Cells farther than the beam's reach (plus a margin for the geodesic vs. a straight offset) need no geodesic.
        double maxGround = BeamGeometry.AtSlantRange(maxSlant, geometry.ElevationDegrees).GroundMetres + 2000;
        const double KmPerDegreeLat = 110.574, KmPerDegreeLonAtEquator = 111.320;
        Parallel.For(0, grid.Rows, row =>
        {
            double latitude = grid.CellCentreLatitude(row);
            double northKm = (latitude - geometry.Latitude) * KmPerDegreeLat;
            double kmPerDegreeLon = KmPerDegreeLonAtEquator * Math.Cos((latitude + geometry.Latitude) * Math.PI / 360);
            for (int column = 0; column < grid.Columns; column++)
            {
                int cell = row * grid.Columns + column;
                double longitude = grid.CellCentreLongitude(column);
                double eastKm = ((longitude - geometry.Longitude + 540) % 360 - 180) * kmPerDegreeLon;
                gates[cell] = -1;
                if (Math.Sqrt(eastKm * eastKm + northKm * northKm) * 1000 > maxGround * 1.05 + 5000)
                    continue;
                var (distance, azimuth) = Geodesic.Inverse(geometry.Latitude, geometry.Longitude, latitude, longitude);
                double slant = BeamGeometry.SlantRangeAt(distance, geometry.ElevationDegrees);
                if (double.IsNaN(slant))
                    continue;
                double gate = Math.Round((slant - geometry.FirstGateCentreMetres) / geometry.GateSpacingMetres);
                if (gate < 0 || gate >= geometry.GateCount)
                    continue;
                gates[cell] = (int)gate;
                azimuths[cell] = (float)azimuth;
                heights[cell] = (float)(geometry.HeightMetres + BeamGeometry.HeightAt(distance, geometry.ElevationDegrees));
            }
        });
        return new GateTable(geometry, grid, gates, azimuths, heights);
    }
}

/// <summary>A polar sweep onto a grid through a <see cref="GateTable"/>.</summary>
public static class SweepGridder
{
    private const int AzimuthBins = 3600;

    public static RadarGrid Grid(PolarSweep sweep, GateTable table, ReflectivityLevels levels)
    {
        if (SweepGeometry(sweep) != table.Geometry)
            throw new ArgumentException("The gate table was built for another sweep geometry.", nameof(table));
        var rayOf = RayLookup(sweep);
        // Rate and level per gate first: a grid has more cells than the sweep has gates, and Math.Pow is the cost.
        var gateRates = new float[sweep.Values.Length];
        var gateLevels = new byte[sweep.Values.Length];
        Parallel.For(0, sweep.RayCount, ray =>
        {
            for (int i = ray * sweep.GateCount, end = i + sweep.GateCount; i < end; i++)
                if (sweep.States[i] == GateState.Valid)
                    (gateRates[i], gateLevels[i]) = RadarGrid.RateAndLevel(sweep.Quantity, sweep.Values[i], levels);
        });
        var result = new RadarGrid(table.Grid);
        int gateCount = sweep.GateCount;
        for (int cell = 0; cell < result.States.Length; cell++)
        {
            int gate = table.Gates[cell];
            if (gate < 0)
                continue;
            int ray = rayOf[(int)(table.Azimuths[cell] * (AzimuthBins / 360f)) % AzimuthBins];
            if (ray < 0)
            {
                result.States[cell] = RadarGrid.Screened;
                continue;
            }
            int index = ray * gateCount + gate;
            if (sweep.States[index] == GateState.NoData)
            {
                result.States[cell] = RadarGrid.Screened;
                continue;
            }
            result.States[cell] = RadarGrid.Observed;
            result.BeamHeightMetres[cell] = table.Heights[cell];
            result.RainRate[cell] = gateRates[index];
            result.Levels[cell] = gateLevels[index];
        }
        return result;
    }

    /// <summary>Grids a sweep, building its table on the way (callers that grid many files keep the table instead).</summary>
    public static RadarGrid Grid(PolarSweep sweep, LatLonGrid grid, ReflectivityLevels levels) => Grid(sweep, GateTable.Build(sweep, grid), levels);

    private static GateTable.SweepGeometry SweepGeometry(PolarSweep sweep) => GateTable.SweepGeometry.Of(sweep);

    /// <summary>
    /// The ray nearest each tenth of a degree; −1 where the nearest ray is more than ¾ of the usual ray spacing away
    /// (a gap in the sweep, or a sector scan), so that such a place counts as not observed.
    /// </summary>
    internal static int[] RayLookup(PolarSweep sweep)
    {
        var azimuths = sweep.AzimuthsDegrees;
        int rays = azimuths.Length;
        double reach = 0.75 * 360.0 / rays;
        var lookup = new int[AzimuthBins];
        int next = 0;
        for (int bin = 0; bin < AzimuthBins; bin++)
        {
            double azimuth = (bin + 0.5) * 360.0 / AzimuthBins;
            while (next < rays && azimuths[next] < azimuth)
                next++;
            int after = next % rays, before = (next - 1 + rays) % rays;
            double toAfter = AngularDistance(azimuth, azimuths[after]), toBefore = AngularDistance(azimuth, azimuths[before]);
            int nearest = toAfter < toBefore ? after : before;
            lookup[bin] = Math.Min(toAfter, toBefore) <= reach ? nearest : -1;
        }
        return lookup;
    }

    private static double AngularDistance(double a, double b)
    {
        double d = Math.Abs(a - b) % 360;
        return d > 180 ? 360 - d : d;
    }
}
