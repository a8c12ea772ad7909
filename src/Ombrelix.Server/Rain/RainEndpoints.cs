using Microsoft.Net.Http.Headers;
using Ombrelix.Server.Faults;

namespace Ombrelix.Server.Rain;

/// <summary>The rain API: GET /talvek/appinfo, /talvek/data and /talvek/data/screening.</summary>
internal static class RainEndpoints
{
    public const string BinaryContentType = "application/octet-stream";

    public static IResult AppInfo(HttpContext context, RainGridService rain, string? clusterId, string? magnification)
    {
        if (Reject(clusterId, magnification, out var mag) is { } rejected)
            return rejected;
        // Reject returned null, so clusterId is neither null nor empty here; the ! operators rely
        // on that order.
        var reply = rain.AppInfo(clusterId!, mag, StaleMinutes(context, clusterId!));
        return reply is null ? Results.NotFound() : Results.Json(reply);
    }

    /// <summary>An observed grid never changes: any cache may keep it for good.</summary>
    public const string Immutable = "public, max-age=31536000, immutable";

    public const string NoStore = "no-store";

    /// <summary>How long a cache may keep an observed minute of live files before it asks again (its tag answers 304 while it is the same).</summary>
    public static readonly TimeSpan LiveObservationAge = TimeSpan.FromMinutes(1);

    /// <summary>How long a cache may keep a synthetic cluster's mask (it changes only with the radar settings) and a recorded one's (it changes with each observation).</summary>
    public static readonly TimeSpan SyntheticMaskAge = TimeSpan.FromDays(1), RecordedMaskAge = TimeSpan.FromMinutes(1);

    public static async Task<IResult> Data(HttpContext context, RainGridService rain, TimeProvider clock, string? dateTime, string? clusterId, string? magnification)
    {
        if (Reject(clusterId, magnification, out var mag) is { } rejected)
            return rejected;
        if (!RainTime.TryParse(dateTime, out var utc))
            return Results.Text($"dateTime must be a UTC time in the form {RainTime.Pattern}.", statusCode: StatusCodes.Status400BadRequest);
        var reply = await rain.GridAsync(clusterId!, mag, utc, StaleMinutes(context, clusterId!));
        if (reply is null)
        {
            // A slot that has not arrived yet may have data a moment later.
            context.Response.Headers.CacheControl = NoStore;
            return Results.NotFound();
        }
        // A forecast stays as it is until the next observation brings a new basis.
        var forecastAge = Math.Max(1, (int)Math.Ceiling((reply.NextObservation - clock.GetUtcNow().UtcDateTime).TotalSeconds));
        var cacheControl = reply.IsForecast ? $"public, max-age={forecastAge}"
            : reply.Live ? $"public, max-age={(int)LiveObservationAge.TotalSeconds}"
            : Immutable;
        return Serve(context, reply.Grid, cacheControl);
    }

    public static IResult Screening(HttpContext context, RainGridService rain, string? clusterId, string? magnification)
    {
        if (Reject(clusterId, magnification, out var mag) is { } rejected)
            return rejected;
        var mask = rain.Mask(clusterId!, mag);
        if (mask is null)
            return Results.NotFound();
        var age = rain.SourceOf(clusterId!) is Sources.RecordedRainSource ? RecordedMaskAge : SyntheticMaskAge;
        return Serve(context, mask, $"public, max-age={(int)age.TotalSeconds}");
    }

    /// <summary>
    /// A grid or mask in the coding the request prefers (gzip when it accepts gzip and brotli alike), compressed once
    /// per grid, with a strong entity tag per coding: a request that names it in If-None-Match is answered 304.
    /// </summary>
    private static IResult Serve(HttpContext context, CachedGrid grid, string cacheControl)
    {
        var coding = Coding(context.Request);
        var headers = context.Response.Headers;
        headers.Vary = "Accept-Encoding";
        headers.CacheControl = cacheControl;
        if (coding is not null)
            headers.ContentEncoding = coding;
        return Results.Bytes(grid.BodyIn(coding), BinaryContentType, entityTag: EntityTagHeaderValue.Parse(grid.ETagOf(coding)));
    }

    /// <summary>
    /// "gzip", "br", or null for none, from Accept-Encoding: the highest quality; gzip on a tie (for grid records it
    /// comes out a third smaller than brotli at its optimal level).
    /// </summary>
    internal static string? Coding(HttpRequest request)
    {
        double gzip = 0, brotli = 0, any = 0;
        foreach (var value in request.GetTypedHeaders().AcceptEncoding)
        {
            double quality = value.Quality ?? 1;
            if (value.Value.Equals("gzip", StringComparison.OrdinalIgnoreCase)) gzip = Math.Max(gzip, quality + 1e-9);
            else if (value.Value.Equals("br", StringComparison.OrdinalIgnoreCase)) brotli = Math.Max(brotli, quality + 1e-9);
            else if (value.Value == "*") any = Math.Max(any, quality + 1e-9);
        }
        if (gzip == 0) gzip = any;
        if (brotli == 0) brotli = any;
        if (gzip <= 1e-9 && brotli <= 1e-9)
            return null;
        return gzip >= brotli ? "gzip" : "br";
    }

    /// <summary>A reply for a malformed query; null when the request may proceed. (Switched-on 404/500 faults are answered before this, by the fault middleware.)</summary>
    private static IResult? Reject(string? clusterId, string? magnification, out Magnification mag)
    {
        mag = default;
        if (string.IsNullOrEmpty(clusterId))
            return Results.Text("clusterId is required.", statusCode: StatusCodes.Status400BadRequest);
        if (!MagnificationWords.TryParse(magnification, out mag))
            return Results.Text("magnification must be SAME or TWICE.", statusCode: StatusCodes.Status400BadRequest);
        return null;
    }

    /// <summary>
    /// Without a registered FaultState the delay is 0 minutes, so the timeline is not held back.
    /// </summary>
    private static int StaleMinutes(HttpContext context, string clusterId) =>
        context.RequestServices.GetService<FaultState>()?.StaleMinutesFor(clusterId) ?? 0;
}
