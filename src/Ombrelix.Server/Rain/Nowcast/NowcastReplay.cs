namespace Ombrelix.Server.Rain.Nowcast;

/// <summary>
/// Replays a recorded sequence of observations: a forecast at every frame with two frames before it, from
/// those three frames only, scored against the frames that followed at each lead that falls on a frame.
/// </summary>
public static class NowcastReplay
{
    /// <param name="frames">The observations in order, <paramref name="minutesBetween"/> apart (mm/h, NaN without data).</param>
    /// <param name="baseFrames">Only these frame indices are forecast from; every possible one when null.</param>
    /// <param name="window">Only the cells of this window are scored (the forecast still covers the grid); all when null.</param>
    public static ForecastVerification Run(IReadOnlyList<float[]> frames, Nowcaster nowcaster, int minutesBetween, ForecastVerification? verification = null, IEnumerable<int>? baseFrames = null, GridWindow? window = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(minutesBetween);
        verification ??= ForecastVerification.Standard();
        foreach (int k in baseFrames ?? Enumerable.Range(2, Math.Max(0, frames.Count - 2)))
        {
            if (k < 2 || k >= frames.Count)
                throw new ArgumentOutOfRangeException(nameof(baseFrames), k, "A base frame needs two frames before it.");
            if (!Scorable(frames.Count, k, minutesBetween, verification, nowcaster.Minutes.Count))
                continue;
            nowcaster.Forecast(frames[k - 2], frames[k - 1], frames[k], minutesBetween);
            for (int l = 0; l < verification.LeadMinutes.Count; l++)
            {
                int lead = verification.LeadMinutes[l];
                int later = k + lead / minutesBetween;
                if (lead % minutesBetween != 0 || lead > nowcaster.Minutes.Count || later >= frames.Count)
                    continue;
                if (window is { } w)
                    verification.Add(l, frames[later], nowcaster.Minutes[lead - 1], frames[k], nowcaster.Columns, w);
                else
                    verification.Add(l, frames[later], nowcaster.Minutes[lead - 1], frames[k]);
            }
        }
        return verification;
    }

    private static bool Scorable(int count, int k, int minutesBetween, ForecastVerification verification, int forecastMinutes) =>
        verification.LeadMinutes.Any(lead => lead % minutesBetween == 0 && lead <= forecastMinutes && k + lead / minutesBetween < count);

    /// <summary>
    /// Scores the minutes between frames: every frame with three before it and one after is rebuilt halfway
    /// between its neighbours (motion from the frames 2·<paramref name="minutesBetween"/> apart that end with the
    /// one after), against holding the frame before. Lead 0 of <paramref name="verification"/> receives the scores.
    /// </summary>
    public static ForecastVerification RunBetween(IReadOnlyList<float[]> frames, Nowcaster nowcaster, int minutesBetween, ForecastVerification verification, IEnumerable<int>? rebuiltFrames = null)
    {
        var rebuilt = new float[nowcaster.Columns * nowcaster.Rows];
        foreach (int k in rebuiltFrames ?? Enumerable.Range(3, Math.Max(0, frames.Count - 4)))
        {
            if (k < 3 || k + 1 >= frames.Count)
                throw new ArgumentOutOfRangeException(nameof(rebuiltFrames), k, "A rebuilt frame needs three frames before it and one after.");
            nowcaster.EstimateMotion(frames[k - 3], frames[k - 1], frames[k + 1], 2 * minutesBetween);
            nowcaster.Between(frames[k - 1], frames[k + 1], 2 * minutesBetween, minutesBetween, rebuilt);
            verification.Add(0, frames[k], rebuilt, frames[k - 1]);
        }
        return verification;
    }
}
