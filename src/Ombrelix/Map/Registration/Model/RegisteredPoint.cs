using System.Globalization;
using System.Text.Json;
using Map.Ombrelix;

namespace Map.Registration.Model;

/// <summary>A registered point; its JSON is also the payload of the point's pin on the map.</summary>
public sealed class RegisteredPoint
{
    public string clusterId { get; set; } = "";
    public float lat { get; set; }
    public float lon { get; set; }
    public string address { get; set; } = "";
    public string pointName { get; set; } = "";
    public string pointCode { get; set; } = "";
    public bool isDelete { get; set; }

    public string ToJson() => JsonHelper.ToJson(this);

    /// <summary>Reads a pin's payload; null when it is not a point.</summary>
    public static RegisteredPoint? FromPayload(string? payload)
        => JsonHelper.TryFromJson<RegisteredPoint>(payload, out var point) ? point : null;

    /// <summary>"latitude, longitude", each in the default text form of a 32-bit float.</summary>
    public static string CoordinateText(float lat, float lon)
        => lat.ToString(CultureInfo.InvariantCulture) + ", " + lon.ToString(CultureInfo.InvariantCulture);
}

public sealed class RegisteredPointList
{
    public List<RegisteredPoint>? pointList { get; set; }
}

public sealed class RegisteredPointListResult
{
    public string statusCode { get; set; } = "";
    public string message { get; set; } = "";
    public RegisteredPointList? result { get; set; }

    /// <summary>Reads a point-list reply; null, with the reason logged, for one that is no list or holds more than <see cref="Net.ReplyLimits.MaxListEntries"/> points.</summary>
    public static RegisteredPointListResult? Read(string? text)
    {
        if (!JsonHelper.TryFromJson<RegisteredPointListResult>(text, out var list) || list is null) return null;
        if (list.result?.pointList is { } points)
        {
            if (points.Count > Net.ReplyLimits.MaxListEntries)
            {
                global::Ombrelix.Engine.Log.Warning($"The point list names {points.Count} points, more than the {Net.ReplyLimits.MaxListEntries} taken; refused");
                return null;
            }
            points.RemoveAll(p => p is null);
        }
        return list;
    }
}
