using System.Globalization;
using Microsoft.Net.Http.Headers;

namespace Ombrelix.Server.Tiles;

/// <summary>
/// GET and HEAD /tiles/{z}/{x}/{y}.png?lang=en|ja (and {y}@2x.png, 512 pixels) with caching headers and 304 for a matching If-None-Match.
/// Every tile answer allows any origin, so that web maps can draw the tiles on a canvas or into WebGL.
/// </summary>
internal static class TileEndpoint
{
    public const string DenseSuffix = "@2x";

    public static async Task<IResult> Get(HttpContext context, TileStore store, TileSettings settings, string z, string x, string y)
    {
        var headers = context.Response.Headers;
        headers.AccessControlAllowOrigin = "*";
        // "{y}@2x.png" asks for the tile at twice the pixels, for high-density screens.
        var scale = y.EndsWith(DenseSuffix, StringComparison.Ordinal) ? 2 : 1;
        if (scale == 2) y = y[..^DenseSuffix.Length];
        if (!TryParse(z, out int zoom) || !TryParse(x, out int column) || !TryParse(y, out int row))
            return Results.Text("Tile coordinates must be whole numbers: /tiles/{z}/{x}/{y}.png or /tiles/{z}/{x}/{y}@2x.png", statusCode: StatusCodes.Status400BadRequest);
        if (!TileAddress.IsValid(zoom, column, row, settings.MaxZoom))
            return Results.NotFound();
        var tile = await store.GetAsync(new TileAddress(zoom, column, row), TileLanguages.Parse(context.Request.Query["lang"]), scale);
        headers.CacheControl = $"public, max-age={settings.MaxAgeSeconds}";
        headers.ETag = tile.ETag;
        if (Matches(context.Request.Headers.IfNoneMatch, tile.ETag))
            return Results.StatusCode(StatusCodes.Status304NotModified);
        if (HttpMethods.IsHead(context.Request.Method))
        {
            // The headers of the GET, without the body.
            headers.ContentType = "image/png";
            headers.ContentLength = tile.Png.Length;
            return Results.Empty;
        }
        return Results.Bytes(tile.Png, "image/png");
    }

    /// <summary>TileJSON 3.0.0 for the tiles: their address template relative to this server, zooms and credit.</summary>
    public static IResult TileJson(HttpContext context, TileSettings settings)
    {
        context.Response.Headers.AccessControlAllowOrigin = "*";
        var request = context.Request;
        var template = $"{request.Scheme}://{request.Host}{request.PathBase}/tiles/{{z}}/{{x}}/{{y}}.png";
        return Results.Json(new Dictionary<string, object>
        {
            ["tilejson"] = "3.0.0",
            ["tiles"] = new[] { template },
            ["minzoom"] = 0,
            ["maxzoom"] = settings.MaxZoom,
            ["attribution"] = settings.Attribution,
        });
    }

    private static bool TryParse(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static bool Matches(Microsoft.Extensions.Primitives.StringValues ifNoneMatch, string etag)
    {
        if (ifNoneMatch.Count == 0 || !EntityTagHeaderValue.TryParseList(ifNoneMatch, out var tags))
            return false;
        var ours = EntityTagHeaderValue.Parse(etag);
        return tags.Any(t => t.Equals(EntityTagHeaderValue.Any) || t.Compare(ours, useStrongComparison: false));
    }
}
