using System.Numerics;
using Core.Startup;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui.Kit;
using Ui.Views;

namespace App;

/// <summary>The update dialog: the server's message in "Content" and one button to the update page.</summary>
public static class UpdateDialogView
{
    public static GameObject Build(Transform parent, Action onUpdate)
    {
        var root = UiKit.Stretched("UpdateDialog", parent, active: false);
        // Nothing but the update button leads on: Escape leaves the dialog up.
        StackedPanel.On(root, onEscape: null);
        UiKit.Fill("Scrim", root.transform, Theme.Scrim);
        var card = UiKit.Card("Card", root.transform, new Vector2(420, 240));
        var title = LocalizedText.Bind(UiKit.Label("Title", card.transform, "", Theme.TitleSize, bold: true), "UpdateTitle");
        UiKit.Place(title, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(372, 28));
        var content = UiKit.Label(AwakeService.UpdateMessageFieldName, card.transform, "", Theme.BodySize, alignment: TextAnchor.UpperLeft);
        content.lineSpacing = 1.2f;
        UiKit.Place(content, new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(372, 88));
        var button = UiKit.Button("UpdateButton", card.transform, "", onUpdate);
        LocalizedText.Bind(button.GetComponentInChildren<Text>(includeInactive: true)!, "UpdateButton");
        UiKit.Place(button, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(372, 48));
        return root;
    }
}
