using Core;
using EventManager;
using Net;
using Ombrelix.Engine;

namespace Web;

/// <summary>Logout: forgets the user, stops every request and reloads the main scene, which then takes the login path.</summary>
public sealed class LogoutConfirm : Component
{
    public LoadingCanvas? LoadingCanvas;
    public ApiManager? ApiManager;

    /// <summary>The weather controller's <c>ClearData</c> and the slider's current-time display switch-off.</summary>
    public Action? ClearWeatherData;

    /// <summary>Clears the radar-list loader and the radar registry.</summary>
    public Action? ClearRadars;

    public void OnLogOut()
    {
        StoredSettings.SetString(StoredSettingKeys.FIRST_TIME_USE_APP, "1");
        StoredSettings.Save();
        UserDataUtils.Clear();
        (LoadingCanvas ?? FindFirstObjectByType<LoadingCanvas>(includeInactive: true))?.ForceCloseConnection();
        Net.ApiManager.wwwConnections.Clear();
        ClearWeatherData?.Invoke();
        Net.ApiManager.ResetStatus(true);
        ClearRadars?.Invoke();
        EventBus.Instance.StopAllListening();
        EngineRuntime.Current.Scenes.ReloadActiveScene();
    }
}
