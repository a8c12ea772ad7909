/*
 * Composes controls out of plain UI objects and holds no state, so the returned component is the
 * caller's handle to the result. A compound control starts from one Rect child that carries the
 * hit graphic and the control component, and its visible parts hang below that object. Labels,
 * icons and other decoration turn raycastTarget off, which leaves pointers to the control's own
 * graphic. Parts, options and limits are assigned before a starting value, and that value is set
 * through the WithoutNotify methods, so building a control raises no change event.
 */
using System.Numerics;

namespace Ombrelix.Engine.UI;

/// <summary>
/// Builds the engine's controls with their parts wired (a button's label, a field's text area and placeholder, a
/// toggle's box and mark, a slider's track, fill and handle, a list's viewport and content) in the plain look of
/// <see cref="ControlDefaults"/>. Every helper makes a child of <paramref name="parent"/> centred in it; an app's
/// kit builds on these and styles them.
/// </summary>
public static class ControlFactory
{
    /// <summary>A screen-space canvas with a constant-pixel-size scaler.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, float scaleFactor = 1f)
    {
        var go = new GameObject(name, ui: true);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        // The canvas takes this factor over when the scaler's Apply runs, as it does in every
        // RebuildLayout. A factor set directly on the canvas would be overwritten there, so later
        // changes belong on the scaler.
        scaler.scaleFactor = scaleFactor;
        return canvas;
    }

    /// <summary>
    /// Makes the child object that the other helpers build on. Only the size is set; callers that
    /// need other anchors, a pivot or an offset set them afterwards. The object is made with ui:
    /// true, which is what gives it a RectTransform.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 size)
    {
        var go = new GameObject(name, parent, ui: true);
        go.rectTransform!.sizeDelta = size;
        return go.rectTransform;
    }

    /// <summary>A white box with a thin border.</summary>
    public static Image Panel(Transform parent, string name = "Panel", float width = 360, float height = 240)
    {
        var rt = Rect(parent, name, new Vector2(width, height));
        var img = rt.gameObject.AddComponent<Image>();
        img.color = ControlDefaults.Surface;
        img.borderColor = ControlDefaults.Lines;
        img.borderWidth = 1;
        return img;
    }

