/*
 * Locates sample radar files under the test output folder and builds small ODIM polar files in
 * memory, so tests can feed a reader exact raw bytes. Scan is Polar with an edit that does
 * nothing. Polar writes the root groups, adds one dataset per Sweep with Data shaping each raw
 * array, hands the tree to the caller's edit, and then has Bytes serialise it. Tests fill the
 * arrays through Raw, whose formula must stay the inverse of the gain and offset that Data writes.
 */
using PureHDF;

namespace Ombrelix.Server.Tests.Rain.Radar;

/// <summary>The radar sample files copied beside the tests, and small ODIM files written on the spot.</summary>
internal static class RadarFiles
{
    public static string Sample(string folder, string file) => Path.Combine(AppContext.BaseDirectory, "assets", "radar", folder, file);

    public static readonly string Norway = Sample("metno-2017-04-21", "T_PAGZ35_C_ENMI_20170421090837.hdf");
    public static readonly string AvesnesLowest = Sample("meteofrance-avesnes-2023-04-20", "T_PAZE63_C_LFPW_20230420065446.h5");
    public static readonly string Okinawa = Sample("jma-okinawa-2023-08-01", "Z__C_RJTD_20230801200000_RDR_JMAGPV_RS47937_Gar0p250km0p70deg_PRref_N18_ANAL_cfrad.nc");
    public static readonly string Netherlands0300 = Sample("knmi-2010-08-26", "RAD_NL25_RAP_5min_201008260300.h5");

    /// <summary>One sweep of an ODIM_H5 SCAN: raw bytes ray-major, DBZH = 0.5·raw − 32, 255 nodata, 0 undetect.</summary>
    public sealed record Sweep(double Elevation, int Rays, int Gates, double RstartKm, double RscaleMetres, byte[] Raw)
    {
        /// <summary>
        /// While this or StopAz is null its attribute is left out of the how group, which gives a
        /// sweep without per-ray azimuths.
        /// </summary>
        public double[]? StartAz { get; init; }
        public double[]? StopAz { get; init; }
        public string Quantity { get; init; } = "DBZH";
        public string Start { get; init; } = "065344";
        public string End { get; init; } = "065446";

        /// <summary>A second data group (for example TH) with its own raw values.</summary>
        public (string Quantity, byte[] Raw)? Other { get; init; }
    }

    public static byte[] Scan(double latitude, double longitude, params Sweep[] sweeps) => Polar("SCAN", latitude, longitude, sweeps, _ => { });

    public static byte[] Polar(string product, double latitude, double longitude, Sweep[] sweeps, Action<H5File> edit)
    {
        var file = new H5File
        {
            Attributes = new() { ["Conventions"] = "ODIM_H5/V2_3" },
            ["what"] = new H5Group { Attributes = new() { ["object"] = product, ["source"] = "NOD:test,WMO:99999", ["date"] = "20230420", ["time"] = "065446" } },
            ["where"] = new H5Group { Attributes = new() { ["lat"] = latitude, ["lon"] = longitude, ["height"] = 100.0 } },
        };
        for (int i = 0; i < sweeps.Length; i++)
        {
            var s = sweeps[i];
            var how = new H5Group();
            if (s.StartAz is not null) how.Attributes["startazA"] = s.StartAz;
            if (s.StopAz is not null) how.Attributes["stopazA"] = s.StopAz;
            var dataset = new H5Group
            {
                ["what"] = new H5Group { Attributes = new() { ["product"] = "SCAN", ["startdate"] = "20230420", ["starttime"] = s.Start, ["enddate"] = "20230420", ["endtime"] = s.End } },
                ["where"] = new H5Group { Attributes = new() { ["elangle"] = s.Elevation, ["nrays"] = (long)s.Rays, ["nbins"] = (long)s.Gates, ["rstart"] = s.RstartKm, ["rscale"] = s.RscaleMetres } },
                ["how"] = how,
                ["data1"] = Data(s.Quantity, s.Raw, s.Rays, s.Gates),
            };
            if (s.Other is { } other)
                dataset["data2"] = Data(other.Quantity, other.Raw, s.Rays, s.Gates);
            // Groups are numbered from 1 in argument order, not by elevation: the first sweep
            // becomes dataset1 whatever its angle.
            file[$"dataset{i + 1}"] = dataset;
        }
        // The edit sees the finished tree, so it can change or remove a dataset as well as the
        // root groups; after serialisation it would have no effect.
        edit(file);
        return Bytes(file);
    }

    /// <summary>
    /// Rows are rays and columns are gates, so ray r, gate g sits at raw[r * columns + g] and raw
    /// must hold rows × columns bytes. With this gain and offset a raw 144 reads as 0.5 · 144 − 32
    /// = 40 dBZ.
    /// </summary>
    public static H5Group Data(string quantity, byte[] raw, int rows, int columns) => new()
    {
        ["what"] = new H5Group { Attributes = new() { ["quantity"] = quantity, ["gain"] = 0.5, ["offset"] = -32.0, ["nodata"] = 255.0, ["undetect"] = 0.0 } },
        ["data"] = new H5Dataset(raw, fileDims: [(ulong)rows, (ulong)columns]),
    };

    public static byte[] Bytes(H5File file)
    {
        using var stream = new MemoryStream();
        file.Write(stream);
        return stream.ToArray();
    }

    /// <summary>Raw DBZH for a dBZ value on the 0.5·raw − 32 scale.</summary>
    public static byte Raw(double dbz) => (byte)Math.Round((dbz + 32) / 0.5);
}
