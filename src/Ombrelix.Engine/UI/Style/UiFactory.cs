/*
 * Assembles ready-made controls as small object trees: each helper creates a root rect, adds
 * graphics and child rects, then attaches the control component and hands it those parts. Rect
 * creates the objects below a canvas, Label makes the text pieces, and FieldBox is the shared
 * frame of Dropdown and InputField. Starting values are set last and without notification, so
 * building a control reports no change. In the controls, decorative parts have raycastTarget
 * turned off, which leaves the root image to take the pointer.
 */
using System.Numerics;

namespace Ombrelix.Engine.UI;

/// <summary>
/// Builds the app's standard pieces in the theme's look. Every helper makes a child of <paramref name="parent"/>
/// centred in it with a sensible size; callers place it with the RectTransform helpers or a layout group.
/// </summary>
public static class UiFactory
{
    /// <summary>A screen-space canvas with a constant-pixel-size scaler.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, float scaleFactor = 1f)
    {
        // No parent is passed, so this RectTransform takes its size from the Canvas on the same
        // object and the screen, not from its anchors.
        var go = new GameObject(name, ui: true);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.scaleFactor = scaleFactor;
        return canvas;
    }

    /// <summary>
    /// The anchors and pivot keep their default of (0.5, 0.5), so the anchor span is zero,
    /// sizeDelta is the whole size, and the rect sits in the middle of its parent.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 size)
    {
        var go = new GameObject(name, parent, ui: true);
        go.rectTransform!.sizeDelta = size;
        return go.rectTransform;
    }

    /// <summary>A soft white card: 94 % white, rounded corners, shadow.</summary>
    public static Image Panel(Transform parent, string name = "Panel", float width = 360, float height = 240)
    {
        var rt = Rect(parent, name, new Vector2(width, height));
        var img = rt.gameObject.AddComponent<Image>();
        img.color = Theme.Panel;
        img.cornerRadius = Theme.CornerRadius;
        img.shadowSize = Theme.ShadowSize;
        return img;
    }

    /// <summary>A full-screen dim that takes the pointer (under modal cards).</summary>
    public static Image Scrim(Transform parent, string name = "Scrim")
    {
        var rt = Rect(parent, name, Vector2.Zero);
        // Replaces the zero size with anchors at the parent's corners and no margins, so the dim
        // follows the parent when that is resized.
        rt.Stretch();
        var img = rt.gameObject.AddComponent<Image>();
        img.color = Theme.Scrim;
        return img;
    }

