/*
 * Turns two HDF5 layouts of a projected radar picture, ODIM's and KNMI's, into the same
 * CartesianImage. Each reader hands its ReadFile to Hdf.Read, whether the input is a path or a
 * byte array. ReadFile settles the projection and grid first, has CornerCheck compare them with
 * the file's corner coordinates, and then turns the stored numbers into values and states of equal
 * length, row by row from the top. Accumulations leave as rates per hour, so the period has to be
 * known before the pixel loop. Content that does not fit ends in a RadarFileException, not in a
 * partial image.
 */
using System.Globalization;
using PureHDF;

namespace Ombrelix.Server.Rain.Radar;

/// <summary>
/// Reads ODIM_H5 Cartesian products (<c>COMP</c>, <c>IMAGE</c>): <c>where/projdef</c>, the corner coordinates, and the
/// first of DBZH, TH, RATE or ACRR (an accumulation becomes a rate over the product's period).
/// </summary>
public static class OdimCartesianReader
{
    private const string Format = "ODIM_H5 Cartesian";
    /// <summary>
    /// Largest width or height accepted, here and in KnmiCompositeReader. Two sides at the limit
    /// multiply to 400 million pixels, which still fits an int.
    /// </summary>
    public const int MaxSide = 20_000;

    public static CartesianImage Read(string path) => Hdf.Read(path, Format, ReadFile);

    public static CartesianImage Read(byte[] bytes, string name) => Hdf.Read(bytes, name, Format, ReadFile);

    private static CartesianImage ReadFile(IH5Group file)
    {
        var what = Hdf.Group(file, "what");
        string product = Hdf.String(what, "object");
        if (product is not ("COMP" or "IMAGE"))
            throw new RadarFileException($"object is {product}, not a Cartesian composite or image.");
        var identity = RadarIdentity.FromOdimSource(Hdf.String(what, "source"));
        // The geometry may stand at the root or under the first dataset; the root wins when both
        // exist.
        var where = Hdf.OptionalGroup(file, "where") ?? Hdf.Group(file, "dataset1/where");
        var projection = MapProjection.Parse(Hdf.String(where, "projdef"));
        int columns = Side(where, "xsize"), rows = Side(where, "ysize");
        double xScale = Hdf.Number(where, "xscale"), yScale = Hdf.Number(where, "yscale");
        // The comparisons are negated so that NaN is refused along with zero and negative sizes;
        // xScale <= 0 would let NaN through.
        if (!(xScale > 0) || !(yScale > 0))
            throw new RadarFileException($"pixels of {xScale} × {yScale} are not a grid.");
        // The scales are read in metres, while x0, y0 and the image are in the projection's own
        // unit. With 1000 metres per unit, a pixel of 2000 m becomes 2.
        double ToUnits(double metres) => metres / projection.MetresPerUnit;
        xScale = ToUnits(xScale);
        yScale = ToUnits(yScale);

        (double Lat, double Lon) Corner(string name) => (Hdf.Number(where, name + "_lat"), Hdf.Number(where, name + "_lon"));
        var ul = Corner("UL");
        // The upper-left corner anchors the grid, so it agrees with itself by construction and the
        // check covers the other three. Rows run downwards while y grows upwards, hence the −1:
        // the lower right is expected at (x0 + columns · xScale, y0 − rows · yScale).
        var (x0, y0) = projection.Forward(ul.Lat, ul.Lon);
        double cornerError = CornerCheck.Worst(projection, x0, y0, columns * xScale, rows * yScale,
            [(Corner("LL"), 0, -1), (Corner("UR"), 1, 0), (Corner("LR"), 1, -1)]);
        // The tolerance is one pixel along its longer side, turned back into metres because the
        // error is a ground distance.
        CornerCheck.Require(cornerError, Math.Max(xScale, yScale) * projection.MetresPerUnit);

        var dataset = Hdf.Group(file, "dataset1");
        var (group, dataWhat, quantity) = Pick(dataset);
        var data = Hdf.Dataset(group, "data");
        var dims = Hdf.Dimensions(data);
        // Rows come first in the stored array. A transposed array that is not square stops here
        // instead of being read with its rows sheared.
        if (dims.Length != 2 || dims[0] != (ulong)rows || dims[1] != (ulong)columns)
            throw new RadarFileException($"data is {string.Join(" × ", dims)}, not {rows} rows × {columns} columns.");
        var raw = Hdf.DatasetNumbers(data, (long)rows * columns);
        // Without gain and offset the stored numbers pass through unchanged.
        double gain = Hdf.OptionalNumber(dataWhat, "gain") ?? 1, offset = Hdf.OptionalNumber(dataWhat, "offset") ?? 0;
        // A missing marker stays null, and comparing a number with null is false, so no pixel is
        // then taken for it.
        double? nodata = Hdf.OptionalNumber(dataWhat, "nodata"), undetect = Hdf.OptionalNumber(dataWhat, "undetect");

        var datasetWhat = Hdf.OptionalGroup(dataset, "what");
        DateTime? fileTime = OdimPolarReader.OptionalTime(what, "date", "time");
        // The dataset's own end time goes before the file's nominal time, which stands in when the
        // dataset has none.
        DateTime end = (datasetWhat is null ? null : OdimPolarReader.OptionalTime(datasetWhat, "enddate", "endtime")) ?? fileTime
            ?? throw new RadarFileException("no time.");
        // A product without a start time counts as an instant, with start equal to end. That suits
        // DBZH, TH and RATE, but makes an ACRR fail below for lack of a period.
        DateTime start = (datasetWhat is null ? null : OdimPolarReader.OptionalTime(datasetWhat, "startdate", "starttime")) ?? end;
        if (end < start)
            throw new RadarFileException("the product ends before it starts.");
        double perHour = 1;
        if (quantity == "ACRR")
        {
            // Five minutes are 1/12 hour, so perHour is 12 and an amount of 0.5 mm becomes 6 mm/h.
            // The other quantities keep the factor 1.
            double hours = (end - start).TotalHours;
            perHour = hours > 0 ? 1 / hours : throw new RadarFileException("an accumulation without a period.");
        }

        var values = new float[raw.Length];
        var states = new GateState[raw.Length];
        // The markers are compared with the stored number, before gain and offset, and nodata wins
        // if both markers are equal. A marked pixel keeps the value 0, so a reader of the values
        // must look at the state first; a measured pixel keeps the state array's default.
        for (int i = 0; i < raw.Length; i++)
        {
            if (raw[i] == nodata) states[i] = GateState.NoData;
            else if (raw[i] == undetect) states[i] = GateState.Undetect;
            else values[i] = (float)((offset + gain * raw[i]) * perHour);
        }
        var kind = quantity is "DBZH" or "TH" ? RadarQuantity.Reflectivity : RadarQuantity.RainRate;
        return new CartesianImage(identity, projection, columns, rows, x0, y0, xScale, yScale, kind, values, states, start, end, cornerError);
    }

