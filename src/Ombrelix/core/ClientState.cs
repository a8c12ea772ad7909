using Core.Config;
using Core.Startup;
using Map.Ombrelix;
using Map.Radar;
using Net;
using Notification.View;
using Ombrelix.Controller.Timezone;
using Ombrelix.Model.Timezone;
using PopupController.View;

namespace Core;

/// <summary>
/// Every static of the client, put back as a fresh process has it: the current user and the alert being edited,
/// the connection flags and the requests under way, the persistent singletons, the radar registry and the slider flags, the loaded zone
/// list and the zone failures already logged, the configuration and its overrides, the layout and the platform hooks. What a run keeps for itself
/// belongs to the runtime (<c>EngineRuntime.Local</c>), which a new runtime starts without.
/// </summary>
internal static class ClientState
{
    internal static void Reset()
    {
        CurrentUserData.token = null;
        CurrentUserData.language = null;
        CurrentUserData.timezoneId = 0;
        CurrentUserData.radarId = null;
        CurrentUserData.clusterId = null;

        CurrentAlertSetting.pointCode = null;
        CurrentAlertSetting.mailAddress = null;
        CurrentAlertSetting.timeZone = null;
        CurrentAlertSetting.language = null;
        CurrentAlertSetting.sendStartTime = null;
        CurrentAlertSetting.sendEndTime = null;
        CurrentAlertSetting.rainCloudAlertSetting = 0;
        CurrentAlertSetting.rainfallAmountAlertSetting = 0;
        CurrentAlertSetting.alertInterval = 0;

        foreach (var request in ApiManager.wwwConnections.ToArray()) request.Abort();
        ApiManager.wwwConnections.Clear();
        ApiManager.ResetStatus(true);
        ApiManager.AlertCancel = true;
        PAWRConnector.HttpOK = true;
        PAWRConnector.LastFailure = ConnectionFailure.NoConnection;

        LoadingBehaviour.ResetForTests();
        PopupManager.ResetForTests();
        NotificationController.ResetForTests();
        Display.PAWRMapInfo.Clear();
        Display.SliderController.ResetStatics();
        Display.ReloadBtnController.SecondsSinceLastUpdate = 0;
        PostLoadCheckRadar.NeedUpdate = false;
        Timezone.timezoneData = new();
        TimezoneController.ResetForTests();
        UserDataUtils.ResetForTests();
        UserDataUtils.userData = new();
        UserDataUtils.DataFolder = () => Ombrelix.Engine.Application.persistentDataPath;
        ConfigProvider.ResetForTests();
        OmbrelixGoogleGeocoding.ProxyOverride = null;
        LocationPermission.Platform = null;
        LayoutMode.IsDesktop = true;
    }
}
