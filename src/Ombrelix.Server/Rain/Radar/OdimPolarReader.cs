/*
 * Turns an ODIM_H5 polar file into PolarSweep objects, one for each dataset that holds
 * reflectivity. Both Read overloads hand ReadFile to Hdf.Read, so a path and a byte array take the
 * same route. ReadFile checks the product type and site, then calls ReadSweep for dataset1,
 * dataset2 and so on, passing down the site, identity and file time they share. ReadSweep
 * validates the geometry, picks a data group, converts raw numbers to dBZ and reorders the rays by
 * azimuth. A sweep of another kind is skipped, while a malformed one throws RadarFileException and
 * ends the whole read. No state is kept between calls.
 */
using System.Globalization;
using PureHDF;

namespace Ombrelix.Server.Rain.Radar;

/// <summary>
/// Reads ODIM_H5 polar products: a volume (<c>PVOL</c>, one <c>datasetN</c> per sweep) or a single sweep (<c>SCAN</c>).
/// The filtered reflectivity <c>DBZH</c> is taken where present, else the unfiltered <c>TH</c>.
/// </summary>
public static class OdimPolarReader
{
    private const string Format = "ODIM_H5 polar";
    /// <summary>
    /// These limits also keep the int arithmetic in range: 7200 × 16384 is 117,964,800, so rays *
    /// gates cannot overflow.
    /// </summary>
    public const int MaxRays = 7200, MaxGates = 16384;

    public static IReadOnlyList<PolarSweep> Read(string path) => Hdf.Read(path, Format, ReadFile);

    public static IReadOnlyList<PolarSweep> Read(byte[] bytes, string name) => Hdf.Read(bytes, name, Format, ReadFile);

    private static IReadOnlyList<PolarSweep> ReadFile(IH5Group file)
    {
        var what = Hdf.Group(file, "what");
        string product = Hdf.String(what, "object");
        if (product is not ("PVOL" or "SCAN"))
            throw new RadarFileException($"object is {product}, not a polar volume or scan.");
        var where = Hdf.Group(file, "where");
        // A site without a height is placed at 0 m, sea level, while a missing latitude or
        // longitude gets no such default.
        double latitude = Hdf.Number(where, "lat"), longitude = Hdf.Number(where, "lon"), height = Hdf.OptionalNumber(where, "height") ?? 0;
        if (Math.Abs(latitude) > 90 || Math.Abs(longitude) > 360)
            throw new RadarFileException($"the site {latitude}, {longitude} is not on the earth.");
        var identity = RadarIdentity.FromOdimSource(Hdf.String(what, "source"));
        // May be null here; that matters only if a sweep also lacks its own start time.
        DateTime? fileTime = OptionalTime(what, "date", "time");

        var sweeps = new List<PolarSweep>();
        // Numbering starts at 1 and the first gap ends the loop: with dataset1 and dataset3
        // present, only dataset1 is read. Sweeps keep file order and are not sorted by elevation.
        for (int n = 1; file.LinkExists($"dataset{n}"); n++)
        {
            var sweep = ReadSweep(Hdf.Group(file, $"dataset{n}"), $"dataset{n}", identity, latitude, longitude, height, fileTime);
            if (sweep is not null)
                sweeps.Add(sweep);
        }
        if (sweeps.Count == 0)
            throw new RadarFileException("no sweep holds reflectivity (DBZH or TH).");
        return sweeps;
    }

