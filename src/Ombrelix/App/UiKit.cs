/*
 * Creates the basic UI objects for code-built screens such as the loading display and the popups.
 * Rect is the base: Stretched, Card, Label and Button start from it, and Fill starts from
 * Stretched. Canvas stands apart because it may have no parent. The builders attach the new object
 * to the given parent at once, so siblings are ordered by the order of the calls. Size and
 * position of a Label or Button are left to the caller, through Place or a layout group.
 */
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace App;

/// <summary>Small builders for the screens of this app, in the look of <see cref="Theme"/>.</summary>
public static class UiKit
{
    public static GameObject Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = new GameObject(name, parent, ui: true);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return go;
    }

    /// <summary>
    /// The ui flag gives the object a RectTransform, which Stretched, Card and Place rely on.
    /// </summary>
    public static GameObject Rect(string name, Transform parent, bool active = true)
        => new(name, parent, ui: true, active: active);

    public static GameObject Stretched(string name, Transform parent, bool active = true)
    {
        var go = Rect(name, parent, active);
        go.rectTransform!.Stretch();
        return go;
    }

    /// <summary>A rectangle of one colour stretched over its parent: screen dims and backgrounds.</summary>
    public static Image Fill(string name, Transform parent, Color colour, bool active = true)
    {
        var go = Stretched(name, parent, active);
        var image = go.AddComponent<Image>();
        image.color = colour;
        return image;
    }

    /// <summary>A white panel with rounded corners and a soft shadow, centred in its parent.</summary>
    public static Image Card(string name, Transform parent, Vector2 size)
    {
        var go = Rect(name, parent);
        go.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var image = go.AddComponent<Image>();
        image.color = Theme.Panel;
        image.cornerRadius = Theme.CornerRadius;
        image.shadowSize = Theme.ShadowSize;
        return image;
    }

    public static Text Label(string name, Transform parent, string text, float size = Theme.BodySize, bool bold = false, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var go = Rect(name, parent);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.bold = bold;
        label.alignment = alignment;
        // A label takes no pointer hits, so a click on a button's text reaches the button beneath
        // it.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A filled button with a centred label: accent for the main action, a light wash for others.</summary>
    public static Button Button(string name, Transform parent, string text, Action onClick, bool primary = true, float fontSize = Theme.ButtonSize)
    {
        var go = Rect(name, parent);
        var image = go.AddComponent<Image>();
        image.color = primary ? Theme.Accent : Theme.Wash;
        image.cornerRadius = Theme.ControlRadius;
        // The light wash stands out little from a panel, so a secondary button also gets a thin
        // border.
        if (!primary)
        {
            image.borderColor = Theme.Lines;
            image.borderWidth = 1f;
        }
        var button = go.AddComponent<Button>();
        button.colors = Theme.ButtonTints;
        button.onClick.AddListener(onClick);
        var label = Label("Text", go.transform, text, fontSize, bold: primary, alignment: TextAnchor.MiddleCenter);
        label.color = primary ? Theme.OnAccent : Theme.Ink;
        // The label fills the button but for a side inset of Theme.Grid, and shrinks when the text
        // is too long, so a longer translation stays inside.
        label.rectTransform.Stretch(Theme.Grid, 0, Theme.Grid, 0);
        label.overflow = TextOverflow.Shrink;
        return button;
    }

    /// <summary>Gives a child of a layout group a fixed preferred height (and width when given).</summary>
    public static T Height<T>(T component, float height, float width = -1) where T : Component
    {
        // An existing LayoutElement is reused, so a second call changes the sizes instead of
        // adding a rival component.
        var element = component.gameObject.GetComponent<LayoutElement>() ?? component.gameObject.AddComponent<LayoutElement>();
        element.preferredHeight = height;
        element.minHeight = height;
        // A negative width means "not given" and leaves the width untouched; zero counts as a real
        // width and is set.
        if (width >= 0)
        {
            element.preferredWidth = width;
            element.minWidth = width;
        }
        return component;
    }

    /// <summary>
    /// The group sets the width and height of its children, so sizes set on them by Place do not
    /// last; use Height to give a child a fixed height.
    /// </summary>
    public static VerticalLayoutGroup Column(GameObject go, int padding, float spacing)
    {
        var group = go.AddComponent<VerticalLayoutGroup>();
        group.padding = RectOffset.All(padding);
        group.spacing = spacing;
        group.childControlWidth = true;
        group.childControlHeight = true;
        group.childForceExpandCross = true;
        return group;
    }

    /// <summary>
    /// One vector serves as both anchor and pivot, so the position is measured between matching
    /// points of child and parent. For (1, 1) with (-24, -96), the child's top right corner lies 24
    /// left of and 96 below the parent's. The cast throws for an object without a RectTransform.
    /// </summary>
    public static void Place(Component c, Vector2 anchorAndPivot, Vector2 position, Vector2 size)
        => ((RectTransform)c.transform).Place(anchorAndPivot, position, size);
}
