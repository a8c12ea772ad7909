#if DEBUG
using Core;
using Core.Config;
using Ombrelix.Engine;
using Web;

namespace App;

/// <summary>
/// Debug builds only: drives the app to one screen for a screenshot, set by OMBRELIX_SCREEN
/// (login, timezone, howto, main, menu — the side menu open — or menu-timezone — its time-zone sheet open; place — the
/// registration panel of a place near Osaka —, place-name — its naming dialog —, pin — the registered pin —, detail or
/// detail-10min — the place's detail with its graph by hour or by ten minutes), logging in with OMBRELIX_SCREEN_USER / OMBRELIX_SCREEN_PASSWORD
/// (by default the account the host passes in, the embedded server's demo account), in the language of OMBRELIX_SCREEN_LANGUAGE (English, or Japanese / ja).
/// </summary>
public sealed class ScreenTour : Component
{
    public string Target = "";
    public string User = "";
    public string Password = "";
    public string Language = Const.ENGLISH;
    private bool _chosen, _submitted, _confirmed, _closed, _sheetOpened;
    private int _menuFrames;

    private bool ToMain => Target is "main" or "menu" or "menu-timezone" || ToPlace;

    private bool ToPlace => Target.StartsWith("place", StringComparison.Ordinal) || Target is "pin" || Target.StartsWith("detail", StringComparison.Ordinal);

    private int _placeStep;

    public static void StartFromEnvironment(string? defaultUser = null, string? defaultPassword = null)
    {
        var target = Environment.GetEnvironmentVariable("OMBRELIX_SCREEN");
        if (string.IsNullOrEmpty(target)) return;
        EngineRuntime.Current.Scenes.SceneLoaded += scene =>
        {
            if (scene.name != AppScenes.Main) return;
            var tour = new GameObject("ScreenTour").AddComponent<ScreenTour>();
            tour.Target = target;
            tour.User = Environment.GetEnvironmentVariable("OMBRELIX_SCREEN_USER") ?? defaultUser ?? "";
            tour.Password = Environment.GetEnvironmentVariable("OMBRELIX_SCREEN_PASSWORD") ?? defaultPassword ?? "";
            if (Environment.GetEnvironmentVariable("OMBRELIX_SCREEN_LANGUAGE") is { } language
                && (language.Equals(Const.JAPANESE, StringComparison.OrdinalIgnoreCase) || language.Equals("ja", StringComparison.OrdinalIgnoreCase)))
                tour.Language = Const.JAPANESE;
        };
    }

    protected override void Update()
    {
        var awake = Core.Startup.AwakeService.Instance;
        var web = FindFirstObjectByType<DisplayWebView>();
        if (awake is null || web is null) return;
        if (!_chosen && awake.ServiceInteractionCanvas is { activeInHierarchy: true })
        {
            _chosen = true;
            if (Target == "service") return;
            awake.SaveUserData(Language);
            web.OnLogin();
        }
        if (!_submitted && Target != "login" && web.WebView is { IsVisible: true } overlay && overlay.View.Fields.ContainsKey("userName"))
        {
            _submitted = true;
            overlay.View.Fields["userName"].text = User;
            overlay.View.Fields["password"].text = Password;
            overlay.View.Buttons[0].onClick.Invoke();
        }
        if (!_confirmed && (Target == "howto" || ToMain) && web.settingTimezonePanel is { activeInHierarchy: true } panel)
        {
            _confirmed = true;
            panel.GetComponent<TimezonePanel>()?.ConfirmButton?.onClick.Invoke();
        }
        if (!_closed && ToMain && web.HowToUseGO is { activeInHierarchy: true } howTo)
        {
            _closed = true;
            howTo.SetActive(false);
        }
        if (_closed && ToPlace) { TourPlace(); return; }
        if (_closed && Target != "main" && awake.MenuCanvas?.GetComponent<MenuView>() is { } menu) OpenMenu(menu);
    }

    /// <summary>Looks a place up, names it, registers it and opens it, stopping at the tour's target.</summary>
    private void TourPlace()
    {
        if (Net.LoadingBehaviour.Instance?.IsLoadingShown == true) return;
        if (Map.Registration.RegisteredPointManager.Instance is not { } places || places.RegistrationPanel is null || places.ConfirmPanel is null) return;
        var japanese = Language == Const.JAPANESE;
        switch (_placeStep)
        {
            case 0:
                places.SearchDetailPlace(135.5195f, 34.6862f, "");
                places.isRequested = false;
                _placeStep = 1;
                return;
            case 1 when places.RegistrationPanel.gameObject.activeInHierarchy:
                if (Target == "place") { _placeStep = 9; return; }
                places.RegistrationPanel.OnRegister();
                places.ConfirmPanel.NameField!.text = japanese ? "川沿いの家" : "Home by the river";
                _placeStep = Target == "place-name" ? 9 : 2;
                return;
            case 2:
                places.ConfirmPanel.OnOk();
                _placeStep = 3;
                return;
            case 3 when places.map?.markers.items.LastOrDefault(m => m.customData?.Contains("pointCode", StringComparison.Ordinal) == true) is { } pin:
                if (Target == "pin") { _placeStep = 9; return; }
                Detail.DetailManager.Instance?.OnMarkerClick(pin);
                _placeStep = 4;
                return;
            case 4 when Detail.DetailManager.Instance?.graph is { Series: not null, loading.IsShown: false } graph:
                if (Target == "detail-10min") graph.CheckStepData(true);
                _placeStep = 9;
                return;
        }
    }

    private void OpenMenu(MenuView menu)
    {
        if (!menu.Side.IsOpen && _menuFrames == 0) menu.Side.Toggle();
        // The menu wires its rows at its first frame; open the sheet after that.
        if (Target != "menu-timezone" || _sheetOpened || ++_menuFrames < 3) return;
        _sheetOpened = true;
        menu.TimeZoneRow.onClick.Invoke();
    }
}
#endif