    /// <summary>
    /// Finds the best quantity whatever its place in the file: with TH in data1 and DBZH in data2,
    /// ranks 1 and 0, data2 is returned. The walk ends at the first missing number, so the groups
    /// have to be numbered from 1 without a gap. Among equal quantities the first stays, because a
    /// later one must rank strictly lower.
    /// </summary>
    private static (IH5Group, IH5Group, string) Pick(IH5Group dataset)
    {
        (IH5Group, IH5Group, string)? best = null;
        int bestRank = int.MaxValue;
        string[] preference = ["DBZH", "TH", "RATE", "ACRR"];
        for (int n = 1; dataset.LinkExists($"data{n}"); n++)
        {
            var group = Hdf.Group(dataset, $"data{n}");
            var what = Hdf.Group(group, "what");
            string quantity = Hdf.OptionalString(what, "quantity") ?? "";
            int rank = Array.IndexOf(preference, quantity);
            // IndexOf gives −1 for a quantity outside the list, which would otherwise beat every
            // rank.
            if (rank >= 0 && rank < bestRank)
            {
                best = (group, what, quantity);
                bestRank = rank;
            }
        }
        return best ?? throw new RadarFileException("no DBZH, TH, RATE or ACRR data.");
    }

    private static int Side(IH5Object owner, string attribute)
    {
        double value = Hdf.Number(owner, attribute);
        // The range pattern also turns NaN away, and the Floor test refuses a fraction such as
        // 700.5 rather than truncating it in the cast.
        return value is >= 1 and <= MaxSide && value == Math.Floor(value) ? (int)value
            : throw new RadarFileException($"{attribute} = {value} is not an image side between 1 and {MaxSide}.");
    }
}

