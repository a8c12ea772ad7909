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
        var reply = rain.AppInfo(clusterId!, mag, StaleMinutes(context, clusterId!));
        return reply is null ? Results.NotFound() : Results.Json(reply);
    }

    public static async Task<IResult> Data(HttpContext context, RainGridService rain, string? dateTime, string? clusterId, string? magnification)
    {
        if (Reject(clusterId, magnification, out var mag) is { } rejected)
            return rejected;
        if (!RainTime.TryParse(dateTime, out var utc))
            return Results.Text($"dateTime must be a UTC time in the form {RainTime.Pattern}.", statusCode: StatusCodes.Status400BadRequest);
        var reply = await rain.GridAsync(clusterId!, mag, utc, StaleMinutes(context, clusterId!));
        return reply is null ? Results.NotFound() : Results.Bytes(reply.Grid.Body, BinaryContentType);
    }

    public static IResult Screening(HttpContext context, RainGridService rain, string? clusterId, string? magnification)
    {
        if (Reject(clusterId, magnification, out var mag) is { } rejected)
            return rejected;
        var body = rain.Screening(clusterId!, mag);
        return body is null ? Results.NotFound() : Results.Bytes(body, BinaryContentType);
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

    private static int StaleMinutes(HttpContext context, string clusterId) =>
        context.RequestServices.GetService<FaultState>()?.StaleMinutesFor(clusterId) ?? 0;
}
