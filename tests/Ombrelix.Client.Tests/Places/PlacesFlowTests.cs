/*
 * Plays whole user journeys through the running app and compares what the screen shows with what
 * the server holds. Each test logs in with a fresh temporary folder, takes the map view and place
 * managers from Parts, and then alternates input with RunUntil, since lookups, posts and panel
 * movements finish some frames later. The helpers form a chain: ClickAt or Search brings up the
 * registration panel, Register confirms it, and RunUntilPin waits for the pin that carries the
 * server's code. ServerPointCodes asks the server directly, so a marker that exists only on the
 * client cannot pass for a stored place.
 */
using System.Numerics;
using Core;
using Detail;
using Map;
using Map.Registration;
using Map.Registration.Model;
using Ombrelix.Client.Tests.Integration;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Maps;

namespace Ombrelix.Client.Tests.Places;

/// <summary>Registering, opening and deleting places in the real app after login, against the reference server.</summary>
public sealed class PlacesFlowTests
{
    /// <summary>
    /// Follows one place from a click on the empty map to its deletion, so each stage relies on the
    /// pin, panel or code left by the one before.
    /// </summary>
    [Fact]
    public async Task A_click_registers_a_named_place_whose_pin_opens_its_graph_in_both_modes_and_deletes_it()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.LoggedInAsync(folder.Path);
        var (view, places) = Parts(app);
        var registration = places.Registration;

        ClickAt(app, new Vector2(600, 380));
        app.RunUntil(() => registration.RegistrationPanel!.gameObject.activeInHierarchy, "the registration panel");
        var panel = registration.RegistrationPanel!;
        Assert.NotEqual("-", panel.LocationText!.text);
        Assert.Matches(@"^-?\d+(\.\d+)?, -?\d+(\.\d+)?$", panel.CoordinateText!.text);
        // The marker object itself is kept, because later steps check that this very instance
        // survives the reloads and is gone after registering.
        var temporary = Assert.Single(view.Map.markers.items, m => m.texture == global::Map.Radar.RadarPinImages.NewPlacePin);
        // The place stays on the map while the panel is open, through the automatic reloads too.
        app.Frames(200);
        Assert.Contains(temporary, view.Map.markers.items);
        // Being in the marker list does not make a marker visible: it must also cover the current
        // zoom and have a size above zero.
        Assert.True(temporary.IsShownAt(view.Map.zoom) && temporary.scale > 0, $"scale {temporary.scale} zoom {view.Map.zoom} range {temporary.range}");

        app.Click(panel.RegistrationButton!);
        var dialog = registration.ConfirmPanel!;
        Assert.True(dialog.gameObject.activeInHierarchy);
        app.Frame();
        Assert.True(dialog.NameField!.isFocused, "the name field takes the typing when the dialog opens");
        dialog.NameField.text = "Home by the river";
        app.Frame();
        // "Home by the river" has 17 characters counting its three spaces; 50 is the limit the
        // counter shows.
        Assert.Equal("17 / 50", dialog.Counter!.text);
        // Return registers, as the button does.
        app.Runtime.Input.TapKey(KeyCode.Return);
        app.Frame();
        var pin = RunUntilPin(app, view.Map);
        Assert.DoesNotContain(temporary, view.Map.markers.items);
        Assert.False(panel.gameObject.activeInHierarchy);
        var point = RegisteredPoint.FromPayload(pin.customData)!;
        Assert.Equal("Home by the river", point.pointName);
        // The code must agree in three places: the pin's payload, its first tag and the server's
        // list. The tag matters later, when the deleted pin is looked up by it.
        Assert.Contains(await ServerPointCodes(app), c => c == point.pointCode && pin.tags[0] == c);

