using Ombrelix.Engine;

namespace Detail.Graph;

/// <summary>The graph's own busy indicator: a turning arc over the columns while a mode is being drawn.</summary>
public sealed class GraphLoadingBehaviour : Component
{
    public GameObject? indicator;

    public bool IsShown => indicator is { activeSelf: true };

    public void ShowLoading() => indicator?.SetActive(true);

    public void HideLoading() => indicator?.SetActive(false);
}
