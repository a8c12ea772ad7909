/*
 * Builds the starting corpus of the radar fuzz program: tiny files generated in memory and saved
 * in one folder per target. Write is the entry, which FuzzRunner calls on --seeds; it collects the
 * bytes from RadarFiles and the private builders, then saves them. The two image builders compute
 * their corner coordinates from the same projection string they store, so that each file's
 * geometry agrees with itself.
 */
using Ombrelix.Server.Rain.Radar;
using Ombrelix.Server.Tests.Rain.Radar;
using PureHDF;

namespace Ombrelix.Fuzz.Radar;

/// <summary>Small valid files for each target, written here (the sample files are too large for a fuzzer's corpus).</summary>
internal static class Seeds
{
    /// <summary>
    /// The dictionary keys must match those of Program.Targets, because each one names the folder
    /// holding that target's corpus. A failed write is not caught and reaches the caller.
    /// </summary>
    public static int Write(string folder)
    {
        // Twelve bytes are 4 rows of 3 cells, the shape stated wherever this array is used, so its
        // length can't change alone.
        var raw = new byte[] { 0, 100, 255, 120, 0, 0, 80, 255, 0, 140, 90, 0 };
        // In the first polar seed a ray runs from 359.5 to 89.5 degrees, across north; the second
        // lists its sweeps as 2, then 0.5.
        var seeds = new Dictionary<string, byte[][]>
        {
            ["radar-odim-polar"] =
            [
                RadarFiles.Scan(50.1, 3.8, new RadarFiles.Sweep(0.4, 4, 3, 0, 960, raw) { StartAz = [359.5, 89.5, 179.5, 269.5], StopAz = [89.5, 179.5, 269.5, 359.5] }),
                RadarFiles.Polar("PVOL", 67.5, 12.1, [new RadarFiles.Sweep(2, 4, 3, 0.5, 250, raw), new RadarFiles.Sweep(0.5, 4, 3, 0, 250, raw) { Other = ("TH", raw) }], _ => { }),
            ],
            ["radar-cfradial"] = [CfRadial(raw)],
            ["radar-odim-cartesian"] = [Composite(raw)],
            ["radar-knmi"] = [Knmi()],
        };
        foreach (var (target, inputs) in seeds)
        {
            // An existing folder is accepted and seeds of the same name are overwritten, so the
            // command can be repeated.
            var dir = Directory.CreateDirectory(Path.Combine(folder, target)).FullName;
            for (int i = 0; i < inputs.Length; i++)
                File.WriteAllBytes(Path.Combine(dir, $"seed{i}"), inputs[i]);
        }
        return 0;
    }

    private static byte[] CfRadial(byte[] raw)
    {
        // 255 becomes the fill value declared on DBZH below, and the rest are scaled: 100 gives
        // 18, 0 gives -32.
        var dbz = raw.Select(r => r == 255 ? 9.999e20f : r * 0.5f - 32).ToArray();
        // The sizes must agree: four times and azimuths for rays 0 to 3 (the end index is
        // inclusive), three ranges for the gates.
        return RadarFiles.Bytes(new H5File
        {
            Attributes = new() { ["Conventions"] = "CF/Radial instrument_parameters", ["site_name"] = "47937", ["instrument_name"] = "" },
            ["latitude"] = new H5Dataset(new[] { 26.15 }),
            ["longitude"] = new H5Dataset(new[] { 127.77 }),
            ["altitude"] = new H5Dataset(new[] { 208.4 }),
            ["time"] = new H5Dataset(new[] { -59.0, -55, -51, -47 }) { Attributes = new() { ["units"] = "seconds since 2023-08-01T20:00:00Z" } },
            ["azimuth"] = new H5Dataset(new[] { 315f, 45, 135, 225 }),
            ["range"] = new H5Dataset(new[] { 125f, 375, 625 }),
            ["fixed_angle"] = new H5Dataset(new[] { 1.2f }),
            ["sweep_start_ray_index"] = new H5Dataset(new[] { 0 }),
            ["sweep_end_ray_index"] = new H5Dataset(new[] { 3 }),
            ["DBZH"] = new H5Dataset(dbz, fileDims: [4, 3]) { Attributes = new() { ["_FillValue"] = 9.999e20f } },
        });
    }

