using Ombrelix.Desktop.Showcase;
using Ombrelix.Engine;

namespace Ombrelix.Desktop;

/// <summary>Where the host hands over to the app: scenes are registered here and the first one is named.</summary>
public static class AppBootstrap
{
    /// <summary>Registers the scenes and returns the name of the scene to load first.</summary>
    public static string RegisterScenes(SceneManager scenes, HostOptions options)
    {
        scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        return ShowcaseScene.Name;
    }
}
