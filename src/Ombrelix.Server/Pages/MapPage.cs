/*
 * Draws a small web map around one place in two requests that share their helpers. Page answers
 * /map with HTML that positions nine tiles, the rain picture and a mark; the browser then fetches
 * /map/rain.png, which RainPicture answers. Both go through TryPlace, Window and
 * LatestObservation, so the picture is laid out on the same tile window as the page. RainPicture
 * looks in the RainPictures cache first and calls Draw, through the gate, only for a picture not
 * kept there.
 */
using System.Globalization;
using System.Text;
using NodaTime;
using Ombrelix.Server.Alerts;
using Ombrelix.Server.Faults;
using Ombrelix.Server.Geocoding;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Rain.Sources;
using Ombrelix.Server.Tiles;
using SkiaSharp;
using static Ombrelix.Server.Pages.PageLayout;

namespace Ombrelix.Server.Pages;

/// <summary>
/// GET /map?lat=…&amp;lon=…&amp;lang=en|jp[&amp;tz=Asia/Tokyo] — the page the alert mail links to: the map around a place (3 × 3 tiles at
/// zoom 11) with the latest observed rain over it, a mark at the place and the time of the observation in the zone
/// given (UTC without one); it reloads itself every minute.
/// GET /map/rain.png with the same query is the rain picture laid over the tiles.
/// </summary>
internal static class MapPage
{
    private const int Zoom = 11;
    /// <summary>
    /// 1 &lt;&lt; 11 is 2048, so tile numbers run from 0 to 2047 on both axes.
    /// </summary>
    private const int TilesPerSide = 1 << Zoom; // tiles a side of the world at that zoom
    private const int Span = 3;
    private const int TileSize = 256;
    /// <summary>
    /// Must divide Span * TileSize evenly: 768 / 192 = 4. With a remainder, the integer division in
    /// Draw would leave a strip unpainted at the right and bottom edges.
    /// </summary>
    private const int RainCells = 192; // the picture is drawn in cells of four pixels
    /// <summary>
    /// Indexed by rain level minus one, as level 0 is not drawn, so there must be a colour for the
    /// highest level RainLevels can return. The fourth value is the opacity, which rises with the
    /// level and stays below full so that the map shows through.
    /// </summary>
    private static readonly SKColor[] LevelColours =
    [
        new(0xA0, 0xD2, 0xFF, 0xB0), new(0x21, 0x8C, 0xFF, 0xB8), new(0xFA, 0xF5, 0x00, 0xC0),
        new(0xFF, 0x99, 0x00, 0xC8), new(0xFF, 0x28, 0x00, 0xD0), new(0xB4, 0x00, 0x68, 0xD8),
    ];

    public static IEndpointRouteBuilder MapMapPage(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapGet("/map", Page);
        endpoints.MapGet("/map/rain.png", RainPicture);
        return endpoints;
    }