        // The click lands 12 pixels from the pin's own screen point along y, so it tests the pin's
        // clickable area and not just its exact position.
        ClickAt(app, view.Map.GetScreenPosition(pin.longitude, pin.latitude) + new Vector2(0, 12));
        var detail = places.Detail;
        // Each condition guards a later check: the panel must have finished moving before
        // positions are measured, and the series must be loaded before columns are counted.
        app.RunUntil(() => detail.DetailPanel!.gameObject.activeInHierarchy && detail.DetailPanel.IsInView
                           && detail.graph!.Series is not null && !detail.graph.loading!.IsShown, "the detail with its graph");
        Assert.Equal("Home by the river", detail.DetailPanel!.NameText!.text);
        // A click on a pin opens its detail and looks nothing up.
        Assert.DoesNotContain(view.Map.markers.items, m => m.texture == global::Map.Radar.RadarPinImages.NewPlacePin);
        Assert.False(registration.isFindingAddress);
        // The registration panel is hidden by now but keeps its text, which gives the coordinates
        // as they were shown before the post.
        Assert.Equal(panel.CoordinateText.text, detail.DetailPanel.CoordinateText!.text);
        var graph = detail.graph!;
        Assert.False(graph.IsTenMinutes);
        Assert.Equal(72, graph.drawGraph!.Shown);
        AssertLabelsWhole(graph, (RectTransform)detail.DetailPanel.transform);
        // The date over the columns names the zone of their times (the user's, UTC here) once.
        Assert.Matches(@"^\d{4}/\d{2}/\d{2} UTC$", graph.drawGraph!.DateLabel!.text);

        app.Click(graph.minute!);
        app.RunUntil(() => graph.IsTenMinutes && !graph.loading!.IsShown, "the ten-minute mode");
        // Both modes span the same 72 hours: 72 hourly columns, or 72 × 6 = 432 columns of ten
        // minutes.
        Assert.Equal(432, graph.drawGraph.Shown);
        // The button of the mode in use is disabled, which leaves only the switch back to hours.
        Assert.False(graph.minute!.interactable);
        Assert.True(graph.hour!.interactable);
        Assert.Equal("Amount per 10 min (mm)", graph.verticalLabel!.text);
        AssertLabelsWhole(graph, (RectTransform)detail.DetailPanel.transform);

        app.Click(detail.DetailPanel.DeleteMarkerButton!);
        Assert.True(detail.DeleteConfirmPanel!.activeInHierarchy);
        app.Click(app.ButtonNamed(detail.DeleteConfirmPanel, "OK"));
        // The panel closes once the deletion has gone through, so the marker and the server's list
        // are read only after this wait.
        app.RunUntil(() => !detail.DetailPanel.gameObject.activeInHierarchy, "the detail to close after the deletion");
        Assert.True(detail.successPanel!.activeInHierarchy);
        Assert.Empty(view.Map.markers.WithTag(point.pointCode));
        Assert.DoesNotContain(point.pointCode, await ServerPointCodes(app));
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Registers the same coordinates twice: the first post succeeds and sets up the conflict that
    /// the second one needs.
    /// </summary>
    [Fact]
    public async Task A_coordinate_search_registers_the_found_place_and_a_refused_post_removes_the_temporary_marker()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.LoggedInAsync(folder.Path);
        var (view, places) = Parts(app);
        var registration = places.Registration;

        Search(app, view, "34.70", "135.50");
        app.RunUntil(() => registration.RegistrationPanel!.gameObject.activeInHierarchy, "the registration panel of the found place");
        // The typed "34.70" comes back as "34.7", so the panel shows the parsed number and not the
        // text of the field.
        Assert.Equal("34.7, 135.5", registration.RegistrationPanel!.CoordinateText!.text);
        Assert.Single(view.Map.markers.WithTag(RegisteredPointManager.SearchTag));
        // The empty name is deliberate: the stored point must then carry the default "Spot Name"
        // checked below.
        Register(app, registration, "");
        var pin = RunUntilPin(app, view.Map);
        var point = RegisteredPoint.FromPayload(pin.customData)!;
        Assert.Equal("Spot Name", point.pointName);
        Assert.Equal(34.7f, point.lat);
        // The temporary search marker must give way to the registered pin; if it stayed, the place
        // would have two markers.
        Assert.Empty(view.Map.markers.WithTag(RegisteredPointManager.SearchTag));

