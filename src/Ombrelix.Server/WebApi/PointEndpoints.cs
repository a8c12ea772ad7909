/*
 * Lists, registers, renames and deletes the user's points and returns the rainfall at one of them.
 * Each handler passes the current account's id to the store, so a point code is looked up only
 * together with its owner. Input is checked before the store is asked to change anything, and the
 * store's result is then turned into a status code and message.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.WebApi;

/// <summary>/api/myPoints and /api/rainfall: the user's registered points.</summary>
internal static class PointEndpoints
{
    public static async Task<JsonHttpResult<TextCodeEnvelope<RegisteredPointList>>> ListAsync(HttpContext context, IOmbrelixStore store)
    {
        var points = await store.ListPointsAsync(context.CurrentAccount().Id);
        var list = new RegisteredPointList(points.Select(ToMessage).ToList());
        // An account without points still gets an empty pointList, marked by its own status code.
        return Replies.TextCode(points.Count > 0 ? ApiStatus.Success : ApiStatus.SuccessWithNoData, "", list);
    }

    /// <summary>Registers a point (empty pointCode) or renames one of the user's points.</summary>
    public static async Task<JsonHttpResult<ResponseMessage>> SaveAsync(HttpContext context, IOmbrelixStore store, IRadarCatalogue catalogue, LimitsSettings limits)
    {
        var body = await ApiInput.ReadAsync<RegisteredPoint>(context.Request);
        if (body is null)
            return Replies.Invalid("The body is not a point.");
        if (!ApiInput.TryName(body.PointName, "A point name", out var name, out var problem))
            return Replies.Invalid(problem);
        // A missing or blank address is stored as "-"; otherwise the length limit applies to the
        // trimmed text.
        var address = string.IsNullOrWhiteSpace(body.Address) ? "-" : body.Address.Trim();
        if (address.Length > ApiInput.MaxAddressLength || ApiInput.HasControl(address))
            return Replies.Invalid("The address is too long.");
        var accountId = context.CurrentAccount().Id;

        if (!string.IsNullOrEmpty(body.PointCode))
        {
            // Renaming returns before the coordinate and cluster checks, since only the name and
            // address are passed on; any position in the body has no effect.
            return await store.RenamePointAsync(accountId, body.PointCode, name, address)
                ? Replies.Message(ApiStatus.CreateSuccess, "Point renamed.", body.PointCode)
                : Replies.Invalid("No such point.");
        }

        if (!ApiInput.IsCoordinate(body.Lat, body.Lon))
            return Replies.Invalid("The coordinate is out of range.");
        // A cluster counts as known only when the catalogue lists at least one radar in it.
        if (body.ClusterId is null || catalogue.InCluster(body.ClusterId).Count == 0)
            return Replies.Invalid("Unknown cluster.");
        var outcome = await store.InsertPointAsync(accountId, new NewPoint(body.ClusterId, body.Lat, body.Lon, address, name), limits.MaxPointsPerUser);
        // Created must come with a code, which the client receives as the result. Any status other
        // than Created and LimitReached is reported as a duplicate.
        return outcome.Status switch
        {
            PointInsertStatus.Created => Replies.Message(ApiStatus.CreateSuccess, "Point registered.", outcome.Code!),
            PointInsertStatus.LimitReached => Replies.Failure(ApiStatus.MaximumNumberExceeded, $"At most {limits.MaxPointsPerUser} points can be registered."),
            _ => Replies.Failure(ApiStatus.DuplicateDataInsertion, "A point at this place is already registered."),
        };
    }

    /// <summary>DELETE /api/myPoints/{codes}: one code or several joined with ",", all or nothing.</summary>
    public static async Task<JsonHttpResult<ResponseMessage>> DeleteAsync(HttpContext context, string? codes, IOmbrelixStore store, LimitsSettings limits)
    {
        // List also gives null for an empty item or for more codes than a user may have points, so
        // with the default limit 51 codes are refused before the store is called.
        var list = ApiInput.List(codes, limits.MaxPointsPerUser);
        if (list is null)
            return Replies.Invalid("No point codes given.");
        return await store.DeletePointsAsync(context.CurrentAccount().Id, list)
            ? Replies.Message(ApiStatus.Success, "Points deleted.")
            : Replies.Invalid("No such point.");
    }

    public static async Task<JsonHttpResult<Envelope<RainFallList>>> RainfallAsync(HttpContext context, string code, IOmbrelixStore store, RainfallSeries rainfall)
    {
        var points = await store.ListPointsAsync(context.CurrentAccount().Id);
        // Searching only the account's own points gives another user's code the same reply as an
        // unknown one. The comparison is exact, including case.
        var point = points.FirstOrDefault(p => p.Code == code);
        if (point is null)
            return Replies.InvalidStructured<RainFallList>("No such point.");
        return Replies.Structured(ApiStatus.Success, "", rainfall.For(point.Latitude, point.Longitude, point.ClusterId));
    }

    /// <summary>
    /// The arguments go by position into RegisteredPoint, where address, name and code are adjacent
    /// strings, so their order must follow the record's.
    /// </summary>
    private static RegisteredPoint ToMessage(StoredPoint p) => new(p.ClusterId, p.Latitude, p.Longitude, p.Address, p.Name, p.Code, false);
}
