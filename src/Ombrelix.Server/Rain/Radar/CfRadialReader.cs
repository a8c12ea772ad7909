/*
 * Turns a CF/Radial file into one PolarSweep per entry of fixed_angle. Both Read overloads pass
 * ReadFile to Hdf.Read, along with the caller's meaning for filled gates. ReadFile first checks
 * what the sweeps share, namely the site, the gate spacing and the time epoch, and loads the whole
 * field as one array, ray after ray. Each sweep then takes its run of rays, sorts them by azimuth
 * and copies their gates into arrays of its own. An invalid sweep fails the whole file; no shorter
 * list is returned.
 */
using System.Globalization;
using PureHDF;

namespace Ombrelix.Server.Rain.Radar;

/// <summary>
/// Reads CfRadial 1.x files stored as NetCDF4 (HDF5): rays along the <c>time</c> dimension, split into sweeps by
/// <c>sweep_start_ray_index</c>/<c>sweep_end_ray_index</c>. The reflectivity field is the first of DBZH, DBZ, PRref, TH
/// present. CfRadial has one fill value for "no echo" and "not observed" alike; services fill every gate below their
/// detection threshold, so by default a filled gate inside the sweep is dry and only places outside the sweep's rays
/// and gates are unobserved.
/// </summary>
public static class CfRadialReader
{
    private const string Format = "CfRadial";
    /// <summary>
    /// In order of preference: the first name that is present as a dataset is read and the others
    /// are ignored.
    /// </summary>
    private static readonly string[] ReflectivityFields = ["DBZH", "DBZ", "PRref", "reflectivity", "TH", "DBZ_TOT"];

    public static IReadOnlyList<PolarSweep> Read(string path, GateState fillMeans = GateState.Undetect) =>
        Hdf.Read(path, Format, file => ReadFile(file, fillMeans));

    public static IReadOnlyList<PolarSweep> Read(byte[] bytes, string name, GateState fillMeans = GateState.Undetect) =>
        Hdf.Read(bytes, name, Format, file => ReadFile(file, fillMeans));

