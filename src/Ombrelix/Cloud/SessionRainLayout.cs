using Cloud.Model;
using Core;

namespace Cloud;

/// <summary>The layout of this process and the session's current cluster.</summary>
public sealed class SessionRainLayout : IRainLayout
{
    public static readonly SessionRainLayout Instance = new();

    public bool IsPC => LayoutMode.IsDesktop;

    public string? CurrentClusterId => CurrentUserData.clusterId;
}
