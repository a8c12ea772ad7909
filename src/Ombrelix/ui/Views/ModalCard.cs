using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Ui.Views;

/// <summary>
/// The shared look of the popups: a 40 % dim over the screen and a white card, 420 wide and centred, that
/// grows with its content (title, message, body, button row).
/// </summary>
public sealed class ModalCard
{
    public const float Width = 420f;
    public const float Padding = 24f;
    public const float ButtonWidth = 128f;

    private ModalCard(GameObject root, RectTransform card)
    {
        Root = root;
        Card = card;
    }

    /// <summary>The popup object: shown and hidden by the popup manager. Created inactive.</summary>
    public GameObject Root { get; }

    /// <summary>The card; its children stack from the top.</summary>
    public RectTransform Card { get; }

    /// <summary>
    /// A card built under the outermost canvas above <paramref name="parent"/>, so that its dim covers that whole
    /// canvas (the header bar too) wherever the screen that owns it lies: every modal dims the same layers.
    /// </summary>
    public static ModalCard Create(Transform parent, string name)
    {
        var root = new GameObject(name, OutermostCanvas(parent) ?? parent, ui: true, active: false);
        root.rectTransform!.Stretch();
        root.AddComponent<ShownOnTop>();
        StackedPanel.Hiding(root);
        Kit.Scrim(root.transform);
        var card = Kit.Panel(root.transform, "Card", Width, 160).rectTransform;
        var stack = card.gameObject.AddComponent<VerticalLayoutGroup>();
        stack.padding = RectOffset.All((int)Padding);
        stack.spacing = Theme.Space(1);
        card.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        return new ModalCard(root, card);
    }

    private static Transform? OutermostCanvas(Transform parent)
    {
        Transform? found = null;
        for (var t = parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is not null) found = t;
        return found;
    }

    public Text AddTitle(string key)
    {
        var title = Kit.Label(Card, "", Theme.TitleSize, bold: true, name: "Title", key: key);
        title.wrap = true;
        return title;
    }

    /// <summary>A paragraph in the muted colour: the text of <paramref name="key"/>, or set by the caller when no key is given.</summary>
    public Text AddMessage(string? key, string name = "Message")
    {
        var message = Kit.Label(Card, "", Theme.BodySize, Theme.Muted, alignment: TextAnchor.UpperLeft, name: name, key: key);
        message.wrap = true;
        message.lineSpacing = 1.2f;
        return message;
    }

    /// <summary>A fixed-height slot for a control (e.g. an input field) that spans the card's inner width.</summary>
    public RectTransform AddSlot(string name, float height)
    {
        var slot = Kit.Rect(Card, name, new Vector2(0, height));
        slot.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        return slot;
    }

    /// <summary>The button row at the foot of the card: Cancel (secondary) then the main action (Danger for one that destroys), right-aligned.</summary>
    public (Button Cancel, Button Ok) AddButtons(string cancelKey, string okKey, string okName = "OK", ButtonKind okKind = ButtonKind.Primary)
    {
        var row = AddButtonRow();
        var ok = RowButton(row, okKind, okKey, okName, 0);
        var cancel = RowButton(row, ButtonKind.Secondary, cancelKey, "Cancel", 1);
        return (cancel, ok);
    }

    /// <summary>A button row with the main action alone, at the right.</summary>
    public Button AddButton(string key, string name = "OK") => RowButton(AddButtonRow(), ButtonKind.Primary, key, name, 0);

    private RectTransform AddButtonRow()
    {
        AddSlot("Gap", Theme.Space(1));
        return AddSlot("Buttons", Kit.ControlHeight(Kit.IsPC));
    }

    /// <summary>The button <paramref name="fromRight"/> places from the row's right end.</summary>
    private static Button RowButton(RectTransform row, ButtonKind kind, string key, string name, int fromRight)
    {
        var button = Kit.Button(row, kind, key: key, width: ButtonWidth, name: name, desktop: Kit.IsPC);
        button.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-fromRight * (ButtonWidth + Theme.Space(1)), 0), button.rectTransform.sizeDelta);
        return button;
    }
}

/// <summary>A card shown lies over everything else under its parent, also what was added after it was built.</summary>
internal sealed class ShownOnTop : Component
{
    protected override void OnEnable() => transform.SetAsLastSibling();
}
