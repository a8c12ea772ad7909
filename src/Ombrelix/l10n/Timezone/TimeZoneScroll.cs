using Core;
using Ombrelix.Controller.Timezone;

namespace Ombrelix.Model.Timezone;

/// <summary>Where the time-zone list opens: at the selected row.</summary>
public static class TimeZoneScroll
{
    /// <summary>The row to show: in the alert settings the zone of the alert (−1 when not in the list), else the user's zone.</summary>
    public static int SelectedIndex(bool inAlertSettings, TimezoneController zones)
    {
        if (!inAlertSettings) return CurrentUserData.timezoneId;
        for (var i = 0; i < zones.GetListCount(); i++)
            if (zones.GetTimezoneID(i) == CurrentAlertSetting.timeZone) return i;
        return -1;
    }

    /// <summary>
    /// The vertical scroll position (1 = top, 0 = bottom) that brings row <paramref name="index"/> into view:
    /// 1 − rowHeight·index / (contentHeight − viewportHeight), kept within 0 and 1. A list that fits its
    /// viewport stays at the top.
    /// </summary>
    public static float VerticalPosition(int index, float rowHeight, float contentHeight, float viewportHeight)
    {
        var scrollable = contentHeight - viewportHeight;
        if (index <= 0 || scrollable <= 0) return 1f;
        return Math.Clamp(1f - rowHeight * index / scrollable, 0f, 1f);
    }
}
