using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui.Views;
using Ui;

namespace Net;

/// <summary>
/// Builds the loading display (a calm dim, a card with the turning indicator, "Loading…" and Cancel) and the
/// small indicator of background updates, with the <see cref="LoadingBehaviour"/> that drives them.
/// </summary>
public static class LoadingViews
{
    public static readonly Vector2 CardSize = new(200, 176);

    /// <summary>Distance of the small indicator from the top edge (below the header).</summary>
    public const float SmallIndicatorTop = 72f;

    /// <summary>The loading display on its own canvas, above the screens and below the popups.</summary>
    public static LoadingBehaviour BuildCanvas(ApiManager? apiManager, int sortingOrder = 800)
        => Build(Kit.Canvas("LoadingCanvas", sortingOrder).transform, apiManager);

    public static LoadingBehaviour Build(Transform canvas, ApiManager? apiManager)
    {
        var root = Kit.Rect(canvas, "Loading", Vector2.Zero);
        root.Stretch();
        var behaviour = root.gameObject.AddComponent<LoadingBehaviour>();

        // Built active so that its canvas listens for forced closes before it is first shown.
        var display = Kit.Rect(root, "LoadingDisplay", Vector2.Zero);
        display.Stretch();
        var loadingCanvas = display.gameObject.AddComponent<LoadingCanvas>();
        loadingCanvas.ApiManager = apiManager;
        var dim = Kit.Scrim(display);
        dim.color = Color.black.WithAlpha(0.2f);
        var card = Kit.Panel(display, "Card", CardSize.X, CardSize.Y).rectTransform;
        var circle = Kit.Rect(card, "LoadingCircle", new Vector2(40, 40));
        // Pivot at its centre: the circle turns about it.
        circle.anchorMin = circle.anchorMax = new Vector2(0.5f, 1);
        circle.pivot = new Vector2(0.5f, 0.5f);
        circle.anchoredPosition = new Vector2(0, -Theme.Space(3) - 20);
        circle.gameObject.AddComponent<SpinnerArc>();
        var label = Kit.Label(card, "", Theme.BodySize, Theme.Muted, alignment: TextAnchor.MiddleCenter, name: "Message", key: "CommonLoading");
        label.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -76), new Vector2(CardSize.X - Theme.Space(4), 24));
        var cancel = Kit.Button(card, ButtonKind.Secondary, behaviour.HandleCanelBtn, key: "CommonCancel", width: 120, name: "LoadingCancel");
        cancel.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 20), cancel.rectTransform.sizeDelta);
        // The display is modal: Escape does what its Cancel does while Cancel shows, and never reaches the panel
        // under it, which would close around a request still on its way (a rename would then report a failure).
        StackedPanel.On(display.gameObject, () =>
        {
            if (cancel.gameObject.activeSelf) behaviour.HandleCanelBtn();
        });
        display.gameObject.SetActive(false);

        var small = Kit.Panel(root, "SmallLoading", 40, 40);
        small.shadowSize = Theme.ShadowSize / 2;
        small.cornerRadius = 20;
        small.raycastTarget = false;
        small.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -SmallIndicatorTop), new Vector2(40, 40));
        var smallArc = Kit.Rect(small.rectTransform, "Indicator", new Vector2(24, 24));
        smallArc.gameObject.AddComponent<SpinnerArc>().thickness = 3f;
        smallArc.gameObject.AddComponent<LoadingIndicator>().turningSpeed = 0.06f;
        small.gameObject.SetActive(false);

        behaviour.LoadingObj = display.gameObject;
        behaviour.SmallLoadingObj = small.gameObject;
        behaviour.LoadingCircle = circle;
        behaviour.LoadingCancelBtn = cancel.gameObject;
        behaviour.ApiManager = apiManager;
        return behaviour;
    }
}
