using System.Globalization;
using System.Numerics;
using Cloud.View;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;
using Ui.Views;

namespace Display;

/// <summary>
/// The colour key of the rain: the six level colours side by side with the lower bound of each level in mm/h
/// under its left edge, titled "Rainfall (mm/h)", with an info button that explains the colours (the how-to pages
/// at their rain page). Small enough to sit in a corner of the map.
/// </summary>
public static class RainLegend
{
    /// <summary>Lower bounds in mm/h of levels 1 to 6 (the rain API's level table).</summary>
    public static readonly float[] LevelLowerBounds = [1, 5, 10, 20, 30, 50];

    public const float SwatchWidth = 30f;
    public const float SwatchHeight = 10f;
    public static float Width => Theme.Space(3) + SwatchWidth * LevelLowerBounds.Length;
    public const float Height = 58f;
    private const float InfoSize = 22f;

    public static RectTransform Build(Transform parent, Action explain, out Button explainButton)
    {
        var panel = Kit.Panel(parent, "RainLegend", Width, Height);
        panel.raycastTarget = false;
        panel.shadowSize = Theme.ShadowSize / 2;
        var rt = panel.rectTransform;
        var title = LocalizedText.Bind(Kit.Label(rt, "", Theme.CaptionSize, Theme.Muted, name: "Title"), "MapLegend");
        title.rectTransform.Place(new Vector2(0, 1), new Vector2((Theme.Grid * 1.5f), -6), new Vector2(Width - Theme.Space(3) - InfoSize, 16));
        title.overflow = TextOverflow.Shrink;
        title.wrap = false;
        title.raycastTarget = false;
        var x0 = (Theme.Grid * 1.5f);
        for (var i = 0; i < LevelLowerBounds.Length; i++)
        {
            var swatch = Kit.Rect(rt, "Level" + (i + 1), new Vector2(SwatchWidth, SwatchHeight));
            swatch.Place(new Vector2(0, 1), new Vector2(x0 + i * SwatchWidth, -26), new Vector2(SwatchWidth, SwatchHeight));
            var image = swatch.gameObject.AddComponent<Image>();
            image.color = RainView.AlertLevelColors[i];
            image.raycastTarget = false;
            var label = Kit.Label(rt, LevelLowerBounds[i].ToString(CultureInfo.InvariantCulture), Theme.CaptionSize, Theme.Ink, alignment: TextAnchor.UpperLeft, name: "Bound" + (i + 1));
            label.rectTransform.Place(new Vector2(0, 1), new Vector2(x0 + i * SwatchWidth - 1, -38), new Vector2(SwatchWidth, 14));
            label.wrap = false;
            label.raycastTarget = false;
        }
        explainButton = Kit.IconButton(rt, Icons.Info, explain, InfoSize, "ExplainRain");
        explainButton.rectTransform.Place(new Vector2(1, 1), new Vector2(-4, -2), new Vector2(InfoSize, InfoSize));
        if (explainButton.targetGraphic is Image background) background.shadowSize = 0;
        return rt;
    }
}
