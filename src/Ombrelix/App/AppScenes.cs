using Core.Startup;
using Ombrelix.Engine;

namespace App;

/// <summary>The app's scenes: the splash scene and the main scene.</summary>
public static class AppScenes
{
    public const string Splash = "Splash";
    public const string Main = ManagerSplashScreen.MainSceneName;

    /// <summary>Registers both scenes; returns the one to load first.</summary>
    public static string Register(SceneManager scenes)
    {
        scenes.Register(Splash, SplashScene.Build);
        scenes.Register(Main, MainScene.Build);
        return Splash;
    }
}
