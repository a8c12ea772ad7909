using Core;
using Core.Config;
using EventManager;
using Net;
using Ombrelix.Engine;

namespace Web;

/// <summary>
/// Logout: ends the session on the server (without waiting for the answer), forgets the user, stops every request
/// and reloads the main scene, which then takes the login path.
/// </summary>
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
        EndServerSession(CurrentUserData.token);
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

    /// <summary>Asks the server to forget the token; a server that cannot be reached only leaves it to expire.</summary>
    private static void EndServerSession(string? token)
    {
        if (string.IsNullOrEmpty(token))
            return;
        new HttpExchange(ConstantConfig.LogoutAPI, "POST") { TimeoutSeconds = PAWRConnector.TimeOutSec, Cookie = token, Body = "{}"u8.ToArray() }
            .Send(done =>
            {
                if (done.IsHttpError || done.IsNetworkError)
                    Log.Warning("The server did not end the session at logout: " + done.Error);
            });
    }
}
