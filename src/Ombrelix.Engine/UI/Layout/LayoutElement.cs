namespace Ombrelix.Engine.UI;

/// <summary>Overrides the size a layout group gives its object; negative values mean "not set".</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout { get; set; }

    public float minWidth { get; set; } = -1;

    public float minHeight { get; set; } = -1;

    public float preferredWidth { get; set; } = -1;

    public float preferredHeight { get; set; } = -1;

    /// <summary>Share of the spare room along the group's axis (0 = none).</summary>
    public float flexibleWidth { get; set; } = -1;

    public float flexibleHeight { get; set; } = -1;
}
