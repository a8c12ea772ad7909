using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui.Views;
using Ui;

namespace Notification.View;

/// <summary>Builds the toasts: dark pills at the bottom centre, above the time slider.</summary>
public static class ToastView
{
    /// <summary>Bottom of the desktop toast: above the slider bar.</summary>
    public const float DesktopBottom = 128f;

    /// <summary>Bottom of the phone toast: above the 150 px slider sheet.</summary>
    public const float PhoneBottom = 174f;

    public const float Height = 44f;

    /// <summary>
    /// The notification controller on its own canvas, with the desktop and the phone toast; built once, it
    /// survives scene loads, so a later call returns the first one.
    /// </summary>
    public static NotificationController BuildController(bool isPC, int sortingOrder = 900)
    {
        if (NotificationController.Instance is { IsAlive: true } existing) return existing;
        var canvas = Kit.Canvas("NotificationCanvas", sortingOrder);
        var controller = canvas.gameObject.AddComponent<NotificationController>();
        controller.IsPC = isPC;
        controller.PopupToastPCGo = Build(canvas.transform, DesktopBottom, "PopupToastPC").gameObject;
        controller.PopupToastSPGo = Build(canvas.transform, PhoneBottom, "PopupToastSP").gameObject;
        return controller;
    }

    /// <summary>One toast, off until it is shown; it takes no pointer.</summary>
    public static Toast Build(Transform canvas, float bottom, string name = "PopupToast")
    {
        var pill = Kit.Rect(canvas, name, new Vector2(240, Height));
        pill.Place(new Vector2(0.5f, 0), new Vector2(0, bottom), new Vector2(240, Height));
        var image = pill.gameObject.AddComponent<Image>();
        image.color = Theme.Dark;
        image.cornerRadius = Height / 2;
        image.shadowSize = Theme.ShadowSize / 2;
        image.raycastTarget = false;
        var label = Kit.Label(pill, "", Theme.BodySize, Theme.OnAccent, alignment: TextAnchor.MiddleCenter, name: "Text");
        FitToLabel.On(pill, label, Theme.Space(3), Theme.Space(3), 12, 560, Height);
        var toast = pill.gameObject.AddComponent<Toast>();
        toast.LocaizationText = label;
        image.enabled = false;
        label.enabled = false;
        return toast;
    }
}
