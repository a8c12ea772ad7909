/*
 * Both builders create the objects, wire their events to the controllers and return the
 * controller; layout after that belongs to RegistrationController.SetContent, which moves the
 * lines from the default heights stored here. Nothing here links the two: the caller has to put
 * the dialog from BuildConfirm into the panel's ConfirmPanel, or the register button does nothing.
 * Both controllers should get the same RegisteredPointManager, since the panel discards the
 * current marker on closing and the dialog registers it.
 */
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;
using Ui.Views;

namespace Map.Registration;

/// <summary>
/// Builds the registration panel (a card at the top left on the desktop, a bottom card on phones) and the naming
/// dialog with its character counter.
/// </summary>
public static class RegistrationView
{
    public const float DesktopWidth = 400;
    public const float Padding = 20;

    public static RegistrationController BuildPanel(Transform parent, RegisteredPointManager manager, bool isPC)
    {
        var control = isPC ? Theme.ControlHeight : Theme.TouchTarget;
        // The phone height reserves four address lines: with four, the coordinate line starts at
        // -96 - 3 * 20 = -156 and ends at -174, which leaves the control height plus 22 below it
        // for the button.
        var height = isPC ? 190 : 96 + 4 * 20 + control + Padding;
        var go = new GameObject("RegistrationPanel", parent, ui: true, active: false);
        var rt = go.rectTransform!;
        if (isPC) rt.Place(new Vector2(0, 1), new Vector2(Theme.Space(2), -(Map.MapScreen.TopBarHeight + Theme.Space(1))), new Vector2(DesktopWidth, height));
        else
        {
            // Both anchors lie on the parent's bottom edge, so the width follows the parent while
            // the difference of the vertical offsets is exactly the height.
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = new Vector2(1, 0);
            rt.pivot = new Vector2(0.5f, 0);
            rt.offsetMin = new Vector2(Theme.Space(1), Theme.Space(1));
            rt.offsetMax = new Vector2(-Theme.Space(1), Theme.Space(1) + height);
        }
        var bg = go.AddComponent<Image>();
        bg.color = Theme.Panel;
        bg.cornerRadius = Theme.CornerRadius;
        bg.shadowSize = Theme.ShadowSize;
        var panel = go.AddComponent<RegistrationController>();
        panel.manager = manager;
        // SetContent branches on this flag, so it must match the layout built here; the field
        // starts as true.
        panel.isPC = isPC;
        // The map keeps its keys: the panel is a card beside the place, not a sheet over the map.
        StackedPanel.On(go, panel.OnClose, coversMap: false);

        var title = Kit.Label(go.transform, "", Theme.TitleSize, bold: true, name: "Title", key: "RegisterTitle");
        // The extra right inset ends the title short of the close button, which is control wide.
        Line(title.rectTransform, -Padding, 26, control + 8);
        panel.CloseButton = Kit.IconButton(go.transform, Icons.Close, panel.OnClose, control, "Close");
        panel.CloseButton.rectTransform.Place(new Vector2(1, 1), new Vector2(-Theme.Space(1), -Theme.Space(1)), new Vector2(control, control));

        var caption = Kit.Label(go.transform, "", Theme.CaptionSize, Theme.Muted, name: "AddressCaption", key: "RegisterAddress");
        Line(caption.rectTransform, -54, 16);
        panel.LocationText = Kit.Label(go.transform, "-", Theme.BodySize, Theme.Ink, alignment: TextAnchor.UpperLeft, name: "Location");
        panel.LocationText.wrap = true;
        // On phones this box decides when SetContent finds the address truncated and cuts it, so
        // its height must stay in step with MaxLineNum and the card height.
        Line(panel.LocationText.rectTransform, -72, 20 * (isPC ? 3 : panel.MaxLineNum));
        panel.CoordinateText = Kit.Label(go.transform, "-", Theme.CaptionSize, Theme.Muted, name: "Coordinate");
        // One address line ends at -92, 4 above this. SetContent subtracts 20 per further line:
        // three lines give -136 for the coordinate and, on the desktop, -164 for the button.
        panel.CoordinateDefaltYNum = -96;
        Line(panel.CoordinateText.rectTransform, panel.CoordinateDefaltYNum, 18);

        panel.RegistrationButton = Kit.Button(go.transform, ButtonKind.Primary, panel.OnRegister, key: "RegisterButton", width: 160, name: "Register");
        var brt = panel.RegistrationButton.rectTransform;
        brt.anchorMin = brt.anchorMax = brt.pivot = new Vector2(1, 1);
        panel.RegistrationButtonDefaltYNum = -124;
        brt.anchoredPosition = new Vector2(-Padding, panel.RegistrationButtonDefaltYNum);
        if (!isPC)
        {
            // On phones the button sits at the card's foot and the address may take four lines.
            brt.anchorMin = brt.anchorMax = brt.pivot = new Vector2(1, 0);
            // This position stays fixed, because SetContent moves the button only when isPC is
            // true.
            brt.anchoredPosition = new Vector2(-Padding, Padding / 2);
        }
        return panel;
    }

    public static RegistrationConfirmController BuildConfirm(Transform parent, RegisteredPointManager manager)
    {
        var card = ModalCard.Create(parent, "RegistrationConfirm");
        card.AddTitle("RegisterName");
        card.AddMessage("RegisterNameLimit");
        var slot = card.AddSlot("NameSlot", Theme.ControlHeight);
        var field = Kit.InputField(slot, "", width: ModalCard.Width - 2 * ModalCard.Padding, name: "NameField", placeholderKey: "RegisterNamePlaceholder");
        field.rectTransform.Stretch();
        var counterSlot = card.AddSlot("CounterSlot", 18);
        var tooLong = Kit.Label(counterSlot, "", Theme.CaptionSize, Theme.Danger, name: "TooLong", key: "RegisterNameTooLong");
        // Both labels share the slot, so the warning is inset by 64 to leave room for the
        // right-aligned counter.
        tooLong.rectTransform.Stretch(0, 0, 64, 0);
        var counter = Kit.Label(counterSlot, "", Theme.CaptionSize, Theme.Muted, alignment: TextAnchor.MiddleRight, name: "Counter");
        counter.rectTransform.Stretch();
        var (cancel, ok) = card.AddButtons("CommonCancel", "RegisterButton");
        var confirm = card.Root.AddComponent<RegistrationConfirmController>();
        confirm.manager = manager;
        confirm.NameField = field;
        confirm.OkButton = ok;
        confirm.CancelButton = cancel;
        confirm.Counter = counter;
        confirm.TooLong = tooLong;
        ok.onClick.AddListener(confirm.OnOk);
        cancel.onClick.AddListener(confirm.OnCancel);
        field.onValueChanged.AddListener(confirm.Refresh);
        // Return calls OnOk directly, whatever the button's interactable state, so OnOk has to
        // check the length itself.
        Kit.SubmitOnEnter(field, confirm.OnOk);
        // Escape is Cancel.
        StackedPanel.On(card.Root, confirm.OnCancel);
        return confirm;
    }

    /// <summary>
    /// Spans the card's width at y, negative downwards from its top. The pivot at the top edge
    /// makes anchoredPosition.Y equal y, which SetContent relies on when it sets a new height.
    /// </summary>
    private static void Line(RectTransform rt, float y, float height, float right = 0)
    {
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.offsetMin = new Vector2(Padding, y - height);
        rt.offsetMax = new Vector2(-Padding - right, y);
    }
}
