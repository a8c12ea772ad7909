namespace Detail.Graph;

/// <summary>
/// One column of the graph: its date ("yyyy/MM/dd") and time ("HH:mm") in the user's zone, the bar height in
/// pixels (−1 for a column without a step, null for a step without a value) and the line height in pixels.
/// </summary>
public sealed class GraphData
{
    public string date = "";
    public string time = "";
    public int? rainfall = GraphConfig.VALUE_NO_DATA_RAINFALL;
    public int rainfallAmount = GraphConfig.VALUE_NO_DATA_RAINFALL;

    /// <summary>The step still runs (the latest one, not yet over): without a value it is pending, not a gap.</summary>
    public bool inProgress;

    /// <summary>Whether the column has no value.</summary>
    public bool HasNoValue => rainfall is null or GraphConfig.VALUE_NO_DATA_RAINFALL;

    /// <summary>A step still running that has no value yet: drawn hatched, as "in progress".</summary>
    public bool IsPending => inProgress && HasNoValue;
}
