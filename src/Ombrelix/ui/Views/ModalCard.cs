using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui.Kit;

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

    public static ModalCard Create(Transform parent, string name)
    {
        var root = new GameObject(name, parent, ui: true, active: false);
        root.rectTransform!.Stretch();
        StackedPanel.Hiding(root);
        UiFactory.Scrim(root.transform);
        var card = UiFactory.Panel(root.transform, "Card", Width, 160).rectTransform;
        var stack = card.gameObject.AddComponent<VerticalLayoutGroup>();
        stack.padding = RectOffset.All((int)Padding);
        stack.spacing = Theme.Space(1);
        card.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        return new ModalCard(root, card);
    }

    public Text AddTitle(string key)
    {
        var title = UiFactory.Label(Card, "", Theme.TitleSize, bold: true, name: "Title");
        title.wrap = true;
        return LocalizedText.Bind(title, key);
    }

    public Text AddMessage(string key)
    {
        var message = UiFactory.Label(Card, "", Theme.BodySize, Theme.Muted, alignment: TextAnchor.UpperLeft, name: "Message");
        message.wrap = true;
        message.lineSpacing = 1.2f;
        return LocalizedText.Bind(message, key);
    }

    /// <summary>A fixed-height slot for a control (e.g. an input field) that spans the card's inner width.</summary>
    public RectTransform AddSlot(string name, float height)
    {
        var slot = UiFactory.Rect(Card, name, new Vector2(0, height));
        slot.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        return slot;
    }

    /// <summary>The button row at the foot of the card: Cancel (secondary) then the main action, right-aligned.</summary>
    public (Button Cancel, Button Ok) AddButtons(string cancelKey, string okKey)
    {
        AddSlot("Gap", Theme.Space(1));
        var height = LayoutMode.IsDesktop ? Theme.ControlHeight : Theme.TouchTarget;
        var row = AddSlot("Buttons", height);
        var ok = UiFactory.Button(row, "", style: UiFactory.ButtonStyle.Primary, width: ButtonWidth, height: height, name: "OK");
        ok.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(ButtonWidth, height));
        var cancel = UiFactory.Button(row, "", style: UiFactory.ButtonStyle.Secondary, width: ButtonWidth, height: height, name: "Cancel");
        cancel.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-ButtonWidth - Theme.Space(1), 0), new Vector2(ButtonWidth, height));
        LocalizedText.Bind(ok.GetComponentInChildren<Text>(includeInactive: true)!, okKey);
        LocalizedText.Bind(cancel.GetComponentInChildren<Text>(includeInactive: true)!, cancelKey);
        return (cancel, ok);
    }
}