    private static PolarSweep? ReadSweep(IH5Group dataset, string name, RadarIdentity identity, double latitude, double longitude,
        double height, DateTime? fileTime)
    {
        var datasetWhat = Hdf.OptionalGroup(dataset, "what");
        string? product = datasetWhat is null ? null : Hdf.OptionalString(datasetWhat, "product");
        // An absent product name is accepted as a scan; a dataset naming any other product is
        // skipped without failing the file.
        if (product is not (null or "SCAN"))
            return null;
        var where = Hdf.Group(dataset, "where");
        double elevation = Hdf.Number(where, "elangle");
        int rays = Count(where, "nrays", MaxRays), gates = Count(where, "nbins", MaxGates);
        // The units differ: rstart is in kilometres, rscale in metres. With rstart 1 and rscale
        // 500, the first gate's centre lies at 1 × 1000 + 250 = 1250 m.
        double rstartKm = Hdf.OptionalNumber(where, "rstart") ?? 0, rscale = Hdf.Number(where, "rscale");
        if (elevation is < -2 or > 90)
            throw new RadarFileException($"{name}: elevation {elevation}° is not a sweep's.");
        if (rscale is <= 0 or > 10_000 || rstartKm is < 0 or > 1000)
            throw new RadarFileException($"{name}: gates of {rscale} m from {rstartKm} km are not a radar's.");

        var data = PickReflectivity(dataset, name);
        if (data is null)
            return null;
        var (group, dataWhat) = data.Value;
        var values = Hdf.DatasetNumbers(Hdf.Dataset(group, "data"), (long)rays * gates);
        var dims = Hdf.Dimensions(Hdf.Dataset(group, "data"));
        // The element count alone would not reveal swapped axes, as 360 × 500 and 500 × 360 hold
        // equally many values. The indexing below needs rays first, then gates.
        if (dims.Length != 2 || dims[0] != (ulong)rays || dims[1] != (ulong)gates)
            throw new RadarFileException($"{name}: data is {string.Join(" × ", dims)}, not {rays} rays × {gates} gates.");
        double gain = Hdf.OptionalNumber(dataWhat, "gain") ?? 1, offset = Hdf.OptionalNumber(dataWhat, "offset") ?? 0;
        double? nodata = Hdf.OptionalNumber(dataWhat, "nodata"), undetect = Hdf.OptionalNumber(dataWhat, "undetect");
        if (gain == 0)
            throw new RadarFileException($"{name}: gain 0 makes every value the same.");

        double[] azimuths = Azimuths(dataset, rays, name);
        // PolarSweep expects increasing azimuths, but a file may begin at any ray. order[i] is the
        // file's ray that lands in position i; the sort is stable, so rays of equal azimuth keep
        // file order.
        var order = Enumerable.Range(0, rays).OrderBy(r => azimuths[r]).ToArray();
        var sortedAzimuths = order.Select(r => azimuths[r]).ToArray();
        var outValues = new float[rays * gates];
        var states = new GateState[rays * gates];
        for (int i = 0; i < rays; i++)
        {
            int source = order[i] * gates, target = i * gates;
            for (int g = 0; g < gates; g++)
            {
                double raw = values[source + g];
                // The markers are compared with the raw number, before gain and offset. An absent
                // marker is null and matches nothing. A measured gate needs no state written
                // because Valid is 0, the array's default; with gain 0.5 and offset -32, raw 100
                // becomes 18 dBZ.
                if (raw == nodata) states[target + g] = GateState.NoData;
                else if (raw == undetect) states[target + g] = GateState.Undetect;
                else outValues[target + g] = (float)(offset + gain * raw);
            }
        }

        var sweepWhat = datasetWhat ?? throw new RadarFileException($"{name}: group what is missing.");
        DateTime start = OptionalTime(sweepWhat, "startdate", "starttime") ?? fileTime ?? throw new RadarFileException($"{name}: no start time.");
        // Without an end time the sweep has zero length, so its middle is its start.
        DateTime end = OptionalTime(sweepWhat, "enddate", "endtime") ?? start;
        if (end < start)
            throw new RadarFileException($"{name}: the sweep ends before it starts.");
        // rstart is the range of the first gate's near edge, in km.
        return new PolarSweep(identity, latitude, longitude, height, elevation, sortedAzimuths, gates, rstartKm * 1000 + rscale / 2, rscale,
            RadarQuantity.Reflectivity, outValues, states, start, end);
    }

