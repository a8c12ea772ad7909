namespace Map.Radar.Model;

/// <summary>Reply of the radar-list call: the user's radars, in server order.</summary>
public sealed class RadarList
{
    public int statusCode;
    public string? message;
    public RadarItem[]? result;

    /// <summary>
    /// Reads a radar-list reply and keeps its usable radars (an identifier and a site on the globe); a reply
    /// without a radar array keeps none (its <see cref="result"/> stays null). Null, with the reason logged, for a reply that is no list or
    /// names more than <see cref="Net.ReplyLimits.MaxRadars"/> radars. Only a list read here replaces the map's
    /// radars, and only one with a usable radar the user's stored radar.
    /// </summary>
    public static RadarList? Read(string? text)
    {
        if (!Map.Ombrelix.JsonHelper.TryFromJson<RadarList>(text, out var list) || list is null) return null;
        if (list.result is null) return list;
        if (list.result.Length > Net.ReplyLimits.MaxRadars)
        {
            global::Ombrelix.Engine.Log.Warning($"The radar list names {list.result.Length} radars, more than the {Net.ReplyLimits.MaxRadars} taken; refused");
            return null;
        }
        var usable = list.result.Where(IsUsable).ToArray();
        if (usable.Length < list.result.Length) global::Ombrelix.Engine.Log.Warning($"The radar list has {list.result.Length - usable.Length} radars without an identifier or a valid site; they are left out");
        list.result = usable;
        return list;
    }

    private static bool IsUsable(RadarItem? r)
        => r is { radarId.Length: > 0 } && float.IsFinite(r.lat) && float.IsFinite(r.lon)
           && r.lat is >= -90 and <= 90 && r.lon is >= -180 and <= 180 && r.radius >= 0 && r.observationInterval >= 0;
}

/// <summary>One radar of the user: its site, its cluster (the rain-data region its grids belong to) and its timing.</summary>
public sealed class RadarItem
{
    public string? radarId;
    public string? clusterId;
    public string? radarName;
    public string? address;
    public float lat;
    public float lon;

    /// <summary>Coverage radius in metres.</summary>
    public int radius;

    public int alt;
    public int meshSize;

    /// <summary>Minutes between two observations.</summary>
    public int observationInterval;
}

/// <summary>A radar-health message; carried for completeness, nothing sends or reads it.</summary>
public sealed class RadarHealthResponse
{
    public string? area;
    public string[]? activeRadar;
}
