/*
 * Answers the radar calls of the signed-in account by laying its own names over the shared
 * catalogue. Renaming stores a name under the account and radar id, which the next listing looks
 * up; the catalogue is only read. Both handlers rely on RequireSession having run on their route,
 * since CurrentAccount throws otherwise.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Ombrelix.Server.Geocoding;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.WebApi;

/// <summary>The user's radars (the operator's catalogue with the user's own names) and renaming them.</summary>
internal static class RadarEndpoints
{
    public static async Task<JsonHttpResult<Envelope<List<RadarItem>>>> ListAsync(HttpContext context, IRadarCatalogue catalogue, IOmbrelixStore store, RadarSites sites)
    {
        var names = await store.RadarNamesAsync(context.CurrentAccount().Id);
        var language = RadarSites.LanguageOf(context.Request);
        var radars = catalogue.Radars.Select(r => new RadarItem(
            r.RadarId,
            r.ClusterId,
            names.GetValueOrDefault(r.RadarId, r.RadarName),
            sites.Address(r, language),
            (float)r.Latitude,
            (float)r.Longitude,
            (int)Math.Round(r.RadiusMetres),
            0,
            0,
            r.ObservationIntervalMinutes)).ToList();
        // An empty catalogue still sends an empty list, under code 2002 instead of 2001.
        return Replies.Structured(radars.Count > 0 ? ApiStatus.Success : ApiStatus.SuccessWithNoData, "", radars);
    }

    public static async Task<JsonHttpResult<ResponseMessage>> RenameAsync(HttpContext context, IRadarCatalogue catalogue, IOmbrelixStore store)
    {
        var body = await ApiInput.ReadAsync<RequestMyRadarName>(context.Request);
        // A null body, a missing id and an id the catalogue lacks get the same reply, before
        // anything is stored.
        if (body?.RadarId is null || catalogue.Find(body.RadarId) is null)
            return Replies.Invalid("Unknown radar.");
        if (!ApiInput.TryName(body.RadarName, "A radar name", out var name, out var problem))
            return Replies.Invalid(problem);
        await store.SetRadarNameAsync(context.CurrentAccount().Id, body.RadarId, name);
        return Replies.Message(ApiStatus.UpdateSuccess, "Radar renamed.", name);
    }
}
