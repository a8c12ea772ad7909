/*
 * Drives the places, recipients and alert-settings sheets of a running app with clicks, keys and
 * frames, then compares what the sheets show with what the server holds. A test starts its own app
 * in a temporary folder, puts its points and addresses on the server through ServerApi, and calls
 * OpenPlaces to reach the sheets through the side menu. Server replies arrive while frames run, so
 * steps that depend on one wait in RunUntil for a visible result. The settings pickers write to
 * the static CurrentAlertSetting, which the tests read, and sometimes overwrite, to tell loaded
 * values from leftovers. Saving is followed through the static ApiManager.ApiStatus or through the
 * requests recorded by RainServerTap.
 */
using System.Text;
using System.Text.Json;
using Alerts;
using Alerts.Model;
using App;
using Menu;
using Core;
using Map.Registration.Model;
using Ombrelix.Client.Tests.Integration;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ombrelix.Client.Tests.Alerts;

/// <summary>The places list, a point's recipients and one address's alert settings in the real app, against the reference server.</summary>
public sealed class AlertsFlowTests
{
    /// <summary>
    /// One scenario whose steps build on each other: the ten addresses made for the limit are the
    /// ones marked and deleted later, and the settings saved for the first address are the ones
    /// reopened. A step moved or removed changes the counts and row numbers further down.
    /// </summary>
    [Fact]
    public async Task Places_recipients_and_settings_from_adding_addresses_to_saving_reloading_and_deleting()
    {
        // Disposal runs in reverse order of declaration, so the API helper and the app are gone
        // before the folder they were started with is disposed.
        using var folder = new TempFolder();
        await using var app = await AppHarness.LoggedInAsync(folder.Path);
        using var api = new ServerApi(app);
        var river = await api.RegisterPointAsync("River", 34.70f, 135.50f);
        var hill = await api.RegisterPointAsync("Hill", 34.80f, 135.45f);
        var sheets = OpenPlaces(app);
        var places = sheets.Places;
        app.RunUntil(() => places.m_listPoints.Count == 2, "the two places in the list");
        Assert.Equal(["River", "Hill"], places.m_listPoints.Select(r => r.namepointText!.text));
        Assert.Equal("34.7 , 135.5", places.m_listPoints[0].lonlatpointText!.text);

        // Recipients of the first place: none yet.
        var recipients = sheets.Recipients;
        app.Click(places.m_listPoints[0].btnEmail!);
        // The placeholder marks a list that was loaded and found empty. A count of zero could not
        // tell that from a list still waiting for its reply.
        app.RunUntil(() => recipients.placeholder is not null && !app.LoadingShown, "the empty recipient list");
        Assert.Equal("River", recipients.namepointText!.text);

        // The address check drives the add button; a valid address is added.
        app.Click(recipients.btnAddMail!);
        Assert.True(recipients.inputmailPanel!.activeInHierarchy);
        app.Frame();
        Assert.True(recipients.inputFieldMail!.isFocused, "the field takes the typing when the card opens");
        recipients.inputFieldMail!.text = "not an address";
        // The text is set from code and the button is read one frame later, so the check has had a
        // frame in which to run.
        app.Frame();
        Assert.False(recipients.btnOkPanelAddEmail!.interactable);
        Assert.Equal(PointInListEmail.InvalidOk, recipients.btnOkPanelAddEmail.targetGraphic!.color);
        recipients.inputFieldMail.text = "first@example.com";
        app.Frame();
        Assert.True(recipients.btnOkPanelAddEmail.interactable);
        // Return adds it, as the button does.
        app.Runtime.Input.TapKey(KeyCode.Return);
        app.Frame();
        app.RunUntil(() => recipients.emails.Count == 1 && !app.LoadingShown, "the added address");
        Assert.Equal("", recipients.inputFieldMail.text);

        // Up to ten: with ten the add button goes and the panel no longer opens.
        var list = (RectTransform)recipients.content!.transform.parent!;
        // Measured while the add button is still visible, as the baseline for how far the list
        // grows once the button is gone.
        var footWithAdd = list.GetScreenRect().yMin;
        for (var i = 2; i <= 10; i++) await api.AddMailAsync(river, $"user{i}@example.com");
        recipients.ClearData();
        recipients.LoadEmails(river, null);
        app.RunUntil(() => recipients.emails.Count == 10 && !app.LoadingShown, "ten addresses");
        Assert.False(recipients.btnAddMail!.gameObject.activeSelf);
        // The list and the limit text under it take the button's place.
        var limit = recipients.textLimitedEmails!.rectTransform.GetScreenRect();
        // Screen y grows upwards, so a smaller yMin means a lower bottom edge. The margin of 10
        // keeps a rounding difference from passing as growth.
        Assert.True(list.GetScreenRect().yMin < footWithAdd - 10, "the list reaches further down");
        Assert.True(limit.yMax <= list.GetScreenRect().yMin + 0.5f && limit.yMin >= ((RectTransform)recipients.transform).GetScreenRect().yMin, limit.ToString());
        // The hidden button cannot be clicked, so its handler is called directly. This shows that
        // the limit is also kept by the handler and not just by hiding the button.
        recipients.BtnAddEmail();
        Assert.False(recipients.inputmailPanel.activeSelf);

        // The settings of the first address: the server's defaults, then every picker changed.
        var settings = sheets.Settings;
        app.Click(recipients.emails[0].btnAlert!);
        app.RunUntil(() => settings.Loaded && !app.LoadingShown, "the loaded settings");
        Assert.Equal(30, CurrentAlertSetting.rainCloudAlertSetting);
        Assert.Equal("07:00", settings.hours!.start!.inputField!.text);
        Assert.Equal("19:00", settings.hours.end!.inputField!.text);
        app.Frame();
        Assert.True(Choice(settings.rainApproaching!, 30).toggle!.isOn);

        ClickChoice(app, settings, Choice(settings.rainApproaching!, 10));
        Assert.Equal(10, CurrentAlertSetting.rainCloudAlertSetting);
        ClickChoice(app, settings, Choice(settings.accumulated!, 50));
        Assert.Equal(50, CurrentAlertSetting.rainfallAmountAlertSetting);
        // The two pickers above write their value at once, while this one holds the choice until
        // OK: after the click on 180 the setting is still 60, and OK turns it into 180.
        var interval = settings.interval!;
        interval.Open();
        app.Frame();
        app.Click(Choice(interval, 180).toggle!);
        Assert.Equal(60, CurrentAlertSetting.alertInterval); // not before OK
        interval.OkButtonOnClick();
        Assert.Equal(180, CurrentAlertSetting.alertInterval);
        // Hours that pass midnight: from 22:00 (an option) to 05:30 (typed), then one step on with the arrow.
        settings.hours.start.dropdown!.value = 44;
        // A typed time that cannot be read becomes the end of the default hours.
        settings.hours.end.inputField.text = "7 o'clock";
        // The handler parses the text and rewrites both forms of the time: the unreadable entry
        // gives 1900 in the setting and 19:00 in the field.
        settings.hours.end.OnInputfieldChangeValue();
        Assert.Equal(("1900", "19:00"), (CurrentAlertSetting.sendEndTime, settings.hours.end.inputField.text));
        settings.hours.end.inputField.text = "05:30";
        settings.hours.end.OnInputfieldChangeValue();
        // One arrow step adds a quarter of an hour, so 05:30 becomes 05:45. The start came from
        // option 44 of the half-hour list: 44 times 30 minutes is 22:00. An end earlier than the
        // start is kept as it is, which is how hours pass midnight.
        settings.hours.end.OnArrowClick(1);
        Assert.Equal(("2200", "0545"), (CurrentAlertSetting.sendStartTime, CurrentAlertSetting.sendEndTime));
        // Escape closes an open list of times and leaves the settings under it open.
        var content = settings.content!;
        // Content height minus viewport height is the largest scroll offset, so this shows the
        // bottom of the settings, where the start time can be clicked.
        content.anchoredPosition = new System.Numerics.Vector2(0, content.rect.height - ((RectTransform)content.parent!).rect.height);
        app.Frame();
        app.Click(settings.hours.start.dropdown!);
        Assert.True(settings.hours.start.dropdown!.IsExpanded);
        app.Runtime.Input.TapKey(KeyCode.Escape);
        app.Frames(2);
        Assert.False(settings.hours.start.dropdown.IsExpanded);
        // IsClosing is checked as well, because a sheet that has begun to close stays active until
        // it has finished.
        Assert.True(sheets.SettingsSheet.gameObject.activeSelf && !sheets.SettingsSheet.IsClosing, "the settings stay open");
        // The zone: the list opens inside the panel; a row sets the alert's zone.
        settings.content!.anchoredPosition = System.Numerics.Vector2.Zero;
        app.Frame();
        app.Click(TimeZoneRowButton(settings));
        // More than three rows are awaited because the third one is picked next; the panel can be
        // active before its rows are there.
        app.RunUntil(() => settings.timeZoneList!.activeInHierarchy && ZoneRows(settings).Count > 3, "the zone list");
        var zoneRow = ZoneRows(settings)[2];
        app.Click(zoneRow.button!);
        // The row carries an id of its own, and the controller turns it into the zone text that
        // the setting holds and the server later returns.
        var zone = new Ombrelix.Controller.Timezone.TimezoneController().GetTimezoneID(zoneRow.timezoneID);
        Assert.Equal(zone, CurrentAlertSetting.timeZone);
        Assert.False(settings.timeZoneList!.activeSelf);
        Assert.Equal(zoneRow.placeName!.text, settings.timeZoneName!.text);
        // A zone that is not in the list leaves the row empty.
        CurrentAlertSetting.timeZone = "Nowhere/Base";
        // RefreshZoneRow looks the name and offset up from CurrentAlertSetting.timeZone, so it is
        // called after the setting is written directly.
        settings.RefreshZoneRow();
        Assert.Equal(("", ""), (settings.timeZoneName.text, settings.timeZoneOffset!.text));
        CurrentAlertSetting.timeZone = zone;
        // The picked zone has to be back before the sheet is left, since the save sends the
        // current setting and the server is then checked for this zone.
        settings.RefreshZoneRow();
        Assert.Equal(zoneRow.placeName.text, settings.timeZoneName.text);

        // Going back saves; the server holds what was picked.
        app.Click(sheets.SettingsSheet.BackButton!);
        // On this way out the sheet closes only after the save has succeeded, so once it is
        // inactive the server can be asked for the new values.
        app.RunUntil(() => !sheets.SettingsSheet.gameObject.activeSelf, "the settings to close after saving");
        var saved = await api.ConfigAsync(river, "first@example.com");
        Assert.Equal((zone, "2200", "0545", 10, 50, 180),
            (saved.timezone, saved.sendStartTime, saved.sendEndTime, saved.rainCloudAlertSetting, saved.rainfallAmountAlertSetting, saved.alertInterval));

        // Reopened: the saved values are shown.
        CurrentAlertSetting.rainCloudAlertSetting = 0;
        // The rain setting was just overwritten with 0, which was neither picked nor saved. If the
        // choice for 10 is on afterwards, the value came from the server and not from memory.
        app.Click(recipients.emails[0].btnAlert!);
        app.RunUntil(() => settings.Loaded && !app.LoadingShown, "the settings again");
        app.Frame();
        Assert.True(Choice(settings.rainApproaching!, 10).toggle!.isOn);
        Assert.True(Choice(settings.accumulated!, 50).toggle!.isOn);
        Assert.Equal(("22:00", "05:45"), (settings.hours.start.inputField.text, settings.hours.end.inputField.text));
        // The saved hours 2200 to 0545 are not the whole day, so the dropdown comes back on the
        // option that shows both time pickers.
        Assert.Equal((int)OptionSetting.SettingNotificationTime, settings.hours.dropdown!.value);
        Assert.True(settings.hours.start.gameObject.activeSelf);
        // Any hour: both pickers go and the day runs from 00:00 to 23:59.
        settings.hours.dropdown.value = (int)OptionSetting.ConstantNotification;
        Assert.Equal(("0000", "2359"), (CurrentAlertSetting.sendStartTime, CurrentAlertSetting.sendEndTime));
        Assert.False(settings.hours.start.gameObject.activeSelf);
        // No notifying of rain approaching switches the interval off and puts it back to an hour.
        ClickChoice(app, settings, Choice(settings.rainApproaching!, AlertChoices.VALUE_NO_NOTIFY));
        app.Frame();
        Assert.False(settings.rainApproaching!.intervalButton!.interactable);
        Assert.Equal(60, CurrentAlertSetting.alertInterval);
        app.Click(sheets.SettingsSheet.BackButton!);
        app.RunUntil(() => !sheets.SettingsSheet.gameObject.activeSelf, "the second save");
        saved = await api.ConfigAsync(river, "first@example.com");
        // The literal -99 pins the number that reaches the server for VALUE_NO_NOTIFY. The
        // interval was saved as 180 before, so 60 shows that the reset was saved too and not just
        // displayed.
        Assert.Equal(("0000", "2359", -99, 60), (saved.sendStartTime, saved.sendEndTime, saved.rainCloudAlertSetting, saved.alertInterval));

        // Two marked addresses go in one request; the add button comes back.
        app.Click(recipients.btnEditMode!);
        // With nothing marked yet, the delete button must not be usable.
        Assert.False(recipients.btnTrash!.interactable);
        // No other text of the toolbar lies under the edit mode's buttons.
        var toolbar = recipients.btnEditMode!.transform.parent!.gameObject;
        var trash = ((RectTransform)recipients.btnTrash.transform).GetScreenRect();
        // Labels inside the edit mode are left out, since the delete button's own text would
        // otherwise count as lying under it.
        foreach (var text in toolbar.GetComponentsInChildren<Text>().Where(t => t.text.Length > 0 && !Under(t.transform, recipients.editMode!.transform)))
        {
            var r = text.rectTransform.GetScreenRect();
            // A text's rectangle is often wider than its letters, so the right edge is worked out
            // from the preferred width, scaled from layout units to screen pixels. A preferred
            // width of 100 in a rectangle 200 units wide and 300 pixels on screen gives 150
            // pixels. The Max avoids dividing by a width of zero.
            var inked = r.xMin + text.preferredWidth * r.width / Math.Max(1, text.rectTransform.rect.width);
            var overlaps = r.xMin < trash.xMax && inked > trash.xMin && r.yMin < trash.yMax && r.yMax > trash.yMin;
            Assert.False(overlaps, $"\"{text.text}\" under \"Delete marked\"");
        }
        app.Click(recipients.emails[1].toggle!);
        app.Click(recipients.emails[3].toggle!);
        Assert.Equal("user2@example.com,user4@example.com", recipients.MarkedKey());
        app.Click(recipients.btnTrash);
        app.Click(app.ButtonNamed(recipients.confirmdeletePanel!, "OK"));
        // Ten less two leaves eight, which is below the limit, so the add button is expected
        // again.
        app.RunUntil(() => recipients.emails.Count == 8 && !app.LoadingShown, "the list without the two");
        Assert.True(recipients.btnAddMail.gameObject.activeSelf);
        Assert.DoesNotContain("user4@example.com", await api.MailsAsync(river));

        // A blank name becomes the default name, also in English.
        app.Click(recipients.btnRename!);
        app.Frame();
        // The value and the drawn text are compared separately, because a field can hold the name
        // without having drawn it yet.
        Assert.Equal(("River", "River", true), (recipients.inputFieldPoint!.text, recipients.inputFieldPoint.textComponent!.text, recipients.inputFieldPoint.isFocused));
        recipients.inputFieldPoint.text = "   ";
        app.Click(app.ButtonNamed(recipients.renamePanel!, "OK"));
        app.RunUntil(() => recipients.namepointText.text == AlertChoices.DefaultPointName && !app.LoadingShown, "the renamed place");
        // The server is asked as well, to show that the default name was stored and is not just a
        // label in the sheet.
        Assert.Contains(AlertChoices.DefaultPointName, (await api.PointsAsync()).Select(p => p.pointName));

        // Back in the places list: mark both and delete them in one request.
        app.Click(sheets.RecipientsSheet.BackButton!);
        app.RunUntil(() => !sheets.RecipientsSheet.gameObject.activeSelf && places.m_listPoints.Count == 2, "the places list again");
        Assert.Equal(AlertChoices.DefaultPointName, places.m_listPoints[0].namepointText!.text);
        app.Click(places.btnEditMode!);
        Assert.False(places.m_listPoints[0].btnEmail!.gameObject.activeSelf);
        app.Click(places.m_listPoints[1].toggle!);
        app.Click(places.m_listPoints[0].toggle!);
        // The second row was marked before the first, yet the key starts with the first: it
        // follows the list and not the order of the clicks.
        Assert.Equal(river + "," + hill, places.DeleteKey());
        app.Click(places.btnTrash!);
        app.Click(app.ButtonNamed(places.confirmdeletePanel!, "OK"));
        app.RunUntil(() => places.placeholder is not null && !app.LoadingShown, "the empty places list");
        Assert.Empty(await api.PointsAsync());
        Assert.True(places.m_btnAddPoint!.gameObject.activeSelf);
        // Errors the app collected during the steps above fail the test here, even where the
        // screen looked right.
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Covers replies the panels cannot use. A refused save leaves the sheet open, a refused load
    /// leaves the settings in memory untouched, and a reply without a usable list ends in the
    /// placeholder rather than in an error.
    /// </summary>
    [Fact]
    public async Task A_refused_load_or_save_keeps_the_panel_and_says_so_and_a_failure_or_broken_list_reply_shows_an_empty_list()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.LoggedInAsync(folder.Path);
        using var api = new ServerApi(app);
        var code = await api.RegisterPointAsync("Office", 34.70f, 135.50f);
        await api.AddMailAsync(code, "one@example.com");
        var sheets = OpenPlaces(app);
        var (recipients, settings) = (sheets.Recipients, sheets.Settings);
        app.RunUntil(() => sheets.Places.m_listPoints.Count == 1, "the place");
        app.Click(sheets.Places.m_listPoints[0].btnEmail!);
        app.RunUntil(() => recipients.emails.Count == 1 && !app.LoadingShown, "the address");

        // The address disappears on the server while its settings are open: the save is refused.
        app.Click(recipients.emails[0].btnAlert!);
        app.RunUntil(() => settings.Loaded && !app.LoadingShown, "the settings");
        // Deleted behind the app's back, so the recipients list still shows the row. The later
        // steps need that stale row to open settings for an address that no longer exists.
        await api.DeleteMailAsync(code, "one@example.com");
        app.Click(sheets.SettingsSheet.BackButton!);
        app.RunUntil(() => !app.LoadingShown && ToastText() == "The alert settings could not be saved.", "the refused save");
        Assert.True(sheets.SettingsSheet.gameObject.activeSelf);
        // The status stays false after a refusal, so it tells an accepted save from one that
        // merely got an answer.
        Assert.False(global::Net.ApiManager.ApiStatus[global::Net.ApiManager.API_TYPE.ALERT_SETTING]);

        // Reopened for the vanished address: nothing is loaded, and going back sends nothing and closes.
        sheets.SettingsSheet.Close();
        app.RunUntil(() => !sheets.SettingsSheet.gameObject.activeSelf, "the settings to close");
        // The number 77 appears nowhere else in this scenario. Finding it again after the refused
        // load proves that the load wrote nothing into the shared settings.
        CurrentAlertSetting.rainCloudAlertSetting = 77;
        app.Click(recipients.emails[0].btnAlert!);
        app.RunUntil(() => !app.LoadingShown && ToastText() == "The alert settings could not be loaded.", "the refused load");
        Assert.False(settings.Loaded);
        Assert.Equal(77, CurrentAlertSetting.rainCloudAlertSetting);
        app.Click(sheets.SettingsSheet.BackButton!);
        app.RunUntil(() => !sheets.SettingsSheet.gameObject.activeSelf, "closing without a save");

        // The server answers an unknown point with a code and no list: an empty list, no crash.
        recipients.ClearData();
        recipients.LoadEmails("no-such-point", null);
        app.RunUntil(() => recipients.placeholder is not null && !app.LoadingShown, "the empty list");
        Assert.Empty(recipients.emails);
        // A failure reply without any list (47 characters, so it is read) shows the empty list too.
        recipients.ClearData();
        // ShowEmails takes the raw reply text, so a malformed reply can be handed over without a
        // server having to send it.
        recipients.ShowEmails("""{"statusCode":"4001","message":"No such point."}""");
        app.Frame();
        Assert.NotNull(recipients.placeholder);
        Assert.Empty(recipients.emails);
        // One that is not JSON at all neither.
        recipients.ClearData();
        recipients.ShowEmails("<html><body>502 Bad Gateway from the proxy in front</body></html>");
        app.Frame();
        Assert.NotNull(recipients.placeholder);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Counts the edit requests for ways of leaving the settings that overlap. Hiding the sheet and
    /// pressing back can both lead to a save, so the risk is a lost edit on one side and a doubled
    /// request on the other.
    /// </summary>
    [Fact]
    public async Task Leaving_the_settings_by_closing_the_menu_or_the_recipients_under_them_saves_the_edits_once()
    {
        using var folder = new TempFolder();
        var tap = new RainServerTap();
        // The app is started step by step here because the tap must be hooked into the services,
        // and the clock set, before the launch.
        await using var app = await AppHarness.StartAsync(folder.Path, configureServices: tap.Configure);
        app.SetClock(RainServerTap.Start);
        app.Launch();
        app.LogInToTheMainScreens();
        using var api = new ServerApi(app);
        var code = await api.RegisterPointAsync("Office", 34.70f, 135.50f);
        await api.AddMailAsync(code, "one@example.com");
        var menu = app.Awake.MenuCanvas!.GetComponent<MenuView>()!;
        var sheets = OpenPlaces(app);
        app.RunUntil(() => sheets.Places.m_listPoints.Count == 1, "the place");

        // Opens the recipients only if they are not already showing, so it works from either
        // sheet. It returns once the settings are loaded, because edits made before that would not
        // be saved.
        void OpenSettings()
        {
            if (!sheets.RecipientsSheet.gameObject.activeSelf)
            {
                app.Click(sheets.Places.m_listPoints[0].btnEmail!);
                app.RunUntil(() => sheets.Recipients.emails.Count == 1 && !app.LoadingShown, "the address");
            }
            app.Click(sheets.Recipients.emails[0].btnAlert!);
            app.RunUntil(() => sheets.Settings.Loaded && !app.LoadingShown, "the settings");
            // Discards the requests recorded while opening, so that a later Take counts just what
            // leaving the settings sends.
            tap.Take();
        }

        // The side menu closes over edited settings: they are saved, in one request.
        OpenSettings();
        ClickChoice(app, sheets.Settings, Choice(sheets.Settings.rainApproaching!, 10));
        app.Click(menu.MenuButton);
        // The sheets disappear without waiting for the server here, so the save's answer is
        // awaited as well before the stored value is read.
        app.RunUntil(() => !menu.Side.IsOpen && !sheets.SettingsSheet.gameObject.activeSelf && SaveAnswered(), "the menu to close and the save");
        Assert.Equal(10, (await api.ConfigAsync(code, "one@example.com")).rainCloudAlertSetting);
        Assert.Single(tap.Take("/api/mail/edit"));

        // Going back starts a save, and the recipients close under the settings before it is answered: no second save.
        app.Click(menu.MenuButton);
        app.Click(app.ButtonNamed(menu.Side.drawer!, "Places"));
        app.RunUntil(() => sheets.PlacesSheet.IsSettled && sheets.Places.m_listPoints.Count == 1, "the places again");
        OpenSettings();
        ClickChoice(app, sheets.Settings, Choice(sheets.Settings.accumulated!, 50));
        app.Click(sheets.SettingsSheet.BackButton!);
        // Follows the back click with no wait in between, so the first save is still unanswered
        // when the sheet is hidden together with its parent.
        sheets.RecipientsSheet.gameObject.SetActive(false);
        Assert.False(sheets.SettingsSheet.gameObject.activeSelf);
        app.RunUntil(SaveAnswered, "the save's answer");
        Assert.Equal(50, (await api.ConfigAsync(code, "one@example.com")).rainfallAmountAlertSetting);
        Assert.Single(tap.Take("/api/mail/edit"));

        // Settings never loaded (hidden at once) send nothing.
        app.Click(sheets.Places.m_listPoints[0].btnEmail!);
        app.RunUntil(() => sheets.Recipients.emails.Count == 1 && !app.LoadingShown, "the address again");
        app.Click(sheets.Recipients.emails[0].btnAlert!);
        sheets.RecipientsSheet.gameObject.SetActive(false);
        // Gives an unwanted save a few frames in which to be sent; checking at once would pass
        // even if one was about to start.
        app.Frames(6);
        Assert.Empty(tap.Take("/api/mail/edit"));
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// The list keeps just enough row objects to fill the viewport and moves them round as it
    /// scrolls. The test therefore follows one row object by reference and not just by its text.
    /// </summary>
    [Fact]
    public async Task The_places_list_recycles_its_rows_while_it_scrolls()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.LoggedInAsync(folder.Path);
        using var api = new ServerApi(app);
        for (var i = 0; i < 20; i++) await api.RegisterPointAsync("Place " + i, 34.50f + i * 0.02f, 135.40f);
        var places = OpenPlaces(app).Places;
        app.RunUntil(() => places.m_listPoints.Count > 0, "the rows");
        // The division is cut to whole rows before the padding is added: a viewport of 500 with
        // cells of 120 gives 4 plus the padding. The result must stay below 20, or there would be
        // no further point for the recycled row to show.
        var rows = (int)(places.viewport!.rect.height / places.cellHeight) + PointAlertSetting.PADDING_ITEM_COUNT;
        Assert.Equal(Math.Min(20, rows), places.m_listPoints.Count);
        var top = places.m_listPoints[0];

        // A third of a cell down moves the top row below the last one, showing the next point.
        places.content!.anchoredPosition = new System.Numerics.Vector2(0, (int)places.cellHeight / 3 + 1);
        app.Frame();
        Assert.Same(top, places.m_listPoints[^1]);
        // The rows showed points 0 to rows - 1, so the moved row takes point number rows, and the
        // first point on show is now number 1.
        Assert.Equal("Place " + rows, top.namepointText!.text);
        Assert.Equal(1, places.m_registeredPointIndex);
        // A little further (still inside that cell) moves nothing back.
        places.content.anchoredPosition = new System.Numerics.Vector2(0, places.cellHeight - 4);
        app.Frame();
        Assert.Same(top, places.m_listPoints[^1]);
        // And back up: the row returns to the top with the first point.
        places.content.anchoredPosition = System.Numerics.Vector2.Zero;
        app.Frame();
        Assert.Same(top, places.m_listPoints[0]);
        Assert.Equal("Place 0", top.namepointText.text);
        // The position must be restored along with the data, or the first point would be drawn in
        // the wrong place.
        Assert.Equal(0f, ((RectTransform)top.transform).anchoredPosition.Y);
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_long_name_or_address_wraps_and_the_header_grows_pushing_the_coordinate_and_the_list_down(bool desktop)
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        app.Launch(desktop: desktop);
        // The portrait size is set before logging in, so the main screens are opened at that size.
        if (!desktop) (Screen.width, Screen.height) = (540, 960);
        app.LogInToTheMainScreens();
        using var api = new ServerApi(app);
        await api.RegisterPointAsync("Office", 34.70f, 135.50f);
        await api.RegisterPointAsync("北区梅田三丁目の大阪駅中央北口の前にある時計台の下の広場で毎朝待ち合わせる場所（東側）",
            34.70f, 135.49f, "日本、〒530-0001 大阪府大阪市北区梅田３丁目１−１ 大阪ステーションシティ ノースゲートビルディング １１階 東側の通路の突き当たり");
        var sheets = OpenPlaces(app);
        app.RunUntil(() => sheets.Places.m_listPoints.Count == 2, "the two places");
        var recipients = sheets.Recipients;
        var bar = (RectTransform)recipients.btnEditMode!.transform.parent!;
        var list = (RectTransform)recipients.content!.transform.parent!;

        (int Name, int Address, float Height, Rect[] Lines, Rect Bar, Rect List) Open(int row)
        {
            // An open recipients sheet is closed first, and the places must have settled before
            // one of their rows is clicked.
            if (sheets.RecipientsSheet.gameObject.activeSelf)
            {
                sheets.RecipientsSheet.Close();
                app.RunUntil(() => sheets.PlacesSheet.IsSettled && !sheets.RecipientsSheet.gameObject.activeSelf, "the places again");
            }
            app.Click(sheets.Places.m_listPoints[row].btnEmail!);
            // A sheet that is still moving would give rectangles that change from frame to frame,
            // so measuring waits until it has settled.
            app.RunUntil(() => sheets.RecipientsSheet.IsSettled && recipients.placeholder is not null && !app.LoadingShown, "the recipients");
            app.Frame();
            var texts = new[] { recipients.namepointText!, recipients.addrespointText!, recipients.lonlatpointText! };
            foreach (var t in texts) Assert.False(t.isTruncated, t.gameObject.name + " cut: " + t.text);
            return (recipients.namepointText!.lineCount, recipients.addrespointText!.lineCount, recipients.HeaderHeight,
                texts.Select(t => t.rectTransform.GetScreenRect()).ToArray(), bar.GetScreenRect(), list.GetScreenRect());
        }

        var one = Open(0);
        var many = Open(1);
        Assert.Equal((1, 1), (one.Name, one.Address));
        Assert.InRange(many.Name, 2, recipients.maxNameLines);
        Assert.InRange(many.Address, 2, recipients.maxAddressLines);
        // The line counts the header works with must match the lines actually drawn, since its
        // height follows from them.
        Assert.Equal((many.Name, many.Address), recipients.HeaderLines);

        // The block grows by one line of its text per extra line, and everything under it moves down as much.
        var growth = recipients.NameHeightPlusNum * (many.Name - 1) + recipients.ListPointHeightPlusNum * (many.Address - 1);
        Assert.Equal(recipients.ListPointDefaltHeightNum, one.Height);
        Assert.Equal(one.Height + growth, many.Height, 0.01f);
        // Heights in the header are in layout units while the rectangles are in screen pixels. A
        // bar 40 units high that covers 60 pixels gives a scale of 1.5, so a growth of 20 units
        // must move things by 30 pixels.
        var scale = one.Bar.height / bar.rect.height;
        Assert.Equal(growth * scale, one.Bar.yMax - many.Bar.yMax, 0.5f);
        Assert.Equal(growth * scale, one.List.yMax - many.List.yMax, 0.5f);
        // The bottom edge stays where it was: the list gets shorter from the top instead of being
        // pushed off the sheet.
        Assert.Equal(one.List.yMin, many.List.yMin, 0.5f);
        Assert.Equal(one.Lines[0].yMax, many.Lines[0].yMax, 0.5f);
        Assert.Equal(growth * scale, one.Lines[2].yMax - many.Lines[2].yMax, 0.5f);
        // Name, address, coordinate, toolbar and list follow each other without overlapping, in both headers.
        foreach (var header in new[] { one, many })
        {
            // Ordered from top to bottom, so the lower edge of one item must not lie below the
            // upper edge of the next, with half a pixel allowed for rounding.
            var stack = header.Lines.Append(header.Bar).Append(header.List).ToArray();
            for (var i = 1; i < stack.Length; i++) Assert.True(stack[i - 1].yMin >= stack[i].yMax - 0.5f, $"{i}: {stack[i - 1]} over {stack[i]}");
            // and none runs under the rename button beside them.
            var rename = recipients.btnRename!.rectTransform.GetScreenRect();
            // Only lines at the same height as the button can run into it; lines wholly above or
            // below may use the full width.
            foreach (var line in header.Lines.Where(l => l.yMin < rename.yMax && l.yMax > rename.yMin))
                Assert.True(line.xMax <= rename.xMin + 0.5f, $"{line} under the rename button {rename}");
        }
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Walks up from the transform itself to the root, so a transform also counts as being under
    /// itself.
    /// </summary>
    private static bool Under(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    /// <summary>
    /// Needs an app that already shows the main screens. It waits for the sheet to settle but not
    /// for the rows, so callers wait for the number of rows they expect.
    /// </summary>
    private static AlertsView.Sheets OpenPlaces(AppHarness app)
    {
        var menu = app.Awake.MenuCanvas!.GetComponent<MenuView>()!;
        app.Click(menu.MenuButton);
        app.Click(app.ButtonNamed(menu.Side.drawer!, "Places"));
        app.RunUntil(() => menu.Alerts.PlacesSheet.IsSettled, "the places sheet");
        return menu.Alerts;
    }

    /// <summary>
    /// True only once a save has been accepted; after a refused one it stays false, and a wait on
    /// it would not end.
    /// </summary>
    private static bool SaveAnswered() => global::Net.ApiManager.ApiStatus[global::Net.ApiManager.API_TYPE.ALERT_SETTING];

    /// <summary>
    /// Single fails when no choice, or more than one, has the value, so a missing or doubled option
    /// shows up here.
    /// </summary>
    private static ToggleData Choice(ConditionPicker picker, int value) => picker.choices.Single(c => c.value == value);

    private static ToggleData Choice(IntervalTimeCondition picker, int value) => picker.choices.Single(c => c.value == value);

    /// <summary>Scrolls the settings so that the choice is in view and clicks it.</summary>
    private static void ClickChoice(AppHarness app, AlertSettingController settings, ToggleData choice)
    {
        var content = settings.content!;
        var y = -((RectTransform)choice.transform.parent!).anchoredPosition.Y - 40;
        // Positions run downwards as negative y, so the sign is turned and 40 is taken off to
        // leave room above the row. A row at -500 asks for 460; with content of 900 in a viewport
        // of 600 that is held to 300. Content shorter than the viewport gives 0.
        content.anchoredPosition = new System.Numerics.Vector2(0, Math.Max(0, Math.Min(y, content.rect.height - ((RectTransform)content.parent!).rect.height)));
        app.Frame();
        app.Click(choice.toggle!);
    }

    private static Button TimeZoneRowButton(AlertSettingController settings) => settings.timeZoneName!.transform.parent!.gameObject.GetComponent<Button>()!;

    /// <summary>
    /// Sorted by position from top to bottom, so an index means the row as seen on screen whatever
    /// the order of the objects in the hierarchy.
    /// </summary>
    private static List<Ombrelix.Model.Timezone.TimeZoneListItem> ZoneRows(AlertSettingController settings)
        => settings.timeZoneList!.GetComponentsInChildren<Ombrelix.Model.Timezone.TimeZoneListItem>()
            .OrderByDescending(r => r.rectTransform.anchoredPosition.Y).ToList();

    /// <summary>
    /// Gives null while there is no toast, so a wait that compares the text just goes on instead of
    /// failing.
    /// </summary>
    private static string? ToastText()
        => Notification.View.NotificationController.Instance?.ObjectOf(Notification.Model.NotificationType.Toast)?.GetComponent<Notification.View.Toast>()?.LocaizationText?.text;
}
