namespace Ombrelix.Model.Timezone;

/// <summary>One entry of the time-zone list.</summary>
public sealed class TimezoneData
{
    /// <summary>IANA zone identifier.</summary>
    public string id { get; set; } = "";

    /// <summary>Current UTC offset, "+HH:mm"; recomputed when the list is loaded.</summary>
    public string offset { get; set; } = "";

    public string timezoneNameJP { get; set; } = "";
    public string timezoneNameEN { get; set; } = "";
}
