using System.Numerics;
using Map.Ombrelix;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;
using Ui.Views;

namespace Map;

/// <summary>
/// The coordinate search: a card with the latitude and longitude fields and the search button, and below it, at
/// its width, the card that says the typed coordinates could not be used. Both are hidden until asked for; both
/// join the panel stack when shown, without taking the map's keys.
/// </summary>
public sealed class SearchPanelView : Component
{
    public const float ErrorHeight = 168;

    public InputField Latitude { get; private set; } = null!;
    public InputField Longitude { get; private set; } = null!;
    public Button SearchButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public GameObject ErrorPanel { get; private set; } = null!;

    public float Width { get; private set; }
    public float Height { get; private set; }

    /// <summary>Opens the panel with fresh hints, or closes it; the error card closes either way.</summary>
    public void Toggle()
    {
        var open = !gameObject.activeSelf;
        gameObject.SetActive(open);
        ErrorPanel.SetActive(false);
        if (open) SearchLatLonPanel.ResetSearchLatLonPlaceholderText(Latitude, Longitude);
    }

    /// <summary>Opens the panel (fresh hints when it was closed) with the latitude field ready for typing.</summary>
    public void Open()
    {
        if (!gameObject.activeSelf) Toggle();
        Latitude.ActivateInputField();
    }

    /// <summary>
    /// The panel under <paramref name="parent"/>, <paramref name="offset"/> from <paramref name="anchor"/> of the
    /// parent: on the desktop by its top right corner (left of the right column), on phones hanging centred from it.
    /// </summary>
    public static SearchPanelView Build(Transform parent, Vector2 anchor, Vector2 offset, bool isPC)
    {
        var control = isPC ? Theme.ControlHeight : MapScreen.PhoneControlHeight;
        var width = isPC ? 320f : 360f;
        var row = control + Theme.Grid;
        var height = Theme.Space(2) + 28 + 2 * (18 + row) + control + Theme.Space(2);
        var card = Kit.Panel(parent, "SearchPanel", width, height);
        var pivot = isPC ? new Vector2(1, 1) : new Vector2(0.5f, 1);
        Hang(card.rectTransform, anchor, pivot, offset, new Vector2(width, height));
        card.gameObject.AddComponent<SearchLatLonPanel>();
        var view = card.gameObject.AddComponent<SearchPanelView>();
        view.Width = width;
        view.Height = height;

        var inner = width - Theme.Space(4);
        var y = -Theme.Space(2);
        var title = Kit.Label(card.transform, "", Theme.ButtonSize, bold: true, name: "Title", key: "MapSearch");
        title.rectTransform.Place(new Vector2(0, 1), new Vector2(Theme.Space(2), y), new Vector2(inner - control, 24));
        title.overflow = TextOverflow.Shrink;
        view.CloseButton = Kit.IconButton(card.transform, Icons.Close, () => card.gameObject.SetActive(false), 32, "Close");
        view.CloseButton.rectTransform.Place(new Vector2(1, 1), new Vector2(-Theme.Grid, -Theme.Grid), new Vector2(32, 32));
        y -= 28;

        InputField Field(string name, string captionKey, string exampleKey)
        {
            var label = Kit.Label(card.transform, "", Theme.CaptionSize, Theme.Muted, name: name + "Caption", key: captionKey);
            label.rectTransform.Place(new Vector2(0, 1), new Vector2(Theme.Space(2), y), new Vector2(inner, 18));
            y -= 18;
            var field = Kit.InputField(card.transform, "", ContentType.Standard, inner, name, placeholderKey: exampleKey);
            field.rectTransform.Place(new Vector2(0, 1), new Vector2(Theme.Space(2), y), new Vector2(inner, control));
            y -= row;
            return field;
        }
        view.Latitude = Field("Latitude", "MapSearchLatitude", SearchLatLonPanel.LatitudeExampleKey);
        view.Longitude = Field("Longitude", "MapSearchLongitude", SearchLatLonPanel.LongitudeExampleKey);
        view.SearchButton = Kit.Button(card.transform, ButtonKind.Primary, key: "MapSearchButton", width: inner, name: "Search", desktop: isPC);
        view.SearchButton.rectTransform.Place(new Vector2(0, 1), new Vector2(Theme.Space(2), y), new Vector2(inner, control));
        view.SearchButton.interactable = false;
        SearchLatLonPanel.ResetSearchLatLonPlaceholderText(view.Latitude, view.Longitude);

        // The error card hangs below the panel, at its width, so that it reads as the panel's answer.
        view.ErrorPanel = BuildError(parent, anchor, pivot, offset - new Vector2(0, height + Theme.Space(1)), width);
        StackedPanel.Hiding(view.ErrorPanel, coversMap: false);
        StackedPanel.Hiding(card.gameObject, coversMap: false);
        card.gameObject.SetActive(false);
        return view;
    }

    private static void Hang(RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }

    /// <summary>The card that says the typed coordinates could not be used and how to write them, with an OK button that hides it.</summary>
    private static GameObject BuildError(Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, float width)
    {
        var card = Kit.Panel(parent, "SearchErrorPanel", width, ErrorHeight);
        Hang(card.rectTransform, anchor, pivot, position, new Vector2(width, ErrorHeight));
        card.borderColor = Theme.Danger.WithAlpha(0.6f);
        card.borderWidth = 1;
        var inner = width - Theme.Space(4);
        var title = Kit.Label(card.transform, "", Theme.BodySize, Theme.Danger, bold: true, name: "Title", key: "MapSearchUnreadable");
        title.rectTransform.Place(new Vector2(0, 1), new Vector2(Theme.Space(2), -Theme.Space(2)), new Vector2(inner, 20));
        title.overflow = TextOverflow.Shrink;
        var text = Kit.Label(card.transform, "", Theme.BodySize, name: "Message", key: "MapSearchInvalid");
        text.rectTransform.Place(new Vector2(0, 1), new Vector2(Theme.Space(2), -(Theme.Space(2) + 24)), new Vector2(inner, 80));
        text.wrap = true;
        text.alignment = TextAnchor.UpperLeft;
        var button = Kit.Button(card.transform, ButtonKind.Primary, () => card.gameObject.SetActive(false), key: "CommonOK", width: 96, name: "OK", desktop: true);
        button.rectTransform.Place(new Vector2(1, 0), new Vector2(-Theme.Space(2), Theme.Space(2)), button.rectTransform.sizeDelta);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}
