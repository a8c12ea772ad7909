using System.Numerics;
using Core.Config;
using Core.Startup;
using EventManager;
using Net;
using Notification.View;
using Ombrelix.Engine;
using PopupController.View;
using Map.Ombrelix;
using Menu;
using Web;
using Ui;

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
        // First the main canvas: its screen-layout controller fixes the layout flag the builders read.
        var canvas = Kit.MainCanvas("MainCanvas");
        _ = ConfigProvider.ConfigComponent;
        _ = EventBus.Instance;
        PopupViews.BuildCanvas();
        ToastView.BuildController(CanvasController.Instance.isPC);

        var apiManager = new GameObject("ApiManager").AddComponent<ApiManager>();
        var loading = LoadingViews.BuildCanvas(apiManager);

        var services = new GameObject("Services", active: false);
        var awake = services.AddComponent<AwakeService>();
        var webView = services.AddComponent<DisplayWebView>();
        var logout = services.AddComponent<LogoutConfirm>();
        var timezone = services.AddComponent<TimezoneAfterLogin>();

        var map = MainScreens.BuildMap(canvas.transform);
        awake.MapCanvas = map.gameObject;
        // The cards that the menu opens lie over it; they are built first and moved to the top below.
        var howTo = HowToScreen.Build(canvas.transform);
        var logoutCard = MainScreens.BuildLogoutConfirm(canvas.transform, logout.OnLogOut);
        var menu = MenuScreen.Build(canvas.transform,
        [
            MenuRow.Title(),
            MenuRow.Language(),
            MenuRow.TimeZone(),
            Alerts.AlertsView.PlacesRow(addPlace: map.Search.Open),
            MenuController.RadarSettingRow(),
            MenuRow.Link("HowTo", "MenuHowToUse", () =>
            {
                howTo.SetActive(true);
                howTo.GetComponentInChildren<Web.HowTo.HowToUseController>(includeInactive: true)?.OnMenuHowToUseClick();
            }),
            .. MenuController.PageRows(),
            MenuRow.Link("Logout", "MenuLogout", () => logoutCard.SetActive(true)),
            MenuController.VersionRow(),
        ]);
        MenuController.Attach(menu, map.Controller);
        awake.MenuCanvas = menu.gameObject;
        menu.Alerts.Places.map = menu.Alerts.Recipients.map = map.Map;
        if (map.Detail?.DetailPanel is { } detail)
        {
            detail.mail = menu.Alerts;
            menu.Alerts.Recipients.Renamed += detail.OnPointRenamed;
        }
        awake.TopButtons = menu.TopButtons;
        awake.ServiceInteractionCanvas = ServiceInteractionScreen.Build(canvas.transform, webView);

        var loginArea = Kit.Rect("WebView", canvas.transform, active: false);
        var login = loginArea.rectTransform!;
        if (CanvasController.Instance.isPC) login.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, LoginCardSize);
        else
        {
            // A phone is narrower than the card: the pages take its width inside a margin, at the card's height.
            login.anchorMin = new Vector2(0, 0.5f);
            login.anchorMax = new Vector2(1, 0.5f);
            login.pivot = new Vector2(0.5f, 0.5f);
            login.offsetMin = new Vector2(Theme.Space(2), -LoginCardSize.Y / 2);
            login.offsetMax = new Vector2(-Theme.Space(2), LoginCardSize.Y / 2);
        }
        awake.WebView = loginArea;

        var timezonePanel = TimezonePanel.Build(canvas.transform, () =>
        {
            timezone.OnSubmitTimezone();
            webView.StartLoadingData();
        });
        awake.UpdateDialog = UpdateDialogView.Build(canvas.transform, awake.OnClickUpdateBtn);
        howTo.transform.SetAsLastSibling();
        logoutCard.transform.SetAsLastSibling();
        // The one key reader, on an object that is always active: Escape closes the top panel, + and − zoom.
        var keys = services.AddComponent<MapKeys>();
        keys.controller = map.Controller;
        keys.slider = map.Slider.Controller;

        webView.webViewGO = loginArea;
        webView.loginStart = awake.ServiceInteractionCanvas;
        webView.settingTimezonePanel = timezonePanel.gameObject;
        webView.HowToUseGO = howTo;
        map.Controller.HowToUseGO = howTo;
        webView.LoadingBehaviour = loading;
        awake.LoadingBehaviour = loading;
        logout.ApiManager = apiManager;
        logout.LoadingCanvas = loading.LoadingObj?.GetComponent<LoadingCanvas>();

        RainWiring.Connect(apiManager, map, loading, logout);
        apiManager.SetHandler(ApiManager.API_TYPE.CHECK_UPDATE, awake.CheckFirstUse);
        apiManager.SetHandler(ApiManager.API_TYPE.AUTH_API, awake.CheckFirstUse);
        apiManager.SetHandler(ApiManager.API_TYPE.WEBVIEW, webView.RetryWebView);
        apiManager.SetHandler(ApiManager.API_TYPE.RESERTCH_POINT, map.Controller.RetryResearchPoint);

        services.SetActive(true);
    }
}
