/*
 * Unpacks the embedded map data into land, lake and border lines, and derives the coastlines from
 * the land rings. LoadBundled decodes and checks the data, then reads three layers through one
 * shared offset. Shore is separated from clipping cuts while points are still in degrees, the unit
 * of the box constants; only then is everything projected to Web Mercator.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ombrelix.Server.Tiles;

/// <summary>The bundled geometry the tiles are drawn from (see Data/NOTICE.md).</summary>
public sealed class Basemap
{
    /// <summary>The box the data was clipped to; ring edges along it are cuts, not coastline.</summary>
    public const double West = 118, South = 20, East = 154, North = 50;

    /// <summary>
    /// The four lists share one type, so swapped arguments would still compile; the order here also
    /// differs from that of the stored layers.
    /// </summary>
    internal Basemap(IReadOnlyList<MercatorLine> land, IReadOnlyList<MercatorLine> coastlines, IReadOnlyList<MercatorLine> lakes, IReadOnlyList<MercatorLine> borders)
    {
        Land = land;
        Coastlines = coastlines;
        Lakes = lakes;
        Borders = borders;
    }

    public IReadOnlyList<MercatorLine> Land { get; }
    public IReadOnlyList<MercatorLine> Coastlines { get; }
    public IReadOnlyList<MercatorLine> Lakes { get; }
    public IReadOnlyList<MercatorLine> Borders { get; }

    public static Basemap LoadBundled()
    {
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(BasemapData.GzipBase64)), CompressionMode.Decompress);
        using var bytes = new MemoryStream();
        gzip.CopyTo(bytes);
        var data = bytes.ToArray();
        // The length test comes first so that data under four bytes is rejected here instead of
        // failing on an index.
        if (data.Length < 4 || data[0] != 'O' || data[1] != 'B' || data[2] != 'M' || data[3] != '1')
            throw new InvalidDataException("The bundled base map is not in the expected form.");

        int offset = 4;
        var land = ReadLayer(data, ref offset);
        var lakes = ReadLayer(data, ref offset);
        var borders = ReadLayer(data, ref offset);
        return new Basemap(land.Select(ToMercator).ToArray(), land.SelectMany(CoastalStretches).Select(ToMercator).ToArray(),
            lakes.Select(ToMercator).ToArray(), borders.Select(ToMercator).ToArray());
    }

    /// <summary>
    /// A layer is a line count, then for each line a point count and its points; offset ends at the
    /// next layer's first byte.
    /// </summary>
    private static List<(double Lon, double Lat)[]> ReadLayer(byte[] data, ref int offset)
    {
        int count = ReadInt(data, ref offset);
        var lines = new List<(double, double)[]>(count);
        for (int i = 0; i < count; i++)
        {
            var points = new (double, double)[ReadInt(data, ref offset)];
            // Longitude is stored before latitude, in millionths of a degree: 139767125 becomes
            // 139.767125.
            for (int p = 0; p < points.Length; p++)
                points[p] = (ReadInt(data, ref offset) / 1e6, ReadInt(data, ref offset) / 1e6);
            lines.Add(points);
        }
        return lines;
    }

    private static int ReadInt(byte[] data, ref int offset)
    {
        int value = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(offset));
        offset += 4;
        return value;
    }

    /// <summary>The parts of a land ring that are real shore: edges lying along the clipping box are dropped.</summary>
    private static IEnumerable<(double Lon, double Lat)[]> CoastalStretches((double Lon, double Lat)[] ring)
    {
        var stretch = new List<(double, double)>();
        // The modulo closes the ring. With four points and only edge 1-2 on the box, this yields
        // 0,1 and then 2,3,0: two pieces meeting at point 0.
        for (int i = 0; i < ring.Length; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % ring.Length];
            if (OnClipEdge(a, b))
            {
                if (stretch.Count >= 2) yield return stretch.ToArray();
                stretch.Clear();
                continue;
            }
            if (stretch.Count == 0) stretch.Add(a);
            stretch.Add(b);
        }
        if (stretch.Count >= 2) yield return stretch.ToArray();
    }

    private static bool OnClipEdge((double Lon, double Lat) a, (double Lon, double Lat) b)
    {
        const double tolerance = 1e-5;
        static bool Near(double v, double edge) => Math.Abs(v - edge) < tolerance;
        // Both ends must lie on the same side of the box; an edge running from one side to another
        // is kept as shore.
        return (Near(a.Lon, West) && Near(b.Lon, West)) || (Near(a.Lon, East) && Near(b.Lon, East))
            || (Near(a.Lat, South) && Near(b.Lat, South)) || (Near(a.Lat, North) && Near(b.Lat, North));
    }

    private static MercatorLine ToMercator((double Lon, double Lat)[] points) =>
        new(points.Select(p => WebMercator.X(p.Lon)).ToArray(), points.Select(p => WebMercator.Y(p.Lat)).ToArray());
}