    public static Text Label(Transform parent, string text, float size = Theme.BodySize, Color? color = null, bool bold = false, TextAnchor alignment = TextAnchor.MiddleLeft, string name = "Label")
    {
        var measure = TextMeasurer.Current;
        // Rounds the measured text up and adds 2 units of slack, so a width of 57.3 gives 60. The
        // measurement is taken once, from the text passed in; callers that stretch the label
        // afterwards discard this size.
        var rt = Rect(parent, name, new Vector2(MathF.Ceiling(measure.Measure(text, size, bold).X) + 2, MathF.Ceiling(measure.LineHeight(size))));
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color ?? Theme.Ink;
        t.bold = bold;
        t.alignment = alignment;
        // Text lets the pointer through, so a click on a caption reaches the control behind it.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Quiet is handled by the default arm of the switch in Button, so a new member would get the
    /// quiet colours until it has an arm of its own.
    /// </summary>
    public enum ButtonStyle { Primary, Secondary, Danger, Quiet }

    /// <summary>A rounded button with a centred label: primary (accent), secondary (outlined), danger or quiet (text only).</summary>
    public static Button Button(Transform parent, string text, Action? onClick = null, ButtonStyle style = ButtonStyle.Primary, float width = 160, float height = Theme.ControlHeight, string name = "Button")
    {
        var rt = Rect(parent, name, new Vector2(width, height));
        var bg = rt.gameObject.AddComponent<Image>();
        bg.cornerRadius = Theme.ControlRadius;
        (bg.color, var ink) = style switch
        {
            ButtonStyle.Primary => (Theme.Accent, Theme.OnAccent),
            ButtonStyle.Danger => (Theme.Danger, Theme.OnAccent),
            ButtonStyle.Secondary => (Theme.Surface, Theme.Ink),
            _ => (Color.clear, Theme.Accent),
        };
        // The other styles keep the Image defaults of a clear border with zero width.
        if (style == ButtonStyle.Secondary) { bg.borderColor = Theme.Lines; bg.borderWidth = 1; }
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.colors = Theme.ButtonTints;
        // A null callback adds no listener; the caller can still add one to the returned button.
        if (onClick is not null) button.onClick.AddListener(onClick);
        var label = Label(rt, text, Theme.ButtonSize, ink, bold: style != ButtonStyle.Quiet, TextAnchor.MiddleCenter);
        // Overrides the measured label size: the text area is now the button less one Grid on the
        // left and right, whatever the caption's length.
        label.rectTransform.Stretch(Theme.Grid, 0, Theme.Grid, 0);
        // The button's width is fixed by the caller, so a long caption has to shrink to stay
        // inside it.
        label.overflow = TextOverflow.Shrink;
        return button;
    }

    /// <summary>A round-cornered square button with a line icon (map and header buttons).</summary>
    public static Button IconButton(Transform parent, IconShape icon, Action? onClick = null, float size = Theme.TouchTarget, string name = "IconButton")
    {
        var rt = Rect(parent, name, new Vector2(size, size));
        var bg = rt.gameObject.AddComponent<Image>();
        bg.color = Theme.Panel;
        bg.cornerRadius = Theme.CornerRadius;
        bg.shadowSize = Theme.ShadowSize / 2;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.colors = Theme.ButtonTints;
        if (onClick is not null) button.onClick.AddListener(onClick);
        // The icon keeps its own fixed size in the centre, so a larger size argument enlarges the
        // button and not the drawing.
        var iconRt = Rect(rt, "Icon", new Vector2(Theme.IconSize, Theme.IconSize));
        var vi = iconRt.gameObject.AddComponent<VectorIcon>();
        vi.shape = icon;
        vi.raycastTarget = false;
        return button;
    }

    /// <summary>A switch-like check box with a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string text, bool isOn = false, ToggleGroup? group = null, float width = 240, string name = "Toggle")
    {
        var rt = Rect(parent, name, new Vector2(width, Theme.ControlHeight));
        var hit = rt.gameObject.AddComponent<Image>();
        // Invisible, but it spans the whole row and is the one graphic here left as a pointer
        // target, so the label area responds as well as the box.
        hit.color = Color.clear;
        var box = Rect(rt, "Box", new Vector2(20, 20));
        // Anchor and pivot both at (0, 0.5) put the box flush with the row's left edge, centred
        // vertically.
        box.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(20, 20));
        var boxImg = box.gameObject.AddComponent<Image>();
        boxImg.color = Theme.Surface;
        // Half of the 20-unit side is 10, which makes a circle for a toggle in a group; a
        // standalone toggle gets a square with slightly rounded corners.
        boxImg.cornerRadius = group is null ? 4 : 10;
        boxImg.borderColor = Theme.Muted;
        boxImg.borderWidth = 1.5f;
        boxImg.raycastTarget = false;
        var mark = Rect(box, "Checkmark", new Vector2(20, 20));
        Graphic markGraphic;
        if (group is null)
        {
            var fill = mark.gameObject.AddComponent<Image>();
            fill.color = Theme.Accent;
            fill.cornerRadius = 4;
            // The tick is a child of the filled mark, while only the fill is handed to the toggle
            // as its graphic.
            var tick = Rect(mark, "Tick", new Vector2(16, 16)).gameObject.AddComponent<VectorIcon>();
            tick.shape = Icons.Check;
            tick.color = Theme.OnAccent;
            tick.raycastTarget = false;
            markGraphic = fill;
        }
        else
        {
            // A 10-unit square with radius 5 is a dot, centred in the 20-unit ring with 5 units
            // free on each side.
            mark.sizeDelta = new Vector2(10, 10);
            var dot = mark.gameObject.AddComponent<Image>();
            dot.color = Theme.Accent;
            dot.cornerRadius = 5;
            markGraphic = dot;
        }
        markGraphic.raycastTarget = false;
        var label = Label(rt, text, Theme.BodySize);
        // The left margin of 28 is the 20-unit box plus a gap of 8.
        label.rectTransform.Stretch(28, 0, 0, 0);
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = boxImg;
        toggle.graphic = markGraphic;
        toggle.group = group;
        // The graphic and group are assigned before this, so the toggle has its parts when the
        // state arrives.
        toggle.SetIsOnWithoutNotify(isOn);
        // The group is told separately that this toggle starts on, after the state is set; without
        // a group the call is skipped.
        if (isOn) group?.NotifyToggleOn(toggle, false);
        mark.gameObject.SetActive(true);
        return toggle;
    }

