/*
 * Builds the popup canvas with its retry card and returns the PopupManager on it, or returns the
 * manager that is already alive. The canvas sorts at 1000, over the loading canvas at 800, so a
 * retry question is not covered by the loading display.
 */
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using PopupController.View;

namespace App;

/// <summary>The popup manager with its cards; built once, it survives the scene reload after logout.</summary>
public static class PopupCanvas
{
    public static PopupManager Build()
    {
        // A manager that is no longer alive does not count, so a new canvas is built in its place.
        if (PopupManager.Instance is { IsAlive: true } existing) return existing;
        var canvas = UiKit.Canvas("PopupCanvas", 1000);
        // The canvas stays inactive until the manager and the popup have their fields; activating
        // it sooner would let their components start half wired.
        canvas.SetActive(false);
        var manager = canvas.AddComponent<PopupManager>();

        var retry = UiKit.Stretched("PopupRetryConnection", canvas.transform, active: false);
        UiKit.Fill("Scrim", retry.transform, Theme.Scrim);
        var card = UiKit.Card("Card", retry.transform, new Vector2(420, 200));
        var message = BilingualText.On(UiKit.Label("Message", card.transform, "", Theme.BodySize, alignment: TextAnchor.UpperLeft),
            "The server cannot be reached. Check your connection and try again.",
            "サーバーに接続できません。通信環境を確認して、もう一度お試しください。");
        message.lineSpacing = 1.2f;
        UiKit.Place(message, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(372, 72));
        var popup = retry.AddComponent<PopupRetryConnection>();
        popup.Obj = message.rectTransform;
        // The builder demands a click handler, so both buttons get an empty one; the popup
        // receives the buttons themselves through btnOK and btnCancel.
        var cancel = UiKit.Button("Cancel", card.transform, "", () => { }, primary: false);
        BilingualText.On(cancel.GetComponentInChildren<Text>(includeInactive: true)!, "Cancel", "キャンセル");
        // With a width of 180 and centres at -96 and 96, the two buttons leave a gap of 12 between
        // them and 24 to each side of the 420 wide card.
        UiKit.Place(cancel, new Vector2(0.5f, 0), new Vector2(-96, 24), new Vector2(180, 48));
        var ok = UiKit.Button("Retry", card.transform, "", () => { });
        BilingualText.On(ok.GetComponentInChildren<Text>(includeInactive: true)!, "Retry", "再試行");
        UiKit.Place(ok, new Vector2(0.5f, 0), new Vector2(96, 24), new Vector2(180, 48));
        popup.btnOK = ok;
        popup.btnCancel = cancel;

        manager.PopupRetryGo = retry;
        canvas.SetActive(true);
        return manager;
    }
}
