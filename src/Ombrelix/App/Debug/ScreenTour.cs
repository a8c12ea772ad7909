#if DEBUG
using Core;
using Core.Config;
using Ombrelix.Engine;
using Web;

namespace App;

/// <summary>
/// Debug builds only: drives the app to one screen for a screenshot, set by OMBRELIX_SCREEN
/// (login, timezone, howto, main, menu — the side menu open — or menu-timezone — its time-zone sheet open — or
/// places, recipients, settings — the alert screens, see <see cref="AlertsTour"/>), logging in with OMBRELIX_SCREEN_USER / OMBRELIX_SCREEN_PASSWORD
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

    private bool ToMain => Target is "main" or "menu" or "menu-timezone" or "places" or "recipients" or "settings";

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
        if (_closed && Target != "main" && awake.MenuCanvas?.GetComponent<MenuView>() is { } menu) OpenMenu(menu);
    }

    private void OpenMenu(MenuView menu)
    {
        if (!menu.Side.IsOpen && _menuFrames == 0) menu.Side.Toggle();
        // The menu wires its rows at its first frame; open the sheet after that.
        if (Target == "menu" || _sheetOpened || ++_menuFrames < 3) return;
        _sheetOpened = true;
        if (Target == "menu-timezone") menu.TimeZoneRow.onClick.Invoke();
        else gameObject.AddComponent<AlertsTour>().With(Target, menu);
    }
}
#endif