    /// <summary>
    /// Sizes the label to one line of its text, measured with the same size and weight it is drawn
    /// in. Width is rounded up with 2 units to spare and height is rounded up: a measured 41.3 by
    /// 17.2 becomes 44 by 18. The size is worked out once, so callers with changing text stretch
    /// the rect instead.
    /// </summary>
    public static Text Label(Transform parent, string text, float size = ControlDefaults.FontSize, Color? color = null, bool bold = false, TextAnchor alignment = TextAnchor.MiddleLeft, string name = "Label")
    {
        var measure = TextMeasurer.Current;
        var rt = Rect(parent, name, new Vector2(MathF.Ceiling(measure.Measure(text, size, bold).X) + 2, MathF.Ceiling(measure.LineHeight(size))));
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color ?? ControlDefaults.Text;
        t.bold = bold;
        t.alignment = alignment;
        // Lets a click on the words reach the control underneath.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A button with a centred label: white with a border and dark text.</summary>
    public static Button Button(Transform parent, string text, Action? onClick = null, float width = 160, float height = ControlDefaults.ControlHeight, string name = "Button")
    {
        var rt = Rect(parent, name, new Vector2(width, height));
        var bg = rt.gameObject.AddComponent<Image>();
        bg.cornerRadius = ControlDefaults.Radius;
        bg.color = ControlDefaults.Surface;
        bg.borderColor = ControlDefaults.Lines;
        bg.borderWidth = 1;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.colors = ControlDefaults.Tints;
        if (onClick is not null) button.onClick.AddListener(onClick);
        var label = Label(rt, text, ControlDefaults.FontSize, alignment: TextAnchor.MiddleCenter);
        // Replaces the measured size with the button's area less the side padding; text too wide
        // for that is left to the Shrink overflow mode.
        label.rectTransform.Stretch(ControlDefaults.Padding, 0, ControlDefaults.Padding, 0);
        label.overflow = TextOverflow.Shrink;
        return button;
    }

    /// <summary>A square button with a line icon.</summary>
    public static Button IconButton(Transform parent, IconShape icon, Action? onClick = null, float size = ControlDefaults.ControlHeight, string name = "IconButton")
    {
        var rt = Rect(parent, name, new Vector2(size, size));
        var bg = rt.gameObject.AddComponent<Image>();
        bg.color = ControlDefaults.Surface;
        bg.cornerRadius = ControlDefaults.Radius;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.colors = ControlDefaults.Tints;
        if (onClick is not null) button.onClick.AddListener(onClick);
        var iconRt = Rect(rt, "Icon", new Vector2(ControlDefaults.IconSize, ControlDefaults.IconSize));
        var vi = iconRt.gameObject.AddComponent<VectorIcon>();
        vi.shape = icon;
        // The click has to land on the background, which shares its object with the Button.
        vi.raycastTarget = false;
        return button;
    }

    /// <summary>A switch-like check box with a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string text, bool isOn = false, ToggleGroup? group = null, float width = 240, string name = "Toggle")
    {
        var rt = Rect(parent, name, new Vector2(width, ControlDefaults.ControlHeight));
        var hit = rt.gameObject.AddComponent<Image>();
        // Invisible, but it covers the full width of the row, so a click beside the box can still
        // hit the toggle.
        hit.color = Color.clear;
        var box = Rect(rt, "Box", new Vector2(20, 20));
        box.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(20, 20));
        var boxImg = box.gameObject.AddComponent<Image>();
        boxImg.color = ControlDefaults.Surface;
        // Half of the 20-unit box is 10, so a toggle in a group gets a round box, while one on its
        // own gets a square with slightly rounded corners.
        boxImg.cornerRadius = group is null ? 4 : 10;
        boxImg.borderColor = ControlDefaults.Text;
        boxImg.borderWidth = 1.5f;
        boxImg.raycastTarget = false;
        var mark = Rect(box, "Checkmark", new Vector2(20, 20));
        Graphic markGraphic;
        // A toggle on its own is marked by a filled box with a tick, a grouped one by a dot. Both
        // branches must set markGraphic, which becomes the toggle's graphic below.
        if (group is null)
        {
            var fill = mark.gameObject.AddComponent<Image>();
            fill.color = ControlDefaults.Accent;
            fill.cornerRadius = 4;
            // The tick is a child of the fill, and only the fill is handed to the toggle as its
            // graphic.
            var tick = Rect(mark, "Tick", new Vector2(16, 16)).gameObject.AddComponent<VectorIcon>();
            tick.shape = Icons.Check;
            tick.color = ControlDefaults.Surface;
            tick.raycastTarget = false;
            markGraphic = fill;
        }
        else
        {
            // Shrinks the mark to 10 units; with a corner radius of 5 it becomes a circle inside
            // the box.
            mark.sizeDelta = new Vector2(10, 10);
            var dot = mark.gameObject.AddComponent<Image>();
            dot.color = ControlDefaults.Accent;
            dot.cornerRadius = 5;
            markGraphic = dot;
        }
        markGraphic.raycastTarget = false;
        var label = Label(rt, text, ControlDefaults.FontSize);
        // Starts the text 28 units from the left, which clears the 20-unit box and leaves a gap of
        // 8.
        label.rectTransform.Stretch(28, 0, 0, 0);
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = boxImg;
        toggle.graphic = markGraphic;
        toggle.group = group;
        toggle.SetIsOnWithoutNotify(isOn);
        // The value was set silently, so a group has to be told separately that this toggle starts
        // on. The toggle already has its group assigned at this point.
        if (isOn) group?.NotifyToggleOn(toggle, false);
        // The mark object stays active even when the toggle starts off, so its active state does
        // not tell whether the toggle is on.
        mark.gameObject.SetActive(true);
        return toggle;
    }

    /// <summary>
    /// Builds the closed field only; the list of options is created by the dropdown each time it
    /// opens. An empty sequence gives a blank caption and value 0, and a value out of range is
    /// clamped.
    /// </summary>
    public static Dropdown Dropdown(Transform parent, IEnumerable<string> options, int value = 0, float width = 240, string name = "Dropdown")
    {
        var (rt, bg) = FieldBox(parent, name, width);
        var caption = Label(rt, "", ControlDefaults.FontSize);
        // The wider right margin keeps the caption clear of the arrow.
        caption.rectTransform.Stretch(2 * ControlDefaults.Padding, 0, 5 * ControlDefaults.Padding, 0);
        caption.wrap = false;
        var arrow = Rect(rt, "Arrow", new Vector2(ControlDefaults.IconSize, ControlDefaults.IconSize));
        arrow.Place(new Vector2(1, 0.5f), new Vector2(-ControlDefaults.Padding, 0), new Vector2(ControlDefaults.IconSize, ControlDefaults.IconSize));
        var icon = arrow.gameObject.AddComponent<VectorIcon>();
        icon.shape = Icons.ChevronDown;
        icon.color = ControlDefaults.Text;
        icon.raycastTarget = false;
        var dropdown = rt.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = bg;
        dropdown.colors = ControlDefaults.Tints;
        dropdown.captionText = caption;
        // The caption must be assigned by now, because adding options writes to it. Options must
        // also come before the value: with an empty list the dropdown turns any value into 0, so a
        // starting value of 2 would be lost.
        dropdown.AddOptions(options);
        dropdown.SetValueWithoutNotify(value);
        return dropdown;
    }

