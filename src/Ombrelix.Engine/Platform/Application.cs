namespace Ombrelix.Engine;

/// <summary>Static access to the running app's environment (<see cref="AppEnvironment"/>) and frame rate.</summary>
public static class Application
{
    private static AppEnvironment Env => EngineRuntime.Current.Application;

    public static RuntimePlatform platform { get => Env.Platform; set => Env.Platform = value; }

    public static bool isMobilePlatform => Env.IsMobilePlatform;

    public static bool isEditor => Env.Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor or RuntimePlatform.LinuxEditor;

    public static string version { get => Env.Version; set => Env.Version = value; }

    public static int targetFrameRate
    {
        get => EngineRuntime.Current.Clock.TargetFrameRate;
        set => EngineRuntime.Current.Clock.TargetFrameRate = value;
    }

    public static string persistentDataPath { get => Env.PersistentDataPath; set => Env.PersistentDataPath = value; }

    /// <summary>Sets the data folder from "--data-dir DIR" when the command line has it.</summary>
    public static void UseCommandLine(IReadOnlyList<string> args)
    {
        if (DataFolder.FromCommandLine(args) is { } dir) Env.PersistentDataPath = dir;
    }

    /// <summary>Opens an http, https or mailto link in the system's browser or mail app; other links are refused.</summary>
    public static bool OpenURL(string url) => Env.OpenUrl(url);

    public static NetworkReachability internetReachability { get => Env.InternetReachability; set => Env.InternetReachability = value; }

    public static SystemLanguage systemLanguage { get => Env.SystemLanguage; set => Env.SystemLanguage = value; }

    public static void Quit() => Env.RequestQuit();

    public static bool isQuitRequested => Env.IsQuitRequested;

    public static bool isFocused { get => Env.IsFocused; set => Env.IsFocused = value; }
}
