using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ui;

/// <summary>A clipped, vertically scrolling viewport with a top-anchored content that grows downwards.</summary>
public static class ScrollArea
{
    /// <summary>Builds it under <paramref name="parent"/>, to be placed by the caller; framed: white with a thin border.</summary>
    public static (RectTransform Viewport, RectTransform Content, ScrollRect Scroll) Build(Transform parent, string name, bool framed = true)
    {
        var viewport = new GameObject(name, parent, ui: true);
        viewport.AddComponent<RectMask2D>();
        var frame = viewport.AddComponent<Image>();
        frame.color = framed ? Theme.Surface : Color.clear;
        if (framed)
        {
            frame.borderColor = Theme.Lines;
            frame.borderWidth = 1;
            frame.cornerRadius = Theme.ControlRadius;
        }
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.viewport = viewport.rectTransform;
        var content = new GameObject("Content", viewport.transform, ui: true).rectTransform!;
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        return (viewport.rectTransform!, content, scroll);
    }
}
