/*
 * Registers the web API's services and maps its routes, joining each handler to the filters that
 * run before it. The session filter stores the account in the request's items, where handlers read
 * it through CurrentAccount. It also wraps the handler, so a DbException thrown there becomes a
 * 5001 reply. The ReplyKind given to a route sets the shape of these failures and has to match the
 * handler's own envelope.
 */
using Ombrelix.Server.Accounts;

namespace Ombrelix.Server.WebApi;

public static class WebApiEndpoints
{
    public static IServiceCollection AddWebApi(this IServiceCollection services, IConfiguration configuration)
    {
        // Get returns null when the section is absent, so the defaults of 50 points and 10
        // addresses apply.
        var limits = configuration.GetSection("Limits").Get<LimitsSettings>() ?? new LimitsSettings();
        // Throws on an out-of-range limit, such as 0 points, so the limits are never registered.
        limits.Validate();
        return services.AddSingleton(limits).AddSingleton<RainfallSeries>();
    }

    /// <summary>Maps /api/…; every call but the version check needs the session cookie, every body must be JSON.</summary>
    public static IEndpointRouteBuilder MapWebApi(this IEndpointRouteBuilder endpoints)
    {
        var api = endpoints.MapGroup("/api");
        api.MapGet("/version/info", VersionEndpoint.Handle);

        api.MapGet("/auth", (HttpContext context) => Replies.Message(ApiStatus.Success, "", context.CurrentAccount().UserName))
            .RequireSession(ReplyKind.Message);
        api.MapPost("/auth/logout", async (HttpContext context, AccountService accounts) =>
        {
            await accounts.SignOutAsync(context.Request.Cookies[SessionTokens.CookieName]);
            // A browser drops a cookie only when name and path match, hence the explicit path.
            context.Response.Cookies.Delete(SessionTokens.CookieName, new CookieOptions { Path = "/" });
            return Replies.Message(ApiStatus.Success, "");
        }).RequireSession(ReplyKind.Message);

        api.MapGet("/myRadar/radars", RadarEndpoints.ListAsync).RequireSession(ReplyKind.Structured);
        // Filters run in the order added: a wrongly typed body gets its 415 before any session
        // lookup.
        api.MapPost("/myRadar/name", RadarEndpoints.RenameAsync).RequireJsonBody().RequireSession(ReplyKind.Message);

        api.MapGet("/myPoints", PointEndpoints.ListAsync).RequireSession(ReplyKind.TextCode);
        api.MapPost("/myPoints", PointEndpoints.SaveAsync).RequireJsonBody().RequireSession(ReplyKind.Message);
        // The optional segment lets a DELETE without codes reach the handler too.
        api.MapDelete("/myPoints/{codes?}", PointEndpoints.DeleteAsync).RequireSession(ReplyKind.Message);
        api.MapGet("/rainfall/{code}", PointEndpoints.RainfallAsync).RequireSession(ReplyKind.Structured);

        // On failure this kind sends an empty array and a text code such as "4011".
        api.MapGet("/mail/{code}", MailEndpoints.ListAsync).RequireSession(ReplyKind.TextCodeList);
        api.MapPost("/mail", MailEndpoints.AddAsync).RequireJsonBody().RequireSession(ReplyKind.Message);
        api.MapPost("/mail/delete", MailEndpoints.DeleteAsync).RequireJsonBody().RequireSession(ReplyKind.Message);
        api.MapPost("/mail/config", MailEndpoints.ConfigAsync).RequireJsonBody().RequireSession(ReplyKind.Structured);
        api.MapPost("/mail/edit", MailEndpoints.EditAsync).RequireJsonBody().RequireSession(ReplyKind.Message);
        return endpoints;
    }

    /// <summary>
    /// Answers 415 before anything else runs when the body is not declared as JSON, so a form or text body that a
    /// page on another site can post (with the browser adding the cookie) never reaches the endpoint.
    /// </summary>
    private static RouteHandlerBuilder RequireJsonBody(this RouteHandlerBuilder builder)
        => builder.AddEndpointFilter(async (context, next) => ApiInput.DeclaresJson(context.HttpContext.Request)
            ? await next(context)
            : Results.Text("The body must be sent as application/json.", "text/plain", statusCode: StatusCodes.Status415UnsupportedMediaType));
}