        // The same place again: the server refuses a second point there.
        Search(app, view, "34.70", "135.50");
        app.RunUntil(() => registration.RegistrationPanel!.gameObject.activeInHierarchy, "the registration panel again");
        // Counted while the second search's temporary marker is on the map, so a clean refusal
        // leaves exactly one marker fewer and the registered pin untouched.
        var markersBefore = view.Map.markers.Count;
        var toast = Notification.View.NotificationController.Instance!.ObjectOf(Notification.Model.NotificationType.Toast)!.GetComponent<Notification.View.Toast>()!;
        var shown = new List<string>();
        var localize = toast.Localize;
        // Records the key and still returns the real translation, so the toast behaves as usual
        // while the test can name the message.
        toast.Localize = key => { shown.Add(key); return localize(key); };
        Register(app, registration, "Again");
        app.RunUntil(() => !registration.RegistrationPanel!.gameObject.activeInHierarchy, "the refused post to end");
        Assert.Equal(markersBefore - 1, view.Map.markers.Count);
        Assert.Empty(view.Map.markers.WithTag(RegisteredPointManager.SearchTag));
        Assert.Contains("FailRegister", shown);
        // One code remains, the first post's: the refused one stored nothing.
        Assert.Single(await ServerPointCodes(app));
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Goes through the menu, the map, the detail and the alert sheets in one session, because the
    /// point is how they hand over to each other and stay in step.
    /// </summary>
    [Fact]
    public async Task A_place_added_from_the_places_list_has_its_alert_emails_over_its_detail_where_a_rename_and_a_save_show_at_once()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.LoggedInAsync(folder.Path);
        var (view, places) = Parts(app);
        var menu = app.Awake.MenuCanvas!.GetComponent<Menu.MenuView>()!;
        var sheets = menu.Alerts;
        var toast = Notification.View.NotificationController.Instance!.ObjectOf(Notification.Model.NotificationType.Toast)!.GetComponent<Notification.View.Toast>()!;
        var shown = new List<string>();
        var localize = toast.Localize;
        toast.Localize = key => { shown.Add(key); return localize(key); };

        // "Add a place" of the places list closes the menu and opens the coordinate search, ready for typing.
        app.Click(menu.MenuButton);
        app.Click(app.ButtonNamed(menu.Side.drawer!, "Places"));
        app.RunUntil(() => sheets.PlacesSheet.IsSettled, "the places sheet");
        app.Click(sheets.Places.m_btnAddPoint!);
        app.RunUntil(() => !sheets.PlacesSheet.gameObject.activeSelf && !menu.Side.IsOpen, "the menu to close");
        Assert.True(view.Search.gameObject.activeInHierarchy, "the coordinate search is open");
        Assert.True(view.Search.Latitude.isFocused);
        // The search is already open here, so the helper only fills in the fields and starts the
        // search.
        Search(app, view, "34.70", "135.50");
        app.RunUntil(() => places.Registration.RegistrationPanel!.gameObject.activeInHierarchy, "the registration panel");
        Register(app, places.Registration, "Harbour office");
        var pin = RunUntilPin(app, view.Map);
        var point = RegisteredPoint.FromPayload(pin.customData)!;
        // The addresses go straight to the server, not through the app, so the recipients sheet
        // can only show them by loading them.
        await AddMailAsync(app, point.pointCode, "harbour@example.com");
        await AddMailAsync(app, point.pointCode, "night.shift@example.com");

        ClickAt(app, view.Map.GetScreenPosition(pin.longitude, pin.latitude) + new Vector2(0, 12));
        var detail = places.Detail.DetailPanel!;
        app.RunUntil(() => detail.gameObject.activeInHierarchy && detail.IsInView && !app.LoadingShown, "the detail");
        Assert.Equal("Alert e-mails", detail.EmailListRadar!.GetComponentInChildren<Text>()!.text);
        app.Click(detail.EmailListRadar);

