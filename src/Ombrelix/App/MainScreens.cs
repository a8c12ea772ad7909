using System.Numerics;
using Map;
using Ombrelix.Controller.Timezone;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui.Kit;
using Ui.Views;

namespace App;

/// <summary>The map screen and the menu floating over it: the top bar with the menu button and the side menu.</summary>
public static class MainScreens
{
    public const float BarHeight = 56;
    public const float DrawerWidth = 360;

    /// <summary>The map screen, hidden, its map with it; the start-up service shows both once the user is in.</summary>
    public static MapScreenView BuildMap(Transform parent)
    {
        var map = MapScreen.Build(parent);
        map.gameObject.SetActive(false);
        map.Map.gameObject.SetActive(false);
        var rain = MapScreen.AttachRainData(map.gameObject);
        MapScreen.AttachPlaces(map, rain.Pins, LayoutMode.IsDesktop);
        return map;
    }

    /// <summary>
    /// The top bar (menu button and logo) and the side menu it opens: language, time zone, how-to pages and
    /// logout. On the desktop the menu is a drawer under the bar; on a phone a full-width sheet from the bottom.
    /// </summary>
    public static MenuView BuildMenu(Transform parent, Action onHowTo, Action onLogout, bool? desktop = null)
    {
        var isPC = desktop ?? LayoutMode.IsDesktop;
        var menu = UiKit.Stretched("MenuCanvas", parent, active: false);
        var side = menu.AddComponent<SideMenu>();
        var view = menu.AddComponent<MenuView>();
        view.Side = side;
        var bar = Panel("TopButtons", menu.transform);
        UiKit.Place(bar, new Vector2(0, 1), new Vector2(Theme.Space(2), -Theme.Space(2)), new Vector2(264, BarHeight));

        var drawer = Panel("SideMenu", menu.transform);
        drawer.gameObject.SetActive(false);
        side.drawer = drawer.gameObject;
        StackedPanel.On(drawer.gameObject, side.Close);
        view.TopButtons = bar.gameObject;

        var open = view.MenuButton = UiFactory.IconButton(bar.transform, Icons.Menu, side.Toggle, 40, "MenuButton");
        open.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(Theme.Space(1), 0), new Vector2(40, 40));
        var logo = Logo.Build(bar.transform, 32);
        UiKit.Place(logo.rectTransform!, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(196, 32));

        var column = new MenuColumn(drawer.transform, isPC);
        var title = LocalizedText.Bind(UiKit.Label("Title", drawer.transform, "", Theme.TitleSize, bold: true), "MenuTitle");
        column.Add(title.rectTransform, 28);

        var settings = drawer.gameObject.AddComponent<LanguageTimezoneController>();
        (settings.englishButton, settings.japanButton) = MenuSettingRows.Language(column.Add("Language", MenuSettingRows.LanguageHeight(isPC)), isPC);
        settings.timeZoneSetting = MenuSettingRows.TimeZone(column.Add("TimeZone", MenuSettingRows.TimeZoneHeight(isPC)));
        view.TimeZoneRow = settings.timeZoneSetting.TimeZoneSettingButton!;
        var zones = view.ZoneSheet = TimezoneSheet.Build(menu.transform, side, isPC);
        zones.controller = settings;
        settings.userTimeZoneSetting = zones.gameObject;

        view.Alerts = Alerts.AlertsView.Build(menu.transform, menu.transform, side, isPC, onAddPoint: side.Close);
        Row(column, "Places", "MenuRegisteredPoints", () => view.Alerts.PlacesSheet.gameObject.SetActive(true));
        Row(column, "HowTo", "MenuHowToUse", () => { side.Close(); onHowTo(); });
        Row(column, "Logout", "MenuLogout", () => { side.Close(); onLogout(); });

        if (isPC)
            UiKit.Place(drawer, new Vector2(0, 1), new Vector2(Theme.Space(2), -(BarHeight + Theme.Space(3))), new Vector2(DrawerWidth, column.Height));
        else
        {
            // Rises from the bottom edge, its lower corners below it.
            var rt = drawer.rectTransform;
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = new Vector2(1, 0);
            rt.pivot = new Vector2(0.5f, 0);
            rt.offsetMin = new Vector2(0, -Theme.CornerRadius);
            rt.offsetMax = new Vector2(0, column.Height);
        }
        return view;
    }

    /// <summary>The logout confirmation card; <paramref name="onConfirm"/> logs out.</summary>
    public static GameObject BuildLogoutConfirm(Transform parent, Action onConfirm)
    {
        var root = UiKit.Stretched("LogoutConfirm", parent, active: false);
        StackedPanel.Hiding(root);
        UiKit.Fill("Scrim", root.transform, Theme.Scrim);
        var card = UiKit.Card("Card", root.transform, new Vector2(420, 176));
        var question = LocalizedText.Bind(UiKit.Label("Question", card.transform, "", Theme.TitleSize, bold: true), "MenuLogoutConfirm");
        UiKit.Place(question, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(372, 32));
        var cancel = UiKit.Button("Cancel", card.transform, "", () => root.SetActive(false), primary: false);
        LocalizedText.Bind(cancel.GetComponentInChildren<Text>(includeInactive: true)!, "CommonCancel");
        UiKit.Place(cancel, new Vector2(0.5f, 0), new Vector2(-96, 24), new Vector2(180, 48));
        var confirm = UiKit.Button("Confirm", card.transform, "", onConfirm);
        LocalizedText.Bind(confirm.GetComponentInChildren<Text>(includeInactive: true)!, "MenuLogout");
        UiKit.Place(confirm, new Vector2(0.5f, 0), new Vector2(96, 24), new Vector2(180, 48));
        return root;
    }

    private static Image Panel(string name, Transform parent)
    {
        var image = UiKit.Rect(name, parent).AddComponent<Image>();
        image.color = Theme.Panel;
        image.cornerRadius = Theme.CornerRadius;
        image.shadowSize = Theme.ShadowSize;
        return image;
    }

    private static void Row(MenuColumn column, string name, string key, Action onClick)
    {
        var row = UiKit.Button(name, column.Parent, "", onClick, primary: false);
        var label = LocalizedText.Bind(row.GetComponentInChildren<Text>(includeInactive: true)!, key);
        label.alignment = TextAnchor.MiddleLeft;
        label.rectTransform.Stretch(left: Theme.Space(2), right: Theme.Space(2));
        column.Add(row.rectTransform, column.ControlHeight);
    }
}
