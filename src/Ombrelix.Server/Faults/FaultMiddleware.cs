namespace Ombrelix.Server.Faults;

/// <summary>
/// Applies the switched-on faults to incoming requests: waits for their delay, then answers 404 or 500 in place
/// of the endpoint. A reply that a fault applied to says no-store. The cluster of a request is its "clusterId" query value. The admin paths are never faulted.
/// </summary>
internal sealed class FaultMiddleware(RequestDelegate next, FaultState faults)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        if (path.StartsWith(AdminEndpoints.Prefix, StringComparison.OrdinalIgnoreCase))
        {
            await next(context);
            return;
        }
        string? clusterId = context.Request.Query["clusterId"];
        var delay = faults.DelayFor(path, clusterId);
        var fault = faults.FaultFor(path, clusterId)?.Kind;
        // What a fault made of a reply must not outlive the fault in any cache.
        if (delay > 0 || fault is not null || (clusterId is not null && faults.StaleMinutesFor(clusterId) > 0))
            context.Response.OnStarting(() =>
            {
                context.Response.Headers.CacheControl = "no-store";
                return Task.CompletedTask;
            });
        if (delay > 0)
            await Task.Delay(delay, context.RequestAborted);
        switch (fault)
        {
            case FaultKind.NotFound:
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            case FaultKind.ServerError:
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                return;
            default:
                await next(context);
                return;
        }
    }
}
