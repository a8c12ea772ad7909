using Map.Ombrelix;
using Ombrelix.Engine;
using PopupController.Model;
using PopupController.View;
using Web;

namespace App;

/// <summary>The panels that lie over the map, in the order Escape closes them.</summary>
public static class CoveringPanels
{
    public static void Attach(GameObject map, SideMenu menu, DisplayWebView webView, GameObject logoutCard, GameObject howTo, GameObject? updateDialog)
    {
        if (map.GetComponent<MapKeys>() is not { } keys) return;
        keys.covering =
        [
            new(() => CurrentPopup() is not null, () => CurrentPopup()?.OnClickCancelBtn()),
            // The card answers Escape itself; it still covers the map while it fades out.
            new(() => webView.WebView is { } card && (card.IsVisible || card.Alpha > 0)),
            new(() => updateDialog is { activeInHierarchy: true }),
            new(() => logoutCard.activeInHierarchy, () => logoutCard.SetActive(false)),
            new(() => howTo.activeInHierarchy, () => howTo.SetActive(false)),
            new(() => menu.IsOpen || menu.OpenSheet is not null, menu.CloseTop),
        ];
    }

    private static PopupBase? CurrentPopup()
        => PopupManager.Instance is { IsAlive: true, CurrentPopup: not PopupEnumStatus.PopupType.None } manager
            && manager.GetCurrent() is { activeInHierarchy: true } popup ? popup.GetComponent<PopupBase>() : null;
}
