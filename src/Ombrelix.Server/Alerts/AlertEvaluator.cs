using System.Collections.Concurrent;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.Alerts;

/// <summary>What made a condition trigger: the value seen against the threshold, and when.</summary>
/// <param name="ObservationUtc">The observation that was checked.</param>
/// <param name="Value">mm/h of the rain approaching, or mm of rain in the 24 hours.</param>
/// <param name="AtUtc">When the rain reaches the threshold (rain approaching; the observation itself when it is already there), or the end of the 24 hours.</param>
/// <param name="PeakUtc">When the rain is heaviest within the forecast window (rain approaching); else <paramref name="AtUtc"/>.</param>
public sealed record AlertFinding(AlertTarget Target, AlertCondition Condition, int Threshold, DateTime ObservationUtc, double Value, DateTime AtUtc, DateTime PeakUtc)
{
    /// <summary>Names the trigger: one recipient, one condition, one observation.</summary>
    public string TriggerKey => $"{Target.RecipientId}:{(int)Condition}:{RainTime.Format(ObservationUtc)}";
}

/// <summary>The outcome of checking one observation: the conditions to notify and the states that changed.</summary>
public sealed record AlertEvaluation(IReadOnlyList<AlertFinding> Triggers, IReadOnlyList<AlertConditionState> ChangedStates);

/// <summary>
/// Checks the alert settings of every recipient of a cluster's points against one new observation: rain at or
/// above the mm/h threshold over the point, now or in the forecast window; rain of the last 24 hours at or above the
/// mm/24 h threshold; each only inside the recipient's hours and not again before the re-notification interval.
/// A point that no radar of its cluster has in range is not observed, so it gets no alerts. With
/// <paramref name="daySums"/> the 24-hour rain is kept as running sums from check to check; without, it is summed afresh.
/// </summary>
public sealed class AlertEvaluator(IPointRain rain, RainSettings settings, IRadarCatalogue catalogue, RunningDaySums? daySums = null)
{
    public const int DayHours = 24;

    public AlertEvaluation Evaluate(string clusterId, DateTime observationUtc, int intervalMinutes,
        IReadOnlyList<AlertTarget> targets, IReadOnlyCollection<AlertConditionState> states)
    {
        var known = states.ToDictionary(s => (s.RecipientId, s.Condition));
        var triggers = new List<AlertFinding>();
        var changed = new List<AlertConditionState>();

        var radars = catalogue.InCluster(clusterId);
        var (profiles, dayTotals) = RainAtPoints(clusterId, observationUtc, intervalMinutes, targets, radars);
        foreach (var target in targets)
        {
            var at = (target.Point.Latitude, target.Point.Longitude);
            if (!radars.Any(r => r.Covers(at.Latitude, at.Longitude)))
                continue;
            foreach (var condition in (ReadOnlySpan<AlertCondition>)[AlertCondition.RainApproaching, AlertCondition.Rainfall24Hours])
            {
                if (AlertRules.Threshold(target.Recipient, condition) is not { } threshold)
                    continue;
                known.TryGetValue((target.RecipientId, condition), out var state);
                var finding = condition == AlertCondition.RainApproaching
                    ? Approaching(target, threshold, observationUtc, profiles[at])
                    : DayTotal(target, threshold, observationUtc, dayTotals[at]);

                if (finding is null)
                {
                    if (state is { Holding: true })
                        changed.Add(state with { Holding = false });
                    continue;
                }
                // Outside the hours nothing is noted, so a condition that still holds when the hours begin is notified then.
                if (!AlertRules.InsideHours(target.Recipient, observationUtc))
                    continue;
                if (!AlertRules.MayNotifyAgain(state, target.Recipient.AlertInterval, observationUtc))
                {
                    if (state is { Holding: false })
                        changed.Add(state with { Holding = true });
                    continue;
                }
                triggers.Add(finding);
                changed.Add(new AlertConditionState(target.RecipientId, condition, observationUtc, true));
            }
        }
        daySums?.ForgetOlderThanADay(DayEnd(observationUtc));
        return new AlertEvaluation(triggers, changed);
    }

