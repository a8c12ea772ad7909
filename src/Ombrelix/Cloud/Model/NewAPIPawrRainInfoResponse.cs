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
    /// Why the reply cannot be used, or null when it can: every time must be a wire time that the calendar can
    /// hold with the timeline's and any zone's offsets added (<see cref="RainTime.IsUsable"/>), at most
    /// <see cref="Net.ReplyLimits.MaxTimesPerRegion"/> of them, oldest first; a geometry must have positive cell
    /// sizes that give a grid the map can draw.
    /// </summary>
    public string? Problem()
    {
        if (!string.IsNullOrEmpty(referenceDateTime) && !RainTime.IsValid(referenceDateTime)) return "referenceDateTime is not a wire time";
        if (!string.IsNullOrEmpty(referenceDateTime) && !RainTime.IsUsable(referenceDateTime)) return "referenceDateTime is outside the years the app can show";
        if (dateTimes is not null)
        {
            if (dateTimes.Length > Net.ReplyLimits.MaxTimesPerRegion) return $"{dateTimes.Length} dateTimes, more than the {Net.ReplyLimits.MaxTimesPerRegion} a region has";
            for (var i = 0; i < dateTimes.Length; i++)
            {
                if (!RainTime.IsValid(dateTimes[i])) return $"dateTimes[{i}] is not a wire time";
                if (!RainTime.IsUsable(dateTimes[i])) return $"dateTimes[{i}] is outside the years the app can show";
                if (i > 0 && RainTime.Compare(dateTimes[i - 1], dateTimes[i]) >= 0) return "dateTimes are not in order";
            }
        }
        if (mapInfo is { } m)
        {
            if (!(m.latMesh > 0) || !(m.lonMesh > 0) || !(m.maxLat > m.minLat) || !(m.maxLon > m.minLon)) return "mapInfo has no usable cells";
            if (m.Columns > Net.ReplyLimits.MaxGridSide || m.Rows > Net.ReplyLimits.MaxGridSide)
                return $"mapInfo gives a grid of {m.Columns} × {m.Rows} cells, more than the {Net.ReplyLimits.MaxGridSide} a side that is drawn";
        }
        return null;
    }

    /// <summary>Cells of the largest grid that is drawn.</summary>
    public const long MaxCells = (long)Net.ReplyLimits.MaxGridSide * Net.ReplyLimits.MaxGridSide;
}
