namespace Ombrelix.Engine.UI;

/// <summary>
/// Stacks the active children along one axis with padding and spacing. Children are placed from the top (or the
/// left); with <see cref="childControlWidth"/>/<see cref="childControlHeight"/> the group also sets their sizes
/// (their preferred size, stretched over the cross axis, spare room shared by flexible children).
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : Component, ILayoutElement
{
    protected HorizontalOrVerticalLayoutGroup(int mainAxis) => MainAxis = mainAxis;

    protected int MainAxis { get; }

    public RectOffset padding { get; set; } = new();

    public float spacing { get; set; }

    public bool childControlWidth { get; set; } = true;

    public bool childControlHeight { get; set; } = true;

    /// <summary>Stretch children over the cross axis (with control of that axis).</summary>
    public bool childForceExpandCross { get; set; } = true;

    /// <summary>Where the children sit along the cross axis when not stretched: 0 start, 0.5 centre, 1 end.</summary>
    public float crossAlignment { get; set; }

    public RectTransform rectTransform => (RectTransform)transform;

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;

    internal List<RectTransform> LaidOutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var c in transform.Children)
            if (c is RectTransform rt && !LayoutUtility.Ignores(rt)) list.Add(rt);
        return list;
    }

    /// <summary>Padding plus the children's preferred sizes (and spacing) along the axis.</summary>
    public float GetPreferredSize(int axis)
    {
        var children = LaidOutChildren();
        var pad = axis == 0 ? padding.horizontal : padding.vertical;
        if (axis == MainAxis)
        {
            float sum = 0;
            foreach (var c in children) sum += LayoutUtility.GetPreferredSize(c, axis);
            return pad + sum + spacing * Math.Max(0, children.Count - 1);
        }
        float max = 0;
        foreach (var c in children) max = MathF.Max(max, LayoutUtility.GetPreferredSize(c, axis));
        return pad + max;
    }

    /// <summary>Top-down step: sizes across the main axis, before the children lay out their own content.</summary>
    internal void SetCrossSizes()
    {
        var cross = 1 - MainAxis;
        if (!Controls(cross)) return;
        var r = rectTransform.rect;
        var inner = (cross == 0 ? r.width - padding.horizontal : r.height - padding.vertical);
        foreach (var c in LaidOutChildren())
        {
            var size = childForceExpandCross ? inner : MathF.Min(inner, LayoutUtility.GetPreferredSize(c, cross));
            SetChildSize(c, cross, MathF.Max(0, size));
        }
    }

    /// <summary>Bottom-up step: sizes along the main axis and positions, after the children laid out their content.</summary>
    internal void SetMainSizesAndPositions()
    {
        var main = MainAxis;
        var cross = 1 - main;
        var children = LaidOutChildren();
        var r = rectTransform.rect;
        var sizes = new float[children.Count];
        float total = 0, flexTotal = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            sizes[i] = Controls(main) ? LayoutUtility.GetPreferredSize(c, main) : (main == 0 ? c.rect.width : c.rect.height);
            total += sizes[i];
            flexTotal += LayoutUtility.GetFlexibleSize(children[i], main);
        }
        var available = (main == 0 ? r.width - padding.horizontal : r.height - padding.vertical) - spacing * Math.Max(0, children.Count - 1);
        if (Controls(main) && flexTotal > 0 && available > total)
        {
            var spare = available - total;
            for (var i = 0; i < children.Count; i++) sizes[i] += spare * LayoutUtility.GetFlexibleSize(children[i], main) / flexTotal;
        }
        var crossInner = cross == 0 ? r.width - padding.horizontal : r.height - padding.vertical;
        float pos = main == 0 ? padding.left : padding.top;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var crossSize = cross == 0 ? c.rect.width : c.rect.height;
            var crossInset = (cross == 0 ? padding.left : padding.top) + (crossInner - crossSize) * crossAlignment;
            if (main == 0)
            {
                c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, pos, sizes[i]);
                c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, crossInset, crossSize);
            }
            else
            {
                c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, pos, sizes[i]);
                c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, crossInset, crossSize);
            }
            pos += sizes[i] + spacing;
        }
    }

    private static void SetChildSize(RectTransform c, int axis, float size)
    {
        if (axis == 0) c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 0, size);
        else c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 0, size);
    }
}
