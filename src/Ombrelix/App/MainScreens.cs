using System.Numerics;
using Map;
using Ombrelix.Controller.Timezone;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;
using Ui.Views;

namespace App;

/// <summary>The map screen of the main scene and the logout card the menu opens.</summary>
public static class MainScreens
{
    /// <summary>The map screen, hidden, its map with it; the start-up service shows both once the user is in.</summary>
    public static MapScreenView BuildMap(Transform parent)
    {
        var map = MapScreen.Build(parent);
        map.gameObject.SetActive(false);
        var rain = MapScreen.AttachRainData(map.gameObject);
        map.Map.gameObject.SetActive(false);
        MapScreen.AttachPlaces(map, rain.Pins, LayoutMode.IsDesktop);
        MapScreen.AttachCurrentLocation(map);
        return map;
    }

    /// <summary>The logout confirmation card; <paramref name="onConfirm"/> logs out, Cancel and Escape close it.</summary>
    public static GameObject BuildLogoutConfirm(Transform parent, Action onConfirm)
    {
        var card = ModalCard.Create(parent, "LogoutConfirm");
        card.AddTitle("MenuLogoutConfirm");
        var (cancel, confirm) = card.AddButtons("CommonCancel", "MenuLogout", "Confirm");
        cancel.onClick.AddListener(() => card.Root.SetActive(false));
        confirm.onClick.AddListener(onConfirm);
        return card.Root;
    }
}
