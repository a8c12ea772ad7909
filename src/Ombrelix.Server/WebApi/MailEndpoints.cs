/*
 * Lists, adds, deletes, reads and edits the alert recipients of a user's points. ListAsync takes
 * the point code as an argument; the other handlers read a JSON body through ApiInput, refuse
 * unusable values and only then call the store. Every store call carries the current account's id,
 * and the store's answer decides the reply. Refused input is answered with a status code inside
 * the envelope, and no state is kept here between requests.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.WebApi;

/// <summary>/api/mail…: alert recipients of a point and their alert settings.</summary>
internal static class MailEndpoints
{
    // New recipients start with these alert settings.
    private const string DefaultStartTime = "0700";
    private const string DefaultEndTime = "1900";
    /// <summary>
    /// Keep this and the next two defaults within the sets in ApiInput, as 30, 100 and 60 are now.
    /// EditAsync checks against those sets, so a client sending back an unlisted default unchanged
    /// would be refused.
    /// </summary>
    private const int DefaultRainCloudSetting = 30;
    private const int DefaultRainfallSetting = 100;
    private const int DefaultIntervalMinutes = 60;

    public static async Task<JsonHttpResult<TextCodeEnvelope<IReadOnlyList<string>>>> ListAsync(HttpContext context, string code, IOmbrelixStore store)
    {
        var addresses = await store.ListMailAsync(context.CurrentAccount().Id, code);
        // Null is answered as an unknown point, an empty list as a point without recipients. The
        // envelope leaves out a null result, so passing an empty array keeps the result key in
        // this failure reply.
        if (addresses is null)
            return Replies.TextCode(ApiStatus.InvalidParameter, "No such point.", (IReadOnlyList<string>)[]);
        return Replies.TextCode(addresses.Count > 0 ? ApiStatus.Success : ApiStatus.SuccessWithNoData, "", addresses);
    }

    public static async Task<JsonHttpResult<ResponseMessage>> AddAsync(HttpContext context, IOmbrelixStore store, LimitsSettings limits)
    {
        var body = await ApiInput.ReadAsync<RegisterMail>(context.Request);
        // ReadAsync gives null for a missing, oversized or malformed body, so this one test covers
        // those cases and an absent pointCode.
        if (body?.PointCode is null)
            return Replies.Invalid("No point given.");
        if (!ApiInput.IsMailAddress(body.MailAddress))
            return Replies.Invalid("The e-mail address is not valid.");
        if (!ApiInput.IsLanguage(body.Language) || !ApiInput.IsTimeZone(body.Timezone))
            return Replies.Invalid("Language or time zone is not valid.");
        // The checks above return false for null too, which is what the null-forgiving operators
        // here rely on.
        var recipient = new MailRecipient(body.MailAddress!, body.Language!, body.Timezone!, DefaultStartTime, DefaultEndTime,
            DefaultRainCloudSetting, DefaultRainfallSetting, DefaultIntervalMinutes);
        // The limit goes to the store, which reports it as an outcome of the insert, so no
        // separate count is made here. Any outcome without its own arm is answered as an unknown
        // point.
        return await store.AddMailAsync(context.CurrentAccount().Id, body.PointCode, recipient, limits.MaxMailPerPoint) switch
        {
            MailInsertOutcome.Created => Replies.Message(ApiStatus.CreateSuccess, "Address added.", body.MailAddress!),
            MailInsertOutcome.LimitReached => Replies.Failure(ApiStatus.MaximumNumberExceeded, $"At most {limits.MaxMailPerPoint} addresses per point."),
            MailInsertOutcome.Duplicate => Replies.Failure(ApiStatus.DuplicateDataInsertion, "This address is already registered for the point."),
            _ => Replies.Invalid("No such point."),
        };
    }

    public static async Task<JsonHttpResult<ResponseMessage>> DeleteAsync(HttpContext context, IOmbrelixStore store, LimitsSettings limits)
    {
        var body = await ApiInput.ReadAsync<RequestMail>(context.Request);
        // The mailAddress key may hold several addresses joined with ",". List trims them and
        // gives null for an absent value, an empty item as in "a,,b", or more items than a point
        // may have (11 with the default of 10).
        var addresses = ApiInput.List(body?.MailAddress, limits.MaxMailPerPoint);
        if (body?.PointCode is null || addresses is null)
            return Replies.Invalid("No point or no addresses given.");
        return await store.DeleteMailAsync(context.CurrentAccount().Id, body.PointCode, addresses)
            ? Replies.Message(ApiStatus.Success, "Addresses deleted.")
            : Replies.Invalid("No such point or address.");
    }

    public static async Task<JsonHttpResult<Envelope<MailConfigDetail>>> ConfigAsync(HttpContext context, IOmbrelixStore store)
    {
        var body = await ApiInput.ReadAsync<ParameterMailConfigGet>(context.Request);
        // An incomplete body skips the store and ends in the same reply as a recipient that was
        // not found.
        var recipient = body?.PointCode is null || body.MailAddress is null
            ? null
            : await store.FindMailAsync(context.CurrentAccount().Id, body.PointCode, body.MailAddress);
        if (recipient is null)
            return Replies.InvalidStructured<MailConfigDetail>("No such point or address.");
        return Replies.Structured(ApiStatus.Success, "", new MailConfigDetail(recipient.TimeZone, recipient.SendStartTime, recipient.SendEndTime,
            recipient.RainCloudAlertSetting, recipient.RainfallAmountAlertSetting, recipient.AlertInterval));
    }

    public static async Task<JsonHttpResult<ResponseMessage>> EditAsync(HttpContext context, IOmbrelixStore store)
    {
        var body = await ApiInput.ReadAsync<MailConfigEdit>(context.Request);
        if (body?.PointCode is null || body.MailAddress is null)
            return Replies.Invalid("No point or address given.");
        // Numbers absent from the body arrive as 0, which is in none of the three sets, so leaving
        // out a setting is refused rather than saved as 0.
        if (!ApiInput.IsLanguage(body.Language) || !ApiInput.IsTimeZone(body.TimeZone)
            || !ApiInput.IsTimeOfDay(body.SendStartTime) || !ApiInput.IsTimeOfDay(body.SendEndTime)
            || !ApiInput.RainCloudSettings.Contains(body.RainCloudAlertSetting)
            || !ApiInput.RainfallAmountSettings.Contains(body.RainfallAmountAlertSetting)
            || !ApiInput.AlertIntervals.Contains(body.AlertInterval))
            return Replies.Invalid("An alert setting is not valid.");
        var recipient = new MailRecipient(body.MailAddress, body.Language!, body.TimeZone!, body.SendStartTime!, body.SendEndTime!,
            body.RainCloudAlertSetting, body.RainfallAmountAlertSetting, body.AlertInterval);
        // The address selects the recipient to change; the other values replace its settings. When
        // the store finds nothing to update, it returns false.
        return await store.UpdateMailAsync(context.CurrentAccount().Id, body.PointCode, recipient)
            ? Replies.Message(ApiStatus.UpdateSuccess, "Alert settings saved.")
            : Replies.Invalid("No such point or address.");
    }
}