    private static IResult Page(HttpContext context, IRadarCatalogue catalogue, RainGridService grids, FaultState faults, Gazetteer gazetteer, GeocodingSettings geocoding, TileSettings tiles)
    {
        var lang = PageLanguage.Of(context.Request);
        // A bad link still gets a readable page, with status 200 and without the reload header,
        // which is set only further down.
        if (!TryPlace(context.Request, out var lat, out var lon))
            return Render(context, lang, "map", lang.Pick("Rain map", "雨の地図"),
                $"<p class=\"error\">{Encode(lang.Pick("This link does not name a place.", "このリンクには地点が含まれていません。"))}</p>\n");

        var (x0, y0, fx, fy) = Window(lat, lon);
        // Formatted with the invariant culture, because a decimal comma would not parse again in
        // TryPlace. Four decimals are about 11 metres of latitude.
        var query = FormattableString.Invariant($"lat={lat:0.0000}&lon={lon:0.0000}");
        // The zone goes only into the page's own query, where the language link needs it; the
        // picture has no text and so does not depend on it.
        var pageQuery = query + (context.Request.Query.ContainsKey("tz") ? "&tz=" + Uri.EscapeDataString(context.Request.Query["tz"].ToString()) : "");
        // The nearest known place names the spot only within the configured distance; beyond that,
        // or with no hit, the coordinates are shown instead.
        var place = gazetteer.Nearest(lat, lon) is { } hit && hit.DistanceKm <= geocoding.MaxDistanceKm
            ? PlaceNames.Address(hit.Place, lang.Japanese ? GeocodeLanguage.Japanese : GeocodeLanguage.English)
            : FormattableString.Invariant($"{lat:0.0000}, {lon:0.0000}");
        var (cluster, observed) = LatestObservation(catalogue, grids, faults, lat, lon);
        var zone = AlertRules.Zone(context.Request.Query["tz"].ToString());
        // FromDateTimeUtc throws unless the time is marked as UTC. Without an observation the
        // default value is formatted below, but that text is then not shown.
        var local = observed is { } at ? Instant.FromDateTimeUtc(at).InZone(zone) : default;
        var when = FormattableString.Invariant($"{local:HH:mm} ({zone.Id})");

        var body = new StringBuilder()
            .Append("<p>").Append(Encode(place)).Append("</p>\n")
            .Append("<div style=\"position:relative;width:100%;aspect-ratio:1;overflow:hidden;border-radius:8px;background:#DCE6EE\">\n");
        // Positions are percentages so that the tiles scale with the page: column 2 starts at
        // 66.667%. Row 0 is the northernmost, as tile numbers grow southwards.
        for (var row = 0; row < Span; row++)
            for (var column = 0; column < Span; column++)
                body.Append(CultureInfo.InvariantCulture, $"<img src=\"/tiles/{Zoom}/{x0 + column}/{y0 + row}.png\" alt=\"\" style=\"position:absolute;left:{column * 100.0 / Span:0.###}%;top:{row * 100.0 / Span:0.###}%;width:{100.0 / Span:0.###}%\">\n");
        // The mark is 12 pixels plus a 2 pixel border on each side, 16 in all, so taking off 8
        // centres it on the place.
        body.Append("<img src=\"/map/rain.png?").Append(Encode(query)).Append("\" alt=\"\" style=\"position:absolute;left:0;top:0;width:100%;height:100%\">\n")
            .Append(CultureInfo.InvariantCulture, $"<div style=\"position:absolute;left:calc({fx * 100:0.###}% - 8px);top:calc({fy * 100:0.###}% - 8px);width:12px;height:12px;border:2px solid #fff;border-radius:50%;background:#1A8CF7;box-shadow:0 0 4px rgba(0,0,0,.5)\"></div>\n")
            .Append("</div>\n")
            .Append("<p class=\"muted\">")
            .Append(cluster is not null && grids.SourceOf(cluster).Describe(cluster) is { } origin ? Encode(origin) + ". " : "")
            .Append(Encode(observed is not null
                ? lang.Pick($"Rain observed at {when}; the page refreshes every minute.", $"{when} に観測した雨です。ページは1分ごとに更新されます。")
                : lang.Pick("No radar covers this place.", "この地点を観測するレーダーはありません。")))
            .Append(' ').Append(Encode(lang.Pick("Map data ", "地図データ ") + tiles.Attribution))
            .Append("</p>\n<p>").Append(Encode(lang.Pick("Open Ombrelix for the forecast and your alert settings.", "予報と通知の設定は Ombrelix アプリでご覧ください。"))).Append("</p>\n");
        // The query is encoded here because Render writes the path into the link as it stands.
        var result = Render(context, lang, "map?" + Encode(pageQuery), lang.Pick("Rain map", "雨の地図"), body.ToString());
        // Must come after Render, which sets a policy without img-src; under its default of 'none'
        // the browser would block the tiles and the rain picture.
        context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; img-src 'self'; style-src 'unsafe-inline'; frame-ancestors 'none'; base-uri 'none'";
        context.Response.Headers["Refresh"] = "60";
        return result;
    }

    /// <summary>
    /// The picture depends only on the window and the observation, so it is drawn once per (window, observation) and
    /// kept; concurrent first requests share the one draw, and draws queue at the <see cref="DrawGate"/>.
    /// </summary>
    private static async Task<IResult> RainPicture(HttpContext context, IRadarCatalogue catalogue, RainGridService grids, FaultState faults,
        SyntheticRainField field, RainSettings settings, RainPictures pictures, DrawGate gate)
    {
        if (!TryPlace(context.Request, out var lat, out var lon))
            return Results.BadRequest();
        var (x0, y0, _, _) = Window(lat, lon);
        var (cluster, observed) = LatestObservation(catalogue, grids, faults, lat, lon);
        // The key holds the window rather than the exact place, so places with the same middle
        // tile, cluster and observation share one picture. With no cluster the radar list is empty
        // and the source null, and Draw returns a fully transparent image.
        var png = await pictures.GetAsync((x0, y0, cluster, observed),
            () => gate.DrawAsync("rain-picture", () => Draw(x0, y0, cluster, cluster is null ? [] : catalogue.InCluster(cluster), cluster is null ? null : grids.SourceOf(cluster), observed, field, settings)));
        // Sixty seconds matches the page's reload interval, so a reload can pick up a new
        // observation.
        context.Response.Headers.CacheControl = "public, max-age=60";
        return Results.Bytes(png, "image/png");
    }