    /// <summary>
    /// Builds a bordered field with a caption on the left and a chevron on the right, then fills in
    /// the options. The value is an index into those options.
    /// </summary>
    public static Dropdown Dropdown(Transform parent, IEnumerable<string> options, int value = 0, float width = 240, string name = "Dropdown")
    {
        var (rt, bg) = FieldBox(parent, name, width);
        var caption = Label(rt, "", Theme.BodySize);
        // The right margin is wider than the left to keep the caption clear of the arrow.
        caption.rectTransform.Stretch(Theme.Space(2), 0, Theme.Space(5), 0);
        caption.wrap = false;
        var arrow = Rect(rt, "Arrow", new Vector2(Theme.IconSize, Theme.IconSize));
        // The pivot is on the arrow's right edge, so moving it by -Grid leaves exactly one Grid
        // between the arrow and the field's border.
        arrow.Place(new Vector2(1, 0.5f), new Vector2(-Theme.Grid, 0), new Vector2(Theme.IconSize, Theme.IconSize));
        var icon = arrow.gameObject.AddComponent<VectorIcon>();
        icon.shape = Icons.ChevronDown;
        icon.color = Theme.Muted;
        icon.raycastTarget = false;
        var dropdown = rt.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = bg;
        dropdown.colors = Theme.ButtonTints;
        dropdown.captionText = caption;
        dropdown.AddOptions(options);
        // Must follow AddOptions, since the index refers to an entry in that list. The silent
        // setter is used, as the caller has had no chance to subscribe yet.
        dropdown.SetValueWithoutNotify(value);
        return dropdown;
    }

    /// <summary>
    /// Builds the field as a frame, an inset text area and two labels stretched over the same
    /// space, so the placeholder and the typed text start at the same spot.
    /// </summary>
    public static InputField InputField(Transform parent, string placeholder = "", ContentType contentType = ContentType.Standard, float width = 280, string name = "InputField")
    {
        var (rt, bg) = FieldBox(parent, name, width);
        var area = Rect(rt, "Text Area", Vector2.Zero);
        area.Stretch(Theme.Grid * 1.5f, 0, Theme.Grid * 1.5f, 0);
        // Neither label wraps, so a long line runs past the area; the mask clips it before it
        // crosses the field's border.
        area.gameObject.AddComponent<RectMask2D>();
        var hint = Label(area, placeholder, Theme.BodySize, Theme.Muted, name: "Placeholder");
        hint.rectTransform.Stretch();
        hint.wrap = false;
        var text = Label(area, "", Theme.BodySize, name: "Text");
        text.rectTransform.Stretch();
        text.wrap = false;
        var field = rt.gameObject.AddComponent<InputField>();
        field.targetGraphic = bg;
        // White tints leave the box colour unchanged, so of the five states only the last, at half
        // opacity, looks different.
        field.colors = new ColorBlock(Color.white, Color.white, Color.white, Color.white, new Color(1, 1, 1, 0.5f));
        field.textComponent = text;
        field.placeholder = hint;
        field.contentType = contentType;
        return field;
    }

