/*
 * Builds the object tree of one label: a root holding a background, which in turn holds the text.
 * Create leaves the width at zero, because the name is not known yet; LabelController then sets
 * the text and widens the background to suit.
 */
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Map.Ombrelix;

/// <summary>One place-name label: a rounded background with its text.</summary>
public sealed class LabelProperties : Component
{
    public const float Height = 24f;

    public Image? Background;
    public Text? Label;

    /// <summary>A new label under <paramref name="parent"/>, pivoted at its bottom centre.</summary>
    public static LabelProperties Create(Transform parent, string name = "Label")
    {
        var go = new GameObject(name, parent, ui: true);
        var rt = go.rectTransform!;
        // With the pivot at the bottom centre, the label stands above the point it is placed on
        // and widens equally to both sides.
        rt.pivot = new Vector2(0.5f, 0);
        rt.sizeDelta = new Vector2(0, Height);
        var props = go.AddComponent<LabelProperties>();
        var bg = new GameObject("Background", go.transform, ui: true).AddComponent<Image>();
        bg.color = Theme.Panel;
        bg.cornerRadius = Theme.ControlRadius;
        bg.shadowSize = 4;
        // Neither background nor text takes pointer hits, so a label does not block the map
        // beneath it.
        bg.raycastTarget = false;
        bg.rectTransform.sizeDelta = new Vector2(0, Height);
        bg.rectTransform.pivot = new Vector2(0.5f, 0);
        var text = new GameObject("Text", bg.transform, ui: true).AddComponent<Text>();
        text.fontSize = Theme.CaptionSize;
        text.color = Theme.Ink;
        text.alignment = TextAnchor.MiddleCenter;
        text.overflow = TextOverflow.Shrink;
        text.raycastTarget = false;
        // The text is stretched to its parent, so resizing the background alone resizes the text
        // area too.
        text.rectTransform.Stretch(4, 0, 4, 0);
        props.Background = bg;
        props.Label = text;
        return props;
    }
}