    /// <summary>
    /// Paints one colour per cell, taken from the rain at the cell's centre. An observation time
    /// implies a cluster and a source, since LatestObservation gives a time only with a cluster;
    /// the null-forgiving marks below rely on that.
    /// </summary>
    private static byte[] Draw(int x0, int y0, string? cluster, IReadOnlyList<CatalogueRadar> radars, IRainSource? source, DateTime? observed,
        SyntheticRainField field, RainSettings settings)
    {
        var levels = new RainLevels(settings.LevelThresholds);
        var size = Span * TileSize;
        var cell = size / RainCells;
        using var bitmap = new SKBitmap(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Cells skipped below are never written, so they keep this transparency.
        bitmap.Erase(SKColors.Transparent);
        if (observed is { } utc)
        {
            // Longitude is linear across a Mercator map, so the two edges are enough to step
            // through the columns.
            double west = WebMercator.Longitude((double)x0 / TilesPerSide), east = WebMercator.Longitude((double)(x0 + Span) / TilesPerSide);
            var row = new float[RainCells];
            for (var r = 0; r < RainCells; r++)
            {
                // Latitude is not linear in Mercator, so it is worked out for each row's centre:
                // row 0 lies 3 * 0.5 / 192, about 0.008 of a tile, below the top edge.
                var rowLat = WebMercator.Latitude((y0 + Span * (r + 0.5) / RainCells) / TilesPerSide);
                double first = west + (east - west) * 0.5 / RainCells, step = (east - west) / RainCells;
                // The synthetic field renders the whole row in one call, as a raster 192 cells
                // wide and one high; other sources are asked cell by cell, and a null answer
                // counts as no rain.
                if (source is SyntheticRainSource)
                    field.RenderObservation(new PlaneRaster(RainPlane.X(first), RainPlane.Y(rowLat), step * RainPlane.KmPerDegreeLongitude, 1, RainCells, 1), utc, row);
                else
                    for (var c = 0; c < RainCells; c++)
                        row[c] = (float)(source!.PointMmPerHour(cluster!, rowLat, first + c * step, utc, utc) ?? 0);
                for (var c = 0; c < RainCells; c++)
                {
                    var level = levels.LevelOf(row[c]);
                    // Rain outside the range of the cluster's radars is left out, even where the
                    // source has a value for it.
                    if (level == 0 || !radars.Any(radar => radar.Covers(rowLat, first + c * step)))
                        continue;
                    // Fills the cell's block of pixels: row 10 covers pixel rows 40 to 43.
                    for (var py = r * cell; py < (r + 1) * cell; py++)
                        for (var px = c * cell; px < (c + 1) * cell; px++)
                            bitmap.SetPixel(px, py, LevelColours[level - 1]);
                }
            }
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>
    /// Missing or unreadable values fail, and so does "NaN", which parses but satisfies no range
    /// check. Latitude stops at 85 degrees because the Web Mercator map ends just beyond it.
    /// </summary>
    private static bool TryPlace(HttpRequest request, out double latitude, out double longitude)
    {
        // Set first because the second parse is skipped when the first fails, and an out parameter
        // needs a value on every path.
        longitude = 0;
        return double.TryParse(request.Query["lat"], NumberStyles.Float, CultureInfo.InvariantCulture, out latitude)
               && double.TryParse(request.Query["lon"], NumberStyles.Float, CultureInfo.InvariantCulture, out longitude)
               && latitude is >= -85 and <= 85 && longitude is >= -180 and <= 180;
    }

    /// <summary>The first tile of the window with the place in its middle tile, and the place's position in the window (0…1).</summary>
    private static (int X0, int Y0, double Fx, double Fy) Window(double latitude, double longitude)
    {
        double x = WebMercator.X(longitude) * TilesPerSide, y = WebMercator.Y(latitude) * TilesPerSide;
        // With x = 1819.5 the window starts at 1818 and the place sits at (1819.5 - 1818) / 3 =
        // 0.5. At the edge of the world the clamp keeps three real tiles, and the place then falls
        // outside the middle one.
        int x0 = Math.Clamp((int)Math.Floor(x) - 1, 0, TilesPerSide - Span), y0 = Math.Clamp((int)Math.Floor(y) - 1, 0, TilesPerSide - Span);
        return (x0, y0, (x - x0) / Span, (y - y0) / Span);
    }

    /// <summary>The first cluster with a radar whose range covers the place, and the time of its latest observation.</summary>
    private static (string? Cluster, DateTime? Observed) LatestObservation(IRadarCatalogue catalogue, RainGridService grids, FaultState faults,
        double latitude, double longitude)
    {
        // Where the ranges of several clusters overlap, the order of the catalogue decides. A
        // cluster without a timeline is returned with a null time.
        var cluster = catalogue.Radars.FirstOrDefault(r => r.Covers(latitude, longitude))?.ClusterId;
        return (cluster, cluster is null ? null : grids.Timeline(cluster, faults.StaleMinutesFor(cluster))?.Reference);
    }
}
