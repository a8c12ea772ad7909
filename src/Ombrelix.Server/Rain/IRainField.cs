namespace Ombrelix.Server.Rain;

/// <summary>The simulated rain: the same place and time always give the same intensity, in any process.</summary>
public interface IRainField
{
    /// <summary>Rain intensity in mm/h at a point and UTC time (0 when dry).</summary>
    double IntensityMmPerHour(double latitude, double longitude, DateTime utc);
}
