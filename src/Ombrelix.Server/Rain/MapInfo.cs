using System.Text.Json.Serialization;

namespace Ombrelix.Server.Rain;

/// <summary>Grid geometry as the client reads it: 32-bit floats in degrees.</summary>
public sealed record MapInfo(
    [property: JsonPropertyName("minLat")] float MinLat,
    [property: JsonPropertyName("minLon")] float MinLon,
    [property: JsonPropertyName("maxLat")] float MaxLat,
    [property: JsonPropertyName("maxLon")] float MaxLon,
    [property: JsonPropertyName("latMesh")] float LatMesh,
    [property: JsonPropertyName("lonMesh")] float LonMesh,
    [property: JsonPropertyName("minAlt")] int MinAlt,
    [property: JsonPropertyName("maxAlt")] int MaxAlt,
    [property: JsonPropertyName("stepHeight")] int StepHeight)
{
    /// <summary>Columns as the client counts them: ceil((maxLon − minLon) / lonMesh) in 32-bit arithmetic.</summary>
    [JsonIgnore] public int Columns => CellCount(MaxLon, MinLon, LonMesh);

    [JsonIgnore] public int Rows => CellCount(MaxLat, MinLat, LatMesh);

    public static int CellCount(float max, float min, float mesh)
    {
        float span = max - min;
        float cells = span / mesh;
        return (int)MathF.Ceiling(cells);
    }
}
