namespace Ombrelix.Server.Geocoding;

/// <summary>The "Geocoding" settings section.</summary>
public sealed class GeocodingSettings
{
    /// <summary>Beyond this distance from every municipality's point the answer is ZERO_RESULTS (open sea, abroad).</summary>
    public double MaxDistanceKm { get; set; } = 30;
}
