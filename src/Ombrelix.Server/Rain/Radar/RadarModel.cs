namespace Ombrelix.Server.Rain.Radar;

/// <summary>What a gate or pixel of a radar product says: a measured value, not observed, or observed without echo.</summary>
public enum GateState : byte
{
    Valid = 0,

    /// <summary>Not observed (ODIM nodata, CfRadial fill, composite missing): the place is screened, not dry.</summary>
    NoData = 1,

    /// <summary>Observed, no echo above the detection limit: dry.</summary>
    Undetect = 2,
}

/// <summary>What a product's values measure.</summary>
public enum RadarQuantity
{
    /// <summary>Reflectivity factor, dBZ.</summary>
    Reflectivity,

    /// <summary>Rain rate, mm/h.</summary>
    RainRate,
}

/// <summary>
/// Who produced a file: ODIM's source identifiers (<c>NOD:</c>, <c>WMO:</c>, <c>PLC:</c>) or CfRadial's instrument and site
/// names. A file is matched to a configured radar by any of them.
/// </summary>
public sealed record RadarIdentity(string? Node, string? Wmo, string? Place, string? Instrument)
{
    public static RadarIdentity FromOdimSource(string source)
    {
        string? node = null, wmo = null, place = null, instrument = null;
        foreach (var part in source.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int colon = part.IndexOf(':');
            if (colon <= 0)
                continue;
            string value = part[(colon + 1)..].Trim();
            if (value.Length == 0)
                continue;
            switch (part[..colon].Trim().ToUpperInvariant())
            {
                case "NOD": node = value; break;
                // 00000 is ODIM's "no WMO number".
                case "WMO": wmo = value == "00000" ? null : value; break;
                case "PLC": place = value; break;
                case "RAD": instrument ??= value; break;
            }
        }
        return new RadarIdentity(node, wmo, place, instrument);
    }

    /// <summary>Whether a configured identifier names this radar: "NOD:frave", "WMO:07083", or a bare name or number.</summary>
    public bool Matches(string identifier)
    {
        int colon = identifier.IndexOf(':');
        string key = colon > 0 ? identifier[..colon].ToUpperInvariant() : "", value = colon > 0 ? identifier[(colon + 1)..] : identifier;
        bool Same(string? a) => a is not null && string.Equals(a, value, StringComparison.OrdinalIgnoreCase);
        return key switch
        {
            "NOD" => Same(Node),
            "WMO" => Same(Wmo),
            "PLC" => Same(Place),
            "" => Same(Node) || Same(Wmo) || Same(Place) || Same(Instrument),
            _ => false,
        };
    }

    public override string ToString() =>
        string.Join(",", new[] { ("NOD", Node), ("WMO", Wmo), ("PLC", Place), ("NAME", Instrument) }
            .Where(p => p.Item2 is not null).Select(p => $"{p.Item1}:{p.Item2}"));
}

/// <summary>
/// One sweep of a polar radar, rays ordered by azimuth. <see cref="Values"/> and <see cref="States"/> are ray-major:
/// index = ray · <see cref="GateCount"/> + gate. A value means something only where its state is <see cref="GateState.Valid"/>.
/// </summary>
public sealed class PolarSweep
{
    public PolarSweep(RadarIdentity identity, double siteLatitude, double siteLongitude, double siteHeightMetres,
        double elevationDegrees, double[] azimuthsDegrees, int gateCount, double firstGateCentreMetres, double gateSpacingMetres,
        RadarQuantity quantity, float[] values, GateState[] states, DateTime startUtc, DateTime endUtc)
    {
        if (azimuthsDegrees.Length == 0 || gateCount <= 0 || values.Length != azimuthsDegrees.Length * gateCount || states.Length != values.Length)
            throw new ArgumentException("A sweep's values and states need one entry per ray and gate.");
        Identity = identity;
        SiteLatitude = siteLatitude;
        SiteLongitude = siteLongitude;
        SiteHeightMetres = siteHeightMetres;
        ElevationDegrees = elevationDegrees;
        AzimuthsDegrees = azimuthsDegrees;
        GateCount = gateCount;
        FirstGateCentreMetres = firstGateCentreMetres;
        GateSpacingMetres = gateSpacingMetres;
        Quantity = quantity;
        Values = values;
        States = states;
        StartUtc = startUtc;
        EndUtc = endUtc;
    }

