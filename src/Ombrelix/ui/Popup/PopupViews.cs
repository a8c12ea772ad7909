using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;
using Ui.Views;

namespace PopupController.View;

/// <summary>Builds the popup cards, hidden, under the popup canvas.</summary>
public static class PopupViews
{
    /// <summary>
    /// The popup manager on its own canvas with both cards; built once, it survives scene loads, so a later call
    /// returns the first one.
    /// </summary>
    public static PopupManager BuildCanvas(int sortingOrder = 1000)
    {
        if (PopupManager.Instance is { IsAlive: true } existing) return existing;
        var canvas = Kit.PopupCanvas("PopupCanvas", sortingOrder);
        var manager = canvas.gameObject.AddComponent<PopupManager>();
        BuildInto(manager);
        return manager;
    }

    /// <summary>Builds both cards under the manager's object and hands them to it.</summary>
    public static void BuildInto(PopupManager manager)
    {
        manager.PopupRetryGo = OnStack(BuildRetryPopup(manager.transform));
        manager.PopupRenameGo = OnStack(BuildRenamePopup(manager.transform));
    }

    /// <summary>Escape on a popup is its Cancel.</summary>
    private static GameObject OnStack(PopupBase popup)
    {
        StackedPanel.On(popup.gameObject, popup.OnClickCancelBtn);
        return popup.gameObject;
    }

    /// <summary>The connection-retry card: what happened, Retry and Cancel.</summary>
    public static PopupRetryConnection BuildRetryPopup(Transform popupCanvas)
    {
        var card = ModalCard.Create(popupCanvas, "PopupRetryConnection");
        card.AddTitle("PopupRetryTitle");
        var message = card.AddMessage(PopupRetryConnection.MessageKey(Net.ConnectionFailure.NoConnection));
        var (cancel, retry) = card.AddButtons("CommonCancel", "CommonRetry");
        var popup = card.Root.AddComponent<PopupRetryConnection>();
        popup.Message = message;
        popup.btnOK = retry;
        popup.btnCancel = cancel;
        // The card flows its text in both languages, so the text block needs no per-language offset (Obj unset).
        return popup;
    }

    /// <summary>The radar rename card: a name field, OK and Cancel.</summary>
    public static PopupRename BuildRenamePopup(Transform popupCanvas)
    {
        var card = ModalCard.Create(popupCanvas, "PopupRename");
        card.AddTitle("PopupRenameTitle");
        card.AddMessage("PopupRenameMessage");
        card.AddSlot("Gap", Theme.Space(1));
        var slot = card.AddSlot("Field", Theme.ControlHeight);
        var field = Kit.InputField(slot, PopupRename.PlaceholderEn, name: "RadarName");
        field.rectTransform.Stretch();
        var (cancel, ok) = card.AddButtons("CommonCancel", "CommonOK");
        var popup = card.Root.AddComponent<PopupRename>();
        popup._field = field;
        popup.btnOK = ok;
        popup.btnCancel = cancel;
        Kit.SubmitOnEnter(field, popup.OnClickRetryBtn);
        return popup;
    }
}
