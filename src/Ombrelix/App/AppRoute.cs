using Core.Config;
using Core.Startup;
using Menu;
using Ombrelix.Controller.Timezone;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Web;
using Web.HowTo;

namespace App;

/// <summary>
/// The way a new user goes through the app's screens, from the service-interaction screen over the login page,
/// the time-zone panel and the how-to pages to the main screens, the menu and its time-zone sheet. One definition,
/// used by the screenshot tour and by the tests: each <see cref="Step"/> looks at the screens once, clicks what
/// leads on (through the click it was given), and says whether the stop asked for is shown.
/// </summary>
public sealed class AppRoute(AppRoute.Stop target, Action<Button> click, string user, string password, string language = Const.ENGLISH)
{
    public enum Stop { Service, Login, Timezone, HowTo, Main, Menu, MenuTimezone, RadarSettings, RadarSwitch }

    private readonly HashSet<Stop> _left = new();

    /// <summary>The stop named by a word (service, login, timezone, howto, main, menu, menu-timezone), or null.</summary>
    public static Stop? Parse(string word) => word switch
    {
        "service" => Stop.Service,
        "login" => Stop.Login,
        "timezone" => Stop.Timezone,
        "howto" => Stop.HowTo,
        "main" => Stop.Main,
        "menu" => Stop.Menu,
        "menu-timezone" => Stop.MenuTimezone,
        "radar-settings" => Stop.RadarSettings,
        "radar-switch" => Stop.RadarSwitch,
        _ => null,
    };

    /// <summary>Takes the next step that is due; true once the target is shown.</summary>
    public bool Step()
    {
        var awake = AwakeService.Instance;
        var web = Component.FindFirstObjectByType<DisplayWebView>();
        if (awake is null || web is null) return false;

        if (Shown(awake.ServiceInteractionCanvas) && Leave(Stop.Service))
        {
            var choice = awake.ServiceInteractionCanvas!.GetComponentInChildren<LanguageSetting>()!;
            Click(language == Const.JAPANESE ? choice.imgJapan : choice.imgEnglish);
            return false;
        }
        if (web.WebView is { IsVisible: true, Alpha: 1 } overlay && overlay.View.Fields.ContainsKey("userName") && Leave(Stop.Login))
        {
            overlay.View.Fields["userName"].text = user;
            overlay.View.Fields["password"].text = password;
            Click(overlay.View.Buttons[0]);
            return false;
        }
        if (web.settingTimezonePanel is { activeInHierarchy: true } zones && Leave(Stop.Timezone))
        {
            Click(zones.GetComponent<TimezonePanel>()?.ConfirmButton);
            return false;
        }
        var howTo = web.HowToUseGO?.GetComponentInChildren<HowToUseController>(includeInactive: true);
        if (howTo is { isActiveAndEnabled: true } && Leave(Stop.HowTo))
        {
            Click(howTo.CloseButton);
            return false;
        }
        var onMain = Shown(awake.MapCanvas) && Shown(awake.MenuCanvas) && !Shown(web.HowToUseGO);
        var menu = awake.MenuCanvas?.GetComponent<MenuView>();
        if (onMain && target != Stop.RadarSwitch && menu is not null && !menu.Side.IsOpen && Leave(Stop.Main))
        {
            Click(menu.MenuButton);
            return false;
        }
        var radars = menu?.GetComponent<MenuController>();
        if (target == Stop.RadarSwitch && onMain && radars?.RadarSwitchingListView is { gameObject.activeSelf: true, IsOpen: false } drop
            && drop.Rows.Count > 0 && _left.Add(Stop.RadarSwitch))
        {
            Click(drop.OpenButton);
            return false;
        }
        if (menu is { Side.IsOpen: true } && Leave(Stop.Menu))
        {
            Click(target == Stop.RadarSettings ? menu.RadarSettingRow : menu.TimeZoneRow);
            return false;
        }
        return target switch
        {
            Stop.Service => Shown(awake.ServiceInteractionCanvas),
            Stop.Login => web.WebView is { IsVisible: true, Alpha: 1 } shown && shown.View.Fields.ContainsKey("userName"),
            Stop.Timezone => Shown(web.settingTimezonePanel),
            Stop.HowTo => howTo is { isActiveAndEnabled: true },
            Stop.Main => onMain,
            Stop.Menu => menu is { Side.IsOpen: true },
            Stop.RadarSettings => radars?.RadarSetting.Sheet is { IsSettled: true },
            Stop.RadarSwitch => radars?.RadarSwitchingListView is { IsOpen: true },
            _ => menu?.ZoneSheet.Sheet is { IsSettled: true },
        };
    }

    /// <summary>Whether the route goes on past <paramref name="stop"/> now (once, and only when the target lies beyond it).</summary>
    private bool Leave(Stop stop) => stop < target && _left.Add(stop);

    private void Click(Button? button)
    {
        if (button is not null) click(button);
    }

    private static bool Shown(GameObject? go) => go is { activeInHierarchy: true };
}
