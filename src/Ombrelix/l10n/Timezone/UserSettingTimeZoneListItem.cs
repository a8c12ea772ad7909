using Core;
using Ombrelix.Engine;

namespace Ombrelix.Model.Timezone;

/// <summary>A row of the user's own time-zone list: a click picks the zone; the mark follows the pick at once.</summary>
public sealed class UserSettingTimeZoneListItem : TimeZoneListItem
{
    /// <summary>Whether the row is watching the user's zone and its own position.</summary>
    public bool Disposable { get; private set; }

    private int _seenZone;
    private int _seenId;
    private float _seenY;

    protected override void OnEnable()
    {
        FocusWhenSelected();
        Disposable = true;
        RefreshMark();
    }

    protected override void Start()
    {
        button?.onClick.AddListener(OnChangeUserTimeZone);
        FocusWhenSelected();
    }

    protected override void Update()
    {
        if (!Disposable) return;
        // A recycled row changes its position and its zone; the user's pick changes the zone.
        if (_seenZone != CurrentUserData.timezoneId || _seenId != timezoneID || _seenY != rectTransform.anchoredPosition.Y) RefreshMark();
    }

    protected override void OnDisable() => Disposable = false;

    /// <summary>Picks this row's zone; it is stored only when the user confirms.</summary>
    public void OnChangeUserTimeZone() => CurrentUserData.timezoneId = timezoneID;

    private void RefreshMark()
    {
        _seenZone = CurrentUserData.timezoneId;
        _seenId = timezoneID;
        _seenY = rectTransform.anchoredPosition.Y;
        selecting?.SetActive(timezoneID == CurrentUserData.timezoneId);
    }

    private void FocusWhenSelected()
    {
        if (button is not null && timezoneID == CurrentUserData.timezoneId && Ombrelix.Engine.UI.EventSystem.current is not null)
            button.Select();
    }
}
