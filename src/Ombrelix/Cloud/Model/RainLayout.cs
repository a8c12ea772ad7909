namespace Cloud.Model;

/// <summary>
/// What the rain model needs to know about the layout: whether all clusters are shown (desktop) or only the
/// current radar's cluster (phone and tablet), and which cluster that is.
/// </summary>
public interface IRainLayout
{
    bool IsPC { get; }

    /// <summary>The cluster of the radar the session shows.</summary>
    string? CurrentClusterId { get; }
}

/// <summary>A fixed layout, for the model's own use in tools and tests.</summary>
public sealed class FixedRainLayout : IRainLayout
{
    public FixedRainLayout(bool isPC, string? currentClusterId = null)
    {
        IsPC = isPC;
        CurrentClusterId = currentClusterId;
    }

    public bool IsPC { get; set; }

    public string? CurrentClusterId { get; set; }
}
