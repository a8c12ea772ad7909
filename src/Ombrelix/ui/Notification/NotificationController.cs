using Notification.Model;
using Ombrelix.Engine;
using Ui;

namespace Notification.View;

/// <summary>Shows toasts by localization key. Survives scene loads.</summary>
public sealed class NotificationController : PersistentSingleton<NotificationController>
{
    public GameObject? PopupToastPCGo;
    public GameObject? PopupToastSPGo;

    /// <summary>The desktop layout's toast when true, the phone layout's otherwise.</summary>
    public bool IsPC;

    public GameObject? ObjectOf(NotificationType notifyType)
        => notifyType == NotificationType.Toast ? (IsPC ? PopupToastPCGo : PopupToastSPGo) : null;

    public void Show(NotificationType notifyType, string localizationID)
    {
        if (ObjectOf(notifyType) is not { } target) return;
        target.SetActive(true);
        target.GetComponent<Toast>()?.ShowMessge(localizationID);
    }

    public void Close(NotificationType notifyType) => ObjectOf(notifyType)?.GetComponent<Toast>()?.TurnOffToast();
}
