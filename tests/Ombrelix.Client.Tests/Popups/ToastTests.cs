/*
 * Checks how long a toast stays, how it is replaced and how it is closed, by way of the
 * notification controller. Build wires one controller to one toast with a fixed table of texts, so
 * no localization data is needed. Time passes through the harness, which lets the tests look just
 * before and just after the six seconds are over.
 */
using Notification.Model;
using Notification.View;
using Ombrelix.Client.Tests.Net.Support;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ombrelix.Client.Tests.Popups;

public sealed class ToastTests
{
    /// <summary>
    /// Fills only the slot that matches isPC and leaves the other unset, so a Show that picked the
    /// wrong slot would not reach this toast.
    /// </summary>
    private static (NotificationController Controller, Toast Toast, Text Text) Build(bool isPC = true)
    {
        var root = new GameObject("Notifications");
        var controller = root.AddComponent<NotificationController>();
        controller.IsPC = isPC;
        var toastObject = new GameObject(isPC ? "ToastPC" : "ToastSP", root.transform, ui: true);
        toastObject.AddComponent<Image>();
        var toast = toastObject.AddComponent<Toast>();
        var text = new GameObject("Text", toastObject.transform, ui: true).AddComponent<Text>();
        toast.LocaizationText = text;
        toast.Localize = key => key switch
        {
            LocalizationConstID.ToastRename => "Radar renamed",
            LocalizationConstID.ToastSuccessRegisteredPoint => "Place registered",
            _ => "No data",
        };
        if (isPC) controller.PopupToastPCGo = toastObject;
        else controller.PopupToastSPGo = toastObject;
        return (controller, toast, text);
    }

    [Fact]
    public void A_second_toast_replaces_the_text_and_restarts_the_six_seconds()
    {
        using var engine = new EngineHarness("http://127.0.0.1:1");
        var (controller, toast, text) = Build();

        controller.Show(NotificationType.Toast, LocalizationConstID.ToastRename);
        engine.Advance(4);
        controller.Show(NotificationType.Toast, LocalizationConstID.ToastSuccessRegisteredPoint);
        // This is 9.8 seconds after the first toast but 5.8 after the second, so the toast is only
        // still shown if the second Show restarted the time. The 0.4 below brings it to 6.2, past
        // the end.
        engine.Advance(5.8);

        Assert.True(toast.IsShown);
        Assert.True(text.enabled);
        Assert.Equal("Place registered", text.text);

        engine.Advance(0.4);
        Assert.False(toast.IsShown);
        Assert.False(text.enabled);
        Assert.False(toast.GetComponent<Image>()!.enabled);
        // An expired toast disables its image and text but leaves its object active.
        Assert.True(toast.gameObject.activeSelf);
    }

    [Fact]
    public void Showing_nothing_does_nothing_and_close_turns_the_toast_off()
    {
        using var engine = new EngineHarness("http://127.0.0.1:1");
        var (controller, toast, _) = Build(isPC: false);

        controller.Show(NotificationType.None, LocalizationConstID.ToastRename);
        Assert.False(toast.IsShown);
        // This key is not in the table of Build and gets the text "No data"; the toast is shown
        // all the same.
        controller.Show(NotificationType.Toast, LocalizationConstID.ToastFailedRegisteredPoint);
        Assert.True(toast.IsShown);
        controller.Close(NotificationType.Toast);
        Assert.False(toast.IsShown);
    }

    [Fact]
    public void The_toast_controller_survives_a_scene_reload()
    {
        using var engine = new EngineHarness("http://127.0.0.1:1");
        engine.Runtime.Scenes.Register("MainSceneAndroid", _ => Build());
        engine.Runtime.Scenes.LoadSceneNow("MainSceneAndroid");
        var first = NotificationController.Instance!;
        first.Show(NotificationType.Toast, LocalizationConstID.ToastRename);

        engine.Runtime.Scenes.LoadScene("MainSceneAndroid");
        engine.Advance(1);

        Assert.Same(first, NotificationController.Instance);
        Assert.True(first.IsAlive);
        Assert.True(first.PopupToastPCGo!.GetComponent<Toast>()!.IsShown);
        // Together with the second above this makes 6.1 since Show, so the time has to run on
        // through the reload and not start again.
        engine.Advance(5.1);
        Assert.False(first.PopupToastPCGo!.GetComponent<Toast>()!.IsShown);
    }
}
