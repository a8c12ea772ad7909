using Ombrelix.Server.Rain;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.WebApi;

/// <summary>/api/myPoints and /api/rainfall: the user's registered points.</summary>
internal static class PointEndpoints
{
    public static async Task<IResult> ListAsync(HttpContext context, IOmbrelixStore store)
    {
        var points = await store.ListPointsAsync(context.CurrentAccount().Id);
        var list = new RegisteredPointList(points.Select(ToMessage).ToList());
        return Replies.TextCode(points.Count > 0 ? ApiStatus.Success : ApiStatus.SuccessWithNoData, "", list);
    }

    /// <summary>Registers a point (empty pointCode) or renames one of the user's points.</summary>
    public static async Task<IResult> SaveAsync(HttpContext context, IOmbrelixStore store, IRadarCatalogue catalogue, IConfiguration configuration)
    {
        var body = await ApiInput.ReadAsync<RegisteredPoint>(context.Request);
        if (body is null)
            return Replies.Invalid(ReplyKind.Message, "The body is not a point.");
        var name = ApiInput.Name(body.PointName);
        if (name is null)
            return Replies.Invalid(ReplyKind.Message, $"A point name needs 1 to {ApiInput.MaxNameLength} characters.");
        var address = string.IsNullOrWhiteSpace(body.Address) ? "-" : body.Address.Trim();
        if (address.Length > ApiInput.MaxAddressLength || ApiInput.HasControl(address))
            return Replies.Invalid(ReplyKind.Message, "The address is too long.");
        var accountId = context.CurrentAccount().Id;

        if (!string.IsNullOrEmpty(body.PointCode))
        {
            return await store.RenamePointAsync(accountId, body.PointCode, name, address)
                ? Replies.Message(ApiStatus.CreateSuccess, "Point renamed.", body.PointCode)
                : Replies.Invalid(ReplyKind.Message, "No such point.");
        }

        if (!ApiInput.IsCoordinate(body.Lat, body.Lon))
            return Replies.Invalid(ReplyKind.Message, "The coordinate is out of range.");
        if (body.ClusterId is null || catalogue.InCluster(body.ClusterId).Count == 0)
            return Replies.Invalid(ReplyKind.Message, "Unknown cluster.");
        var maxPoints = configuration.GetValue("Limits:MaxPointsPerUser", 50);
        var outcome = await store.InsertPointAsync(accountId, new NewPoint(body.ClusterId, body.Lat, body.Lon, address, name), maxPoints);
        return outcome.Status switch
        {
            PointInsertStatus.Created => Replies.Message(ApiStatus.CreateSuccess, "Point registered.", outcome.Code!),
            PointInsertStatus.LimitReached => Replies.Failure(ReplyKind.Message, ApiStatus.MaximumNumberExceeded, $"At most {maxPoints} points can be registered."),
            _ => Replies.Failure(ReplyKind.Message, ApiStatus.DuplicateDataInsertion, "A point at this place is already registered."),
        };
    }

    /// <summary>DELETE /api/myPoints/{codes}: one code or several joined with ",", all or nothing.</summary>
    public static async Task<IResult> DeleteAsync(HttpContext context, string? codes, IOmbrelixStore store, IConfiguration configuration)
    {
        var list = ApiInput.List(codes, configuration.GetValue("Limits:MaxPointsPerUser", 50));
        if (list is null)
            return Replies.Invalid(ReplyKind.Message, "No point codes given.");
        return await store.DeletePointsAsync(context.CurrentAccount().Id, list)
            ? Replies.Message(ApiStatus.Success, "Points deleted.")
            : Replies.Invalid(ReplyKind.Message, "No such point.");
    }

    public static async Task<IResult> RainfallAsync(HttpContext context, string code, IOmbrelixStore store, RainfallSeries rainfall)
    {
        var points = await store.ListPointsAsync(context.CurrentAccount().Id);
        var point = points.FirstOrDefault(p => p.Code == code);
        if (point is null)
            return Replies.Invalid(ReplyKind.Structured, "No such point.");
        return Replies.Structured(ApiStatus.Success, "", rainfall.For(point.Latitude, point.Longitude, point.ClusterId));
    }

    private static RegisteredPoint ToMessage(StoredPoint p) => new(p.ClusterId, p.Latitude, p.Longitude, p.Address, p.Name, p.Code, false);
}
