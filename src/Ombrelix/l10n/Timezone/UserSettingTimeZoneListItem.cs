using Core;
using Ombrelix.Engine;

namespace Ombrelix.Model.Timezone;

/// <summary>
/// A row of the user's own time-zone list: a click picks the zone in its list; the mark follows the pick at once.
/// The user's zone changes only when the pick is confirmed.
/// </summary>
public sealed class UserSettingTimeZoneListItem : TimeZoneListItem
{
    /// <summary>The list the row belongs to, which holds the pick; set when the list fills the row.</summary>
    public TimeZoneListController? list;

    /// <summary>The zone the marks show: the list's pick, else the user's zone.</summary>
    private int Picked => list?.PickedZone ?? CurrentUserData.timezoneId;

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
        if (_seenZone != Picked || _seenId != timezoneID || _seenY != rectTransform.anchoredPosition.Y) RefreshMark();
    }

    protected override void OnDisable() => Disposable = false;

    /// <summary>Picks this row's zone in its list; it becomes the user's zone only when the user confirms.</summary>
    public void OnChangeUserTimeZone()
    {
        if (list is not null) list.PickedZone = timezoneID;
    }

    private void RefreshMark()
    {
        _seenZone = Picked;
        _seenId = timezoneID;
        _seenY = rectTransform.anchoredPosition.Y;
        selecting?.SetActive(timezoneID == _seenZone);
    }

    private void FocusWhenSelected()
    {
        if (button is not null && timezoneID == Picked && Ombrelix.Engine.UI.EventSystem.current is not null)
            button.Select();
    }
}
