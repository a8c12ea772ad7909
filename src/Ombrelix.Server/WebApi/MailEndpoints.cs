using Ombrelix.Server.Store;

namespace Ombrelix.Server.WebApi;

/// <summary>/api/mail…: alert recipients of a point and their alert settings.</summary>
internal static class MailEndpoints
{
    // New recipients start with these alert settings.
    private const string DefaultStartTime = "0700";
    private const string DefaultEndTime = "1900";
    private const int DefaultRainCloudSetting = 30;
    private const int DefaultRainfallSetting = 100;
    private const int DefaultIntervalMinutes = 60;

    public static async Task<IResult> ListAsync(HttpContext context, string code, IOmbrelixStore store)
    {
        var addresses = await store.ListMailAsync(context.CurrentAccount().Id, code);
        if (addresses is null)
            return Replies.Failure(ReplyKind.TextCodeList, ApiStatus.InvalidParameter, "No such point.");
        return Replies.TextCode(addresses.Count > 0 ? ApiStatus.Success : ApiStatus.SuccessWithNoData, "", addresses);
    }

    public static async Task<IResult> AddAsync(HttpContext context, IOmbrelixStore store, IConfiguration configuration)
    {
        var body = await ApiInput.ReadAsync<RegisterMail>(context.Request);
        if (body?.PointCode is null)
            return Replies.Invalid(ReplyKind.Message, "No point given.");
        if (!ApiInput.IsMailAddress(body.MailAddress))
            return Replies.Invalid(ReplyKind.Message, "The e-mail address is not valid.");
        if (!ApiInput.IsLanguage(body.Language) || !ApiInput.IsTimeZone(body.Timezone))
            return Replies.Invalid(ReplyKind.Message, "Language or time zone is not valid.");
        var maxPerPoint = configuration.GetValue("Limits:MaxMailPerPoint", 10);
        var recipient = new MailRecipient(body.MailAddress!, body.Language!, body.Timezone!, DefaultStartTime, DefaultEndTime,
            DefaultRainCloudSetting, DefaultRainfallSetting, DefaultIntervalMinutes);
        return await store.AddMailAsync(context.CurrentAccount().Id, body.PointCode, recipient, maxPerPoint) switch
        {
            MailInsertOutcome.Created => Replies.Message(ApiStatus.CreateSuccess, "Address added.", body.MailAddress!),
            MailInsertOutcome.LimitReached => Replies.Failure(ReplyKind.Message, ApiStatus.MaximumNumberExceeded, $"At most {maxPerPoint} addresses per point."),
            MailInsertOutcome.Duplicate => Replies.Failure(ReplyKind.Message, ApiStatus.DuplicateDataInsertion, "This address is already registered for the point."),
            _ => Replies.Invalid(ReplyKind.Message, "No such point."),
        };
    }

    public static async Task<IResult> DeleteAsync(HttpContext context, IOmbrelixStore store, IConfiguration configuration)
    {
        var body = await ApiInput.ReadAsync<RequestMail>(context.Request);
        var addresses = ApiInput.List(body?.MailAddress, configuration.GetValue("Limits:MaxMailPerPoint", 10));
        if (body?.PointCode is null || addresses is null)
            return Replies.Invalid(ReplyKind.Message, "No point or no addresses given.");
        return await store.DeleteMailAsync(context.CurrentAccount().Id, body.PointCode, addresses)
            ? Replies.Message(ApiStatus.Success, "Addresses deleted.")
            : Replies.Invalid(ReplyKind.Message, "No such point or address.");
    }

    public static async Task<IResult> ConfigAsync(HttpContext context, IOmbrelixStore store)
    {
        var body = await ApiInput.ReadAsync<ParameterMailConfigGet>(context.Request);
        var recipient = body?.PointCode is null || body.MailAddress is null
            ? null
            : await store.FindMailAsync(context.CurrentAccount().Id, body.PointCode, body.MailAddress);
        if (recipient is null)
            return Replies.Invalid(ReplyKind.Structured, "No such point or address.");
        return Replies.Structured(ApiStatus.Success, "", new MailConfigDetail(recipient.TimeZone, recipient.SendStartTime, recipient.SendEndTime,
            recipient.RainCloudAlertSetting, recipient.RainfallAmountAlertSetting, recipient.AlertInterval));
    }

    public static async Task<IResult> EditAsync(HttpContext context, IOmbrelixStore store)
    {
        var body = await ApiInput.ReadAsync<MailConfigEdit>(context.Request);
        if (body?.PointCode is null || body.MailAddress is null)
            return Replies.Invalid(ReplyKind.Message, "No point or address given.");
        if (!ApiInput.IsLanguage(body.Language) || !ApiInput.IsTimeZone(body.TimeZone)
            || !ApiInput.IsTimeOfDay(body.SendStartTime) || !ApiInput.IsTimeOfDay(body.SendEndTime)
            || !ApiInput.RainCloudSettings.Contains(body.RainCloudAlertSetting)
            || !ApiInput.RainfallAmountSettings.Contains(body.RainfallAmountAlertSetting)
            || !ApiInput.AlertIntervals.Contains(body.AlertInterval))
            return Replies.Invalid(ReplyKind.Message, "An alert setting is not valid.");
        var recipient = new MailRecipient(body.MailAddress, body.Language!, body.TimeZone!, body.SendStartTime!, body.SendEndTime!,
            body.RainCloudAlertSetting, body.RainfallAmountAlertSetting, body.AlertInterval);
        return await store.UpdateMailAsync(context.CurrentAccount().Id, body.PointCode, recipient)
            ? Replies.Message(ApiStatus.UpdateSuccess, "Alert settings saved.")
            : Replies.Invalid(ReplyKind.Message, "No such point or address.");
    }
}
