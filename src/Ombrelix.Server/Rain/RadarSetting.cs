/*
 * Carries one radar's settings in settable properties that a binder can fill, then copies them
 * into an immutable CatalogueRadar; an omitted radius stays 60 km and an omitted interval one
 * minute.
 */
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

    public CatalogueRadar ToRadar() =>
        new(RadarId, ClusterId, RadarName, Latitude, Longitude, RadiusMetres, ObservationIntervalMinutes);
}
