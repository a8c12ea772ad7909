namespace Ombrelix.Engine.UI;

/// <summary>
/// The layout pass: widths flow down (a group sizes its children across its axis before they lay out their own
/// content), heights flow up (children fit their content before the group stacks them).
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the subtree at once, e.g. after filling a list, to read sizes in the same frame.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        Rebuild(root);
        root.SyncTree();
    }

    internal static void Rebuild(RectTransform rt)
    {
        if (!rt.gameObject.activeInHierarchy) return;
        var group = rt.gameObject.GetComponent<HorizontalOrVerticalLayoutGroup>();
        if (group is { enabled: false }) group = null;
        group?.SetCrossSizes();
        foreach (var child in rt.Children)
            if (child is RectTransform c) Rebuild(c);
        group?.SetMainSizesAndPositions();
        var fitter = rt.gameObject.GetComponent<ContentSizeFitter>();
        if (fitter is { enabled: true }) fitter.Apply();
    }
}
