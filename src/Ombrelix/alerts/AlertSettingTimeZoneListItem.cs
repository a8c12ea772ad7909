/*
 * Marks the row whose zone ID equals CurrentAlertSetting.timeZone, redrawing the mark when a value
 * it was last drawn from has changed; a click writes the row's ID into the setting and has the
 * controller hide the list.
 */
using Core;
using Ombrelix.Engine.UI;
using Ombrelix.Model.Timezone;
using Ombrelix.Controller.Timezone;

namespace Alerts;

/// <summary>A row of the zone list inside the alert settings: its mark follows the alert's zone, a click sets it.</summary>
public sealed class AlertSettingTimeZoneListItem : TimeZoneListItem
{
    public AlertSettingController? controller;

    private string? _seenZone;
    private int _seenId = -1;
    private float _seenY;

    private string ZoneId => new TimezoneController().GetTimezoneID(timezoneID);

    protected override void Start()
    {
        button?.onClick.AddListener(OnChangeAlertSettingTimeZone);
        FocusWhenSelected();
    }

    protected override void OnEnable()
    {
        FocusWhenSelected();
        RefreshMark();
    }

    protected override void Update()
    {
        // Position and timezoneID are compared too, so a row that is moved or given another ID
        // gets its mark worked out again.
        if (_seenZone != CurrentAlertSetting.timeZone || _seenId != timezoneID || _seenY != rectTransform.anchoredPosition.Y) RefreshMark();
    }

    public void OnChangeAlertSettingTimeZone()
    {
        // The setting is written first, because the controller's refresh of the zone row shows the
        // setting's zone.
        CurrentAlertSetting.timeZone = ZoneId;
        controller?.ChangedAlertSettingTimeZone();
    }

    private void RefreshMark()
    {
        _seenZone = CurrentAlertSetting.timeZone;
        _seenId = timezoneID;
        _seenY = rectTransform.anchoredPosition.Y;
        selecting?.SetActive(ZoneId == _seenZone);
    }

    private void FocusWhenSelected()
    {
        if (button is not null && ZoneId == CurrentAlertSetting.timeZone && EventSystem.current is not null) button.Select();
    }
}