    private static IReadOnlyList<PolarSweep> ReadFile(IH5Group file, GateState fillMeans)
    {
        // With Valid, a filled gate would keep the value 0 and pass for a measured 0 dBZ. The
        // mistake is the caller's and not the file's, hence the different exception type.
        if (fillMeans == GateState.Valid)
            throw new ArgumentOutOfRangeException(nameof(fillMeans), "A fill value is never a measurement.");
        string conventions = Hdf.OptionalString(file, "Conventions") ?? "";
        if (!conventions.Contains("CF/Radial", StringComparison.OrdinalIgnoreCase) && !conventions.Contains("CfRadial", StringComparison.OrdinalIgnoreCase))
            throw new RadarFileException($"Conventions \"{conventions}\" is not CF/Radial.");
        string? field = ReflectivityFields.FirstOrDefault(f => file.LinkExists(f) && file.Get(f) is IH5Dataset)
            ?? throw new RadarFileException("no reflectivity field (DBZH, DBZ, PRref, TH).");

        double latitude = Scalar(file, "latitude"), longitude = Scalar(file, "longitude");
        // A file without an altitude puts the radar at height 0.
        double height = file.LinkExists("altitude") ? Scalar(file, "altitude") : 0;
        // Longitudes up to 360 pass, so both the −180 to 180 and the 0 to 360 convention are
        // accepted. NaN cannot arrive here, because Scalar refuses it.
        if (Math.Abs(latitude) > 90 || Math.Abs(longitude) > 360)
            throw new RadarFileException($"the site {latitude}, {longitude} is not on the earth.");
        var identity = new RadarIdentity(null, null, Blank(Hdf.OptionalString(file, "site_name")), Blank(Hdf.OptionalString(file, "instrument_name")));

        var data = Hdf.Dataset(file, field);
        var dims = Hdf.Dimensions(data);
        if (dims.Length != 2)
            throw new RadarFileException($"{field} has {dims.Length} dimensions, not (time, range).");
        // The lengths are capped before the cast, as a larger one could wrap to a plausible int.
        // The capped value then fails the limits below.
        int rays = (int)Math.Min(dims[0], int.MaxValue), gates = (int)Math.Min(dims[1], int.MaxValue);
        if (rays is < 1 or > 100_000 || gates is < 1 or > OdimPolarReader.MaxGates)
            throw new RadarFileException($"{field} is {rays} rays × {gates} gates.");

        double[] azimuth = Hdf.DatasetNumbers(Hdf.Dataset(file, "azimuth"), rays);
        double[] range = Hdf.DatasetNumbers(Hdf.Dataset(file, "range"), gates);
        double[] time = Hdf.DatasetNumbers(Hdf.Dataset(file, "time"), rays);
        double[] fixedAngles = Hdf.DatasetNumbers(Hdf.Dataset(file, "fixed_angle"));
        double[] starts = Hdf.DatasetNumbers(Hdf.Dataset(file, "sweep_start_ray_index"), fixedAngles.Length);
        double[] ends = Hdf.DatasetNumbers(Hdf.Dataset(file, "sweep_end_ray_index"), fixedAngles.Length);
        // The spacing is the mean step: five gates from 125 m to 1125 m give 1000 / 4 = 250 m. A
        // single gate has no step, so the attribute is needed, and without it the 0 is refused
        // next.
        double spacing = gates > 1 ? (range[^1] - range[0]) / (gates - 1) : Hdf.OptionalNumber(Hdf.Dataset(file, "range"), "meters_between_gates") ?? 0;
        // The negated form also refuses NaN in the spacing or the first range.
        if (!(spacing > 0 && spacing <= 10_000) || !(range[0] >= 0 && range[0] < 1e6))
            throw new RadarFileException($"range runs from {range[0]} m by {spacing} m.");
        // A sweep carries just the first range and the spacing, so each gate must lie where those
        // two put it, within 1% of the spacing: 2.5 m for gates of 250 m.
        for (int g = 1; g < gates; g++)
            if (Math.Abs(range[g] - range[0] - g * spacing) > spacing * 0.01)
                throw new RadarFileException("gates are not evenly spaced.");
        DateTime epoch = TimeEpoch(Hdf.String(Hdf.Dataset(file, "time"), "units"));

        var raw = Hdf.DatasetNumbers(data, (long)rays * gates);
        double scale = Hdf.OptionalNumber(data, "scale_factor") ?? 1, addOffset = Hdf.OptionalNumber(data, "add_offset") ?? 0;
        // Without either attribute fill is null, which equals no number, so no gate counts as
        // filled.
        double? fill = Hdf.OptionalNumber(data, "_FillValue") ?? Hdf.OptionalNumber(data, "missing_value");

        var sweeps = new List<PolarSweep>();
        for (int s = 0; s < fixedAngles.Length; s++)
        {
            // Both indices are inclusive ray numbers within the file. The Floor comparison refuses
            // fractions and also NaN, which is unequal to itself.
            if (starts[s] < 0 || ends[s] >= rays || ends[s] < starts[s] || starts[s] != Math.Floor(starts[s]) || ends[s] != Math.Floor(ends[s]))
                throw new RadarFileException($"sweep {s} runs over rays {starts[s]}–{ends[s]} of {rays}.");
            // Rays 360 to 719 make a count of 360; the + 1 is there because the end ray belongs to
            // the sweep.
            int first = (int)starts[s], count = (int)ends[s] - first + 1;
            // Holds file-wide ray numbers in order of azimuth. Rays without a finite azimuth are
            // dropped, so the arrays below are sized by order.Length and not by count. The sort is
            // stable: rays of equal azimuth stay in recorded order.
            var order = Enumerable.Range(first, count).Where(r => double.IsFinite(azimuth[r]))
                .OrderBy(r => OdimPolarReader.Normalise(azimuth[r])).ToArray();
            if (order.Length == 0)
                throw new RadarFileException($"sweep {s} has no ray with an azimuth.");
            var values = new float[order.Length * gates];
            var states = new GateState[order.Length * gates];
            for (int i = 0; i < order.Length; i++)
            {
                // The source offset counts from the start of the file, the target from the start
                // of this sweep. With 1000 gates, ray 365 sorted into place 0 is copied from
                // 365000 to 0.
                int source = order[i] * gates, target = i * gates;
                for (int g = 0; g < gates; g++)
                {
                    // Still the stored number; scale and offset are applied in the last branch.
                    // With a scale of 0.01 and no offset, 2550 becomes 25.5.
                    double v = raw[source + g];
                    // NetCDF readers compare the fill value as stored; a float's fill survives the widening unchanged.
                    if (v == fill) states[target + g] = fillMeans;
                    else if (!double.IsFinite(v)) states[target + g] = GateState.NoData;
                    else values[target + g] = (float)(v * scale + addOffset);
                }
            }
            // Taken over the sweep's whole run of rays, including those without an azimuth,
            // because sorting by azimuth loses the order in time.
            double firstTime = Enumerable.Range(first, count).Min(r => time[r]), lastTime = Enumerable.Range(first, count).Max(r => time[r]);
            // 1e10 seconds is about 317 years, a bound that keeps absurd offsets out of AddSeconds
            // below.
            if (!double.IsFinite(firstTime) || !double.IsFinite(lastTime) || Math.Abs(firstTime) > 1e10 || Math.Abs(lastTime) > 1e10)
                throw new RadarFileException($"sweep {s} has no usable ray times.");
            // Angles are stored as floats: 1.2f is 1.2000000476837158 as a double.
            sweeps.Add(new PolarSweep(identity, latitude, longitude, height, Math.Round(fixedAngles[s], 4),
                order.Select(r => OdimPolarReader.Normalise(azimuth[r])).ToArray(), gates, range[0], spacing, RadarQuantity.Reflectivity,
                values, states, epoch.AddSeconds(firstTime), epoch.AddSeconds(lastTime)));
        }
        // Reached when fixed_angle is empty, since the loop then never runs.
        if (sweeps.Count == 0)
            throw new RadarFileException("the file has no sweep.");
        return sweeps;
    }

    private static double Scalar(IH5Group file, string name)
    {
        // The first element is taken, so a true scalar and a one-element array read alike.
        var values = Hdf.DatasetNumbers(Hdf.Dataset(file, name));
        return values.Length >= 1 && double.IsFinite(values[0]) ? values[0] : throw new RadarFileException($"{name} has no value.");
    }

    private static string? Blank(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();

    /// <summary>"seconds since 2023-08-01T20:00:00Z" (CF time units; a space may stand for the T).</summary>
    private static DateTime TimeEpoch(string units)
    {
        const string prefix = "seconds since ";
        if (!units.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            throw new RadarFileException($"time units \"{units}\" are not seconds since an epoch.");
        // "2023-08-01 20:00:00Z" becomes "2023-08-01T20:00:00". The Z goes because the formats
        // below have no zone; AssumeUniversal then reads the time as UTC.
        string text = units[prefix.Length..].Trim().Replace(' ', 'T').TrimEnd('Z');
        // Up to six decimals of a second are accepted, and a bare date means midnight.
        string[] formats = ["yyyy-MM-ddTHH:mm:ss", "yyyy-MM-ddTHH:mm:ss.FFFFFF", "yyyy-MM-dd"];
        return DateTime.TryParseExact(text, formats, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var epoch)
            ? epoch
            : throw new RadarFileException($"time units \"{units}\" name no date.");
    }
}
