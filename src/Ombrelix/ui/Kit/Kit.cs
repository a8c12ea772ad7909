using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui.Views;

namespace Ui;

/// <summary>The kinds of button: the main action, a second choice, a destructive action, a text link, a menu row.</summary>
public enum ButtonKind { Primary, Secondary, Danger, Quiet, Row }

/// <summary>
/// The app's builders in the look of <see cref="Theme"/>, on the engine's plain controls. Every helper makes a child
/// of its parent, centred in it with a sensible size; callers place it with the RectTransform helpers or a layout
/// group. A <c>key</c> binds a text to the localization table, so it follows the language.
/// </summary>
public static class Kit
{
    /// <summary>
    /// The layout of this run: the flag of the screen-layout controller on the main canvas; before that canvas is
    /// built (a part built on its own), the layout the host chose.
    /// </summary>
    public static bool IsPC => Component.FindFirstObjectByType<CanvasController>(includeInactive: true)?.isPC ?? LayoutMode.IsDesktop;

    /// <summary>A screen-space canvas with a constant-pixel-size scaler of factor 1.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0) => ControlFactory.Canvas(name, sortingOrder);

    /// <summary>
    /// The app's main canvas: it carries the screen-layout controller, which fixes the layout flag and scales the
    /// canvas for the screen, and the rescale notifier, which tells map-anchored parts when the window changed size.
    /// </summary>
    public static Canvas MainCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name, ui: true, active: false);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        go.AddComponent<CanvasController>();
        go.AddComponent<CanvasModification>();
        go.SetActive(true);
        return canvas;
    }

    /// <summary>The popup canvas, scaled as the main one by its twin controller.</summary>
    public static Canvas PopupCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name, ui: true, active: false);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        go.AddComponent<CanvasPopupController>();
        go.SetActive(true);
        return canvas;
    }

    public static GameObject Rect(string name, Transform parent, bool active = true)
        => new(name, parent, ui: true, active: active);

    public static RectTransform Rect(Transform parent, string name, Vector2 size) => ControlFactory.Rect(parent, name, size);

    public static GameObject Stretched(string name, Transform parent, bool active = true)
    {
        var go = Rect(name, parent, active);
        go.rectTransform!.Stretch();
        return go;
    }

    /// <summary>A rectangle of one colour stretched over its parent: screen dims and backgrounds.</summary>
    public static Image Fill(string name, Transform parent, Color colour, bool active = true)
    {
        var image = Stretched(name, parent, active).AddComponent<Image>();
        image.color = colour;
        return image;
    }

    /// <summary>A full-screen dim that takes the pointer (under modal cards).</summary>
    public static Image Scrim(Transform parent, string name = "Scrim") => Fill(name, parent, Theme.Scrim);

    /// <summary>A soft white card: 94 % white, rounded corners, shadow; centred in its parent.</summary>
    public static Image Panel(Transform parent, string name = "Panel", float width = 360, float height = 240)
    {
        var image = Rect(parent, name, new Vector2(width, height)).gameObject.AddComponent<Image>();
        image.color = Theme.Panel;
        image.cornerRadius = Theme.CornerRadius;
        image.shadowSize = Theme.ShadowSize;
        return image;
    }

    /// <summary>
    /// A card (see <see cref="Panel"/>) of <paramref name="size"/>, centred in its parent; on a screen narrower than
    /// the card it spans the screen's width less a margin at each side instead.
    /// </summary>
    public static Image Card(string name, Transform parent, Vector2 size)
    {
        var card = Panel(parent, name, size.X, size.Y);
        var rt = card.rectTransform;
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var scale = parent.GetComponentInParent<Canvas>()?.scaleFactor is > 0 and var f ? f : 1f;
        var margin = Theme.Space(2);
        if (size.X > Screen.width / scale - 2 * margin)
        {
            rt.anchorMin = new Vector2(0, 0.5f);
            rt.anchorMax = new Vector2(1, 0.5f);
            rt.sizeDelta = new Vector2(-2 * margin, size.Y);
        }
        return card;
    }

    /// <summary>Lays <paramref name="c"/> across its parent, <paramref name="inset"/> from each side, <paramref name="top"/> below its top edge.</summary>
    public static void Band(Component c, float top, float height, float inset)
    {
        var rt = (RectTransform)c.transform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.offsetMin = new Vector2(inset, -(top + height));
        rt.offsetMax = new Vector2(-inset, -top);
    }

    /// <summary>
    /// Puts <paramref name="rt"/> into part <paramref name="index"/> of <paramref name="count"/> equal parts of its
    /// parent's foot, <paramref name="height"/> high: <paramref name="inset"/> from the outer sides and the bottom,
    /// two <paramref name="gap"/>s between neighbours, so that a row of buttons fits any width.
    /// </summary>
    public static void FootPart(RectTransform rt, int index, int count, float height, float inset, float gap)
    {
        // Neighbours lie two gaps apart. Part i starts at inset + i * (part + 2 gap), part = (width - margins) / count;
        // written as anchors at i / count and offsets, every part is equally wide whatever the count.
        var margins = 2 * inset + (count - 1) * 2 * gap;
        var start = inset + index * 2 * gap;
        rt.anchorMin = new Vector2((float)index / count, 0);
        rt.anchorMax = new Vector2((float)(index + 1) / count, 0);
        rt.pivot = new Vector2(0.5f, 0);
        rt.offsetMin = new Vector2(start - margins * index / count, inset);
        rt.offsetMax = new Vector2(start - margins * (index + 1) / count, inset + height);
    }

    public static Text Label(Transform parent, string text, float size = Theme.BodySize, Color? color = null, bool bold = false,
        TextAnchor alignment = TextAnchor.MiddleLeft, string name = "Label", string? key = null)
    {
        var label = ControlFactory.Label(parent, text, size, color ?? Theme.Ink, bold, alignment, name);
        return key is null ? label : LocalizedText.Bind(label, key);
    }

    /// <summary>The height of buttons, fields and one-line rows: 40 with a mouse, 48 for a finger.</summary>
    public static float ControlHeight(bool isPC) => isPC ? Theme.ControlHeight : Theme.TouchTarget;

    /// <summary>
    /// A rounded button with a centred label (a menu row's is at its left), as high as the layout's controls.
    /// <paramref name="key"/> binds the label to the localization table; <paramref name="text"/> is shown as given.
    /// </summary>
    public static Button Button(Transform parent, ButtonKind kind, Action? onClick = null, string? key = null, string text = "",
        float width = 160, string name = "Button", bool? desktop = null)
    {
        var height = ControlHeight(desktop ?? IsPC);
        var button = ControlFactory.Button(parent, text, onClick, width, height, name);
        var bg = (Image)button.targetGraphic!;
        bg.cornerRadius = Theme.ControlRadius;
        bg.borderWidth = 0;
        (bg.color, var ink) = kind switch
        {
            ButtonKind.Primary => (Theme.Accent, Theme.OnAccent),
            ButtonKind.Danger => (Theme.Danger, Theme.OnAccent),
            ButtonKind.Secondary => (Theme.Surface, Theme.Ink),
            ButtonKind.Row => (Theme.Wash, Theme.Ink),
            _ => (Color.clear, Theme.Accent),
        };
        if (kind is ButtonKind.Secondary or ButtonKind.Row)
        {
            bg.borderColor = Theme.Lines;
            bg.borderWidth = 1;
        }
        button.colors = Theme.ButtonTints;
        var label = Caption(button);
        label.fontSize = Theme.ButtonSize;
        label.color = ink;
        label.bold = kind is ButtonKind.Primary or ButtonKind.Danger or ButtonKind.Secondary;
        if (kind == ButtonKind.Row)
        {
            label.alignment = TextAnchor.MiddleLeft;
            label.rectTransform.Stretch(left: Theme.Space(2), right: Theme.Space(2));
        }
        if (key is not null) LocalizedText.Bind(label, key);
        return button;
    }

    /// <summary>The label of a button built here.</summary>
    public static Text Caption(Button button) => button.GetComponentInChildren<Text>(includeInactive: true)!;

    /// <summary>A round-cornered square button with a line icon (map and header buttons).</summary>
    public static Button IconButton(Transform parent, IconShape icon, Action? onClick = null, float size = Theme.TouchTarget, string name = "IconButton")
    {
        var button = ControlFactory.IconButton(parent, icon, onClick, size, name);
        var bg = (Image)button.targetGraphic!;
        bg.color = Theme.Panel;
        bg.cornerRadius = Theme.CornerRadius;
        bg.shadowSize = Theme.ShadowSize / 2;
        button.colors = Theme.ButtonTints;
        return button;
    }

    /// <summary>A check box (or, in a group, a radio dot) with a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string text, bool isOn = false, ToggleGroup? group = null, float width = 240, string name = "Toggle")
    {
        var toggle = ControlFactory.Toggle(parent, text, isOn, group, width, name);
        if (toggle.targetGraphic is Image box) box.borderColor = Theme.Muted;
        return toggle;
    }

    public static Dropdown Dropdown(Transform parent, IEnumerable<string> options, int value = 0, float width = 240, string name = "Dropdown")
    {
        var dropdown = ControlFactory.Dropdown(parent, options, value, width, name);
        StyleField((Image)dropdown.targetGraphic!);
        dropdown.colors = Theme.ButtonTints;
        dropdown.gameObject.AddComponent<OpenListOnStack>().dropdown = dropdown;
        return dropdown;
    }

    /// <summary>Return or Enter that ends editing in a card's field does what the card's main button does (which checks the text itself).</summary>
    public static void SubmitOnEnter(InputField field, Action submit) => field.onEndEdit.AddListener(_ =>
    {
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) submit();
    });

    public static InputField InputField(Transform parent, string placeholder = "", ContentType contentType = ContentType.Standard, float width = 280,
        string name = "InputField", string? placeholderKey = null)
    {
        var field = ControlFactory.InputField(parent, placeholder, contentType, width, name);
        StyleField((Image)field.targetGraphic!);
        if (field.placeholder is Text hint)
        {
            hint.color = Theme.Muted;
            if (placeholderKey is not null) LocalizedText.Bind(hint, placeholderKey);
        }
        return field;
    }

    public static Slider Slider(Transform parent, float min = 0, float max = 1, float value = 0, float width = 280, string name = "Slider")
        => ControlFactory.Slider(parent, min, max, value, width, name);

    /// <summary>A vertical scroll list: a clipped viewport and a content object that stacks its rows and fits their height.</summary>
    public static ScrollRect ScrollList(Transform parent, float width = 360, float height = 400, float spacing = 0, string name = "ScrollList")
        => ControlFactory.ScrollList(parent, width, height, spacing, name);

    /// <summary>A thin horizontal rule in the lines colour.</summary>
    public static Image Divider(Transform parent, float width = 320)
    {
        var image = Rect(parent, "Divider", new Vector2(width, 1)).gameObject.AddComponent<Image>();
        image.color = Theme.Lines;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>Gives a child of a layout group a fixed preferred height (and width when given).</summary>
    public static T Height<T>(T component, float height, float width = -1) where T : Component
    {
        var element = component.gameObject.GetComponent<LayoutElement>() ?? component.gameObject.AddComponent<LayoutElement>();
        element.preferredHeight = height;
        element.minHeight = height;
        if (width >= 0)
        {
            element.preferredWidth = width;
            element.minWidth = width;
        }
        return component;
    }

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

    public static void Place(Component c, Vector2 anchorAndPivot, Vector2 position, Vector2 size)
        => ((RectTransform)c.transform).Place(anchorAndPivot, position, size);

    private static void StyleField(Image bg)
    {
        bg.color = Theme.Surface;
        bg.cornerRadius = Theme.ControlRadius;
        bg.borderColor = Theme.Lines;
    }
}

/// <summary>
/// An open list of options is the top panel, so the Escape that closes it closes nothing under it. The list closes
/// itself on Escape before the panel keys are read, so it counts as open until the end of the frame it closed in.
/// </summary>
internal sealed class OpenListOnStack : Component
{
    public Dropdown? dropdown;
    private bool _wasOpen;

    protected override void Awake() => StackedPanel.On(gameObject, () => dropdown?.Hide(), coversMap: false,
        isOpen: () => _wasOpen || dropdown is { IsExpanded: true });

    protected override void LateUpdate() => _wasOpen = dropdown is { IsExpanded: true };
}
