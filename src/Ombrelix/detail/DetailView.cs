/*
 * Lays out the detail panel in code and wires it to its logic. Build creates the sheet inactive,
 * stacks title, name, address and coordinate from the top of Content, and puts the graph and
 * buttons together in Below. It then adds the DetailManager and hands it the pins, map, panel and
 * graph. The confirmation and notices come last and hang under popupParent, since the confirmation
 * needs the finished manager to call back. TopLine places the text rows by their distance from the
 * top edge.
 */
using System.Numerics;
using Detail.Graph;
using Map.Registration;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Maps;
using Ui;
using Ui.Views;

namespace Detail;

/// <summary>
/// Builds the point detail: on the desktop a sheet along the right edge, wide enough for the graph's 510 px
/// viewport and its two scales; on a phone a sheet rising from the bottom. With it the delete confirmation and
/// the two result notices.
/// </summary>
public static class DetailView
{
    /// <summary>
    /// Less the padding of 24 on each side this leaves 592, so the 510 px viewport has 82 px beside
    /// it for the scales.
    /// </summary>
    public const float DesktopWidth = 640;
    public const float Padding = 24;

    public static DetailManager Build(Transform parent, Transform popupParent, RegisteredPinManager pins, TileMap map, bool isPC)
    {
        var root = new GameObject("DetailPanel", parent, ui: true, active: false);
        var rt = root.rectTransform!;
        // Has to cover the lowest child: Below starts at 134 and is GraphView.Height +
        // Theme.Space(2) + control high. On a phone, where control equals TouchTarget, 150 − 134 +
        // 24 leaves 40 px under the buttons. A change to the rows above must be carried into the
        // 150.
        var contentHeight = 150 + GraphView.Height + Theme.Space(2) + Theme.TouchTarget + Padding;
        if (isPC) SheetFrame.RightEdge(rt, DesktopWidth);
        else SheetFrame.BottomEdge(rt, 0, contentHeight);
        SheetFrame.Background(root, Theme.Surface);
        var detail = root.AddComponent<DetailController>();
        StackedPanel.On(root, detail.OnClose);

        var content = new GameObject("Content", rt, ui: true).rectTransform!;
        // Both anchors lie on the top edge, so Content keeps its own height whatever the sheet's
        // height is, and only its width follows the sheet.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.offsetMin = new Vector2(Padding, -contentHeight);
        content.offsetMax = new Vector2(-Padding, 0);
        detail.Content = content;
        detail.ContentDefaltHeightNum = contentHeight;

        var control = isPC ? Theme.ControlHeight : Theme.TouchTarget;
        var title = Kit.Label(content, "", Theme.CaptionSize, Theme.Muted, name: "Title", key: "DetailTitle");
        TopLine(title.rectTransform, -Padding + 4, 18, right: control + 8);
        // Parented to the sheet rather than to Content, so the button stays in the corner if
        // Content moves. The title and name rows leave room for it through their right margin.
        detail.CloseButton = Kit.IconButton(rt, Icons.Close, detail.OnClose, control, "Close");
        detail.CloseButton.rectTransform.Place(new Vector2(1, 1), new Vector2(-Theme.Space(1), -Theme.Space(1)), new Vector2(control, control));

        detail.NameText = Kit.Label(content, "", Theme.TitleSize, Theme.Ink, bold: true, name: "Name");
        detail.NameText.wrap = false;
        TopLine(detail.NameText.rectTransform, -48, 28, right: control);
        detail.AddressText = Kit.Label(content, "", Theme.BodySize, Theme.Ink, alignment: TextAnchor.UpperLeft, name: "Address");
        detail.AddressText.wrap = true;
        // The box runs from −82 to −142 and so overlaps the coordinate row at −104. Only about 22
        // px of address fit above that row at its default place.
        TopLine(detail.AddressText.rectTransform, -82, 60);
        detail.CoordinateText = Kit.Label(content, "", Theme.CaptionSize, Theme.Muted, name: "Coordinate");
        // The default positions are stored in the controller as well as used here, so both stay
        // equal when the number is changed.
        detail.CoordinateDefaltYNum = -104;
        TopLine(detail.CoordinateText.rectTransform, detail.CoordinateDefaltYNum, 18);

        // Graph and buttons share this parent, so moving it shifts them together and keeps their
        // spacing.
        var below = new GameObject("Below", content, ui: true).rectTransform!;
        detail.ButtonLayOutDefaltYNum = -134;
        TopLine(below, detail.ButtonLayOutDefaltYNum, GraphView.Height + Theme.Space(2) + control);
        var graph = GraphView.Build(below, isPC);
        detail.ButtonLayOut = below;
        detail.DeleteMarkerButton = Kit.Button(below, ButtonKind.Danger, detail.OnDelete, key: "DetailDelete", width: 220, name: "Delete");
        detail.EmailListRadar = Kit.Button(below, ButtonKind.Secondary, detail.OpenListMail, key: "DetailMail", width: 220, name: "Mail");
        if (isPC)
        {
            // The two fixed widths take 440 px plus the gap, which fits in the 592 px of the
            // desktop content.
            detail.DeleteMarkerButton.rectTransform.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(220, control));
            detail.EmailListRadar.rectTransform.Place(new Vector2(0, 0), new Vector2(220 + Theme.Space(1), 0), new Vector2(220, control));
        }
        else
        {
            // A phone row is too narrow for two fixed widths: the buttons share it.
            Kit.FootPart(detail.DeleteMarkerButton.rectTransform, 0, 2, control, inset: 0, gap: Theme.Space(1) / 2);
            Kit.FootPart(detail.EmailListRadar.rectTransform, 1, 2, control, inset: 0, gap: Theme.Space(1) / 2);
        }

