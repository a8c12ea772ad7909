using System.Globalization;
using Microsoft.Net.Http.Headers;

namespace Ombrelix.Server.Tiles;

/// <summary>
/// GET and HEAD /tiles/{z}/{x}/{y}.png?lang=en|ja with caching headers and 304 for a matching If-None-Match.
/// Every tile answer allows any origin, so that web maps can draw the tiles on a canvas or into WebGL.
/// </summary>
internal static class TileEndpoint
{
    public static async Task<IResult> Get(HttpContext context, TileStore store, TileSettings settings, string z, string x, string y)
    {
        var headers = context.Response.Headers;
        headers.AccessControlAllowOrigin = "*";
        if (!TryParse(z, out int zoom) || !TryParse(x, out int column) || !TryParse(y, out int row))
            return Results.Text("Tile coordinates must be whole numbers: /tiles/{z}/{x}/{y}.png", statusCode: StatusCodes.Status400BadRequest);
        if (!TileAddress.IsValid(zoom, column, row, settings.MaxZoom))
            return Results.NotFound();
        var tile = await store.GetAsync(new TileAddress(zoom, column, row), TileLanguages.Parse(context.Request.Query["lang"]));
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
