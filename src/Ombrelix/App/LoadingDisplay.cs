/*
 * Builds the loading canvas with two separate indicators, a full-screen display with a Cancel
 * button and a small square near the top right corner, and returns the behaviour that switches
 * them. Both start inactive, while the behaviour sits on the canvas itself and so stays active
 * when they are hidden. The ApiManager goes to the behaviour and to the LoadingCanvas on the
 * display.
 */
using System.Numerics;
using Net;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace App;

/// <summary>The loading display (dim, spinner card, Cancel) and the small indicator, driven by <see cref="LoadingBehaviour"/>.</summary>
public static class LoadingDisplay
{
    public static LoadingBehaviour Build(ApiManager apiManager)
    {
        var canvas = UiKit.Canvas("LoadingCanvas", 800);
        var behaviour = canvas.AddComponent<LoadingBehaviour>();

        var display = UiKit.Stretched("Loading", canvas.transform, active: false);
        UiKit.Fill("Scrim", display.transform, Theme.Scrim.WithAlpha(0.2f));
        var card = UiKit.Card("Card", display.transform, new Vector2(160, 160));
        var circle = UiKit.Rect("LoadingCircle", card.transform);
        UiKit.Place(circle.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(48, 48));
        for (var i = 0; i < 8; i++)
        {
            // Eight dots at steps of 45 degrees on a circle of radius 18: dot 0 lies at (18, 0)
            // and dot 2 at (0, 18).
            var angle = i * MathF.PI / 4;
            var dot = UiKit.Rect("Dot", circle.transform).AddComponent<Image>();
            UiKit.Place(dot, new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(angle) * 18, MathF.Sin(angle) * 18), new Vector2(8, 8));
            // Opacity climbs with the index, from 0.25 at dot 0 to 1 at dot 7, which gives the
            // ring a fading tail.
            dot.color = Theme.Accent.WithAlpha(0.25f + 0.75f * i / 7f);
            dot.cornerRadius = 4;
        }
        var canvasComponent = display.AddComponent<LoadingCanvas>();
        canvasComponent.ApiManager = apiManager;

        var cancel = UiKit.Button("LoadingCancel", card.transform, "", behaviour.HandleCanelBtn, primary: false, fontSize: Theme.BodySize);
        // The display above this button is inactive, so the label is found only because inactive
        // children are included.
        BilingualText.On(cancel.GetComponentInChildren<Text>(includeInactive: true)!, "Cancel", "キャンセル");
        UiKit.Place(cancel, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(120, 36));

        var small = UiKit.Rect("SmallLoading", canvas.transform, active: false).AddComponent<Image>();
        small.color = Theme.Accent;
        small.cornerRadius = 8;
        UiKit.Place(small, new Vector2(1, 1), new Vector2(-24, -96), new Vector2(16, 16));

        behaviour.LoadingObj = display;
        behaviour.SmallLoadingObj = small.gameObject;
        behaviour.LoadingCircle = circle.transform;
        behaviour.LoadingCancelBtn = cancel.gameObject;
        behaviour.ApiManager = apiManager;
        return behaviour;
    }
}
