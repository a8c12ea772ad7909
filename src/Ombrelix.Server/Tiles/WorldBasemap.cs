using System.IO.Compression;
using System.Text;

namespace Ombrelix.Server.Tiles;

/// <summary>What a place of the world is, for the order in which its name is placed on the map.</summary>
public enum WorldPlaceKind : byte { Other = 0, RegionalSeat = 1, Capital = 2 }

/// <summary>A populated place of the world (GeoNames), with its point in degrees and its population (0 when unknown).</summary>
public sealed record WorldPlace(string Name, string Country, WorldPlaceKind Kind, int Population, double Latitude, double Longitude);

/// <summary>
/// The bundled world outside the Japanese data's box (see Data/NOTICE.md): land, coasts, larger lakes and country
/// borders at three levels of detail, each for a range of zooms, and the world's populated places.
/// </summary>
public sealed class WorldBasemap
{
    private const string ResourceName = "Ombrelix.Server.Tiles.world.bin";

    // Web Mercator ends short of the poles: edges beyond it are where a ring was closed around a pole, not coast.
    private const double PoleClosure = -89.99;

    private readonly (int FromZoom, Basemap Map)[] _levels;

    private WorldBasemap((int FromZoom, Basemap Map)[] levels, IReadOnlyList<WorldPlace> places)
    {
        _levels = levels;
        Places = places;
    }

    public IReadOnlyList<WorldPlace> Places { get; }

    /// <summary>The level of detail drawn at a zoom: the coarsest at the lowest zooms, the finest from zoom 7.</summary>
    public Basemap For(int zoom)
    {
        var chosen = _levels[0].Map;
        foreach (var (fromZoom, map) in _levels)
            if (zoom >= fromZoom)
                chosen = map;
        return chosen;
    }