        var recipients = sheets.Recipients;
        app.RunUntil(() => sheets.RecipientsSheet.IsSettled && recipients.emails.Count == 2 && !app.LoadingShown, "the place's recipients");
        // The list keeps the order in which the addresses were added.
        Assert.Equal(["harbour@example.com", "night.shift@example.com"], recipients.emails.Select(e => e.emailText!.text));
        // Compared as one tuple, so the sheet's name, code and coordinates must all belong to the
        // pin that was opened.
        Assert.Equal(("Harbour office", point.pointCode, detail.CoordinateText!.text),
            (recipients.namepointText!.text, recipients.pointCode, recipients.lonlatpointText!.text));
        Assert.False(sheets.PlacesSheet.gameObject.activeSelf, "the places list, which the user did not open, stays closed");

        // Saving an address's alert settings says so.
        app.Click(recipients.emails[0].btnAlert!);
        app.RunUntil(() => sheets.Settings.Loaded && !app.LoadingShown, "the loaded settings");
        // Leaving the settings by the back button is what saves them; no separate save button is
        // pressed.
        app.Click(sheets.SettingsSheet.BackButton!);
        app.RunUntil(() => !sheets.SettingsSheet.gameObject.activeSelf, "the settings to close after saving");
        Assert.Contains("AlertsSaved", shown);
        // The translated text is available because the recording wrapper above passes the key on
        // to the toast's own Localize.
        Assert.Equal("Saved", toast.LocaizationText!.text);

        // A rename here shows in the open detail and on the pin.
        app.Click(recipients.btnRename!);
        recipients.inputFieldPoint!.text = "Harbour gate";
        app.Runtime.Input.TapKey(KeyCode.Return);
        app.RunUntil(() => recipients.namepointText.text == "Harbour gate" && !app.LoadingShown, "the rename");
        // The detail lies under the sheet and is not reopened, so its new name shows that the open
        // panel was updated in place. The pin's payload must follow too, as the next click on it
        // would read the name from there.
        Assert.Equal("Harbour gate", detail.NameText!.text);
        Assert.Equal("Harbour gate", RegisteredPoint.FromPayload(pin.customData)!.pointName);

        // Back returns to the detail the user came from.
        app.Click(sheets.RecipientsSheet.BackButton!);
        app.RunUntil(() => !sheets.RecipientsSheet.gameObject.activeSelf, "the recipients to close");
        Assert.False(sheets.PlacesSheet.gameObject.activeSelf);
        Assert.True(detail.gameObject.activeInHierarchy && detail.IsInView);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Opens a separate server connection for each call and disposes of it afterwards; the app
    /// itself is not told of the new address.
    /// </summary>
    private static async Task AddMailAsync(AppHarness app, string pointCode, string address)
    {
        using var api = new ServerApi(app);
        await api.AddMailAsync(pointCode, address);
    }

    /// <summary>
    /// Collects the components from the app's map canvas, so it needs an app that is already logged
    /// in.
    /// </summary>
    private static (MapScreenView, MapScreen.PlaceParts) Parts(AppHarness app)
    {
        var view = app.Awake.MapCanvas!.GetComponent<MapScreenView>()!;
        var registration = view.GetComponent<RegisteredPointManager>()!;
        var detail = view.GetComponent<DetailManager>()!;
        // Gives the newly found components two frames to run before a test sends input to them.
        app.Frames(2);
        return (view, new MapScreen.PlaceParts(registration, detail));
    }

    /// <summary>
    /// Moves, presses and releases in separate frames, because the app reads input once per frame
    /// and would miss a press and release that fell into the same one.
    /// </summary>
    private static void ClickAt(AppHarness app, Vector2 p)
    {
        app.Runtime.Input.SetMousePosition(p);
        app.Frame();
        app.Runtime.Input.SetMouseButton(0, true);
        app.Frame();
        app.Runtime.Input.SetMouseButton(0, false);
        // A second click would count as a double click and zoom: let its time pass.
        app.Frames(8);
    }

