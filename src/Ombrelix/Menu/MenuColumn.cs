using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Menu;

/// <summary>Stacks the rows of the side menu from its top, full width inside its padding.</summary>
public sealed class MenuColumn
{
    private float _next = Theme.Space(2);

    public MenuColumn(Transform parent) => Parent = parent;

    public Transform Parent { get; }

    /// <summary>The height the rows take so far, with the padding below them.</summary>
    public float Height => _next - Theme.Space(1) + Theme.Space(2);

    public RectTransform Add(string name, float height) => Add(Kit.Rect(name, Parent).rectTransform!, height);

    public RectTransform Add(RectTransform row, float height)
    {
        row.anchorMin = new Vector2(0, 1);
        row.anchorMax = new Vector2(1, 1);
        row.pivot = new Vector2(0.5f, 1);
        row.offsetMin = new Vector2(Theme.Space(2), -(_next + height));
        row.offsetMax = new Vector2(-Theme.Space(2), -_next);
        _next += height + Theme.Space(1);
        return row;
    }
}
