namespace Map.Radar.Model;

/// <summary>Reply of the radar-list call: the user's radars, in server order.</summary>
public sealed class RadarList
{
    public int statusCode;
    public string? message;
    public RadarItem[]? result;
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
