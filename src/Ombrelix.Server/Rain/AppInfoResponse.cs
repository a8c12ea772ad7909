using System.Text.Json.Serialization;

namespace Ombrelix.Server.Rain;

/// <summary>The JSON reply of /talvek/appinfo.</summary>
public sealed record AppInfoResponse(
    [property: JsonPropertyName("referenceDateTime")] string ReferenceDateTime,
    [property: JsonPropertyName("mapInfo")] MapInfo MapInfo,
    [property: JsonPropertyName("dateTimes")] IReadOnlyList<string> DateTimes,
    [property: JsonPropertyName("valueOnSlider")] IReadOnlyList<double> ValueOnSlider);