    /// <summary>
    /// Builds a field whose placeholder and typed text lie over each other in one clipped area; the
    /// field gets references to both.
    /// </summary>
    public static InputField InputField(Transform parent, string placeholder = "", ContentType contentType = ContentType.Standard, float width = 280, string name = "InputField")
    {
        var (rt, bg) = FieldBox(parent, name, width);
        var area = Rect(rt, "Text Area", Vector2.Zero);
        area.Stretch(1.5f * ControlDefaults.Padding, 0, 1.5f * ControlDefaults.Padding, 0);
        // Clips the text to the padded area, since neither label wraps and a long entry would
        // otherwise run past the box.
        area.gameObject.AddComponent<RectMask2D>();
        var hint = Label(area, placeholder, ControlDefaults.FontSize, ControlDefaults.Text, name: "Placeholder");
        hint.rectTransform.Stretch();
        hint.wrap = false;
        var text = Label(area, "", ControlDefaults.FontSize, name: "Text");
        text.rectTransform.Stretch();
        text.wrap = false;
        var field = rt.gameObject.AddComponent<InputField>();
        field.targetGraphic = bg;
        // All states but disabled are white, and tints are multiplied in, so the box looks the
        // same when hovered, pressed or selected. Disabled halves its opacity.
        field.colors = new ColorBlock(Color.white, Color.white, Color.white, Color.white, new Color(1, 1, 1, 0.5f));
        field.textComponent = text;
        field.placeholder = hint;
        field.contentType = contentType;
        return field;
    }

    /// <summary>
    /// Builds a thin track holding a fill and a handle, inside a taller invisible area that is
    /// easier to hit.
    /// </summary>
    public static Slider Slider(Transform parent, float min = 0, float max = 1, float value = 0, float width = 280, string name = "Slider")
    {
        var rt = Rect(parent, name, new Vector2(width, ControlDefaults.ControlHeight));
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var track = Rect(rt, "Track", Vector2.Zero);
        track.anchorMin = new Vector2(0, 0.5f); track.anchorMax = new Vector2(1, 0.5f);
        // The anchors span the parent's width, so X is a difference from that width: the track
        // ends up shorter by twice the padding. Y is a plain height of 4.
        track.sizeDelta = new Vector2(-2 * ControlDefaults.Padding, 4);
        var trackImg = track.gameObject.AddComponent<Image>();
        trackImg.color = ControlDefaults.Lines;
        trackImg.cornerRadius = 2;
        trackImg.raycastTarget = false;
        var fill = Rect(track, "Fill", Vector2.Zero);
        // Both anchors sit at the left edge, so the fill has no width yet but spans the track's
        // full height.
        fill.anchorMin = Vector2.Zero; fill.anchorMax = new Vector2(0, 1); fill.sizeDelta = Vector2.Zero;
        var fillImg = fill.gameObject.AddComponent<Image>();
        fillImg.color = ControlDefaults.Accent;
        fillImg.cornerRadius = 2;
        fillImg.raycastTarget = false;
        var handle = Rect(track, "Handle", new Vector2(20, 20));
        // The handle hangs on the track, not on the outer rect, so its anchors are fractions of
        // the track's length.
        handle.anchorMin = new Vector2(0, 0.5f); handle.anchorMax = new Vector2(0, 0.5f);
        var handleImg = handle.gameObject.AddComponent<Image>();
        handleImg.color = ControlDefaults.Surface;
        handleImg.cornerRadius = 10;
        handleImg.borderColor = ControlDefaults.Accent;
        handleImg.borderWidth = 2;
        handleImg.shadowSize = 4;
        handleImg.raycastTarget = false;
        var slider = rt.gameObject.AddComponent<Slider>();
        // State tints go to the handle, as the hit image is transparent and would not show them.
        slider.targetGraphic = handleImg;
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = min;
        slider.maxValue = max;
        // Comes last, so that the limits and both rects are in place when the value is applied.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A vertical scroll list: a clipped viewport and a content object that stacks its rows and fits their height.</summary>
    public static ScrollRect ScrollList(Transform parent, float width = 360, float height = 400, float spacing = 0, string name = "ScrollList")
    {
        var rt = Rect(parent, name, new Vector2(width, height));
        var hit = rt.gameObject.AddComponent<Image>();
        // Gives the list a surface of its own for pointers, also where no row covers it.
        hit.color = Color.clear;
        var viewport = Rect(rt, "Viewport", Vector2.Zero);
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Rect(viewport, "Content", Vector2.Zero);
        // Anchored and pivoted at the viewport's top edge, so the content follows the viewport's
        // width and grows downward as rows are added under it.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = spacing;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        // The content starts with no height; the fitter takes it from the layout group's rows,
        // which gives the scroll its range.
        fitter.verticalFit = FitMode.PreferredSize;
        var scroll = rt.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        return scroll;
    }

    /// <summary>
    /// Makes the bordered box shared by the dropdown and the input field. It returns the rect for
    /// hanging children on and the image to serve as the target graphic.
    /// </summary>
    private static (RectTransform, Image) FieldBox(Transform parent, string name, float width)
    {
        var rt = Rect(parent, name, new Vector2(width, ControlDefaults.ControlHeight));
        var bg = rt.gameObject.AddComponent<Image>();
        bg.color = ControlDefaults.Surface;
        bg.cornerRadius = ControlDefaults.Radius;
        bg.borderColor = ControlDefaults.Lines;
        bg.borderWidth = 1;
        return (rt, bg);
    }
}
