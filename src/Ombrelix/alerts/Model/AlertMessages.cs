namespace Alerts.Model;

/// <summary>Body of the request for one (point, address) alert configuration.</summary>
public sealed class ParameterMailConfigGet
{
    public string pointCode { get; set; } = "";
    public string mailAddress { get; set; } = "";
}

/// <summary>Reply of the configuration request; 2001 carries <see cref="result"/>.</summary>
public sealed class MailConfigGet
{
    public int statusCode { get; set; }
    public string message { get; set; } = "";
    public MailConfigDetail? result { get; set; }
}

public sealed class MailConfigDetail
{
    public string timezone { get; set; } = "";
    public string sendStartTime { get; set; } = "";
    public string sendEndTime { get; set; } = "";
    public int rainCloudAlertSetting { get; set; }
    public int rainfallAmountAlertSetting { get; set; }
    public int alertInterval { get; set; }
}

/// <summary>Body of saving a configuration (note <c>timeZone</c> with a capital Z here).</summary>
public sealed class MailConfigEdit
{
    public string pointCode { get; set; } = "";
    public string mailAddress { get; set; } = "";
    public string timeZone { get; set; } = "";
    public string language { get; set; } = "";
    public string sendStartTime { get; set; } = "";
    public string sendEndTime { get; set; } = "";
    public int rainCloudAlertSetting { get; set; }
    public int rainfallAmountAlertSetting { get; set; }
    public int alertInterval { get; set; }
}

/// <summary>Reply of a point's address list. A failure reply may carry no <see cref="result"/> at all.</summary>
public sealed class GetEmail
{
    public string statusCode { get; set; } = "";
    public string message { get; set; } = "";
    public List<string>? result { get; set; }

    /// <summary>Reads an e-mail-list reply; null, with the reason logged, for one that is no list or holds more than <see cref="Net.ReplyLimits.MaxListEntries"/> addresses. Empty entries are left out.</summary>
    public static GetEmail? Read(string? text)
    {
        if (!Map.Ombrelix.JsonHelper.TryFromJson<GetEmail>(text, out var mails) || mails is null) return null;
        if (mails.result is { } found)
        {
            if (found.Count > Net.ReplyLimits.MaxListEntries)
            {
                global::Ombrelix.Engine.Log.Warning($"The e-mail list names {found.Count} addresses, more than the {Net.ReplyLimits.MaxListEntries} taken; refused");
                return null;
            }
            found.RemoveAll(string.IsNullOrEmpty);
        }
        return mails;
    }
}

/// <summary>One address held by the recipient panel.</summary>
public sealed class ListEmail
{
    public string result { get; set; } = "";
}

/// <summary>Body of adding an address to a point.</summary>
public sealed class RegisterMail
{
    public string pointCode { get; set; } = "";
    public string mailAddress { get; set; } = "";
    public string language { get; set; } = "";
    public string timezone { get; set; } = "";
}

/// <summary>Body of deleting addresses; <see cref="mailAddress"/> joins them with ",".</summary>
public sealed class RequestMail
{
    public string pointCode { get; set; } = "";
    public string mailAddress { get; set; } = "";
}