/// <summary>
/// Reads KNMI's HDF5 radar composite: <c>image1/image_data</c> with its calibration (<c>GEO = a·PV + b</c> mm over the
/// product's period, a missing-data value) and the <c>geographic</c> group's projection, offsets and corners.
/// </summary>
public static class KnmiCompositeReader
{
    private const string Format = "KNMI HDF5 composite";

    public static CartesianImage Read(string path) => Hdf.Read(path, Format, ReadFile);

    public static CartesianImage Read(byte[] bytes, string name) => Hdf.Read(bytes, name, Format, ReadFile);

    private static CartesianImage ReadFile(IH5Group file)
    {
        var geographic = Hdf.Group(file, "geographic");
        var projection = MapProjection.Parse(Hdf.String(Hdf.Group(geographic, "map_projection"), "projection_proj4_params"));
        int columns = Count(geographic, "geo_number_columns"), rows = Count(geographic, "geo_number_rows");
        double sizeX = Hdf.Number(geographic, "geo_pixel_size_x"), sizeY = Hdf.Number(geographic, "geo_pixel_size_y");
        double columnOffset = Hdf.Number(geographic, "geo_column_offset"), rowOffset = Hdf.Number(geographic, "geo_row_offset");
        if (sizeX == 0 || sizeY == 0)
            throw new RadarFileException("a pixel size of 0.");
        // Pixel (row, column) spans x = (column + column offset)·size x, y = (row + row offset)·size y; y grows downwards (size y < 0).
        double x0 = columnOffset * sizeX, y0 = rowOffset * sizeY;
        // The signs have done their work in x0 and y0. From here the sizes are lengths, since
        // CornerCheck gets its downward direction from the −1 of each corner.
        double xScale = Math.Abs(sizeX), yScale = Math.Abs(sizeY);
        // The test needs the signed sizes: columns must run to the right and rows downwards, or
        // the pixel order would not match the grid described by x0, y0 and the lengths.
        if (sizeX < 0 || sizeY > 0)
            throw new RadarFileException("an image that is mirrored.");

        var corners = Hdf.NumberArray(geographic, "geo_product_corners");
        // Eight numbers are required because the check below indexes 0 to 7, swapping each pair
        // into the (lat, lon) order that Worst expects.
        if (corners.Length != 8)
            throw new RadarFileException($"geo_product_corners holds {corners.Length} numbers, not four corners.");
        // Corners are (lon, lat) pairs: lower left, upper left, upper right, lower right.
        double cornerError = CornerCheck.Worst(projection, x0, y0, columns * xScale, rows * yScale,
            [((corners[1], corners[0]), 0, -1), ((corners[3], corners[2]), 0, 0), ((corners[5], corners[4]), 1, 0), ((corners[7], corners[6]), 1, -1)]);
        // Here x0 and y0 come from the offsets and not from a corner, so the upper left is a real
        // test too and all four corners count.
        CornerCheck.Require(cornerError, Math.Max(xScale, yScale) * projection.MetresPerUnit);

        var image = Hdf.Group(file, "image1");
        var calibration = Hdf.Group(image, "calibration");
        string formula = Hdf.String(calibration, "calibration_formulas");
        var (a, b) = Calibration(formula);
        double missing = Hdf.OptionalNumber(calibration, "calibration_missing_data") ?? 65535;
        // Without a separate marker for pixels outside the image, the missing-data value serves
        // for both.
        double outside = Hdf.OptionalNumber(calibration, "calibration_out_of_image") ?? missing;
        var data = Hdf.Dataset(image, "image_data");
        var dims = Hdf.Dimensions(data);
        if (dims.Length != 2 || dims[0] != (ulong)rows || dims[1] != (ulong)columns)
            throw new RadarFileException($"image_data is {string.Join(" × ", dims)}, not {rows} rows × {columns} columns.");
        var raw = Hdf.DatasetNumbers(data, (long)rows * columns);

        var overview = Hdf.Group(file, "overview");
        DateTime end = KnmiTime(Hdf.String(overview, "product_datetime_end")), start = KnmiTime(Hdf.String(overview, "product_datetime_start"));
        // The length of the period is a divisor below, so an empty or reversed one is refused, as
        // is one longer than a day.
        if (end <= start || end - start > TimeSpan.FromDays(1))
            throw new RadarFileException($"the period {start:u} – {end:u} is not an accumulation's.");
        double perHour = 1 / (end - start).TotalHours;
        var values = new float[raw.Length];
        var states = new GateState[raw.Length];
        // The markers are tested before zero, so a file whose missing value is 0 gets NoData and
        // not Undetect. A stored 0 is Undetect even where b is not 0. For the rest, with a = 0.01,
        // b = 0 and a period of five minutes, a stored 25 is 0.25 mm and becomes 3 mm/h.
        for (int i = 0; i < raw.Length; i++)
        {
            if (raw[i] == missing || raw[i] == outside) states[i] = GateState.NoData;
            else if (raw[i] == 0) states[i] = GateState.Undetect;
            else values[i] = (float)((a * raw[i] + b) * perHour);
        }
        string name = Hdf.OptionalString(overview, "product_group_name") ?? Hdf.OptionalString(image, "image_product_name") ?? "KNMI";
        var identity = new RadarIdentity(null, null, null, name);
        return new CartesianImage(identity, projection, columns, rows, x0, y0, xScale, yScale, RadarQuantity.RainRate, values, states, start, end, cornerError);
    }

