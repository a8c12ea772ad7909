/*
 * Tests the tile renderer and its bundled world data directly, without a server. One group renders
 * tiles and reads pixels at known coordinates, to check land, sea, place labels and the join
 * between the world's and Japan's data. The others check the steps behind the pictures: cutting
 * long rings, choosing detail by zoom, matching populations, ordering labels and refusing damaged
 * data. The world data and the renderer are loaded on first use and shared by the tests, which
 * only read them.
 */
using System.IO.Compression;
using Ombrelix.Server.Geocoding;
using Ombrelix.Server.Tests.Rain;
using Ombrelix.Server.Tiles;
using SkiaSharp;

namespace Ombrelix.Server.Tests.Tiles;

public class WorldTileTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so these are static to load the data
    /// once. The renderer is built on the same world object that tests read through World.
    /// </summary>
    private static readonly Lazy<WorldBasemap> World = new(WorldBasemap.LoadBundled);
    private static readonly Lazy<TileRenderer> Renderer = new(() => new TileRenderer(Basemap.LoadBundled(), Gazetteer.LoadBundled(), world: World.Value));

    /// <summary>
    /// Finds the tile that holds a point and the pixel inside it. Amsterdam's longitude 4.89 at
    /// zoom 7 gives 184.89 / 360 * 128 = 65.74, so column 65 and a pixel 0.74 of the way across.
    /// </summary>
    private static (TileAddress Tile, int Px, int Py) Where(double latitude, double longitude, int zoom)
    {
        double x = WebMercator.X(longitude) * (1 << zoom), y = WebMercator.Y(latitude) * (1 << zoom);
        return (new TileAddress(zoom, (int)x, (int)y), (int)((x - (int)x) * TileRenderer.Size), (int)((y - (int)y) * TileRenderer.Size));
    }

    /// <summary>
    /// Goes through the encoded picture, as a client would. The caller owns the bitmap and disposes
    /// it.
    /// </summary>
    private static SKBitmap Tile(TileAddress tile, TileLanguage language = TileLanguage.English) =>
        SKBitmap.Decode(Renderer.Value.Render(tile, language));

    /// <summary>The colour around a point, ignoring a label's dot or letters drawn over it: the commonest in a 9 × 9 block.</summary>
    private static SKColor Ground(SKBitmap bitmap, int px, int py) =>
        Enumerable.Range(-4, 9).SelectMany(dy => Enumerable.Range(-4, 9).Select(dx => (X: px + dx, Y: py + dy)))
            .Where(p => p.X >= 0 && p.Y >= 0 && p.X < bitmap.Width && p.Y < bitmap.Height)
            .GroupBy(p => bitmap.GetPixel(p.X, p.Y)).OrderByDescending(g => g.Count()).First().Key;

    /// <summary>
    /// The two Chukotka points lie on either side of the antimeridian: at zoom 4 longitude -174
    /// falls in column 0 and 172 in column 15, the first and last of 16. Land that is not split
    /// properly there would fill or miss whole stretches of a tile.
    /// </summary>
    [Theory]
    [InlineData("Amsterdam", 52.37, 4.89, 7, true)]
    [InlineData("the North Sea", 55.0, 3.0, 7, false)]
    [InlineData("Avesnes-sur-Helpe", 50.13, 3.81, 9, true)]
    [InlineData("Vestfjorden, northern Norway", 67.9, 14.0, 6, false)]
    [InlineData("Bodø, northern Norway", 67.27, 14.6, 6, true)]
    [InlineData("Okinawa", 26.5, 127.95, 8, true)]
    [InlineData("the Caspian Sea, a hole in Eurasia's land", 42.0, 50.5, 5, false)]
    [InlineData("Chukotka, across the antimeridian", 66.0, -174.0, 4, true)]
    [InlineData("Chukotka's west, east of Japan's box", 66.5, 172.0, 4, true)]
    [InlineData("Antarctica, closed around the pole", -80.0, 40.0, 1, true)]
    [InlineData("the Southern Ocean", -60.0, 40.0, 1, false)]
    [InlineData("Paris at the coarsest detail", 48.85, 2.35, 2, true)]
    public void Land_and_sea_lie_where_they_are_on_the_globe(string place, double latitude, double longitude, int zoom, bool land)
    {
        var (tile, px, py) = Where(latitude, longitude, zoom);
        using var bitmap = Tile(tile);
        // The message states what the place should be, not what was found.
        Assert.True(Ground(bitmap, px, py) == (land ? TileStyle.Land : TileStyle.Sea), $"{place} at z{zoom} is {(land ? "land" : "sea")}");
    }

    [Theory]
    [InlineData(7, "Amsterdam", 52.37403, 4.88969)]
    [InlineData(7, "Rotterdam", 51.9225, 4.47917)]
    [InlineData(5, "Paris", 48.85341, 2.3488)]
    [InlineData(9, "Maubeuge", 50.27875, 3.97267)]
    [InlineData(8, "Tromsø", 69.6489, 18.95508)]
    public void Populous_places_abroad_are_named_in_both_languages_from_their_zoom(int zoom, string name, double latitude, double longitude)
    {
        // A placed label draws its dot at the place's point, GeoNames' point for places abroad.
        var (tile, px, py) = Where(latitude, longitude, zoom);
        foreach (var language in new[] { TileLanguage.English, TileLanguage.Japanese })
        {
            using var bitmap = Tile(tile, language);
            // Searches a 5 by 5 block, since the point was cut down to a whole pixel and the dot's
            // rim is blended. One pixel in the pure dot colour is enough.
            var dots = Enumerable.Range(-2, 5).SelectMany(dy => Enumerable.Range(-2, 5).Select(dx => bitmap.GetPixel(px + dx, py + dy)));
            Assert.True(dots.Any(c => c == TileStyle.PlaceDot), $"{name} has no label at z{zoom} in {language}");
        }
    }

    [Fact]
    public void The_edge_of_the_Japanese_data_leaves_no_seam_over_land()
    {
        // Lon 118° E and lat 50° N cut through China and Russia: there the world's land meets the Japanese data's land.
        foreach (var (latitude, longitude, zoom, vertical) in new[] { (45.0, Basemap.West, 7, true), (45.0, Basemap.West, 9, true), (Basemap.North, 128.0, 8, false) })
        {
            // With the edge's own coordinate passed in, px is the edge's column for a vertical
            // edge and py its row for a horizontal one. The other coordinate only picks the tile.
            var (tile, px, py) = Where(latitude, longitude, zoom);
            using var bitmap = Tile(tile);
            RainPicture.SaveForLooking(bitmap, $"tiles-japan-edge-z{zoom}.png");
            // Turns both kinds of edge into one case: along runs beside the edge and across steps
            // over it. Nothing clips across to the bitmap, so a new case must keep the edge at
            // least 3 pixels from the tile's sides.
            SKColor At(int along, int across) => vertical ? bitmap.GetPixel(px + across, along) : bitmap.GetPixel(along, py + across);
            // Keeps the positions with land on both sides, at -3 and 2. The four pixels between
            // them, -2 to 1, must then be land too; a coast or lake at the edge is left out this
            // way.
            var landAcross = Enumerable.Range(0, TileRenderer.Size).Where(i => At(i, -3) == TileStyle.Land && At(i, 2) == TileStyle.Land).ToList();
            // Guards the next check, which would prove little with few or no positions to look at.
            Assert.True(landAcross.Count > 150, $"z{zoom}: the box's edge lies on land");
            Assert.All(landAcross, i => Assert.True(Enumerable.Range(-2, 4).All(d => At(i, d) == TileStyle.Land), $"z{zoom}: seam at {i}"));
        }
    }

    [Fact]
    public void A_ring_cut_into_pieces_fills_the_same_pixels_as_the_whole_ring()
    {
        // A concave ring of 3,000 points, filled as the renderer fills land: whole, and as its pieces in one path.
        const int n = 3000;
        var angles = Enumerable.Range(0, n).Select(i => 2 * Math.PI * i / n).ToArray();
        // The radius swings between 0.18 and 0.42 around the middle, in 17 lobes, so the ring
        // stays inside the unit square that tile 0/0/0 covers. The first point is not repeated at
        // the end; the path is closed when it is filled.
        var ring = new MercatorLine(angles.Select(a => 0.5 + 0.3 * (1 + 0.4 * Math.Sin(17 * a)) * Math.Cos(a)).ToArray(),
            angles.Select(a => 0.5 + 0.3 * (1 + 0.4 * Math.Sin(17 * a)) * Math.Sin(a)).ToArray());
        var pieces = WorldBasemap.Pieces(ring).ToList();
        Assert.True(pieces.Count >= 8, $"{pieces.Count} pieces");
        // At most 600 points a piece is the limit that cutting has to keep. The ring has five
        // times as many, so it cannot come back whole.
        Assert.All(pieces, p => Assert.True(p.Xs.Length <= 600, $"a piece of {p.Xs.Length} points"));

        SKBitmap Fill(IReadOnlyList<MercatorLine> lines)
        {
            var bitmap = new SKBitmap(TileRenderer.Size, TileRenderer.Size);
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(TileStyle.Sea);
            using var paint = new SKPaint { Color = TileStyle.Land, IsAntialias = true, Style = SKPaintStyle.Fill };
            // All lines go into one even-odd path. Pieces that overlapped would cancel each other
            // out and show sea, and a gap between them would show sea as well.
            using var path = new TileView(new TileAddress(0, 0, 0)).Path(lines, closed: true, SKPathFillType.EvenOdd);
            canvas.DrawPath(path, paint);
            return bitmap;
        }
        using var whole = Fill([ring]);
        using var cut = Fill(pieces);
        RainPicture.SaveForLooking(cut, "tiles-ring-pieces.png");
        // Inside the land and out at sea the pieces fill exactly as the whole ring, so no cut shows as a seam; only
        // where the outline crosses a cut are its antialiased pixels shaded a little differently.
        bool Plain(int x, int y) => whole.GetPixel(x, y) == TileStyle.Land || whole.GetPixel(x, y) == TileStyle.Sea;
        int interior = 0;
        // Stays 2 pixels inside the bitmap because the check below reads that far to each side.
        for (int y = 2; y < TileRenderer.Size - 2; y++)
            for (int x = 2; x < TileRenderer.Size - 2; x++)
            {
                SKColor a = whole.GetPixel(x, y), b = cut.GetPixel(x, y);
                // A pixel counts as interior when its whole 5 by 5 surroundings are pure land or
                // sea in the uncut picture. There the match must be exact, while near the outline
                // the red channel may differ by up to 8.
                if (Enumerable.Range(-2, 5).All(dy => Enumerable.Range(-2, 5).All(dx => Plain(x + dx, y + dy))))
                {
                    interior++;
                    Assert.True(a == b, $"({x}, {y}) is {b}, not {a}");
                }
                else
                    Assert.True(Math.Abs(a.Red - b.Red) <= 8, $"the outline at ({x}, {y}) is {b}, not {a}");
            }
        // Makes sure that the exact comparison covered most of the tile and not just a few pixels.
        Assert.True(interior > 50_000);
    }

    [Fact]
    public void Each_zoom_draws_its_own_level_of_detail()
    {
        var world = World.Value;
        int Points(Basemap map) => map.Land.Sum(l => l.Xs.Length);
        // Compares references at both ends of each zoom range, 0 to 3, 4 to 6 and 7 to 18, so a
        // level must be one shared object and not built anew for each call.
        Assert.Same(world.For(0), world.For(3));
        Assert.Same(world.For(4), world.For(6));
        Assert.Same(world.For(7), world.For(18));
        Assert.True(Points(world.For(0)) * 5 < Points(world.For(4)));
        Assert.True(Points(world.For(4)) * 5 < Points(world.For(7)));
        // The box has no size, its two corners being the same point, so this asks which lakes
        // touch that point.
        Assert.Contains(world.For(7).Lakes, lake => lake.Touches(WebMercator.X(5.4), WebMercator.Y(52.7), WebMercator.X(5.4), WebMercator.Y(52.7)));  // the IJsselmeer
    }

    [Fact]
    public void Municipalities_take_the_population_of_the_namesake_nearest_them()
    {
        Municipality M(string nameEn, double latitude, double longitude) => new("大阪府", "Osaka Prefecture", nameEn, nameEn, latitude, longitude);
        var municipalities = new[]
        {
            M("Sakai-shi", 34.5733, 135.4830),     // two Sakai in GeoNames: the city in Osaka, not the town 400 km away
            M("Hachiōji-shi", 35.6664, 139.3160),  // macron and suffix
            M("Kita-ku", 34.7054, 135.5109),       // a ward that GeoNames has under no such name
            M("Suita-shi", 35.9000, 136.5000),     // its namesake lies too far away to be the same place
        };
        // The country defaults to Japan, so a foreign place has to say so.
        WorldPlace P(string name, int population, double latitude, double longitude, string country = "JP") =>
            new(name, country, WorldPlaceKind.Other, population, latitude, longitude);
        var world = new[]
        {
            P("Sakai", 26_918, 36.1, 139.8), P("Sakai", 782_339, 34.58333, 135.46667), P("Hachioji", 577_513, 35.65583, 139.32389),
            P("Suita", 351_630, 34.76143, 135.51567), P("Kita", 99_000, 34.70, 135.51, country: "KR"),
        };

        // Results follow the order of the municipalities, with 0 for no match. Sakai-shi takes the
        // Sakai under 2 km away. Kita-ku gets 0 although a Kita lies about as near, because that
        // one is in another country. Suita-shi gets 0 because its namesake is some 155 km off.
        Assert.Equal([782_339, 577_513, 0, 0], PlacePopulations.OfMunicipalities(municipalities, world));
    }

    [Fact]
    public void Labels_are_placed_by_rank_then_population_and_the_bundled_cities_of_Japan_have_theirs()
    {
        var gazetteer = Gazetteer.LoadBundled();
        var labels = PlaceLabel.From(gazetteer, World.Value.Places);
        // Single throws unless exactly one label fits, so this also checks that the name has no
        // duplicate.
        PlaceLabel Japanese(string name) => labels.Single(l => l.Text == name && !l.Latin);
        Assert.True(Japanese("Osaka").Population > 2_000_000);
        Assert.True(Japanese("Nishinomiya").Population > 400_000);  // GeoNames counts it under "Nishinomiya-hama"
        Assert.True(Japanese("Kakogawa").Population > 200_000);     // and this one under "Kakogawachō-honmachi"
        Assert.DoesNotContain(labels, l => l.Text == "Osaka" && l.Latin);  // GeoNames' Japanese places only lend their population
        Assert.True(labels.Count(l => !l.Latin && l.Rank == 0 && l.Population > 500_000) >= 18, "The designated cities have their population");
        // Comparing neighbours is enough to prove the whole order: rank rising, and within a rank
        // population falling, with ties allowed.
        for (int i = 1; i < labels.Count; i++)
            Assert.True(labels[i - 1].Rank < labels[i].Rank || (labels[i - 1].Rank == labels[i].Rank && labels[i - 1].Population >= labels[i].Population),
                $"{labels[i - 1].Text} before {labels[i].Text}");
    }

    /// <summary>
    /// Each entry turns the unpacked data into the bytes handed to the loader. All but the first
    /// pack it again, so the damage is met by the format's own checks and not by decompression. The
    /// fourth overwrites the five bytes after the 4-byte magic and keeps the length.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "not compressed", raw => raw },
        { "cut short", raw => Brotli(raw[..(raw.Length / 2)]) },
        { "another format's magic", raw => Brotli([.. "OBM1"u8, .. raw[4..]]) },
        { "a count beyond its size", raw => Brotli([.. raw[..4], 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, .. raw[9..]]) },
        { "a byte more at the end", raw => Brotli([.. raw, 0]) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_world_data_is_refused_with_a_reason(string damage, Func<byte[], byte[]> damaged)
    {
        // The damage is done at fixed offsets in the unpacked data, so the bundled resource is
        // decompressed first.
        using var bundled = typeof(WorldBasemap).Assembly.GetManifestResourceStream("Ombrelix.Server.Tiles.world.bin")!;
        using var brotli = new BrotliStream(bundled, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        brotli.CopyTo(raw);

        // Throws accepts this exact type only, so an end-of-stream or index error escaping from
        // the loader fails the test.
        var e = Assert.Throws<InvalidDataException>(() => WorldBasemap.Load(new MemoryStream(damaged(raw.ToArray()))));
        Assert.False(string.IsNullOrEmpty(e.Message), damage);
    }

    private static byte[] Brotli(byte[] raw)
    {
        using var packed = new MemoryStream();
        // The inner block must end before the bytes are taken, because the Brotli stream writes
        // its last part when it is disposed.
        using (var brotli = new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            brotli.Write(raw);
        return packed.ToArray();
    }
}
