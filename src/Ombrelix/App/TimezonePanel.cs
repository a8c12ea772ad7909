using System.Numerics;
using Core;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Model.Timezone;
using Ui.Views;
using Ui;

namespace App;

/// <summary>The time-zone panel after login: the recycling list of zones with the selection marked, and a confirm button.</summary>
public sealed class TimezonePanel : Component
{
    public static readonly Vector2 CardSize = new(480, 640);
    private const float Inset = 24;
    private const float ListTop = 100;
    private const float ListBottom = 88;

    public Button? ConfirmButton { get; private set; }

    public TimeZoneListController? List { get; private set; }

    public static TimezonePanel Build(Transform parent, Action onConfirm)
    {
        var root = Kit.Stretched("settingTimezonePanel", parent, active: false);
        Kit.Fill("Scrim", root.transform, Theme.Scrim);
        var card = Kit.Card("Card", root.transform, CardSize);
        var panel = root.AddComponent<TimezonePanel>();
        panel.BuildCard(card.transform, onConfirm);
        return panel;
    }

    private void BuildCard(Transform card, Action onConfirm)
    {
        var title = Kit.Label(card, "", Theme.TitleSize, bold: true, name: "Title", key: "TimezoneChoose");
        Kit.Place(title, new Vector2(0.5f, 1), new Vector2(0, -Inset), new Vector2(CardSize.X - 2 * Inset, 28));
        var hint = Kit.Label(card, "", Theme.CaptionSize, name: "Hint", key: "TimezoneAfterLoginHint");
        hint.color = Theme.Muted;
        Kit.Place(hint, new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(CardSize.X - 2 * Inset, 36));

        // The list fills itself when the panel is shown, so it opens at the zone chosen by login.
        List = ZoneList.Build(card);
        ((RectTransform)List.transform).Stretch(left: Inset, bottom: ListBottom, right: Inset, top: ListTop);

        ConfirmButton = Kit.Button(card, ButtonKind.Primary, () =>
        {
            List?.ConfirmPick();
            onConfirm();
        }, key: "TimezoneConfirm", width: CardSize.X - 2 * Inset, name: "Confirm");
        Kit.Place(ConfirmButton, new Vector2(0.5f, 0), new Vector2(0, Inset), ConfirmButton.rectTransform.sizeDelta);
    }

    /// <summary>Picks a zone, as a click on its row does; it becomes the user's zone when the user confirms.</summary>
    public void Select(int index)
    {
        if (List is not null) List.PickedZone = index;
    }
}
