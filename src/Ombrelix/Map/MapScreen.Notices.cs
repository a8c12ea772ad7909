using System.Numerics;
using Map.Ombrelix;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui.Views;

namespace Map;

public static partial class MapScreen
{
    public const float LocationNoticeWidth = 320;
    public const float LocationNoticeHeight = 80;

    public const float SearchErrorHeight = 168;

    /// <summary>
    /// The card that says the typed coordinates could not be used and how to write them, with an OK button that
    /// hides it; placed by <paramref name="anchor"/> and <paramref name="position"/> like the search panel.
    /// </summary>
    private static GameObject BuildSearchError(Transform root, Vector2 anchor, Vector2 position, float width)
    {
        var card = UiFactory.Panel(root, "SearchErrorPanel", width, SearchErrorHeight);
        card.rectTransform.Place(anchor, position, new Vector2(width, SearchErrorHeight));
        card.borderColor = Theme.Danger.WithAlpha(0.6f);
        card.borderWidth = 1;
        var inner = width - Theme.Space(4);
        var title = LocalizedText.Bind(UiFactory.Label(card.transform, "", Theme.BodySize, Theme.Danger, bold: true, name: "Title"), "MapSearchUnreadable");
        title.rectTransform.Place(new Vector2(0, 1), new Vector2(Theme.Space(2), -Theme.Space(2)), new Vector2(inner, 20));
        title.overflow = TextOverflow.Shrink;
        var text = LocalizedText.Bind(UiFactory.Label(card.transform, "", Theme.BodySize, name: "Message"), "MapSearchInvalid");
        text.rectTransform.Place(new Vector2(0, 1), new Vector2(Theme.Space(2), -(Theme.Space(2) + 24)), new Vector2(inner, 80));
        text.wrap = true;
        text.alignment = TextAnchor.UpperLeft;
        var button = UiFactory.Button(card.transform, "", () => card.gameObject.SetActive(false), UiFactory.ButtonStyle.Primary, 96, Theme.ControlHeight, "OK");
        LocalizedText.Bind(button.GetComponentInChildren<Text>(includeInactive: true)!, "CommonOK");
        button.rectTransform.Place(new Vector2(1, 0), new Vector2(-Theme.Space(2), Theme.Space(2)), new Vector2(96, Theme.ControlHeight));
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    /// <summary>
    /// The notice that the device could not be located: a small card to the left of the current-location button
    /// (<paramref name="position"/> is its right-middle point from the screen's right-middle) with what happened and
    /// why. It takes no other input than a click, which hides it, and hides by itself after a few seconds.
    /// </summary>
    private static GameObject BuildLocationNotice(Transform root, Vector2 position)
    {
        var card = UiFactory.Panel(root, "LocationError", LocationNoticeWidth, LocationNoticeHeight);
        card.rectTransform.Place(new Vector2(1, 0.5f), position, new Vector2(LocationNoticeWidth, LocationNoticeHeight));
        var icon = new GameObject("Icon", card.transform, ui: true);
        icon.rectTransform!.Place(new Vector2(0, 1), new Vector2(Theme.Space(2), -Theme.Space(2)), new Vector2(Theme.IconSize, Theme.IconSize));
        var shape = icon.AddComponent<VectorIcon>();
        shape.shape = Icons.Location;
        shape.color = Theme.Danger;
        shape.raycastTarget = false;

        var left = Theme.Space(2) + Theme.IconSize + Theme.Space(1);
        var inner = LocationNoticeWidth - left - Theme.Space(2);
        var title = LocalizedText.Bind(UiFactory.Label(card.transform, "", Theme.BodySize, bold: true, name: "Message"), "MapLocationError");
        title.rectTransform.Place(new Vector2(0, 1), new Vector2(left, -Theme.Space(2)), new Vector2(inner, 20));
        title.overflow = TextOverflow.Shrink;
        var reason = LocalizedText.Bind(UiFactory.Label(card.transform, "", Theme.CaptionSize, Theme.Muted, name: "Reason"), "MapLocationErrorReason");
        reason.rectTransform.Place(new Vector2(0, 1), new Vector2(left, -(Theme.Space(2) + 22)), new Vector2(inner, 34));
        reason.wrap = true;
        reason.alignment = TextAnchor.UpperLeft;

        card.gameObject.AddComponent<TimedNotice>();
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}
