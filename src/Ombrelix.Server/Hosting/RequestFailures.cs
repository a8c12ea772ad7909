using System.Data.Common;
using Microsoft.AspNetCore.Http.Features;
using Ombrelix.Server.Pages;

namespace Ombrelix.Server.Hosting;

/// <summary>
/// What a request that fails outside its endpoint's own checks gets. A client's bad request (a body over its limit,
/// a body too slow to arrive, a malformed request) is answered with its status code and logged as one line without a
/// stack, so a misbehaving client cannot fill the log. A failing store (a full disk, a read-only file) on a page is
/// answered 503 with a page that says so; the web API answers it inside its own reply shape (see the session filter).
/// </summary>
internal sealed class RequestFailures(RequestDelegate next, ILogger<RequestFailures> log)
{
    public const string StoreFailureText = "The server cannot read or save data right now. Please try again later.";

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (Exception e) when (BadRequestIn(e) is { } bad)
        {
            log.LogWarning("Bad request {Method} {Path} from {Address}: {Status} {Reason}", context.Request.Method, context.Request.Path.Value,
                context.Connection.RemoteIpAddress, bad.StatusCode, bad.Message);
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                context.Response.StatusCode = bad.StatusCode;
            }
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            log.LogDebug("The client of {Method} {Path} went away", context.Request.Method, context.Request.Path.Value);
        }
        catch (DbException e)
        {
            LogStoreFailure(context, e);
            if (context.Response.HasStarted)
                return;
            context.Response.Clear();
            context.Response.Headers.RetryAfter = "60";
            var lang = PageLanguage.Of(context.Request);
            await PageLayout.Render(context, lang, context.Request.Path.Value?.TrimStart('/') ?? "", lang.Pick("Please try again later", "しばらくしてから再度お試しください"),
                $"<p class=\"error\" role=\"alert\">{PageLayout.Encode(lang.Pick(StoreFailureText, "サーバーは現在データを読み書きできません。しばらくしてから再度お試しください。"))}</p>\n",
                StatusCodes.Status503ServiceUnavailable).ExecuteAsync(context);
        }
    }

    public static void LogStoreFailure(HttpContext context, DbException e)
        => context.RequestServices.GetRequiredService<ILogger<RequestFailures>>()
            .LogError(e, "The store failed on {Method} {Path}", context.Request.Method, context.Request.Path.Value);

    /// <summary>The client's bad request behind an exception, also when a reader wrapped it (the antiforgery check does).</summary>
    private static BadHttpRequestException? BadRequestIn(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
            if (e is BadHttpRequestException bad)
                return bad;
        return null;
    }
}

/// <summary>The body limit of the form pages.</summary>
internal static class FormLimits
{
    /// <summary>The largest form body the sign-in, registration and sign-out pages read.</summary>
    public const int MaxFormBytes = 16 * 1024;

    /// <summary>
    /// Caps a form endpoint's body at <see cref="MaxFormBytes"/> before anything reads it: a declared length over the
    /// cap is answered 413 at once, and a body sent without one stops being read at the cap (413 as well).
    /// </summary>
    public static RouteHandlerBuilder WithFormLimit(this RouteHandlerBuilder builder)
        => builder.AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            if (http.Request.ContentLength > MaxFormBytes)
            {
                http.RequestServices.GetRequiredService<ILogger<RequestFailures>>().LogWarning(
                    "Bad request {Method} {Path} from {Address}: 413 a form of {Length} bytes", http.Request.Method, http.Request.Path.Value,
                    http.Connection.RemoteIpAddress, http.Request.ContentLength);
                return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            }
            if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
                limit.MaxRequestBodySize = MaxFormBytes;
            return await next(context);
        });
}
