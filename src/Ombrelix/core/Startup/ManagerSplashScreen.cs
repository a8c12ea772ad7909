using Ombrelix.Engine;

namespace Core.Startup;

/// <summary>The splash scene's only job: ask for the location permission (without waiting) and go on to the main scene.</summary>
public sealed class ManagerSplashScreen : Component
{
    public const string MainSceneName = "MainSceneAndroid";

    protected override void Start() => RequestPermission();

    public void RequestPermission()
    {
        if (!LocationPermission.HasCoarseLocation)
        {
            Log.Info("Weather_ACCESS_FINE_LOCATION");
            LocationPermission.RequestFineLocation();
        }
        EngineRuntime.Current.Scenes.LoadScene(MainSceneName);
    }
}
