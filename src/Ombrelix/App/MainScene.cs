using System.Numerics;
using Core.Config;
using Core.Startup;
using EventManager;
using Net;
using Notification.View;
using Ombrelix.Engine;
using PopupController.View;
using Map.Ombrelix;
using Web;

namespace App;

/// <summary>
/// The main scene "MainSceneAndroid": the map and menu screens, the screens before them (service interaction,
/// login area, time-zone panel, update dialog, how-to pages), the loading display, the popups and the
/// components that run start-up and login.
/// </summary>
public static class MainScene
{
    public static readonly Vector2 LoginCardSize = new(560, 680);

    public static void Build(Scene scene)
    {
        _ = ConfigProvider.ConfigComponent;
        _ = EventBus.Instance;
        PopupViews.BuildCanvas();
        ToastView.BuildController(LayoutMode.IsDesktop);

        var apiManager = new GameObject("ApiManager").AddComponent<ApiManager>();
        var loading = LoadingViews.BuildCanvas(apiManager);

        var services = new GameObject("Services", active: false);
        var awake = services.AddComponent<AwakeService>();
        var webView = services.AddComponent<DisplayWebView>();
        var logout = services.AddComponent<LogoutConfirm>();
        var timezone = services.AddComponent<TimezoneAfterLogin>();

        var canvas = UiKit.Canvas("MainCanvas", 0);
        var map = MainScreens.BuildMap(canvas.transform);
        awake.MapCanvas = map.gameObject;
        // The cards that the menu opens lie over it; they are built first and moved to the top below.
        var howTo = HowToScreen.Build(canvas.transform);
        var logoutCard = MainScreens.BuildLogoutConfirm(canvas.transform, logout.OnLogOut);
        var menu = MainScreens.BuildMenu(canvas.transform,
            onHowTo: () =>
            {
                howTo.SetActive(true);
                howTo.GetComponentInChildren<Web.HowTo.HowToUseController>(includeInactive: true)?.OnMenuHowToUseClick();
            },
            onLogout: () => logoutCard.SetActive(true));
        awake.MenuCanvas = menu.gameObject;
        menu.Alerts.Places.map = menu.Alerts.Recipients.map = map.Map;
        awake.TopButtons = menu.TopButtons;
        awake.ServiceInteractionCanvas = ServiceInteractionScreen.Build(canvas.transform, language =>
        {
            awake.SaveUserData(language);
            webView.OnLogin();
        });

        var loginArea = UiKit.Rect("WebView", canvas.transform, active: false);
        loginArea.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, LoginCardSize);
        awake.WebView = loginArea;

        var timezonePanel = TimezonePanel.Build(canvas.transform, () =>
        {
            timezone.OnSubmitTimezone();
            webView.StartLoadingData();
        });
        awake.UpdateDialog = UpdateDialogView.Build(canvas.transform, awake.OnClickUpdateBtn);
        howTo.transform.SetAsLastSibling();
        logoutCard.transform.SetAsLastSibling();
        // The one key reader, on an object that is always active: Escape closes the top panel, the arrows zoom.
        services.AddComponent<MapKeys>().controller = map.Controller;

        webView.webViewGO = loginArea;
        webView.settingTimezonePanel = timezonePanel.gameObject;
        webView.HowToUseGO = howTo;
        map.Controller.HowToUseGO = howTo;
        webView.LoadingBehaviour = loading;
        awake.LoadingBehaviour = loading;
        logout.ApiManager = apiManager;
        logout.LoadingCanvas = loading.LoadingObj?.GetComponent<LoadingCanvas>();

        RainWiring.Connect(apiManager, awake.MapCanvas, loading, logout);
        apiManager.SetHandler("RetryCheckFirstUse", awake.CheckFirstUse);
        apiManager.SetHandler("RetryWebView", webView.RetryWebView);

        services.SetActive(true);
    }
}