    public RadarIdentity Identity { get; }
    public double SiteLatitude { get; }
    public double SiteLongitude { get; }

    /// <summary>Antenna height above sea level.</summary>
    public double SiteHeightMetres { get; }

    public double ElevationDegrees { get; }

    /// <summary>Centre azimuth of each ray, degrees clockwise from true north in [0, 360), increasing.</summary>
    public double[] AzimuthsDegrees { get; }

    public int RayCount => AzimuthsDegrees.Length;
    public int GateCount { get; }

    /// <summary>Slant range from the antenna to the centre of gate 0.</summary>
    public double FirstGateCentreMetres { get; }

    public double GateSpacingMetres { get; }
    public RadarQuantity Quantity { get; }
    public float[] Values { get; }
    public GateState[] States { get; }
    public DateTime StartUtc { get; }
    public DateTime EndUtc { get; }

    /// <summary>Slant range to the far edge of the last gate.</summary>
    public double MaxRangeMetres => FirstGateCentreMetres + (GateCount - 0.5) * GateSpacingMetres;

    public int CountOf(GateState state) => States.Count(s => s == state);
}

/// <summary>
/// A Cartesian product (a composite or a single-radar image). Row 0 is the top (north) row; pixel (row, column) has its
/// centre at x = <see cref="X0"/> + (column + 0.5)·<see cref="XScale"/>, y = <see cref="Y0"/> − (row + 0.5)·<see cref="YScale"/>
/// in the projection's units, (X0, Y0) being the upper-left corner of the upper-left pixel.
/// </summary>
public sealed class CartesianImage
{
    public CartesianImage(RadarIdentity identity, MapProjection projection, int columns, int rows, double x0, double y0,
        double xScale, double yScale, RadarQuantity quantity, float[] values, GateState[] states, DateTime startUtc, DateTime endUtc,
        double cornerErrorMetres)
    {
        if (columns <= 0 || rows <= 0 || values.Length != (long)columns * rows || states.Length != values.Length)
            throw new ArgumentException("An image's values and states need one entry per pixel.");
        Identity = identity;
        Projection = projection;
        Columns = columns;
        Rows = rows;
        X0 = x0;
        Y0 = y0;
        XScale = xScale;
        YScale = yScale;
        Quantity = quantity;
        Values = values;
        States = states;
        StartUtc = startUtc;
        EndUtc = endUtc;
        CornerErrorMetres = cornerErrorMetres;
    }

    public RadarIdentity Identity { get; }
    public MapProjection Projection { get; }
    public int Columns { get; }
    public int Rows { get; }
    public double X0 { get; }
    public double Y0 { get; }
    public double XScale { get; }
    public double YScale { get; }
    public RadarQuantity Quantity { get; }

    /// <summary>Row-major from the top row: dBZ or mm/h as <see cref="Quantity"/> says.</summary>
    public float[] Values { get; }

    public GateState[] States { get; }
    public DateTime StartUtc { get; }
    public DateTime EndUtc { get; }

    /// <summary>How far (ground metres) the file's own corner coordinates lie from where its projection puts them.</summary>
    public double CornerErrorMetres { get; }

    public int CountOf(GateState state) => States.Count(s => s == state);
}

/// <summary>A file that cannot be read as the radar product it claims to be; <see cref="Exception.Message"/> says why.</summary>
public sealed class RadarFileException : Exception
{
    public RadarFileException(string message) : base(message) { }
    public RadarFileException(string message, Exception inner) : base(message, inner) { }
}
