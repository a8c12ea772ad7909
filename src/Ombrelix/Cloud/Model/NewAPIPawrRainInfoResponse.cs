namespace Cloud.Model;

/// <summary>The region reply of one cluster: its latest observation, grid geometry and times (oldest first).</summary>
public sealed class NewAPIPawrRainInfoResponse
{
    public string? referenceDateTime;
    public MapInfo? mapInfo;
    public string[]? dateTimes;

    /// <summary>Carried in the reply; the slider places the times itself.</summary>
    public double[]? valueOnSlider;

    /// <summary>Where the cluster's rain comes from; older servers send none. Outside text: read it through <see cref="Source"/>.</summary>
    public RainSourceInfo? rainSource;

    /// <summary>The rain source of a known kind with its label cleaned (<see cref="RainSourceInfo.Clean"/>); null for none or an unknown kind.</summary>
    public RainSourceInfo? Source()
    {
        if (rainSource?.kind is not { } kind) return null;
        if (kind is not (RainSourceInfo.Synthetic or RainSourceInfo.Replay or RainSourceInfo.Live)) return null;
        return new RainSourceInfo { kind = kind, label = RainSourceInfo.Clean(rainSource.label) };
    }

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

/// <summary>The rain source of a region reply: its kind (<c>synthetic</c>, <c>replay</c>, <c>live</c>) and the line the server would show.</summary>
public sealed class RainSourceInfo
{
    public const string Synthetic = "synthetic";
    public const string Replay = "replay";
    public const string Live = "live";

    /// <summary>Longest label kept; a longer one is cut.</summary>
    public const int MaxLabelLength = 64;

    public string? kind;
    public string? label;

    /// <summary>A label without control or formatting characters, trimmed and cut to <see cref="MaxLabelLength"/>; null when nothing is left.</summary>
    public static string? Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var b = new System.Text.StringBuilder(Math.Min(text.Length, MaxLabelLength));
        foreach (var c in text)
        {
            if (b.Length == MaxLabelLength) break;
            var category = char.GetUnicodeCategory(c);
            if (category is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator
                or System.Globalization.UnicodeCategory.Surrogate) continue;
            b.Append(c);
        }
        var clean = b.ToString().Trim();
        return clean.Length == 0 ? null : clean;
    }
}
