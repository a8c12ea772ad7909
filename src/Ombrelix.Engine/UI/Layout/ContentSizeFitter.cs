/*
 * Writes an object's own preferred size into its RectTransform along the axes set to
 * PreferredSize. LayoutRebuilder calls Apply after the children are rebuilt and the group on the
 * same object has placed them, so Preferred measures sizes that are already settled.
 */
namespace Ombrelix.Engine.UI;

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own rect to its preferred size (of its layout group or text) along the chosen axes.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit { get; set; }

    public FitMode verticalFit { get; set; }

    internal void Apply()
    {
        var rt = (RectTransform)transform;
        if (horizontalFit == FitMode.PreferredSize)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, Preferred(rt, 0));
        if (verticalFit == FitMode.PreferredSize)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, Preferred(rt, 1));
    }

    private static float Preferred(RectTransform rt, int axis)
    {
        // Starting at 0 keeps a negative "no preference" from becoming a size; with no enabled
        // layout element the axis collapses to 0.
        float best = 0;
        foreach (var e in rt.gameObject.GetComponents<ILayoutElement>())
            if (e is not Component { enabled: false }) best = MathF.Max(best, e.GetPreferredSize(axis));
        return best;
    }
}
