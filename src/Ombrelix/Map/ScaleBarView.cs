using System.Numerics;
using Map.Ombrelix;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Map;

/// <summary>The distance scale: a small card with the distance text and a bar of that length, hidden until first set.</summary>
public sealed class ScaleBarView : Component
{
    public const float Width = 148;
    public const float Height = 40;

    public Text Text { get; private set; } = null!;
    public RectTransform Bar { get; private set; } = null!;

    /// <summary>The card at the lower left of <paramref name="parent"/> (the map screen's bottom bar).</summary>
    public static ScaleBarView Build(Transform parent)
    {
        var panel = Kit.Panel(parent, "ScaleBar", Width, Height);
        panel.rectTransform.Place(new Vector2(0, 0), new Vector2(Theme.Space(2), Theme.Space(2)), new Vector2(Width, Height));
        panel.raycastTarget = false;
        var view = panel.gameObject.AddComponent<ScaleBarView>();
        view.Text = Kit.Label(panel.transform, "", Theme.CaptionSize, Theme.Ink, bold: true, name: "ScaleText");
        view.Text.rectTransform.Place(new Vector2(0, 1), new Vector2(Theme.Grid * 1.5f, -4), new Vector2(120, 18));
        var bar = Kit.Rect(panel.transform, "MidScaleBar", new Vector2(80, ScaleMap.BarHeight));
        bar.anchorMin = bar.anchorMax = bar.pivot = new Vector2(0, 0);
        bar.anchoredPosition = new Vector2(Theme.Grid * 1.5f, 10);
        var image = bar.gameObject.AddComponent<Image>();
        image.color = Theme.Ink;
        image.raycastTarget = false;
        view.Bar = bar;
        panel.gameObject.SetActive(false);
        return view;
    }

    /// <summary>Hands the scale component the text and bar it sets.</summary>
    public void Drive(ScaleMap scale)
    {
        scale.mapScaleTxt = Text;
        scale.midScaleBar = Bar;
        scale.scaleBar = gameObject;
    }
}
