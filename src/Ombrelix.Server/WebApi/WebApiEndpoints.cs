namespace Ombrelix.Server.WebApi;

public static class WebApiEndpoints
{
    public static IServiceCollection AddWebApi(this IServiceCollection services)
        => services.AddSingleton<RainfallSeries>();

    /// <summary>Maps /api/…; every call but the version check needs the session cookie.</summary>
    public static IEndpointRouteBuilder MapWebApi(this IEndpointRouteBuilder endpoints)
    {
        var api = endpoints.MapGroup("/api");
        api.MapGet("/version/info", VersionEndpoint.Handle);

        api.MapGet("/auth", (HttpContext context) => Replies.Message(ApiStatus.Success, "", context.CurrentAccount().UserName))
            .RequireSession(ReplyKind.Message);

        api.MapGet("/myRadar/radars", RadarEndpoints.ListAsync).RequireSession(ReplyKind.Structured);
        api.MapPost("/myRadar/name", RadarEndpoints.RenameAsync).RequireSession(ReplyKind.Message);

        api.MapGet("/myPoints", PointEndpoints.ListAsync).RequireSession(ReplyKind.TextCode);
        api.MapPost("/myPoints", PointEndpoints.SaveAsync).RequireSession(ReplyKind.Message);
        api.MapDelete("/myPoints/{codes?}", PointEndpoints.DeleteAsync).RequireSession(ReplyKind.Message);
        api.MapGet("/rainfall/{code}", PointEndpoints.RainfallAsync).RequireSession(ReplyKind.Structured);

        api.MapGet("/mail/{code}", MailEndpoints.ListAsync).RequireSession(ReplyKind.TextCodeList);
        api.MapPost("/mail", MailEndpoints.AddAsync).RequireSession(ReplyKind.Message);
        api.MapPost("/mail/delete", MailEndpoints.DeleteAsync).RequireSession(ReplyKind.Message);
        api.MapPost("/mail/config", MailEndpoints.ConfigAsync).RequireSession(ReplyKind.Structured);
        api.MapPost("/mail/edit", MailEndpoints.EditAsync).RequireSession(ReplyKind.Message);
        return endpoints;
    }
}
