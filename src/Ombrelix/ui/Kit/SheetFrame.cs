using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ui;

/// <summary>Where a sheet stands: along the right edge on the desktop, rising from the bottom edge on phones.</summary>
public static class SheetFrame
{
    /// <summary>A sheet <paramref name="width"/> wide along the right edge, full height inside the margin.</summary>
    public static void RightEdge(RectTransform rt, float width)
    {
        var margin = Theme.Space(2);
        rt.anchorMin = new Vector2(1, 0);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(1, 0.5f);
        rt.sizeDelta = new Vector2(width, -2 * margin);
        rt.anchoredPosition = new Vector2(-margin, 0);
    }

    /// <summary>
    /// A full-width sheet whose top stands at <paramref name="topAnchor"/> of the screen plus <paramref name="top"/>
    /// pixels; its bottom corners sit below the screen edge, so the sheet reads as rising from it.
    /// </summary>
    public static void BottomEdge(RectTransform rt, float topAnchor, float top = 0)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1, topAnchor);
        rt.pivot = new Vector2(0.5f, 0);
        rt.offsetMin = new Vector2(0, -Theme.CornerRadius);
        rt.offsetMax = new Vector2(0, top);
    }

    /// <summary>The sheet's white panel with rounded corners and a soft shadow.</summary>
    public static Image Background(GameObject go, Color colour)
    {
        var background = go.AddComponent<Image>();
        background.color = colour;
        background.cornerRadius = Theme.CornerRadius;
        background.shadowSize = Theme.ShadowSize;
        return background;
    }
}
