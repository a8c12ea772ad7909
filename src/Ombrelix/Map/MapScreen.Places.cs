using Detail;
using Ui;
using Map.Ombrelix;
using Map.Radar;
using Map.Registration;
using Ombrelix.Engine;

namespace Map;

public static partial class MapScreen
{
    /// <summary>The registered-places side of the map screen.</summary>
    public sealed record PlaceParts(RegisteredPointManager Registration, DetailManager Detail);

    /// <summary>
    /// Gives the map screen its places: registration by click or long press and by coordinate search, the
    /// registration panel and naming dialog, and the point detail with its graph and deletion. Needs the pin
    /// manager of the rain-data side.
    /// </summary>
    public static PlaceParts AttachPlaces(MapScreenView view, RegisteredPinManager pins, bool isPC)
    {
        var root = view.gameObject;
        var manager = root.AddComponent<RegisteredPointManager>();
        manager.map = view.Map;
        manager.pins = pins;
        manager.mapController = view.Controller;
        manager.isPC = isPC;
        manager.emptyIcon = RadarPinImages.NewPlacePin;
        manager.RegistrationPanel = RegistrationView.BuildPanel(root.transform, manager, isPC);
        manager.ConfirmPanel = RegistrationView.BuildConfirm(root.transform, manager);
        manager.RegistrationPanel.ConfirmPanel = manager.ConfirmPanel;
        manager.SmallIndicator = BuildSmallIndicator(view);
        var detail = DetailView.Build(root.transform, root.transform, pins, view.Map, isPC);
        view.Detail = detail;
        return new PlaceParts(manager, detail);
    }

    /// <summary>
    /// The current-location button's own behaviour: the status test, the permission popup (a card over the
    /// screen) and the lit icon while the map still shows the position it jumped to.
    /// </summary>
    public static CurrentLocation AttachCurrentLocation(MapScreenView view)
    {
        var here = view.Buttons.Here;
        var location = here.gameObject.AddComponent<CurrentLocation>();
        location.mapController = view.Controller;
        here.onClick.RemoveListener(view.Controller.FindLocation);
        here.onClick.AddListener(location.CheckLocationPermission);
        if (here.GetComponentInChildren<global::Ombrelix.Engine.UI.VectorIcon>(includeInactive: true) is { } icon)
        {
            location.Icon = icon.gameObject;
            var bright = new GameObject("BrightIcon", here.transform, ui: true, active: false);
            bright.rectTransform!.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(Theme.IconSize, Theme.IconSize));
            var lit = bright.AddComponent<global::Ombrelix.Engine.UI.VectorIcon>();
            lit.shape = icon.shape;
            lit.color = Theme.Accent;
            lit.raycastTarget = false;
            location.BrightIcon = bright;
        }
        var card = Ui.Views.ModalCard.Create(view.transform, "PermissionPopup");
        card.AddTitle("MapLocationError");
        card.AddMessage("MapLocationErrorReason");
        var (close, settings) = card.AddButtons("CommonClose", "LocationOpenSettings");
        close.onClick.AddListener(() => location.GeolocationAccess(CurrentLocation.UserAction.Cancel));
        settings.onClick.AddListener(() => location.GeolocationAccess(CurrentLocation.UserAction.Setting));
        location.popupPermissonGO = card.Root;
        return location;
    }

    /// <summary>A small turning arc beside the map buttons while an address is looked up.</summary>
    private static GameObject BuildSmallIndicator(MapScreenView view)
    {
        var go = new GameObject("SmallIndicator", view.TopBar, ui: true, active: false);
        go.rectTransform!.Place(new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(0, -40), new System.Numerics.Vector2(28, 28));
        go.AddComponent<Net.SpinnerArc>().thickness = 3f;
        go.AddComponent<Net.LoadingIndicator>().turningSpeed = 0.06f;
        return go;
    }
}
