using Cloud;
using Display;
using Map;
using Map.Ombrelix;
using Map.Registration;
using Net;
using Ombrelix.Engine;
using Web;

namespace App;

/// <summary>
/// Connects the map screen's rain data to the rest of the main scene: Retry re-runs the pending radar and rain
/// calls, Cancel ends an update's busy state, logout clears the rain model and the radar registry.
/// </summary>
public static class RainWiring
{
    public static void Connect(ApiManager api, MapScreenView mapScreen, LoadingBehaviour loading, LogoutConfirm logout)
    {
        var weather = mapScreen.Weather;
        var radarCheck = mapScreen.RadarCheck;

        api.ReloadRadarList = () => radarCheck?.GetRadar();
        api.RequestDataUpdate = () => PostLoadCheckRadar.NeedUpdate = true;
        if (loading.LoadingObj?.GetComponent<LoadingCanvas>() is { } canvas) canvas.CheckCancelUpdate = () => weather?.CheckCancelUpdate();
        logout.ClearWeatherData = () =>
        {
            weather?.ClearData();
            SliderState.Reset();
        };
        logout.ClearRadars = () =>
        {
            PostLoadCheckRadar.Clear();
            PAWRMapInfo.Clear();
        };
    }
}