    /// <summary>
    /// The rain profile and the 24-hour total at every observed point that a recipient asks about, each point once,
    /// computed on several cores (half of them, so that requests still find some).
    /// </summary>
    private (ConcurrentDictionary<(float, float), IReadOnlyList<(DateTime Utc, double MmPerHour)>> Profiles, ConcurrentDictionary<(float, float), double> DayTotals)
        RainAtPoints(string clusterId, DateTime observationUtc, int intervalMinutes, IReadOnlyList<AlertTarget> targets, IReadOnlyList<CatalogueRadar> radars)
    {
        var profiles = new ConcurrentDictionary<(float, float), IReadOnlyList<(DateTime Utc, double MmPerHour)>>();
        var dayTotals = new ConcurrentDictionary<(float, float), double>();
        var wanted = new Dictionary<(float Lat, float Lon), (bool Profile, bool Day)>();
        foreach (var target in targets)
        {
            var at = (target.Point.Latitude, target.Point.Longitude);
            wanted.TryGetValue(at, out var want);
            wanted[at] = (want.Profile || AlertRules.Threshold(target.Recipient, AlertCondition.RainApproaching) is not null,
                want.Day || AlertRules.Threshold(target.Recipient, AlertCondition.Rainfall24Hours) is not null);
        }
        var points = wanted.Where(w => radars.Any(r => r.Covers(w.Key.Lat, w.Key.Lon))).ToList();
        Parallel.ForEach(points, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, point =>
        {
            var ((lat, lon), (profile, day)) = point;
            if (profile)
                profiles[(lat, lon)] = RainProfile(lat, lon, observationUtc, intervalMinutes);
            if (day)
                dayTotals[(lat, lon)] = daySums?.Rainfall24Hours(clusterId, lat, lon, DayEnd(observationUtc)) ?? Rainfall24Hours(clusterId, lat, lon, observationUtc);
        });
        return (profiles, dayTotals);
    }

    /// <summary>The observed rain at the point, then the forecasts at each step of the forecast window.</summary>
    public IReadOnlyList<(DateTime Utc, double MmPerHour)> RainProfile(float latitude, float longitude, DateTime observationUtc, int intervalMinutes)
    {
        var profile = new List<(DateTime, double)> { (observationUtc, rain.ObservedMmPerHour(latitude, longitude, observationUtc)) };
        for (var minutes = intervalMinutes; minutes <= settings.ForecastMinutes; minutes += intervalMinutes)
        {
            var valid = observationUtc.AddMinutes(minutes);
            profile.Add((valid, rain.ForecastMmPerHour(latitude, longitude, observationUtc, valid)));
        }
        return profile;
    }

    /// <summary>Rain in the 24 hours up to the last ten-minute step completed by the observation; gaps in the archive add nothing.</summary>
    public double Rainfall24Hours(string clusterId, float latitude, float longitude, DateTime observationUtc)
    {
        var end = DayEnd(observationUtc);
        var total = 0.0;
        for (var start = end.AddHours(-DayHours); start < end; start = start.AddMinutes(RadarOutages.StepMinutes))
            total += rain.TenMinuteAmountMm(clusterId, latitude, longitude, start) ?? 0;
        return total;
    }

    /// <summary>The end of the 24 hours an observation counts: the last ten-minute step it completed.</summary>
    private static DateTime DayEnd(DateTime observationUtc)
        => new(observationUtc.Ticks - observationUtc.Ticks % TimeSpan.FromMinutes(RadarOutages.StepMinutes).Ticks, DateTimeKind.Utc);

    private static AlertFinding? Approaching(AlertTarget target, int threshold, DateTime observationUtc, IReadOnlyList<(DateTime Utc, double MmPerHour)> profile)
    {
        var first = profile.FirstOrDefault(p => p.MmPerHour >= threshold);
        if (first.Utc == default)
            return null;
        var peak = profile.MaxBy(p => p.MmPerHour);
        return new AlertFinding(target, AlertCondition.RainApproaching, threshold, observationUtc, peak.MmPerHour, first.Utc, peak.Utc);
    }

    private static AlertFinding? DayTotal(AlertTarget target, int threshold, DateTime observationUtc, double totalMm)
        => totalMm >= threshold
            ? new AlertFinding(target, AlertCondition.Rainfall24Hours, threshold, observationUtc, totalMm, observationUtc, observationUtc)
            : null;
}
