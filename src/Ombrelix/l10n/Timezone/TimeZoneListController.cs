using Core;
using Ombrelix.Controller.Timezone;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Ombrelix.Model.Timezone;

/// <summary>Fills the recycling list of time zones and opens it at the selected zone.</summary>
public sealed class TimeZoneListController : Component, IListViewItemProvider
{
    public ListViewContent? timeZoneListViewContent;

    /// <summary>The row template: its size and kind are those of every row.</summary>
    public TimeZoneListItem? timeZoneListItem;

    public ScrollRect? scrollRect;

    public TimezoneController? timezoneController;

    /// <summary>Set on the list of the alert-settings page, which opens at the alert's zone.</summary>
    public bool inAlertSettings;

    /// <summary>Makes a new row under the list; built like the template when not set.</summary>
    public Func<Transform, TimeZoneListItem>? createRow;

    private float RowHeight => timeZoneListItem is { } t ? t.rectTransform.rect.height : Ui.Theme.RowHeight;

    /// <summary>
    /// The zone picked in the open list and not confirmed yet: kept apart from <see cref="CurrentUserData.timezoneId"/>
    /// so that a save made while the list is open (a language change beside it) does not store it. Null while the
    /// list is closed.
    /// </summary>
    public int? PickedZone { get; set; }

    /// <summary>Makes the picked zone the user's zone (on confirmation); nothing when none was picked.</summary>
    public void ConfirmPick()
    {
        if (PickedZone is { } zone) CurrentUserData.timezoneId = zone;
    }

    protected override void OnDisable() => PickedZone = null;

    protected override void OnEnable()
    {
        timezoneController = new TimezoneController();
        if (!inAlertSettings) PickedZone = CurrentUserData.timezoneId;
        timeZoneListViewContent?.Initialize(this);
        if (scrollRect?.content is { } content)
        {
            var viewport = scrollRect.viewport ?? (RectTransform)scrollRect.transform;
            var index = TimeZoneScroll.SelectedIndex(inAlertSettings, timezoneController);
            scrollRect.verticalNormalizedPosition = TimeZoneScroll.VerticalPosition(index, RowHeight, content.rect.height, viewport.rect.height);
            // The first time, the rows do not follow the scroll yet (they start listening later): move them now.
            timeZoneListViewContent?.OnValueChanged();
        }
        timeZoneListViewContent?.Reflesh();
    }

    public int ItemSize => (timezoneController ??= new TimezoneController()).GetListCount();

    public float GetItemScale(int index) => RowHeight;

    public RectTransform GetItem(int index, RectTransform? recyclableItem)
    {
        var row = recyclableItem?.gameObject.GetComponent<TimeZoneListItem>() ?? NewRow();
        (timezoneController ??= new TimezoneController()).LocalizationTimeZone(CurrentUserData.language, index, out var placeName, out var offset);
        if (row.placeName is { } name) name.text = placeName;
        if (row.offset is { } offsetText) offsetText.text = offset;
        row.timezoneID = index;
        if (row is UserSettingTimeZoneListItem own) own.list = this;
        return row.rectTransform;
    }

    private TimeZoneListItem NewRow()
    {
        var parent = timeZoneListViewContent?.transform ?? transform;
        if (createRow is not null) return createRow(parent);
        var size = timeZoneListItem is { } t ? new System.Numerics.Vector2(t.rectTransform.rect.width, t.rectTransform.rect.height)
                                            : new System.Numerics.Vector2(360, Ui.Theme.RowHeight);
        return timeZoneListItem is UserSettingTimeZoneListItem || timeZoneListItem is null
            ? TimeZoneListItem.Create<UserSettingTimeZoneListItem>(parent, size)
            : TimeZoneListItem.Create<TimeZoneListItem>(parent, size);
    }
}
