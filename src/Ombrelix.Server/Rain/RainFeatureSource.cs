/*
 * Lists the rain features of one family at one instant without simulating from a start. Collect
 * works out which tiles and time slots could hold a feature that touches the box, Seed draws the
 * candidates of each from a hash, and Activity sets how likely they are to exist. No state is kept
 * between calls, so equal arguments add equal features. Results are appended to the caller's list,
 * which is not cleared.
 */
namespace Ombrelix.Server.Rain;

/// <summary>Lists the rain features alive at an instant near a box of the moving frame.</summary>
internal static class RainFeatureSource
{
    private const long ActivitySalt = 7;
    private const double ActivityScaleKm = 350, ActivityScaleMinutes = 240;

    /// <summary>Features alive at <paramref name="minutes"/>, in frame coordinates, that may touch the frame box.</summary>
    public static void Collect(FeatureFamily family, double minutes, double minX, double minY, double maxX, double maxY, List<RainFeature> into)
    {
        // A feature seeded outside the box can still reach into it. For Convective the margin is 6
        // + 3·6.5 + 0.12·100 = 37.5 km, so a box from x = 0 to 60 visits tiles -1 to 1.
        double margin = family.MaxReachKm;
        long firstTileX = (long)Math.Floor((minX - margin) / family.TileKm), lastTileX = (long)Math.Floor((maxX + margin) / family.TileKm);
        long firstTileY = (long)Math.Floor((minY - margin) / family.TileKm), lastTileY = (long)Math.Floor((maxY + margin) / family.TileKm);
        // Slots older than the longest life hold only dead features. Convective at minute 1000
        // starts at slot 90, which is minute 900.
        long firstSlot = (long)Math.Floor((minutes - family.MaxLifeMinutes) / family.SlotMinutes);
        long lastSlot = (long)Math.Floor(minutes / family.SlotMinutes);

        for (long slot = firstSlot; slot <= lastSlot; slot++)
            for (long tx = firstTileX; tx <= lastTileX; tx++)
                for (long ty = firstTileY; ty <= lastTileY; ty++)
                    Seed(family, slot, tx, ty, minutes, into);
    }

    private static void Seed(FeatureFamily family, long slot, long tileX, long tileY, double minutes, List<RainFeature> into)
    {
        double activity = Activity((tileX + 0.5) * family.TileKm, (tileY + 0.5) * family.TileKm, slot * family.SlotMinutes);
        double spawnChance = family.SpawnChanceAtFullActivity * activity;
        for (int candidate = 0; candidate < family.CandidatesPerSlot; candidate++)
        {
            // Family and candidate share one hash key, so CandidatesPerSlot must not exceed 16, or
            // keys of neighbouring salts could overlap. The order of draws is part of the result:
            // adding or moving one changes the values drawn after it.
            var draw = new HashSequence(StableHash.Of(tileX, tileY, slot, family.Salt * 16 + candidate));
            if (draw.Next() >= spawnChance)
                continue;
            double born = (slot + draw.Next()) * family.SlotMinutes;
            double life = draw.Between(family.MinLifeMinutes, family.MaxLifeMinutes);
            double age = minutes - born;
            // Every draw happens before this test so that a feature's parameters never depend on the instant asked for.
            double x = (tileX + draw.Next()) * family.TileKm, y = (tileY + draw.Next()) * family.TileKm;
            // The exponent favours weak peaks: in Convective a draw of 0.5 gives about 10.8 mm/h,
            // not the midpoint 39.
            double peak = family.MinPeak + (family.MaxPeak - family.MinPeak) * Math.Pow(draw.Next(), family.PeakSkew);
            double sigma = draw.Between(family.MinSigmaKm, family.MaxSigmaKm);
            double halfLength = draw.Between(family.MinHalfLengthKm, family.MaxHalfLengthKm);
            double angle = draw.Between(family.MinAngle, family.MaxAngle);
            double driftAngle = draw.Between(0, 2 * Math.PI), drift = draw.Between(0, family.MaxDriftKmPerMinute);
            if (age <= 0 || age >= life)
                continue;

            // Rises from 0 at birth to 1 at half life and back, so features fade in and out. The
            // size factors below stay at or under 1, which keeps MaxReachKm a valid bound.
            double envelope = Math.Pow(Math.Sin(Math.PI * age / life), family.EnvelopeExponent);
            into.Add(new RainFeature(
                x + Math.Cos(driftAngle) * drift * age,
                y + Math.Sin(driftAngle) * drift * age,
                Math.Cos(angle), Math.Sin(angle),
                halfLength * (0.7 + 0.3 * envelope),
                sigma * (0.55 + 0.45 * envelope),
                peak * envelope));
        }
    }

    /// <summary>Weather regime in [0, 1): where and when storms are likely. Moves with the frame, changes over hours.</summary>
    private static double Activity(double frameX, double frameY, double minutes)
    {
        double n = ValueNoise.Sample(frameX / ActivityScaleKm, frameY / ActivityScaleKm, minutes / ActivityScaleMinutes, ActivitySalt);
        // Noise up to about 0.34 gives 0 and stops spawning; 0.5 gives 0.35; about 0.8 and above
        // gives 1.
        return Math.Clamp(2.2 * n - 0.75, 0, 1);
    }
}
