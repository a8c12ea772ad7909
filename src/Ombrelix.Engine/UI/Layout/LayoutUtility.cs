/*
 * Answers the size questions that layout groups ask about a child, reading its components afresh
 * on each call. GetPreferredSize tries the LayoutElement override, then the largest wish of the
 * enabled layout elements, then the current rect. A missing or disabled LayoutElement counts as no
 * minimum and no flexible share.
 */
namespace Ombrelix.Engine.UI;

/// <summary>The sizes a layout group reads from its children.</summary>
public static class LayoutUtility
{
    /// <summary>Preferred size along an axis: a layout element's override, a group's or text's own wish, else the current size.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le is { enabled: true })
        {
            var p = axis == 0 ? le.preferredWidth : le.preferredHeight;
            // The minimum wins over a smaller preference: preferred 50 with minimum 80 gives 80. A
            // negative preference falls through to the measured wishes.
            if (p >= 0) return MathF.Max(p, GetMinSize(rt, axis));
        }
        // Starting at -1 keeps a real wish of 0 apart from no wish at all.
        float best = -1;
        foreach (var e in rt.gameObject.GetComponents<ILayoutElement>())
        {
            if (e is Component { enabled: false }) continue;
            best = MathF.Max(best, e.GetPreferredSize(axis));
        }
        if (best >= 0) return MathF.Max(best, GetMinSize(rt, axis));
        var r = rt.rect;
        return axis == 0 ? r.width : r.height;
    }

    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le is not { enabled: true }) return 0;
        return MathF.Max(0, axis == 0 ? le.minWidth : le.minHeight);
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le is not { enabled: true }) return 0;
        // Clamping turns the unset -1 into 0, so it can't lower the group's flexible total.
        return MathF.Max(0, axis == 0 ? le.flexibleWidth : le.flexibleHeight);
    }

    public static bool Ignores(RectTransform rt)
        => !rt.gameObject.activeSelf || rt.gameObject.GetComponent<LayoutElement>() is { enabled: true, ignoreLayout: true };
}
