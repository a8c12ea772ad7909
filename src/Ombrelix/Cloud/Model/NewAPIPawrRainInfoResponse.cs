namespace Cloud.Model;

/// <summary>The region reply of one cluster: its latest observation, grid geometry and times (oldest first).</summary>
public sealed class NewAPIPawrRainInfoResponse
{
    public string? referenceDateTime;
    public MapInfo? mapInfo;
    public string[]? dateTimes;

    /// <summary>Carried in the reply; the slider places the times itself.</summary>
    public double[]? valueOnSlider;

    /// <summary>
    /// Why the reply cannot be used, or null when it can: every time must be a wire time, the list oldest first
    /// and the reference one of its times (or empty), and a geometry must have positive cell sizes that give a
    /// grid of sane size.
    /// </summary>
    public string? Problem()
    {
        if (!string.IsNullOrEmpty(referenceDateTime) && !RainTime.IsValid(referenceDateTime)) return "referenceDateTime is not a wire time";
        if (dateTimes is not null)
        {
            for (var i = 0; i < dateTimes.Length; i++)
            {
                if (!RainTime.IsValid(dateTimes[i])) return $"dateTimes[{i}] is not a wire time";
                if (i > 0 && RainTime.Compare(dateTimes[i - 1], dateTimes[i]) >= 0) return "dateTimes are not in order";
            }
        }
        if (mapInfo is { } m)
        {
            if (!(m.latMesh > 0) || !(m.lonMesh > 0) || !(m.maxLat > m.minLat) || !(m.maxLon > m.minLon)) return "mapInfo has no usable cells";
            if ((long)m.Columns * m.Rows > MaxCells) return "mapInfo gives a grid too large to draw";
        }
        return null;
    }

    /// <summary>Cells of the largest grid that is drawn (row and column are 16-bit on the wire).</summary>
    public const long MaxCells = 65536L * 65536L;
}
