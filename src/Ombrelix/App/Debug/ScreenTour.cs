#if DEBUG
using Core.Config;
using Ombrelix.Engine;

namespace App;

/// <summary>
/// Debug builds only: drives the app along <see cref="AppRoute"/> to one screen for a screenshot, set by
/// OMBRELIX_SCREEN (service, login, timezone, howto, main, menu — the side menu open — or menu-timezone — its
/// time-zone sheet open), logging in with OMBRELIX_SCREEN_USER / OMBRELIX_SCREEN_PASSWORD (by default the account
/// the host passes in, the embedded server's demo account), in the language of OMBRELIX_SCREEN_LANGUAGE (English,
/// or Japanese / ja). The words places, recipients and settings go on from the open menu to the alert screens
/// (<see cref="AlertsTour"/>).
/// </summary>
public sealed class ScreenTour : Component
{
    public AppRoute? Route;

    /// <summary>The alert screen to go on to from the open menu, or null.</summary>
    public string? Alerts;

    private AlertsTour? _alerts;

    public static void StartFromEnvironment(string? defaultUser = null, string? defaultPassword = null)
    {
        if (Environment.GetEnvironmentVariable("OMBRELIX_SCREEN") is not { Length: > 0 } word) return;
        var alerts = word is "places" or "recipients" or "settings";
        if ((alerts ? AppRoute.Stop.Menu : AppRoute.Parse(word)) is not { } stop)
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
            var tour = new GameObject("ScreenTour").AddComponent<ScreenTour>();
            tour.Route = new AppRoute(stop, b => b.onClick.Invoke(), user, password, language);
            tour.Alerts = alerts ? word : null;
        };
    }

    protected override void Update()
    {
        if (Route?.Step() != true || Alerts is not { } target || _alerts is not null) return;
        if (Core.Startup.AwakeService.Instance?.MenuCanvas?.GetComponent<Menu.MenuView>() is not { } menu) return;
        _alerts = gameObject.AddComponent<AlertsTour>();
        _alerts.With(target, menu);
    }
}
#endif
