/*
 * Builds the rows that TimeZoneListController shows. Create assembles a row with empty texts and a
 * hidden mark; the list then writes the name, offset and timezoneID, and does so again whenever it
 * recycles the row for another index.
 */
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Ombrelix.Model.Timezone;

/// <summary>One row of the time-zone list: place name, "UTC +09:00" and the selection mark.</summary>
public class TimeZoneListItem : Component
{
    public Text? placeName;
    public Text? offset;
    public GameObject? selecting;
    /// <summary>
    /// Index of the entry in the time-zone list, not its IANA identifier.
    /// </summary>
    public int timezoneID;
    public Button? button;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Builds a row of <paramref name="size"/> under <paramref name="parent"/>: the mark, the name on the left, the offset on the right.</summary>
    public static T Create<T>(Transform parent, Vector2 size) where T : TimeZoneListItem, new()
    {
        var row = Kit.Rect(parent, "TimeZoneRow", size);
        // Anchor and pivot are both the top-left corner, so the row's position is measured from
        // the top left of its parent.
        row.anchorMin = row.anchorMax = new Vector2(0, 1);
        row.pivot = new Vector2(0, 1);
        var background = row.gameObject.AddComponent<Image>();
        background.color = Theme.Surface;
        var item = row.gameObject.AddComponent<T>();
        item.button = row.gameObject.AddComponent<Button>();
        // The button tints this same image, so its state shows across the row's background.
        item.button.targetGraphic = background;
        item.button.colors = Theme.ButtonTints;

        var mark = Kit.Rect(row, "Selecting", new Vector2(Theme.IconSize, Theme.IconSize));
        mark.Place(new Vector2(0, 0.5f), new Vector2(Theme.Space(2), 0), new Vector2(Theme.IconSize, Theme.IconSize));
        var check = mark.gameObject.AddComponent<VectorIcon>();
        check.shape = Icons.Check;
        check.color = Theme.Accent;
        item.selecting = mark.gameObject;
        mark.gameObject.SetActive(false);

        const float offsetWidth = 96f;
        // Left margin, mark width and a gap: the room is kept even while the mark is hidden, so
        // names line up in all rows.
        var nameLeft = Theme.Space(2) + Theme.IconSize + Theme.Space(1);
        item.placeName = Kit.Label(row, "", Theme.ButtonSize, name: "PlaceName");
        // The right inset covers the 96-wide offset column and its margin, which keeps the name
        // clear of the offset.
        item.placeName.rectTransform.Stretch(left: nameLeft, right: offsetWidth + Theme.Space(3));
        item.offset = Kit.Label(row, "", Theme.BodySize, Theme.Muted, alignment: TextAnchor.MiddleRight, name: "Offset");
        item.offset.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-Theme.Space(2), 0), new Vector2(offsetWidth, size.Y));
        return item;
    }
}
