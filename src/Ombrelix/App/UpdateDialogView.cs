using Core.Startup;
using Ombrelix.Engine;
using Ui;
using Ui.Views;

namespace App;

/// <summary>The update dialog: a title, the server's message in "Content" and one button to the update page.</summary>
public static class UpdateDialogView
{
    public static GameObject Build(Transform parent, Action onUpdate)
    {
        var card = ModalCard.Create(parent, "UpdateDialog");
        // Nothing but the update button leads on: Escape leaves the dialog up.
        StackedPanel.On(card.Root, onEscape: null);
        card.AddTitle("UpdateTitle");
        card.AddMessage(key: null, name: AwakeService.UpdateMessageFieldName);
        card.AddButton("UpdateButton", "UpdateButton").onClick.AddListener(onUpdate);
        return card.Root;
    }
}
