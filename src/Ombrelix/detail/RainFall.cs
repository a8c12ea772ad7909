namespace Detail.Model;

/// <summary>The rainfall series of one point: reply of GET /api/rainfall/{pointCode}.</summary>
public sealed class RainFall
{
    public int statusCode { get; set; }
    public string message { get; set; } = "";
    public RainFallList? result { get; set; }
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
