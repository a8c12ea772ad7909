namespace Detail.Model;

/// <summary>The rainfall series of one point: reply of GET /api/rainfall/{pointCode}.</summary>
public sealed class RainFall
{
    public int statusCode { get; set; }
    public string message { get; set; } = "";
    public RainFallList? result { get; set; }

    /// <summary>
    /// Reads a rainfall reply; null, with the reason logged, for one that is no reply or whose series holds more
    /// than <see cref="Net.ReplyLimits.MaxRainfallSteps"/> steps (72 h of ten-minute steps and slack). Empty
    /// steps are left out.
    /// </summary>
    public static RainFall? Read(string? text)
    {
        if (!Map.Ombrelix.JsonHelper.TryFromJson<RainFall>(text, out var reply) || reply is null) return null;
        foreach (var (name, series) in new[] { ("10-minute", reply.result?.rainfall10min), ("hourly", reply.result?.rainfall1hour) })
        {
            if (series is null) continue;
            if (series.Count > Net.ReplyLimits.MaxRainfallSteps)
            {
                global::Ombrelix.Engine.Log.Warning($"The {name} rainfall series has {series.Count} steps, more than the {Net.ReplyLimits.MaxRainfallSteps} taken; refused");
                return null;
            }
            series.RemoveAll(s => s is null);
        }
        return reply;
    }
}

/// <summary>Both series, oldest first; the last element of each is the latest observation.</summary>
public sealed class RainFallList
{
    public List<RainFallDetail>? rainfall10min { get; set; }
    public List<RainFallDetail>? rainfall1hour { get; set; }
}

/// <summary>One step: its UTC time, the rainfall in the step (decimal text, empty without a value) and the line's value.</summary>
public sealed class RainFallDetail
{
    public string? observationTime { get; set; }
    public string? rainfall { get; set; } = "-1";
    public float rainfallAmount { get; set; } = -1;
}
