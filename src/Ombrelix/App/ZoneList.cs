using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Model.Timezone;
using Ui;

namespace App;

/// <summary>The framed, scrolling, recycling list of time zones used by the time-zone panel and the menu's sheet.</summary>
public static class ZoneList
{
    /// <summary>A list under <paramref name="parent"/>, to be placed by the caller; it fills itself when shown.</summary>
    public static TimeZoneListController Build(Transform parent)
    {
        var (viewportRect, content, scroll) = ScrollArea.Build(parent, "List");
        var viewport = viewportRect.gameObject;
        var rows = content.gameObject.AddComponent<ListViewContent>();
        rows.viewportRect = viewport.rectTransform;

        var list = viewport.AddComponent<TimeZoneListController>();
        list.timeZoneListViewContent = rows;
        list.scrollRect = scroll;
        // Rows are as wide as the list, which on a phone is only known once the screen is laid out.
        list.createRow = under => TimeZoneListItem.Create<UserSettingTimeZoneListItem>(under,
            new Vector2(((RectTransform)under).rect.width, Theme.RowHeight));
        return list;
    }
}
