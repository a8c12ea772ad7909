namespace Ombrelix.Server.Rain;

/// <summary>A sector behind high ground that a radar's beam cannot see, from some distance outwards.</summary>
public readonly record struct BeamBlockage(double FromAzimuthDegrees, double WidthDegrees, double FromKm)
{
    /// <summary>One to three sectors per radar, the same for a radar identifier in every run.</summary>
    public static IReadOnlyList<BeamBlockage> For(CatalogueRadar radar)
    {
        var draw = new HashSequence(StableHash.Of(radar.RadarId));
        int count = 1 + (int)(draw.Next() * 3);
        var sectors = new BeamBlockage[count];
        for (int i = 0; i < count; i++)
            sectors[i] = new BeamBlockage(draw.Between(0, 360), draw.Between(6, 18), draw.Between(8, 0.45 * radar.RadiusMetres / 1000));
        return sectors;
    }

    public bool Hides(double azimuthDegrees, double distanceKm) =>
        distanceKm >= FromKm && (azimuthDegrees - FromAzimuthDegrees + 360) % 360 < WidthDegrees;
}
