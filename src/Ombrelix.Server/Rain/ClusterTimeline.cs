namespace Ombrelix.Server.Rain;

/// <summary>
/// The times a cluster offers now: the observations of the window ending at <see cref="Reference"/>, both ends
/// included (reference − 60 … reference for a one-minute cluster, so 61), then the forecasts.
/// </summary>
public sealed record ClusterTimeline(DateTime Reference, IReadOnlyList<DateTime> Times, int IntervalMinutes)
{
    /// <summary>Times that dropped out of the window this long ago are still served, so a client that read the list just before a minute turned is not refused.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromMinutes(2);

    public static ClusterTimeline At(DateTime nowUtc, int intervalMinutes, int staleMinutes, RainSettings settings)
    {
        long minute = (long)Math.Floor((nowUtc - DateTime.UnixEpoch).TotalMinutes) - Math.Max(0, staleMinutes);
        long referenceMinute = minute - ((minute % intervalMinutes) + intervalMinutes) % intervalMinutes;
        return Ending(DateTime.UnixEpoch.AddMinutes(referenceMinute), intervalMinutes, settings);
    }

    /// <summary>The window ending at an observation, then its forecasts.</summary>
    public static ClusterTimeline Ending(DateTime reference, int intervalMinutes, RainSettings settings)
    {
        int observations = settings.ObservationWindowMinutes / intervalMinutes + 1;
        int forecasts = settings.ForecastMinutes / intervalMinutes;
        var times = new List<DateTime>(observations + forecasts);
        for (int k = observations - 1; k >= -forecasts; k--)
            times.Add(reference.AddMinutes(-k * intervalMinutes));
        return new ClusterTimeline(reference, times, intervalMinutes);
    }

    public bool Offers(DateTime utc)
    {
        bool onStep = (long)(utc - DateTime.UnixEpoch).TotalSeconds % (IntervalMinutes * 60L) == 0;
        return onStep && utc >= Times[0] - Grace && utc <= Times[^1];
    }

    public bool IsForecast(DateTime utc) => utc > Reference;

    /// <summary>When the next observation is due, and the forecasts change: a step after the reference, or a step from now when that has passed (a source that lags).</summary>
    public DateTime NextObservation(DateTime nowUtc)
    {
        var due = Reference.AddMinutes(IntervalMinutes);
        return due > nowUtc ? due : nowUtc.AddMinutes(IntervalMinutes);
    }
}