        // The manager goes on the sheet's parent, not on the sheet itself, which is created
        // inactive.
        var manager = root.transform.parent!.gameObject.AddComponent<DetailManager>();
        manager.markerController = pins;
        manager.map = map;
        manager.DetailPanel = detail;
        manager.graph = graph;
        manager.DeleteConfirmPanel = BuildConfirm(popupParent, manager);
        manager.successPanel = Notice(popupParent, "DetailDeleteComplete", Theme.Success);
        manager.failPanel = Notice(popupParent, "DetailDeleteFailed", Theme.Danger);
        return manager;
    }

    /// <summary>
    /// Places a full-width row whose top edge is at y, negative downwards: y = −48 with height 28
    /// covers 48 to 76 px below the parent's top. The offsets are measured from the anchors, so the
    /// anchors are set first.
    /// </summary>
    private static void TopLine(RectTransform rt, float y, float height, float right = 0)
    {
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.offsetMin = new Vector2(0, y - height);
        rt.offsetMax = new Vector2(-right, y);
    }

    private static GameObject BuildConfirm(Transform parent, DetailManager manager)
    {
        var card = ModalCard.Create(parent, "DeleteConfirm");
        card.AddTitle("DetailDeleteConfirm");
        var (cancel, ok) = card.AddButtons("CommonCancel", "CommonDelete", okKind: ButtonKind.Danger);
        var confirm = card.Root.AddComponent<DeleteConfirmController>();
        // OnOk reaches the deletion through this reference; without it the button would only close
        // the card.
        confirm.manager = manager;
        ok.onClick.AddListener(confirm.OnOk);
        cancel.onClick.AddListener(confirm.OnCancel);
        return card.Root;
    }

    /// <summary>A dark pill at the bottom centre with a coloured mark, shown for a moment after a deletion.</summary>
    private static GameObject Notice(Transform parent, string key, Color mark)
    {
        // Created inactive; DetailManager.ShowResult switches it on and a timer there switches it
        // off again.
        var go = new GameObject("Notice " + key, parent, ui: true, active: false);
        go.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(360, 48));
        var bg = go.AddComponent<Image>();
        bg.color = Theme.Dark;
        // Half of the height of 48, which makes the ends round; the mark's radius of 6 on 12 px
        // makes it a circle in the same way.
        bg.cornerRadius = 24;
        var dot = new GameObject("Mark", go.transform, ui: true).AddComponent<Image>();
        dot.color = mark;
        dot.cornerRadius = 6;
        dot.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(12, 12));
        var text = Kit.Label(go.transform, "", Theme.BodySize, Theme.OnAccent, alignment: TextAnchor.MiddleCenter, name: "Text", key: key);
        text.rectTransform.Stretch(40, 0, 16, 0);
        text.raycastTarget = false;
        return go;
    }
}

/// <summary>The delete confirmation: OK deletes the open point, Cancel only closes.</summary>
public sealed class DeleteConfirmController : Component
{
    public DetailManager? manager;

    /// <summary>
    /// Closes the card at once without waiting for the server; the outcome appears later as one of
    /// the manager's notices.
    /// </summary>
    public void OnOk()
    {
        manager?.OnMarkerDelete(manager.currentMarker);
        gameObject.SetActive(false);
    }

    public void OnCancel() => gameObject.SetActive(false);
}
