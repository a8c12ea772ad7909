using Ombrelix.Server.Rain.Sources;

namespace Ombrelix.Server.Rain;

/// <summary>One entry of the "Radars" settings section.</summary>
public sealed class RadarSetting
{
    public string RadarId { get; set; } = "";
    public string ClusterId { get; set; } = "";
    public string RadarName { get; set; } = "";
    public double Latitude { get; set; }
    public double Longitude { get; set; }
    public double RadiusMetres { get; set; } = 60_000;
    public int ObservationIntervalMinutes { get; set; } = 1;

    /// <summary>Synthetic, Files or Replay; empty for the "Rain:Source" setting.</summary>
    public string Source { get; set; } = "";

    /// <summary>For Replay: the event's folder, under "Rain:Recordings" unless absolute.</summary>
    public string Recording { get; set; } = "";

    /// <summary>For Files: the identifier the radar's files carry (ODIM "NOD:…"/"WMO:…", CfRadial instrument or site name).</summary>
    public string Identity { get; set; } = "";

    /// <summary>Who publishes the radar's files ("KNMI"), named where the server says where its rain comes from.</summary>
    public string Agency { get; set; } = "";

    public CatalogueRadar ToRadar()
    {
        RainSourceKind? source = null;
        if (!string.IsNullOrWhiteSpace(Source))
            source = Enum.TryParse<RainSourceKind>(Source, ignoreCase: true, out var kind) && Enum.IsDefined(kind)
                ? kind
                : throw new InvalidOperationException($"Radar {RadarId}: Source \"{Source}\" is not Synthetic, Files or Replay.");
        return new(RadarId, ClusterId, RadarName, Latitude, Longitude, RadiusMetres, ObservationIntervalMinutes, source,
            NullIfEmpty(Recording), NullIfEmpty(Identity), NullIfEmpty(Agency));
    }

    private static string? NullIfEmpty(string value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();
}
