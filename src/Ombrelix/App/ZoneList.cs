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
        var viewport = Kit.Rect("List", parent);
        viewport.AddComponent<RectMask2D>();
        var frame = viewport.AddComponent<Image>();
        frame.color = Theme.Surface;
        frame.borderColor = Theme.Lines;
        frame.borderWidth = 1;
        frame.cornerRadius = Theme.ControlRadius;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.viewport = viewport.rectTransform;

        var content = Kit.Rect("Content", viewport.transform).rectTransform!;
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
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
