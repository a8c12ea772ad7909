using System.Numerics;
using Ui;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using static Detail.Graph.GraphConfig;

namespace Detail.Graph;

/// <summary>The 11 labels of one scale, made once; label j stands at grid line j.</summary>
public class ScaleLabels : Component
{
    public Text[] Labels = [];

    /// <summary>The block the scale's title moves with (right scale), positioned by the top label's length.</summary>
    public RectTransform? Block;

    public static T Build<T>(RectTransform block, float x, float width) where T : ScaleLabels, new()
    {
        var scale = block.gameObject.AddComponent<T>();
        scale.Block = block;
        scale.Labels = new Text[GraphScale.Labels];
        for (var j = 0; j < scale.Labels.Length; j++)
        {
            var label = Kit.Label(block, "", Theme.CaptionSize, Theme.Muted, alignment: TextAnchor.MiddleRight, name: "Label" + j);
            label.wrap = false;
            var rt = label.rectTransform;
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = new Vector2(0, 0.5f);
            rt.sizeDelta = new Vector2(width, 2 * HALF_HEIGHT_TEXT + 2);
            rt.anchoredPosition = new Vector2(x, THICKNESS_VERTICAL_LINE_BACKGROUND + GRID_STEP * j);
            scale.Labels[j] = label;
        }
        return scale;
    }

    public void Clear()
    {
        foreach (var l in Labels) l.text = "";
    }

    /// <summary>Writes the labels for the side's maximum and unit.</summary>
    public void SetText(float max, float unit)
    {
        var texts = GraphScale.LabelTexts(max, unit);
        for (var j = 0; j < Labels.Length; j++) Labels[j].text = texts[j];
    }

    public string TopText => Labels.Length > 0 ? Labels[^1].text : "";
}

public sealed class GenerateLeftMemory : ScaleLabels
{
    public void SetText(float max) => SetText(max, LEFT_UNIT);
}

public sealed class GenerateRightMemory : ScaleLabels
{
    public void SetText(float max) => SetText(max, RIGHT_UNIT);
}
