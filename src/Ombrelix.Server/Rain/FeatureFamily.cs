namespace Ombrelix.Server.Rain;

/// <summary>
/// A kind of rain feature and how it is seeded: each (tile, time slot) of the moving frame draws its own features from
/// a hash of the tile and slot, so any instant is reproducible without simulating from a start.
/// </summary>
internal sealed record FeatureFamily(
    long Salt,
    double TileKm,
    double SlotMinutes,
    int CandidatesPerSlot,
    double SpawnChanceAtFullActivity,
    double MinLifeMinutes, double MaxLifeMinutes,
    double MinPeak, double MaxPeak, double PeakSkew,
    double MinSigmaKm, double MaxSigmaKm,
    double MinHalfLengthKm, double MaxHalfLengthKm,
    double MinAngle, double MaxAngle,
    double MaxDriftKmPerMinute,
    double EnvelopeExponent)
{
    /// <summary>Thunderstorm cells: a few kilometres wide, up to tens of mm/h, living half an hour to an hour and a half.</summary>
    public static readonly FeatureFamily Convective = new(
        Salt: 101, TileKm: 50, SlotMinutes: 10, CandidatesPerSlot: 3, SpawnChanceAtFullActivity: 0.45,
        MinLifeMinutes: 30, MaxLifeMinutes: 100, MinPeak: 3, MaxPeak: 75, PeakSkew: 3.2,
        MinSigmaKm: 2.5, MaxSigmaKm: 6.5, MinHalfLengthKm: 0, MaxHalfLengthKm: 6,
        MinAngle: 0, MaxAngle: Math.PI, MaxDriftKmPerMinute: 0.12, EnvelopeExponent: 1.3);

    /// <summary>Stratiform bands lying south-west to north-east: long, light to moderate, living for hours.</summary>
    public static readonly FeatureFamily Band = new(
        Salt: 202, TileKm: 250, SlotMinutes: 60, CandidatesPerSlot: 2, SpawnChanceAtFullActivity: 0.3,
        MinLifeMinutes: 180, MaxLifeMinutes: 420, MinPeak: 2, MaxPeak: 12, PeakSkew: 1.4,
        MinSigmaKm: 7, MaxSigmaKm: 16, MinHalfLengthKm: 40, MaxHalfLengthKm: 110,
        MinAngle: 0.25, MaxAngle: 1.15, MaxDriftKmPerMinute: 0.05, EnvelopeExponent: 0.8);

    /// <summary>How far a feature can reach from the point it was seeded at.</summary>
    public double MaxReachKm => MaxHalfLengthKm + 3 * MaxSigmaKm + MaxDriftKmPerMinute * MaxLifeMinutes;
}
