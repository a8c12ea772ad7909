using System.Text.Json.Serialization;

namespace Ombrelix.Server.Rain;

/// <summary>The JSON reply of /talvek/appinfo.</summary>
public sealed record AppInfoResponse(
    [property: JsonPropertyName("referenceDateTime")] string ReferenceDateTime,
    [property: JsonPropertyName("mapInfo")] MapInfo MapInfo,
    [property: JsonPropertyName("dateTimes")] IReadOnlyList<string> DateTimes,
    [property: JsonPropertyName("valueOnSlider")] IReadOnlyList<double> ValueOnSlider,
    [property: JsonPropertyName("rainSource")] RainSourceInfo RainSource);

/// <summary>
/// Where the rain of a cluster comes from: <c>kind</c> "synthetic", "replay" or "live", and <c>label</c> the line to
/// show beside the data's age ("Simulated rain", "Replay: 2010-08-26 (KNMI)"; null for live data).
/// </summary>
public sealed record RainSourceInfo(
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("label")] string? Label);
