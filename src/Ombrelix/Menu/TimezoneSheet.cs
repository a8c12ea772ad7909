using System.Numerics;
using Core;
using Ombrelix.Controller.Timezone;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Model.Timezone;
using App;
using Ui.Views;
using Ui;

namespace Menu;

/// <summary>
/// The time-zone sheet of the menu: the recycling list of zones with the user's zone marked and a confirm button.
/// A row picks a zone in the list; it becomes the user's zone only on confirmation, and leaving the sheet drops it.
/// </summary>
public sealed class TimezoneSheet : Component
{
    public LanguageTimezoneController? controller;
    public MenuSheet? Sheet { get; private set; }
    public TimeZoneListController? List { get; private set; }
    public Button? ConfirmButton { get; private set; }

    private string? _rowsLanguage;

    public static TimezoneSheet Build(Transform parent, SideMenu menu, bool desktop)
    {
        var sheet = MenuSheet.Build(parent, "UserTimeZoneSetting", "TimezoneTitle", menu, desktop);
        var panel = sheet.gameObject.AddComponent<TimezoneSheet>();
        panel.Sheet = sheet;
        panel.BuildBody(sheet.Body, desktop);
        return panel;
    }

    private void BuildBody(RectTransform body, bool desktop)
    {
        var inset = Theme.Space(2);
        var control = desktop ? Theme.ControlHeight : Theme.TouchTarget;
        var hint = Kit.Label(body, "", Theme.BodySize, name: "Description", key: "TimezoneDescription");
        hint.color = Theme.Muted;
        hint.rectTransform.anchorMin = new Vector2(0, 1);
        hint.rectTransform.anchorMax = new Vector2(1, 1);
        hint.rectTransform.pivot = new Vector2(0.5f, 1);
        hint.rectTransform.offsetMin = new Vector2(inset, -28);
        hint.rectTransform.offsetMax = new Vector2(-inset, 0);

        List = ZoneList.Build(body);
        ((RectTransform)List.transform).Stretch(left: inset, bottom: control + 2 * inset, right: inset, top: 36);

        ConfirmButton = Kit.Button(body, ButtonKind.Primary, Confirm, key: "TimezoneConfirm", name: "Confirm", desktop: desktop);
        var confirm = ConfirmButton.rectTransform;
        confirm.anchorMin = Vector2.Zero;
        confirm.anchorMax = new Vector2(1, 0);
        confirm.pivot = new Vector2(0.5f, 0);
        confirm.offsetMin = new Vector2(inset, inset);
        confirm.offsetMax = new Vector2(-inset, inset + control);
    }

    /// <summary>Stores the picked zone, shows it in the menu and tells the slider and the menu lists.</summary>
    public void Confirm()
    {
        if (controller is not null) controller.ChangedUserSettingTimeZone();
        else
        {
            List?.ConfirmPick();
            gameObject.SetActive(false);
        }
    }

    /// <summary>Picks a zone, as a click on its row does.</summary>
    public void Select(int index)
    {
        if (List is not null) List.PickedZone = index;
    }

    protected override void OnEnable() => _rowsLanguage = CurrentUserData.language;

    protected override void Update()
    {
        // The language can change while the sheet is open (the menu stays beside it on the desktop).
        if (_rowsLanguage == CurrentUserData.language) return;
        _rowsLanguage = CurrentUserData.language;
        List?.timeZoneListViewContent?.Reflesh();
    }
}