    /// <summary>"GEO=0.01*PV+0.0" → (0.01, 0).</summary>
    internal static (double A, double B) Calibration(string formula)
    {
        // Spaces go first, so that "GEO = 0.01 * PV" matches as well.
        var text = formula.Replace(" ", "");
        // The term after PV is optional and needs its sign; without it b is 0. Exponents such as
        // 1e-2 are accepted.
        var match = System.Text.RegularExpressions.Regex.Match(text, @"^GEO=([-+0-9.eE]+)\*PV([-+][0-9.eE]+)?$");
        if (!match.Success)
            throw new RadarFileException($"calibration \"{formula}\" is not GEO=a*PV+b.");
        // The invariant culture keeps the point a decimal point whatever the machine's locale.
        double a = double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        double b = match.Groups[2].Success ? double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture) : 0;
        return (a, b);
    }

    /// <summary>"26-AUG-2010;03:00:00.000".</summary>
    private static DateTime KnmiTime(string text) =>
        DateTime.TryParseExact(text, ["dd-MMM-yyyy;HH:mm:ss.fff", "dd-MMM-yyyy;HH:mm:ss"], CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc)
            ? utc
            : throw new RadarFileException($"\"{text}\" is not a KNMI date and time.");

    /// <summary>
    /// The counterpart of OdimCartesianReader.Side for this layout, with the same limit: whole
    /// numbers from 1 to MaxSide.
    /// </summary>
    private static int Count(IH5Object owner, string attribute)
    {
        double value = Hdf.Number(owner, attribute);
        return value is >= 1 and <= OdimCartesianReader.MaxSide && value == Math.Floor(value) ? (int)value
            : throw new RadarFileException($"{attribute} = {value} is not an image side.");
    }
}

/// <summary>How far a file's corner coordinates lie from where its own projection and grid put them.</summary>
internal static class CornerCheck
{
    /// <summary>
    /// The worst ground distance in metres between each given corner (lat, lon) and the image corner it names, as
    /// (column edge 0|1, row edge 0|−1) offsets from the upper-left corner (x0, y0) across the image's width and height.
    /// </summary>
    public static double Worst(MapProjection projection, double x0, double y0, double width, double height,
        IEnumerable<((double Lat, double Lon) Corner, int Right, int Down)> corners)
    {
        double worst = 0;
        foreach (var (corner, right, down) in corners)
        {
            // The edge flags act as multipliers: (1, −1) gives x0 + width and y0 − height, the
            // lower right. That point is taken back to latitude and longitude and measured against
            // the file's corner along the earth.
            var (lat, lon) = projection.Inverse(x0 + right * width, y0 + down * height);
            // Math.Max passes NaN on, so a corner that cannot be computed spoils the result
            // instead of vanishing from it.
            worst = Math.Max(worst, Geodesic.Inverse(corner.Lat, corner.Lon, lat, lon).DistanceMetres);
        }
        return worst;
    }

    /// <summary>Corners more than a pixel off mean the projection or the grid was misread.</summary>
    public static void Require(double errorMetres, double pixelMetres)
    {
        // Negated so that a NaN error from Worst is refused too; an error of exactly one pixel
        // passes.
        if (!(errorMetres <= pixelMetres))
            throw new RadarFileException($"the corners lie {errorMetres / 1000:0.###} km from where the projection puts them (more than a pixel).");
    }
}
