#if DEBUG
using Core.Config;
using Ombrelix.Engine;

namespace App;

/// <summary>
/// Debug builds only: drives the app along <see cref="AppRoute"/> to one screen for a screenshot, set by
/// OMBRELIX_SCREEN (service, login, timezone, howto, main, menu — the side menu open —, menu-timezone — its
/// time-zone sheet open —, radar-settings or radar-switch — the radar lists open), logging in with OMBRELIX_SCREEN_USER / OMBRELIX_SCREEN_PASSWORD (by default the account
/// the host passes in, the embedded server's demo account), in the language of OMBRELIX_SCREEN_LANGUAGE (English,
/// or Japanese / ja).
/// </summary>
public sealed class ScreenTour : Component
{
    public AppRoute? Route;

    public static void StartFromEnvironment(string? defaultUser = null, string? defaultPassword = null)
    {
        if (Environment.GetEnvironmentVariable("OMBRELIX_SCREEN") is not { Length: > 0 } word) return;
        if (AppRoute.Parse(word) is not { } stop)
        {
            Log.Warning("OMBRELIX_SCREEN names no screen of the tour: " + word);
            return;
        }
        var user = Environment.GetEnvironmentVariable("OMBRELIX_SCREEN_USER") ?? defaultUser ?? "";
        var password = Environment.GetEnvironmentVariable("OMBRELIX_SCREEN_PASSWORD") ?? defaultPassword ?? "";
        var language = Environment.GetEnvironmentVariable("OMBRELIX_SCREEN_LANGUAGE") is { } l
                       && (l.Equals(Const.JAPANESE, StringComparison.OrdinalIgnoreCase) || l.Equals("ja", StringComparison.OrdinalIgnoreCase))
            ? Const.JAPANESE
            : Const.ENGLISH;
        EngineRuntime.Current.Scenes.SceneLoaded += scene =>
        {
            if (scene.name != AppScenes.Main) return;
            new GameObject("ScreenTour").AddComponent<ScreenTour>().Route = new AppRoute(stop, b => b.onClick.Invoke(), user, password, language);
        };
    }

    protected override void Update() => Route?.Step();
}
#endif