    private static byte[] Composite(byte[] raw)
    {
        const string definition = "+proj=laea +lat_0=55 +lon_0=10 +x_0=1950000 +y_0=-2100000 +ellps=WGS84";
        // Width and height are cells times scale, 6000 by 8000 m, and must follow the xsize, ysize
        // and scales set below.
        var where = Corners(MapProjection.Parse(definition), 57, 6, 3 * 2000, 4 * 2000);
        where.Attributes["projdef"] = definition;
        (where.Attributes["xsize"], where.Attributes["ysize"], where.Attributes["xscale"], where.Attributes["yscale"]) = (3L, 4L, 2000.0, 2000.0);
        return RadarFiles.Bytes(new H5File
        {
            ["what"] = new H5Group { Attributes = new() { ["object"] = "COMP", ["source"] = "ORG:99", ["date"] = "20230420", ["time"] = "070000" } },
            ["where"] = where,
            ["dataset1"] = new H5Group { ["data1"] = RadarFiles.Data("DBZH", raw, 4, 3) },
        });
    }

    private static byte[] Knmi()
    {
        // The ellipsoid axes are in kilometres, so projected coordinates are too.
        const string definition = "+proj=stere +lat_0=90 +lon_0=0.0 +lat_ts=60.0 +a=6378.137 +b=6356.752 +x_0=0 +y_0=0";
        var projection = MapProjection.Parse(definition);
        var corners = new List<double>();
        // Lower left, upper left, upper right, lower right: 3 columns by 4 rows of 1 km, starting
        // at the row offset of 3650. Each corner is stored longitude first.
        foreach (var (x, y) in new[] { (0.0, -3654.0), (0.0, -3650.0), (3.0, -3650.0), (3.0, -3654.0) })
        {
            var (lat, lon) = projection.Inverse(x, y);
            corners.AddRange([Math.Round(lon, 3), Math.Round(lat, 3)]);
        }
        // 65535 is the value declared as missing data below; by the formula, 12 means 0.12.
        var pixels = new ushort[] { 0, 65535, 12, 0, 0, 3, 40, 0, 65535, 0, 1, 7 };
        return RadarFiles.Bytes(new H5File
        {
            ["geographic"] = new H5Group
            {
                Attributes = new()
                {
                    ["geo_number_columns"] = 3L, ["geo_number_rows"] = 4L, ["geo_pixel_size_x"] = 1f, ["geo_pixel_size_y"] = -1f,
                    ["geo_column_offset"] = 0f, ["geo_row_offset"] = 3650f, ["geo_product_corners"] = corners.Select(c => (float)c).ToArray(),
                },
                ["map_projection"] = new H5Group { Attributes = new() { ["projection_proj4_params"] = definition } },
            },
            ["image1"] = new H5Group
            {
                ["calibration"] = new H5Group { Attributes = new() { ["calibration_formulas"] = "GEO=0.01*PV+0.0", ["calibration_missing_data"] = 65535L } },
                ["image_data"] = new H5Dataset(pixels, fileDims: [4, 3]),
            },
            ["overview"] = new H5Group
            {
                Attributes = new() { ["product_datetime_start"] = "26-AUG-2010;02:55:00.000", ["product_datetime_end"] = "26-AUG-2010;03:00:00.000", ["product_group_name"] = "RAD_NL25_RAU_5mi" },
            },
        });
    }

    /// <summary>A where group with the four corners of an image whose upper-left corner is at (lat, lon).</summary>
    private static H5Group Corners(MapProjection projection, double lat, double lon, double width, double height)
    {
        // Projected y grows upwards, so the lower corners subtract the height; each corner is then
        // turned back into degrees.
        var (x0, y0) = projection.Forward(lat, lon);
        var where = new H5Group();
        foreach (var (name, x, y) in new[] { ("UL", x0, y0), ("UR", x0 + width, y0), ("LL", x0, y0 - height), ("LR", x0 + width, y0 - height) })
        {
            var (cornerLat, cornerLon) = projection.Inverse(x, y);
            where.Attributes[name + "_lat"] = cornerLat;
            where.Attributes[name + "_lon"] = cornerLon;
        }
        return where;
    }
}
