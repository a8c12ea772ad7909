/*
 * Lets a test client list, add and clear simulated faults while the server runs. MapAdmin maps
 * nothing unless the switch and a secret are configured; otherwise one filter guards the whole
 * route group before a handler runs. The handlers change the FaultState that FaultMiddleware
 * consults on later requests, and FaultRequest converts between JSON and Fault, rejecting invalid
 * combinations.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Serialization;

namespace Ombrelix.Server.Faults;

/// <summary>
/// The admin switch for faults: GET (list), POST (add) and DELETE (clear) /admin/faults. Mapped only when
/// "Admin:Enabled" is true and "Admin:Secret" is set; answers only loopback clients that send the secret in
/// the "X-Admin-Secret" header.
/// </summary>
internal static class AdminEndpoints
{
    /// <summary>
    /// FaultMiddleware passes paths with this prefix straight through, so a fault that hits every
    /// other path can still be cleared here.
    /// </summary>
    public const string Prefix = "/admin";
    public const string SecretHeader = "X-Admin-Secret";
    private const int MaxDelayMilliseconds = 120_000;

    /// <summary>A day: observation times further back than that are of no use to a test and overflow nothing.</summary>
    public const int MaxStaleMinutes = 24 * 60;

    /// <summary>
    /// Leaves out FaultKind.None, which ToFault uses to mean that no name matched.
    /// </summary>
    private static readonly FaultKind[] Kinds = [FaultKind.NotFound, FaultKind.ServerError, FaultKind.Slow, FaultKind.Stale];

    public static IEndpointRouteBuilder MapAdmin(this IEndpointRouteBuilder endpoints, IConfiguration configuration, ILogger logger)
    {
        if (!configuration.GetValue("Admin:Enabled", false))
            return endpoints;
        var secret = configuration["Admin:Secret"];
        if (string.IsNullOrEmpty(secret))
        {
            logger.LogWarning("Admin:Enabled is set but Admin:Secret is empty; the admin switch stays off");
            return endpoints;
        }
        // Hashing gives both sides the same 32-byte length, which FixedTimeEquals needs to compare
        // in constant time. The configured secret is read once, at mapping, so changing it takes a
        // restart.
        var expected = SHA256.HashData(Encoding.UTF8.GetBytes(secret));
        var admin = endpoints.MapGroup(Prefix).AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            var remote = http.Connection.RemoteIpAddress;
            var given = SHA256.HashData(Encoding.UTF8.GetBytes(http.Request.Headers[SecretHeader].ToString()));
            // A connection without a remote address is refused as well, and each failed check gets
            // the same 403.
            if (remote is null || !System.Net.IPAddress.IsLoopback(remote) || !CryptographicOperations.FixedTimeEquals(given, expected))
                return Results.StatusCode(StatusCodes.Status403Forbidden);
            return await next(context);
        });

        admin.MapGet("/faults", (FaultState faults) => Results.Json(faults.Snapshot().Select(FaultRequest.From)));
        admin.MapPost("/faults", (FaultRequest request, FaultState faults) =>
        {
            var fault = request.ToFault();
            if (fault is null)
                return Results.BadRequest(new { error = $"kind must be NotFound, ServerError, Slow or Stale; NotFound, ServerError and Slow need a pathPrefix or a clusterId; delayMilliseconds 0 to {MaxDelayMilliseconds}; staleMinutes 0 to {MaxStaleMinutes} (at least 1 for Stale)." });
            faults.Add(fault);
            // Echoes the fault as stored: "notfound" comes back as "NotFound", and an empty prefix
            // or cluster as null.
            return Results.Json(FaultRequest.From(fault));
        });
        admin.MapDelete("/faults", (FaultState faults) =>
        {
            faults.Clear();
            return Results.NoContent();
        });
        return endpoints;
    }

    internal sealed record FaultRequest(
        [property: JsonPropertyName("kind")] string? Kind,
        [property: JsonPropertyName("pathPrefix")] string? PathPrefix,
        [property: JsonPropertyName("clusterId")] string? ClusterId,
        [property: JsonPropertyName("delayMilliseconds")] int DelayMilliseconds,
        [property: JsonPropertyName("staleMinutes")] int StaleMinutes)
    {
        public static FaultRequest From(Fault f) => new(f.Kind.ToString(), f.PathPrefix, f.ClusterId, f.DelayMilliseconds, f.StaleMinutes);

        public Fault? ToFault()
        {
            // By name only: Enum.TryParse would also take "1" or "NotFound, Slow".
            var kind = Kinds.FirstOrDefault(k => string.Equals(k.ToString(), Kind, StringComparison.OrdinalIgnoreCase));
            // With no match FirstOrDefault returns the enum's zero value, so this test relies on
            // None being zero.
            if (kind == FaultKind.None)
                return null;
            var prefix = string.IsNullOrEmpty(PathPrefix) ? null : PathPrefix;
            var cluster = string.IsNullOrEmpty(ClusterId) ? null : ClusterId;
            // Only Stale may be posted without a path or cluster; the other kinds need at least
            // one to limit their reach.
            if (kind != FaultKind.Stale && prefix is null && cluster is null)
                return null;
            if (prefix is not null && !prefix.StartsWith('/'))
                return null;
            // Both limits are inclusive: 1440 stale minutes pass and 1441 fail. Zero is accepted
            // except for Stale, so kinds that don't use a number can omit it.
            if (DelayMilliseconds is < 0 or > MaxDelayMilliseconds || StaleMinutes is < 0 or > MaxStaleMinutes || (kind == FaultKind.Stale && StaleMinutes == 0))
                return null;
            return new Fault(kind, prefix, cluster, DelayMilliseconds, StaleMinutes);
        }
    }
}