    /// <summary>The data group holding DBZH, else TH, and its what group.</summary>
    private static (IH5Group Group, IH5Group What)? PickReflectivity(IH5Group dataset, string name)
    {
        (IH5Group, IH5Group)? fallback = null;
        // DBZH wins wherever it stands, returning at once; otherwise the first TH is kept, since
        // ??= ignores later ones.
        for (int n = 1; dataset.LinkExists($"data{n}"); n++)
        {
            var group = Hdf.Group(dataset, $"data{n}");
            var what = Hdf.Group(group, "what");
            switch (Hdf.OptionalString(what, "quantity"))
            {
                case "DBZH": return (group, what);
                case "TH": fallback ??= (group, what); break;
            }
        }
        return fallback;
    }

    /// <summary>Each ray's centre azimuth: from how/startazA and stopazA where given, else ray i centred at (i + ½)·360/nrays.</summary>
    private static double[] Azimuths(IH5Group dataset, int rays, string name)
    {
        var how = Hdf.OptionalGroup(dataset, "how");
        // Both arrays are needed to find a centre; with only one, the evenly spaced azimuths are
        // used.
        if (how is not null && Hdf.Has(how, "startazA") && Hdf.Has(how, "stopazA"))
        {
            var starts = Hdf.NumberArray(how, "startazA");
            var stops = Hdf.NumberArray(how, "stopazA");
            if (starts.Length != rays || stops.Length != rays)
                throw new RadarFileException($"{name}: startazA/stopazA give {starts.Length}/{stops.Length} azimuths for {rays} rays.");
            var centres = new double[rays];
            for (int r = 0; r < rays; r++)
            {
                if (!double.IsFinite(starts[r]) || !double.IsFinite(stops[r]))
                    throw new RadarFileException($"{name}: ray {r} has no azimuth.");
                // A ray may run across north (359.5 → 0.5): its centre is then 0.
                double width = ((stops[r] - starts[r]) % 360 + 360) % 360;
                // Half the width can carry the centre past north: 359.5 to 1.5 is 2° wide, giving
                // 360.5, which Normalise brings to 0.5.
                centres[r] = Normalise(starts[r] + width / 2);
            }
            return centres;
        }
        return Enumerable.Range(0, rays).Select(r => (r + 0.5) * 360.0 / rays).ToArray();
    }

    /// <summary>
    /// Maps an angle into [0, 360). The remainder keeps the sign of its input, so -10 becomes 350.
    /// A tiny negative can round to exactly 360 when 360 is added, hence the last test returning 0.
    /// </summary>
    internal static double Normalise(double degrees)
    {
        degrees %= 360;
        if (degrees < 0)
            degrees += 360;
        return degrees >= 360 ? 0 : degrees;
    }

    /// <summary>
    /// Reads the attribute as a double and rejects fractions, so the cast loses nothing. NaN passes
    /// both range tests but fails the last, as it is unequal even to itself.
    /// </summary>
    private static int Count(IH5Object owner, string attribute, int max)
    {
        double value = Hdf.Number(owner, attribute);
        if (value < 1 || value > max || value != Math.Floor(value))
            throw new RadarFileException($"{attribute} = {value} is not a count between 1 and {max}.");
        return (int)value;
    }

    /// <summary>
    /// Null means either attribute is absent, letting the caller fall back; text that is present
    /// but malformed throws instead. The result has kind Utc.
    /// </summary>
    internal static DateTime? OptionalTime(IH5Object owner, string dateAttribute, string timeAttribute)
    {
        string? date = Hdf.OptionalString(owner, dateAttribute), time = Hdf.OptionalString(owner, timeAttribute);
        if (date is null || time is null)
            return null;
        return DateTime.TryParseExact(date + time, "yyyyMMddHHmmss", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc)
            ? utc
            : throw new RadarFileException($"{dateAttribute}/{timeAttribute} \"{date}\" \"{time}\" is not a UTC date and time.");
    }
}