    /// <summary>
    /// Builds a thin track with the fill and handle as its children, so both are positioned in
    /// fractions of the track and not of the wider root.
    /// </summary>
    public static Slider Slider(Transform parent, float min = 0, float max = 1, float value = 0, float width = 280, string name = "Slider")
    {
        var rt = Rect(parent, name, new Vector2(width, Theme.ControlHeight));
        var hit = rt.gameObject.AddComponent<Image>();
        // The track is only 4 units high; this clear image makes the full control height respond
        // to the pointer.
        hit.color = Color.clear;
        var track = Rect(rt, "Track", Vector2.Zero);
        track.anchorMin = new Vector2(0, 0.5f); track.anchorMax = new Vector2(1, 0.5f);
        // With anchors at both ends, a negative width is an inset: the track is Space(2) narrower
        // than the control, half of it at each end, which gives the handle room at the extremes.
        track.sizeDelta = new Vector2(-Theme.Space(2), 4);
        var trackImg = track.gameObject.AddComponent<Image>();
        trackImg.color = Theme.Lines;
        trackImg.cornerRadius = 2;
        trackImg.raycastTarget = false;
        var fill = Rect(track, "Fill", Vector2.Zero);
        // sizeDelta is zero, so the width comes from the anchors alone: it starts empty, and an
        // anchorMax.X of 0.5 would cover half the track.
        fill.anchorMin = Vector2.Zero; fill.anchorMax = new Vector2(0, 1); fill.sizeDelta = Vector2.Zero;
        var fillImg = fill.gameObject.AddComponent<Image>();
        fillImg.color = Theme.Accent;
        fillImg.cornerRadius = 2;
        fillImg.raycastTarget = false;
        var handle = Rect(track, "Handle", new Vector2(20, 20));
        // Both anchors meet at the track's left end and the pivot is central, so the 20-unit
        // handle starts centred on that point, 10 units to each side.
        handle.anchorMin = new Vector2(0, 0.5f); handle.anchorMax = new Vector2(0, 0.5f);
        var handleImg = handle.gameObject.AddComponent<Image>();
        handleImg.color = Theme.Surface;
        handleImg.cornerRadius = 10;
        handleImg.borderColor = Theme.Accent;
        handleImg.borderWidth = 2;
        handleImg.shadowSize = 4;
        handleImg.raycastTarget = false;
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.targetGraphic = handleImg;
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = min;
        slider.maxValue = max;
        // The limits are assigned first, so the value is applied against the requested range and
        // not the default one.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A vertical scroll list: a clipped viewport and a content object that stacks its rows and fits their height.</summary>
    public static ScrollRect ScrollList(Transform parent, float width = 360, float height = 400, float spacing = 0, string name = "ScrollList")
    {
        var rt = Rect(parent, name, new Vector2(width, height));
        // Gives the list a pointer surface in the gaps between rows and below the last one.
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var viewport = Rect(rt, "Viewport", Vector2.Zero);
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Rect(viewport, "Content", Vector2.Zero);
        // Anchored along the viewport's top edge with the pivot there too, so a change of height
        // moves the bottom edge and the first row stays put.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = spacing;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        // The group adds up the rows and the fitter writes that height: ten rows of 40 with
        // spacing 4 and no padding give 436. The width isn't fitted, because the anchors already
        // tie it to the viewport.
        fitter.verticalFit = FitMode.PreferredSize;
        var scroll = rt.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        return scroll;
    }

    /// <summary>
    /// Returns the rect for attaching children and the image that the caller uses as targetGraphic,
    /// so dropdowns and input fields share one frame.
    /// </summary>
    private static (RectTransform, Image) FieldBox(Transform parent, string name, float width)
    {
        var rt = Rect(parent, name, new Vector2(width, Theme.ControlHeight));
        var bg = rt.gameObject.AddComponent<Image>();
        bg.color = Theme.Surface;
        bg.cornerRadius = Theme.ControlRadius;
        bg.borderColor = Theme.Lines;
        bg.borderWidth = 1;
        return (rt, bg);
    }

    /// <summary>A thin horizontal rule in the lines colour.</summary>
    public static Image Divider(Transform parent, float width = 320)
    {
        var rt = Rect(parent, "Divider", new Vector2(width, 1));
        var img = rt.gameObject.AddComponent<Image>();
        img.color = Theme.Lines;
        // Keeps the rule from taking the pointer away from whatever lies under it.
        img.raycastTarget = false;
        return img;
    }
}