    private static void Search(AppHarness app, MapScreenView view, string lat, string lon)
    {
        // The search button is clicked only while the search is closed; the places list may have
        // opened it already.
        if (!view.Search.gameObject.activeSelf) app.Click(view.Buttons.Search);
        view.Search.Latitude.text = lat;
        view.Search.Longitude.text = lon;
        // Calls the button's handler directly, after both fields are set, since it reads them at
        // that moment.
        view.Controller.OnSearchBtnClick();
    }

    /// <summary>
    /// Needs the registration panel to be open. The name is set after the first click, which opens
    /// the confirm dialog, and an empty name is allowed.
    /// </summary>
    private static void Register(AppHarness app, RegisteredPointManager registration, string name)
    {
        app.Click(registration.RegistrationPanel!.RegistrationButton!);
        registration.ConfirmPanel!.NameField!.text = name;
        app.Click(registration.ConfirmPanel.OkButton!);
    }

    /// <summary>
    /// Finds the newest marker, in list order, whose payload has a non-empty point code. Markers
    /// without such a payload, like the temporary ones, fail the pattern, and a null payload result
    /// does too. It also waits for the loading display to go, so that the next click is not made
    /// during a request.
    /// </summary>
    private static MapMarker RunUntilPin(AppHarness app, TileMap map)
    {
        MapMarker? pin = null;
        app.RunUntil(() => (pin = map.markers.items.LastOrDefault(m => RegisteredPoint.FromPayload(m.customData) is { pointCode.Length: > 0 })) is not null
                           && !app.LoadingShown, "the pin with the server's code");
        return pin!;
    }

    /// <summary>
    /// Reads the list afresh from the server on each call, so the result reflects posts and
    /// deletions finished by then.
    /// </summary>
    private static async Task<List<string>> ServerPointCodes(AppHarness app)
    {
        using var api = new ServerApi(app);
        return (await api.PointsAsync()).Select(p => p.pointCode).ToList();
    }

    /// <summary>
    /// The time texts shown under the columns lie wholly inside the columns' viewport (none cut by its edge), and
    /// the right scale's values lie between the columns and the panel's right edge.
    /// </summary>
    private static void AssertLabelsWhole(Detail.Graph.GraphController graph, RectTransform panel)
    {
        var viewport = graph.scroll!.viewport!.GetScreenRect();
        // Screen pixels per layout unit. Text widths are given in layout units, while the
        // rectangles compared here are in screen pixels.
        var scale = viewport.width / graph.scroll.viewport.rect.width;
        var times = graph.drawGraph!.Cells.Take(graph.drawGraph.Shown).Select(c => c.Time)
            .Where(t => t.enabled && t.text.Length > 0).ToList();
        // Without this check, a graph that showed no time labels would pass the loop without
        // testing anything.
        Assert.NotEmpty(times);
        foreach (var t in times)
        {
            var centre = t.rectTransform.GetScreenRect().center.X;
            // The label's rectangle may be wider or narrower than its text, so the extent comes
            // from the preferred width around the centre. With centre 20 and half 14 the text
            // covers 6 to 34; one pixel of rounding is allowed at each edge.
            var half = t.preferredWidth * scale / 2;
            Assert.True(centre - half >= viewport.xMin - 1 && centre + half <= viewport.xMax + 1, $"{t.text} at {centre} cut by {viewport}");
        }
        var values = graph.right!.Labels.Where(l => l.text.Length > 0).ToList();
        Assert.NotEmpty(values);
        foreach (var l in values)
        {
            var r = l.rectTransform.GetScreenRect();
            // The scale's texts end at the right edge of their rectangles, so the left end is
            // found by going back one text width from there.
            var (left, right) = (r.xMax - l.preferredWidth * scale, r.xMax);
            Assert.True(left >= viewport.xMax - 1 && right <= panel.GetScreenRect().xMax, $"{l.text} at {left}..{right}, columns end {viewport.xMax}, panel {panel.GetScreenRect()}");
        }
    }
}
