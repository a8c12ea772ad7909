using Notification.Model;
using Ombrelix.Engine;

namespace Notification.View;

/// <summary>Shows toasts by localization key. Survives scene loads.</summary>
public sealed class NotificationController : Component
{
    public static NotificationController? Instance { get; private set; }

    public GameObject? PopupToastPCGo;
    public GameObject? PopupToastSPGo;

    /// <summary>The desktop layout's toast when true, the phone layout's otherwise.</summary>
    public bool IsPC;

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    internal static void ResetForTests() => Instance = null;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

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
