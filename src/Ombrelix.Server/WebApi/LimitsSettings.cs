namespace Ombrelix.Server.WebApi;

/// <summary>The "Limits" settings section, bound and checked once at start.</summary>
public sealed class LimitsSettings
{
    /// <summary>Registered points per user.</summary>
    public int MaxPointsPerUser { get; set; } = 50;

    /// <summary>Alert addresses per point.</summary>
    public int MaxMailPerPoint { get; set; } = 10;

    public void Validate()
    {
        if (MaxPointsPerUser is < 1 or > 10_000 || MaxMailPerPoint is < 1 or > 1_000)
            throw new InvalidOperationException("Limits:MaxPointsPerUser must lie between 1 and 10000 and Limits:MaxMailPerPoint between 1 and 1000.");
    }
}
