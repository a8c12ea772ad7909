#if DEBUG
using Core.Config;
using Ombrelix.Engine;

namespace App;

/// <summary>
/// Debug builds only: drives the app along <see cref="AppRoute"/> to one screen for a screenshot, set by
/// OMBRELIX_SCREEN (service, login, timezone, howto, main, menu — the side menu open —, menu-timezone — its
/// time-zone sheet open —, radar-settings or radar-switch — the radar lists open), logging in with OMBRELIX_SCREEN_USER / OMBRELIX_SCREEN_PASSWORD (by default the account
/// the host passes in, the embedded server's demo account), in the language of OMBRELIX_SCREEN_LANGUAGE (English,
/// or Japanese / ja). Beyond the main screens: place — the registration panel of a place near Osaka —, place-name —
/// its naming dialog —, pin — the registered pin —, detail or detail-10min — the place's detail with its graph by
/// hour or by ten minutes. The words places, recipients and settings go on from the open menu to the alert screens
/// (<see cref="AlertsTour"/>).
/// </summary>
public sealed class ScreenTour : Component
{
    public AppRoute? Route;

    /// <summary>The place stop beyond the main screens, or empty.</summary>
    public string PlaceTarget = "";

    public bool Japanese;

    private int _placeStep;

    private static bool IsPlaceWord(string word) => word is "place" or "place-name" or "pin" or "detail" or "detail-10min";

    /// <summary>The alert screen to go on to from the open menu, or null.</summary>
    public string? Alerts;

    private AlertsTour? _alerts;

    public static void StartFromEnvironment(string? defaultUser = null, string? defaultPassword = null)
    {
        if (Environment.GetEnvironmentVariable("OMBRELIX_SCREEN") is not { Length: > 0 } word) return;
        var place = IsPlaceWord(word) ? word : "";
        var alerts = word is "places" or "recipients" or "settings";
        if ((place.Length > 0 ? AppRoute.Stop.Main : alerts ? AppRoute.Stop.Menu : AppRoute.Parse(word)) is not { } stop)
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
            tour.PlaceTarget = place;
            tour.Japanese = language == Const.JAPANESE;
            tour.Alerts = alerts ? word : null;
        };
    }

    protected override void Update()
    {
        var arrived = Route?.Step() == true;
        if (arrived && PlaceTarget.Length > 0) TourPlace();
        if (!arrived || Alerts is not { } target || _alerts is not null) return;
        if (Core.Startup.AwakeService.Instance?.MenuCanvas?.GetComponent<Menu.MenuView>() is not { } menu) return;
        _alerts = gameObject.AddComponent<AlertsTour>();
        _alerts.With(target, menu);
    }

    /// <summary>Looks a place up, names it, registers it and opens it, stopping at the tour's target.</summary>
    private void TourPlace()
    {
        if (Net.LoadingBehaviour.Instance?.IsLoadingShown == true) return;
        if (Map.Registration.RegisteredPointManager.Instance is not { } places || places.RegistrationPanel is null || places.ConfirmPanel is null) return;
        switch (_placeStep)
        {
            case 0:
                places.SearchDetailPlace(135.5195f, 34.6862f, "");
                places.isRequested = false;
                _placeStep = 1;
                return;
            case 1 when places.RegistrationPanel.gameObject.activeInHierarchy:
                if (PlaceTarget == "place") { _placeStep = 9; return; }
                places.RegistrationPanel.OnRegister();
                places.ConfirmPanel.NameField!.text = Japanese ? "川沿いの家" : "Home by the river";
                _placeStep = PlaceTarget == "place-name" ? 9 : 2;
                return;
            case 2:
                places.ConfirmPanel.OnOk();
                _placeStep = 3;
                return;
            case 3 when places.map?.markers.items.LastOrDefault(m => m.customData?.Contains("pointCode", StringComparison.Ordinal) == true) is { } pin:
                if (PlaceTarget == "pin") { _placeStep = 9; return; }
                Detail.DetailManager.Instance?.OnMarkerClick(pin);
                _placeStep = 4;
                return;
            case 4 when Detail.DetailManager.Instance?.graph is { Series: not null, loading.IsShown: false } graph:
                if (PlaceTarget == "detail-10min") graph.CheckStepData(true);
                _placeStep = 9;
                return;
        }
    }
}
#endif