    public static WorldBasemap LoadBundled()
    {
        using var stream = typeof(WorldBasemap).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"The world map data ({ResourceName}) is not in the server's assembly.");
        return Load(stream);
    }

    /// <summary>Reads the Brotli-compressed form the geodata script writes; anything else is refused with <see cref="InvalidDataException"/>.</summary>
    public static WorldBasemap Load(Stream compressed)
    {
        byte[] data;
        try
        {
            using var brotli = new BrotliStream(compressed, CompressionMode.Decompress);
            using var bytes = new MemoryStream();
            brotli.CopyTo(bytes);
            data = bytes.ToArray();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            throw new InvalidDataException("The world map data is not Brotli-compressed.", e);
        }

        var reader = new Reader(data);
        reader.Magic("OWM1");
        int levelCount = reader.Count(8);
        var levels = new (int, Basemap)[levelCount];
        for (int i = 0; i < levelCount; i++)
        {
            int fromZoom = reader.Count(30);
            var landGrid = reader.Grid();
            var land = reader.Lines(landGrid, minimumPoints: 3);
            var lakes = reader.Lines(landGrid, minimumPoints: 3);
            var borderGrid = reader.Byte() switch
            {
                0 => landGrid,
                1 => reader.Grid(),
                _ => throw new InvalidDataException("The world map data names no grid for its borders."),
            };
            var borders = reader.Lines(borderGrid, minimumPoints: 2);
            levels[i] = (fromZoom, new Basemap(land.Select(ToMercator).SelectMany(ring => Pieces(ring)).ToArray(),
                land.SelectMany(Shores).Select(ToMercator).SelectMany(Stretches).ToArray(),
                lakes.Select(ToMercator).ToArray(), borders.Select(ToMercator).SelectMany(Stretches).ToArray()));
        }
        if (levelCount == 0 || levels.Select(l => l.Item1).Order().First() != 0)
            throw new InvalidDataException("The world map data has no level of detail for zoom 0.");
        Array.Sort(levels, (a, b) => a.Item1.CompareTo(b.Item1));

        reader.Magic("OWP1");
        var places = reader.Places();
        if (!reader.AtEnd)
            throw new InvalidDataException("The world map data goes on after its places.");
        return new WorldBasemap(levels, places);
    }

    /// <summary>A land ring's shore: the ring, without the edges that close it around the south pole.</summary>
    private static IEnumerable<(double Lon, double Lat)[]> Shores((double Lon, double Lat)[] ring)
    {
        int start = Array.FindIndex(ring, p => p.Lat > PoleClosure);
        if (start < 0)
            yield break;
        var stretch = new List<(double, double)>();
        for (int k = 0; k <= ring.Length; k++)
        {
            var p = ring[(start + k) % ring.Length];
            if (p.Lat > PoleClosure)
            {
                stretch.Add(p);
                continue;
            }
            if (stretch.Count >= 2) yield return stretch.ToArray();
            stretch.Clear();
        }
        if (stretch.Count >= 2) yield return stretch.ToArray();
    }

    // A tile draws every line whose box it touches, whole: a continent's outline of 80,000 points would be drawn for
    // most tiles of the hemisphere. Land is filled, never stroked, so it is cut into pieces of a few hundred points,
    // each with its own box; the shores and borders, which are stroked, into stretches.
    private const int PiecePoints = 512;

    /// <summary>
    /// A land ring cut in halves across its longer side (Sutherland–Hodgman) until each piece is small. Both halves
    /// compute a cut edge's crossing alike, and the renderer fills all land as one path, so the cuts do not show.
    /// </summary>
    internal static IEnumerable<MercatorLine> Pieces(MercatorLine ring) => Pieces(ring, depth: 0);

    private static IEnumerable<MercatorLine> Pieces(MercatorLine ring, int depth)
    {
        if (ring.Xs.Length <= PiecePoints || depth >= 24)
        {
            yield return ring;
            yield break;
        }
        bool acrossX = ring.MaxX - ring.MinX >= ring.MaxY - ring.MinY;
        double cut = acrossX ? (ring.MinX + ring.MaxX) / 2 : (ring.MinY + ring.MaxY) / 2;
        foreach (bool below in new[] { true, false })
            if (Clip(ring, acrossX, cut, below) is { } half)
                foreach (var piece in Pieces(half, depth + 1))
                    yield return piece;
    }

    private static MercatorLine? Clip(MercatorLine ring, bool acrossX, double cut, bool below)
    {
        var xs = new List<double>(ring.Xs.Length / 2 + 8);
        var ys = new List<double>(ring.Xs.Length / 2 + 8);
        int n = ring.Xs.Length;
        bool Inside(int i) => (acrossX ? ring.Xs[i] : ring.Ys[i]) is var v && (below ? v <= cut : v >= cut);
        for (int i = 0; i < n; i++)
        {
            int p = (i + n - 1) % n;
            bool inP = Inside(p), inQ = Inside(i);
            if (inP != inQ)
            {
                double vp = acrossX ? ring.Xs[p] : ring.Ys[p], vq = acrossX ? ring.Xs[i] : ring.Ys[i];
                double t = (cut - vp) / (vq - vp);
                xs.Add(acrossX ? cut : ring.Xs[p] + t * (ring.Xs[i] - ring.Xs[p]));
                ys.Add(acrossX ? ring.Ys[p] + t * (ring.Ys[i] - ring.Ys[p]) : cut);
            }
            if (inQ)
            {
                xs.Add(ring.Xs[i]);
                ys.Add(ring.Ys[i]);
            }
        }
        return xs.Count >= 3 ? new MercatorLine(xs.ToArray(), ys.ToArray()) : null;
    }

    /// <summary>An open line in stretches of at most <see cref="PiecePoints"/> points, each starting where the last ended.</summary>
    private static IEnumerable<MercatorLine> Stretches(MercatorLine line)
    {
        if (line.Xs.Length <= PiecePoints)
        {
            yield return line;
            yield break;
        }
        for (int start = 0; start < line.Xs.Length - 1; start += PiecePoints - 1)
        {
            int length = Math.Min(PiecePoints, line.Xs.Length - start);
            yield return new MercatorLine(line.Xs.AsSpan(start, length).ToArray(), line.Ys.AsSpan(start, length).ToArray());
        }
    }

    private static MercatorLine ToMercator((double Lon, double Lat)[] points) =>
        new(points.Select(p => WebMercator.X(p.Lon)).ToArray(), points.Select(p => WebMercator.Y(p.Lat)).ToArray());

    private readonly record struct Grid(double ScaleX, double ScaleY, double OffsetX, double OffsetY);

    /// <summary>Varints (LEB128, zigzag for signed), big-endian doubles, length-prefixed UTF-8; every read bounds-checked.</summary>
    private sealed class Reader(byte[] data)
    {
        private int _offset;

        public bool AtEnd => _offset == data.Length;

        public void Magic(string expected)
        {
            if (_offset + expected.Length > data.Length || Encoding.ASCII.GetString(data, _offset, expected.Length) != expected)
                throw new InvalidDataException($"The world map data lacks its {expected} section.");
            _offset += expected.Length;
        }

        public byte Byte() => _offset < data.Length ? data[_offset++] : throw Truncated();

        public ulong Unsigned()
        {
            ulong value = 0;
            for (int shift = 0; shift < 64; shift += 7)
            {
                byte b = Byte();
                value |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80)
                    return value;
            }
            throw new InvalidDataException("The world map data holds an overlong number.");
        }

        public long Signed()
        {
            ulong v = Unsigned();
            return (long)(v >> 1) ^ -(long)(v & 1);
        }

        /// <summary>A count of things of a byte or more each, refused when above what the rest of the data could hold or above <paramref name="max"/>.</summary>
        public int Count(long max = int.MaxValue)
        {
            ulong v = Unsigned();
            if (v > (ulong)max || v > (ulong)(data.Length - _offset))
                throw new InvalidDataException("The world map data holds a count beyond its size.");
            return (int)v;
        }

        public double Double()
        {
            if (_offset + 8 > data.Length)
                throw Truncated();
            double v = System.Buffers.Binary.BinaryPrimitives.ReadDoubleBigEndian(data.AsSpan(_offset));
            _offset += 8;
            return double.IsFinite(v) ? v : throw new InvalidDataException("The world map data holds a number that is not finite.");
        }

        public Grid Grid() => new(Double(), Double(), Double(), Double());

        public List<(double Lon, double Lat)[]> Lines(Grid grid, int minimumPoints)
        {
            int count = Count();
            var lines = new List<(double, double)[]>(count);
            for (int i = 0; i < count; i++)
            {
                var points = new (double, double)[Count()];
                long x = 0, y = 0;
                for (int p = 0; p < points.Length; p++)
                {
                    x += Signed();
                    y += Signed();
                    points[p] = (grid.OffsetX + x * grid.ScaleX, grid.OffsetY + y * grid.ScaleY);
                }
                if (points.Length < minimumPoints)
                    throw new InvalidDataException($"The world map data holds a line of {points.Length} points.");
                lines.Add(points);
            }
            return lines;
        }

        public WorldPlace[] Places()
        {
            int count = Count();
            var names = new string[count];
            for (int i = 0; i < count; i++)
            {
                int length = Count(1000);
                if (_offset + length > data.Length)
                    throw Truncated();
                names[i] = Encoding.UTF8.GetString(data, _offset, length);
                _offset += length;
            }
            var countries = new string[count];
            var known = new Dictionary<(byte, byte), string>();
            for (int i = 0; i < count; i++)
            {
                var code = (Byte(), Byte());
                if (!known.TryGetValue(code, out var country))
                    known[code] = country = string.Create(2, code, (span, c) => { span[0] = (char)c.Item1; span[1] = (char)c.Item2; });
                countries[i] = country;  // one string per country, not per place
            }
            var kinds = new WorldPlaceKind[count];
            for (int i = 0; i < count; i++)
                kinds[i] = Byte() is var k && k <= 2 ? (WorldPlaceKind)k : throw new InvalidDataException("The world map data holds an unknown kind of place.");
            var populations = new int[count];
            for (int i = 0; i < count; i++)
                populations[i] = (int)Math.Min(Unsigned(), int.MaxValue);
            var places = new WorldPlace[count];
            long lon = 0, lat = 0;
            for (int i = 0; i < count; i++)
            {
                lon += Signed();
                lat += Signed();
                if (Math.Abs(lon) > 1_800_000 || Math.Abs(lat) > 900_000)
                    throw new InvalidDataException("The world map data holds a place off the globe.");
                places[i] = new WorldPlace(names[i], countries[i], kinds[i], populations[i], lat / 1e4, lon / 1e4);
            }
            return places;
        }

        private static InvalidDataException Truncated() => new("The world map data ends early.");
    }
}
