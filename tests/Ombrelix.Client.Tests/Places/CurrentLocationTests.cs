/*
 * Presses the current-location button through its click event and checks the status, the lit icon,
 * the permission popup and the map position that follow. Each test builds its own screen, attaches
 * the button's component and calls Settle before pressing, because the location service answers
 * from a worker and the status would otherwise still be open. Frames then have to be ticked by
 * hand for the click's effects to show.
 */
using Map;
using Map.Demo;
using Map.Ombrelix;
using Ombrelix.Client.Tests.Map.Support;
using Ombrelix.Engine;
using Ombrelix.Maps;

namespace Ombrelix.Client.Tests.Places;

/// <summary>The current-location button on a map screen whose device has no location service.</summary>
public sealed class CurrentLocationTests
{
    [Fact]
    public void With_a_stored_position_the_button_centres_the_map_there_and_lights_until_the_map_moves()
    {
        using var screen = new MapScreenFixture();
        var location = MapScreen.AttachCurrentLocation(screen.View);
        // The arguments are longitude, then latitude. Starting away from the stored position makes
        // the later centring visible.
        screen.Map.SetPosition(135.0, 34.0);
        Settle(screen);
        Assert.False(location.BrightIcon!.activeSelf);

        screen.View.Buttons.Here.onClick.Invoke();
        screen.Tick(3);
        Assert.Equal(CurrentLocation.StatusLocationService.Accepted, location.status);
        Assert.Equal(MapScreenFixture.Osaka.latitude, screen.Map.latitude, 3);
        Assert.Equal(MapScreenFixture.Osaka.longitude, screen.Map.longitude, 3);
        Assert.True(location.BrightIcon.activeSelf);
        Assert.False(location.popupPermissonGO!.activeSelf);

        // Moving the map off the found position is what must put the bright icon out again.
        screen.Map.SetPosition(135.2, 34.5);
        screen.Tick(2);
        Assert.False(location.BrightIcon.activeSelf);
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, CurrentLocation.StatusLocationService.Denied)]
    [InlineData(NetworkReachability.NotReachable, CurrentLocation.StatusLocationService.Error)]
    public void Without_a_position_the_permission_popup_shows_and_closes_without_moving_the_map(NetworkReachability reach, CurrentLocation.StatusLocationService expected)
    {
        using var screen = new MapScreenFixture();
        // The service is replaced before the button is attached and before Settle, so the wait
        // below is for this service's answer.
        screen.Controller.locationService = new LocationService(new MapDemoScene.NoDeviceLocation());
        var location = MapScreen.AttachCurrentLocation(screen.View);
        Settle(screen);
        Application.internetReachability = reach;
        // Read after settling, so that only a move caused by the click or the popup can make a
        // difference.
        var before = (screen.Map.latitude, screen.Map.longitude);

        screen.View.Buttons.Here.onClick.Invoke();
        screen.Tick();
        Assert.Equal(expected, location.status);
        Assert.True(location.popupPermissonGO!.activeSelf);
        Assert.Equal(before, (screen.Map.latitude, screen.Map.longitude));

        // Linux has no settings page to open: a toast says where location is turned on.
        var toast = Notification.View.ToastView.BuildController(isPC: true).ObjectOf(Notification.Model.NotificationType.Toast)!.GetComponent<Notification.View.Toast>()!;
        var shown = new List<string>();
        // Returning the key unchanged keeps the check independent of the translated texts.
        toast.Localize = key => { shown.Add(key); return key; };
        location.GeolocationAccess(CurrentLocation.UserAction.Setting);
        Assert.Equal(["LocationTurnOn"], shown);
        Assert.False(location.popupPermissonGO.activeSelf);
        Assert.False(location.IsAlreadyClicked);
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>Frames until the location service has given its answer from the worker it asks on.</summary>
    private static void Settle(MapScreenFixture screen)
    {
        var service = screen.Controller.locationService!;
        // Running out of time ends the loop without an exception; the caller's assertions then
        // meet the unsettled status.
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (service.status is LocationServiceStatus.Initializing or LocationServiceStatus.Stopped && DateTime.UtcNow < limit)
        {
            screen.Tick();
            screen.Runtime.MainThread.WaitForPosted(TimeSpan.FromMilliseconds(20));
        }
        // Lets the screen's components run with the settled status before the caller looks at
        // them.
        screen.Tick(2);
    }
}
