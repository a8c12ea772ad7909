using System.Numerics;
using Map.Ombrelix;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui.Views;
using Ui;

namespace Map;

public static partial class MapScreen
{
    public const float LocationNoticeWidth = 320;
    public const float LocationNoticeHeight = 80;

    /// <summary>
    /// The notice that the device could not be located: a small card to the left of the current-location button
    /// (<paramref name="position"/> is its right-middle point from the left-middle of the right column) with what happened and
    /// why. It takes no other input than a click, which hides it, and hides by itself after a few seconds.
    /// </summary>
    private static GameObject BuildLocationNotice(Transform root, Vector2 position)
    {
        var card = Kit.Panel(root, "LocationError", LocationNoticeWidth, LocationNoticeHeight);
        var rt = card.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
        rt.pivot = new Vector2(1, 0.5f);
        rt.sizeDelta = new Vector2(LocationNoticeWidth, LocationNoticeHeight);
        rt.anchoredPosition = position;
        var icon = new GameObject("Icon", card.transform, ui: true);
        icon.rectTransform!.Place(new Vector2(0, 1), new Vector2(Theme.Space(2), -Theme.Space(2)), new Vector2(Theme.IconSize, Theme.IconSize));
        var shape = icon.AddComponent<VectorIcon>();
        shape.shape = Icons.Location;
        shape.color = Theme.Danger;
        shape.raycastTarget = false;

        var left = Theme.Space(2) + Theme.IconSize + Theme.Space(1);
        var inner = LocationNoticeWidth - left - Theme.Space(2);
        var title = Kit.Label(card.transform, "", Theme.BodySize, bold: true, name: "Message", key: "MapLocationError");
        title.rectTransform.Place(new Vector2(0, 1), new Vector2(left, -Theme.Space(2)), new Vector2(inner, 20));
        title.overflow = TextOverflow.Shrink;
        var reason = Kit.Label(card.transform, "", Theme.CaptionSize, Theme.Muted, name: "Reason", key: "MapLocationErrorReason");
        reason.rectTransform.Place(new Vector2(0, 1), new Vector2(left, -(Theme.Space(2) + 22)), new Vector2(inner, 34));
        reason.wrap = true;
        reason.alignment = TextAnchor.UpperLeft;

        card.gameObject.AddComponent<TimedNotice>();
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}
