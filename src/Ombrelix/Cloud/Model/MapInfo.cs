using System.Text.Json.Serialization;

/// <summary>The geometry of a cluster's grid: its edges in degrees and the size of one cell.</summary>
public sealed class MapInfo
{
    [JsonInclude] public float minLat;
    [JsonInclude] public float minLon;
    [JsonInclude] public float maxLat;
    [JsonInclude] public float maxLon;
    [JsonInclude] public float latMesh;
    [JsonInclude] public float lonMesh;
    [JsonInclude] public int minAlt;
    [JsonInclude] public int maxAlt;
    [JsonInclude] public int stepHeight;
}
