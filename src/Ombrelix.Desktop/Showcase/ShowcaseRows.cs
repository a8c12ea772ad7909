/*
 * Supplies the rows of the showcase list: a numbered place name, a computed rain rate and a
 * divider. GetItem takes a recycled row or has Create build one, then overwrites everything that
 * depends on the index, so nothing of the row's former place remains.
 */
using System.Globalization;
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Ombrelix.Desktop.Showcase;

/// <summary>Rows "地点 0001 · Place 1" with a made-up rain rate, built once and refilled as the list recycles them.</summary>
public sealed class ShowcaseRows(int count) : IListViewItemProvider
{
    public int ItemSize => count;

    public float GetItemScale(int index) => Theme.RowHeight;

    public RectTransform GetItem(int index, RectTransform? recyclableItem)
    {
        var row = recyclableItem ?? Create();
        // Relies on Create adding the name label before the value label: texts[0] is the name and
        // texts[1] the rate.
        var texts = row.gameObject.GetComponentsInChildren<Text>().ToArray();
        var n = (index + 1).ToString("0000", CultureInfo.InvariantCulture);
        texts[0].text = $"地点 {n} · Place {index + 1}";
        // Repeatable values from 0.0 to 49.9: index 13 gives 481 and so 48.1, while index 14 gives
        // 518, wraps to 18 and shows 1.8.
        var rate = index * 37 % 500 / 10f;
        texts[1].text = rate.ToString("0.0", CultureInfo.InvariantCulture) + " mm/h";
        texts[1].color = rate >= 30 ? Theme.Danger : Theme.Muted;
        row.gameObject.name = "Row " + n;
        return row;
    }

    private static RectTransform Create()
    {
        var go = new GameObject("Row", ui: true);
        var row = go.rectTransform!;
        row.anchorMin = new Vector2(0, 1);
        row.anchorMax = Vector2.One;
        row.pivot = new Vector2(0.5f, 1);
        row.sizeDelta = new Vector2(0, Theme.RowHeight);
        var name = Kit.Label(row, "", Theme.ButtonSize);
        // The right inset of 120 keeps the name clear of the 96-wide value label.
        name.rectTransform.Stretch(Theme.Space(3), 0, 120, 0);
        name.wrap = false;
        var value = Kit.Label(row, "", Theme.BodySize, Theme.Muted, alignment: TextAnchor.MiddleRight);
        value.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-Theme.Space(3), 0), new Vector2(96, Theme.RowHeight));
        var line = Kit.Divider(row).rectTransform;
        line.anchorMin = Vector2.Zero;
        line.anchorMax = new Vector2(1, 0);
        line.pivot = new Vector2(0.5f, 0);
        line.offsetMin = new Vector2(Theme.Space(3), 0);
        line.offsetMax = new Vector2(-Theme.Space(3), 1);
        return row;
    }
}
