/*
 * Builds the object tree of the alert screens in code and hands the finished controls to the
 * components that run them. Build makes three sheets, puts one controller on each, fills each body
 * through its own Build method and then links the controllers to one another. PlacesRow calls
 * Build when the menu makes its row, and keeps the result in menu.Alerts for the row's button. The
 * builders write the controllers' public fields and pass the controllers' methods as click
 * handlers, so a controller must exist before its body is built. The small helpers at the end hold
 * the layout rules that rows, toolbars and cards share.
 */
using System.Numerics;
using App;
using Menu;
using Ui;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Maps;
using Ombrelix.Model.Timezone;
using Ui.Views;

namespace Alerts;

/// <summary>
/// Builds the alert screens as menu sheets: the registered-places list, a point's recipients over it and one
/// address's alert settings over those (one shown at a time; the back arrow returns to the one below).
/// Desktop: 480 px sheets on the right; phone: full-width sheets from the bottom with 48 px targets.
/// </summary>
public static class AlertsView
{
    /// <summary>
    /// Each controller sits on the game object of the sheet with the same role, so Places and
    /// PlacesSheet share one object, and likewise for the other two pairs.
    /// </summary>
    public sealed record Sheets(PointAlertSetting Places, PointInListEmail Recipients, AlertSettingController Settings,
        MenuSheet PlacesSheet, MenuSheet RecipientsSheet, MenuSheet SettingsSheet);

    /// <summary>
    /// Sheets go under parent, while the confirmation, add-mail and rename cards go under
    /// popupParent, outside the sheets' bodies. All sheets and controllers are made before any body
    /// is filled, because the builders bind to controller methods and the controllers refer to one
    /// another.
    /// </summary>
    public static Sheets Build(Transform parent, Transform popupParent, SideMenu menu, bool desktop, Action onAddPoint)
    {
        // One height serves buttons, toolbars, fields and the square icon buttons of all three
        // sheets, so the offsets below are computed from it rather than written as fixed numbers.
        var control = desktop ? Theme.ControlHeight : Theme.TouchTarget;
        var placesSheet = MenuSheet.Build(parent, "RegisteredPlaces", "PointListTitle", menu, desktop);
        Opaque(placesSheet);
        var recipientsSheet = Child(parent, "MailRecipients", "MailTitle", menu, desktop);
        var settingsSheet = Child(parent, "AlertSettings", "AlertTitle", menu, desktop);

        var places = placesSheet.gameObject.AddComponent<PointAlertSetting>();
        var recipients = recipientsSheet.gameObject.AddComponent<PointInListEmail>();
        var settings = settingsSheet.gameObject.AddComponent<AlertSettingController>();
        BuildPlaces(places, placesSheet.Body, popupParent, control, desktop, onAddPoint);
        // The places list gets both the recipients controller and that sheet's object; the
        // recipients get the list back below. The same pair of links, controller and object, leads
        // from the recipients to the settings.
        places._point = recipients;
        places.listmailPanel = recipientsSheet.gameObject;
        BuildRecipients(recipients, recipientsSheet.Body, popupParent, control);
        recipients.list = places;
        recipients.alertEmailSetting = settingsSheet.gameObject;
        recipients.alertSettings = settings;
        BuildSettings(settings, settingsSheet.Body, control);
        // The link runs both ways: the controller closes its sheet through this delegate, and the
        // sheet calls the controller through the two hooks below. The hooks are set by plain
        // assignment, so assigning them again elsewhere would replace these handlers.
        settings.close = settingsSheet.Close;
        settingsSheet.Leaving = settings.BackToListMails;
        settingsSheet.Dismissed = settings.SaveOnDismiss;
        return new Sheets(places, recipients, settings, placesSheet, recipientsSheet, settingsSheet);
    }

    /// <summary>
    /// The menu's row of the registered places; it builds the alert sheets with it. "Add a place" closes the menu
    /// and runs <paramref name="addPlace"/> (the map's coordinate search).
    /// </summary>
    public static MenuRow PlacesRow(Action addPlace) => new("Places", Kit.ControlHeight, (parent, menu) =>
    {
        // Runs when the menu builds the row, not when PlacesRow is called. Sheets and popups both
        // go under the menu's own transform here.
        menu.Alerts = Build(menu.transform, menu.transform, menu.Side, menu.IsPC, onAddPoint: () =>
        {
            // The menu is closed before the search is started, so addPlace runs after Close has
            // returned.
            menu.Side.Close();
            addPlace();
        });
        // The handler looks up menu.Alerts at the moment of the press, so it opens the sheets
        // stored last. Showing the list means activating its sheet's object.
        return Kit.Button(parent, ButtonKind.Row, () => menu.Alerts.PlacesSheet.gameObject.SetActive(true),
            key: "MenuRegisteredPoints", name: "Places", desktop: menu.IsPC).rectTransform;
    });

    /// <summary>A sheet that opens over another from the same menu.</summary>
    private static MenuSheet Child(Transform parent, string name, string titleKey, SideMenu menu, bool desktop)
    {
        var sheet = MenuSheet.Build(parent, name, titleKey, menu, desktop);
        // Cleared after Build, which still takes the menu as an argument. The places sheet is
        // built without this step and so differs from the two sheets stacked over it.
        sheet.menu = null;
        Opaque(sheet);
        return sheet;
    }

    /// <summary>A list sheet is opaque: on a phone it rises over the menu, whose rows would show through it.</summary>
    private static void Opaque(MenuSheet sheet)
    {
        // A sheet without an Image on its own object is left as it is.
        if (sheet.GetComponent<Image>() is { } background) background.color = Theme.Surface;
    }

    // ---- the places list ----

    private static void BuildPlaces(PointAlertSetting places, RectTransform body, Transform popups, float control, bool desktop, Action onAddPoint)
    {
        var inset = Theme.Space(2);
        var bar = Kit.Rect("Toolbar", body).rectTransform!;
        Kit.Band(bar, 0, control, inset);
        (places.btnEditMode, places.editMode, places.btnTrash) = EditToolbar(bar, places.EditModeOn, places.DeleteBtn, places.EditModeOff, control);

        var (viewport, content, scroll) = Ui.ScrollArea.Build(body, "List");
        // The top inset clears the toolbar, which is control high, and the bottom inset clears the
        // add button: inset below it, control for the button and inset above it.
        viewport.Stretch(left: inset, bottom: control + 2 * inset, right: inset, top: control + inset + Theme.Space(1));
        places.viewport = viewport;
        places.content = content;
        places.scrollRect = scroll;
        // Must hold the three text lines of PlaceRow, whose last one ends at 60 + 16 = 76. That
        // leaves 12 px under it on the desktop and 20 px on a phone; a taller line needs a change
        // here too.
        places.cellHeight = desktop ? 88 : 96;
        // The row template captures this local value, so changing places.cellHeight later does not
        // change the height of the rows it makes.
        var cell = places.cellHeight;
        places.rowTemplate = under => PlaceRow(under, cell, control);
        places.placeholderTemplate = under => Placeholder(under, "PointListEmpty");

        // Width 0 tells TextButton to leave the position alone, because BottomBand stretches the
        // button across the sheet right after.
        places.m_btnAddPoint = TextButton(body, "AddPoint", "PointListAdd", onAddPoint, ButtonKind.Primary, 0, control, right: false);
        BottomBand(places.m_btnAddPoint.rectTransform, inset, control);

        places.confirmdeletePanel = Confirm(popups, "DeletePlacesConfirm", "PointListDeleteConfirm", places.NoDelete, places.Delete);
    }

    /// <summary>
    /// Makes one empty row for the list to fill. The texts are stacked at fixed tops: name 10 to
    /// 32, address 36 to 56, coordinate 60 to 76, with 4 px between them.
    /// </summary>
    private static PointSetting PlaceRow(Transform parent, float height, float control)
    {
        var rt = RowRect(parent, "Point", height);
        var row = rt.gameObject.AddComponent<PointSetting>();
        // Keeps the texts off the control at the right end, which is control wide and stands
        // Space(1) in from the edge.
        var right = control + Theme.Space(2);
        var left = Theme.Space(2);
        row.namepointText = Line(rt, "Name", Theme.ButtonSize, Theme.Ink, 10, 22, right, bold: true, left: left);
        row.addrespointText = Line(rt, "Address", Theme.BodySize, Theme.Muted, 36, 20, right, left: left);
        row.lonlatpointText = Line(rt, "Coordinate", Theme.CaptionSize, Theme.Muted, 60, 16, right, left: left);

        row.btnEmail = RowChevron(rt, row.BtnEmail, control, "Email");
        row.toggle = MarkToggle(rt, control);
        // The mark toggle has the same place and size as the chevron, so the two must not show
        // together; a new row starts with the chevron.
        row.toggle.gameObject.SetActive(false);
        return row;
    }

    // ---- the recipients ----

    private static void BuildRecipients(PointInListEmail panel, RectTransform body, Transform popups, float control)
    {
        var inset = Theme.Space(2);
        var right = control + Theme.Space(1);
        // The right margin given for the name is the rename button's width, a gap and the button's
        // own inset from the edge. The returned height is where the toolbar starts.
        var barTop = Header(panel, body, inset, right + inset);
        panel.btnRename = Kit.IconButton(body, Icons.Edit, panel.OpenRename, control, "Rename");
        // The button hangs on the body and not on the header block, so it keeps its place at the
        // top right when the header grows.
        panel.btnRename.rectTransform.Place(new Vector2(1, 1), new Vector2(-inset, 0), new Vector2(control, control));

        var bar = Kit.Rect("Toolbar", body).rectTransform!;
        Kit.Band(bar, barTop, control, inset);
        // Follow records the bar's offsets as they are now, so it has to come after Band. Later
        // shifts are counted from these recorded values and do not add up from one layout to the
        // next.
        panel.Follow(bar, keepHeight: true);
        var caption = Kit.Label(bar, "", Theme.BodySize, bold: true, name: "Caption", key: "AlertRecipients");
        // Leaves 120 px at the right for the Edit button, which is 112 px wide, and so an 8 px
        // gap.
        caption.rectTransform.Stretch(right: 120);
        (panel.btnEditMode, panel.editMode, panel.btnTrash) = EditToolbar(bar, panel.EditModeOn, panel.DeleteBtn, panel.EditModeOff, control);
        // The edit mode's buttons take the whole bar: the caption gives way while they show.
        panel.editMode!.AddComponent<HidesWhileShown>().other = caption.gameObject;

        var (viewport, content, _) = Ui.ScrollArea.Build(body, "Mails");
        var listTop = barTop + control + Theme.Space(1);
        // The bottom inset leaves room for two things: the add button and, over it, the 16 px line
        // that tells the limit of addresses.
        viewport.Stretch(left: inset, bottom: control + 2 * inset + 24, right: inset, top: listTop);
        // With keepHeight false just the top edge moves down, so the list gets shorter when the
        // header grows, instead of running over the limit line and the add button.
        panel.Follow(viewport, keepHeight: false);
        panel.content = content;
        var rowHeight = control + Theme.Space(1);
        panel.rowTemplate = under => MailRow(under, rowHeight, control);
        panel.placeholderTemplate = under => Placeholder(under, "MailEmpty");

        panel.textLimitedEmails = Kit.Label(body, "", Theme.CaptionSize, name: "Limit", key: "MailLimit");
        panel.textLimitedEmails.color = Theme.Muted;
        // The limit line sits Space(1) above the add button, whose band runs from inset to inset +
        // control.
        BottomBand(panel.textLimitedEmails.rectTransform, inset + control + Theme.Space(1), 16);
        panel.btnAddMail = TextButton(body, "AddMail", "AlertsAddMail", panel.BtnAddEmail, ButtonKind.Primary, 0, control, right: false);
        BottomBand(panel.btnAddMail.rectTransform, inset, control);
        // The same distance by which the limit line's band lies above the button's band: the
        // button's height and the gap over it.
        panel.addButtonBand = control + Theme.Space(1);

        var input = ModalCard.Create(popups, "AddMailPanel");
        input.AddTitle("MailAddress");
        var slot = input.AddSlot("Field", control);
        panel.inputFieldMail = Kit.InputField(slot, "name@example.com", ContentType.EmailAddress, name: "MailField");
        panel.inputFieldMail.rectTransform.Stretch();
        var (cancelMail, okMail) = input.AddButtons("CommonCancel", "MailAdd");
        cancelMail.onClick.AddListener(panel.BtnAddEmailOff);
        okMail.onClick.AddListener(panel.BtnRegisterMail);
        // Enter in the field runs the same method as the confirm button, so any check of the
        // address belongs in that method and not in the button's listener.
        Kit.SubmitOnEnter(panel.inputFieldMail, panel.BtnRegisterMail);
        panel.btnOkPanelAddEmail = okMail;
        panel.inputmailPanel = input.Root;

        var rename = ModalCard.Create(popups, "RenamePointPanel");
        rename.AddTitle("AlertsRenameTitle");
        var nameSlot = rename.AddSlot("Field", control);
        panel.inputFieldPoint = Kit.InputField(nameSlot, "", name: "NameField");
        // The header lets a name wrap to at most maxNameLines lines, which is meant to hold a name
        // of this length. Raise the two together.
        panel.inputFieldPoint.characterLimit = 50;
        panel.inputFieldPoint.rectTransform.Stretch();
        var (cancelRename, okRename) = rename.AddButtons("CommonCancel", "CommonSave");
        // Cancel just hides the card; the typed text stays in the field until something else sets
        // it.
        cancelRename.onClick.AddListener(() => rename.Root.SetActive(false));
        okRename.onClick.AddListener(panel.BtnRename);
        Kit.SubmitOnEnter(panel.inputFieldPoint, panel.BtnRename);
        panel.renamePanel = rename.Root;

        panel.confirmdeletePanel = Confirm(popups, "DeleteMailsConfirm", "MailDeleteConfirm", panel.NoDelete, panel.Delete);
    }

    /// <summary>
    /// The point's header at the top of the recipients: name (beside the rename button), address and coordinate,
    /// each line as high as its font's line; returns where the block ends.
    /// </summary>
    private static float Header(PointInListEmail panel, RectTransform body, float inset, float nameRight)
    {
        var m = TextMeasurer.Current;
        // Rounds a line up to whole pixels, so 21.3 becomes 22 and the tops computed from it are
        // whole too as long as the gaps are.
        float LineOf(float size) => MathF.Ceiling(m.LineHeight(size));
        var (nameLine, addressLine, coordinateLine) = (LineOf(Theme.TitleSize), LineOf(Theme.BodySize), LineOf(Theme.CaptionSize));
        const float gap = 2;
        var addressTop = nameLine + gap;
        var coordinateTop = addressTop + addressLine + gap;
        // With lines of 24, 18 and 15 px the address starts at 26, the coordinate at 46, and the
        // block is 61 px high plus Space(1).
        var height = coordinateTop + coordinateLine + Theme.Space(1);

        var block = Kit.Rect("Header", body).rectTransform!;
        Kit.Band(block, 0, height, 0);
        // The pivot is put at the centre because LayOutHeader sets the block's height and the
        // position of its centre separately. The position must then be −height / 2 for the top
        // edge to lie at the body's top.
        block.pivot = new Vector2(0.5f, 0.5f);
        block.anchoredPosition = new Vector2(0, -height / 2);
        panel.headerBlock = block;
        panel.namepointText = Line(block, "Name", Theme.TitleSize, Theme.Ink, 0, nameLine, nameRight, bold: true, left: inset);
        // The address keeps clear of the rename button too, which reaches below the name line.
        panel.addrespointText = Line(block, "Address", Theme.BodySize, Theme.Muted, addressTop, addressLine, nameRight, left: inset);
        panel.lonlatpointText = Line(block, "Coordinate", Theme.CaptionSize, Theme.Muted, coordinateTop, coordinateLine, inset, left: inset);
        // Line switches wrapping off, so the two texts that may grow switch it on again. The
        // coordinate stays on one line and takes no part in the growth.
        panel.namepointText.wrap = panel.addrespointText.wrap = true;
        panel.namepointText.alignment = panel.addrespointText.alignment = TextAnchor.UpperLeft;

        // These seven numbers are the measures for a one-line name and a one-line address, and the
        // growth per extra line. They must describe the same layout as the rects above, or the
        // header would jump at its first LayOutHeader.
        panel.ListPointDefaltHeightNum = height;
        panel.ListPointHeightPlusNum = addressLine;
        panel.ListPointDefaltYNum = -height / 2;
        // For a block of 80 px and a line of 20, a second address line gives height 100 and centre
        // −40 − 10 = −50, so the top edge is −50 + 50 = 0 as before.
        panel.ListPointYNum = -addressLine / 2; // the block grows downwards: its top edge stays
        panel.LonLatDefaltYNum = -coordinateTop;
        // Positive, unlike ListPointYNum, because LayOutHeader subtracts this value and adds the
        // other.
        panel.LonLatTranslateYNum = addressLine;
        panel.NameHeightPlusNum = nameLine;
        return height;
    }

    /// <summary>
    /// Makes one recipient row. The row height is fixed, so the address does not wrap, however long
    /// it is.
    /// </summary>
    private static EmailSetting MailRow(Transform parent, float height, float control)
    {
        var rt = RowRect(parent, "Mail", height);
        var row = rt.gameObject.AddComponent<EmailSetting>();
        row.emailText = Kit.Label(rt, "", Theme.ButtonSize, name: "Address");
        row.emailText.wrap = false;
        row.emailText.rectTransform.Stretch(left: Theme.Space(2), right: control + Theme.Space(2));
        row.btnAlert = RowChevron(rt, row.DataAlertMail, control, "Settings");
        row.toggle = MarkToggle(rt, control);
        row.toggle.gameObject.SetActive(false);
        return row;
    }

    // ---- the alert settings ----

    private static void BuildSettings(AlertSettingController settings, RectTransform body, float control)
    {
        var (viewport, content, scroll) = Ui.ScrollArea.Build(body, "Settings", framed: false);
        viewport.Stretch();
        settings.content = content;
        settings.scrollRect = scroll;
        var column = new MenuColumn(content);
        // Choice rows are 4 px lower than the other controls, 44 px where the control is 48.
        var choiceHeight = control - 4;

        Section(column, "AlertTimezone", first: true);
        var zoneRow = Kit.Button(content, ButtonKind.Secondary, settings.OnClickTimeZoneSettingButton, text: "", name: "TimeZone");
        column.Add(zoneRow.rectTransform, control);
        // The button's own caption gives way to two labels inside the button, zone name at the
        // left and offset at the right, which the controller can set separately.
        Kit.Caption(zoneRow).gameObject.SetActive(false);
        settings.timeZoneName = Kit.Label(zoneRow.transform, "", Theme.BodySize, name: "ZoneName");
        settings.timeZoneName.rectTransform.Stretch(left: Theme.Space(2), right: 120);
        settings.timeZoneOffset = Kit.Label(zoneRow.transform, "", Theme.BodySize, alignment: TextAnchor.MiddleRight, name: "ZoneOffset");
        settings.timeZoneOffset.color = Theme.Muted;
        settings.timeZoneOffset.rectTransform.Stretch(right: Theme.Space(2));
        settings.timeZoneOffset.rectTransform.anchorMin = new Vector2(1, 0);
        // Stretch made the label as wide as the button. Moving the left anchor to the right edge
        // and this offset to −112 makes it a box at the right end, 8 px clear of the name, which
        // stops at 120.
        settings.timeZoneOffset.rectTransform.offsetMin = new Vector2(-112, 0);

        Section(column, "AlertRainApproach");
        // Two ConditionPickers sit on the content object, this one and the rainfall one below, so
        // looking one up by its type would be ambiguous. Use the settings' fields to reach them.
        var rain = settings.rainApproaching = content.gameObject.AddComponent<ConditionPicker>();
        rain.label = AlertChoices.RainCloudLabel;
        // The picker reads and writes the current setting through these delegates when it needs
        // to, so no copy of the value is taken while the sheet is built.
        rain.read = () => Core.CurrentAlertSetting.rainCloudAlertSetting;
        rain.write = v => Core.CurrentAlertSetting.rainCloudAlertSetting = v;
        rain.logName = "rainCloudAlertSetting";
        Choices(column, "RainApproaching", AlertChoices.RainCloudValues, columns: 2, choiceHeight, rain.choices, rain.OnChangeValue);

        Section(column, "AlertRainfallAmount");
        var amount = settings.accumulated = content.gameObject.AddComponent<ConditionPicker>();
        amount.label = AlertChoices.RainfallLabel;
        amount.read = () => Core.CurrentAlertSetting.rainfallAmountAlertSetting;
        amount.write = v => Core.CurrentAlertSetting.rainfallAmountAlertSetting = v;
        Choices(column, "Accumulated", AlertChoices.RainfallValues, columns: 1, choiceHeight, amount.choices, amount.OnChangeValue);

        Section(column, "AlertInterval");
        var interval = settings.interval = content.gameObject.AddComponent<IntervalTimeCondition>();
        interval.parentScroll = scroll;
        var intervalButton = Kit.Button(content, ButtonKind.Secondary, interval.Open, text: "", name: "Interval");
        column.Add(intervalButton.rectTransform, control);
        // The button was made with an empty text; its caption serves as the place where the chosen
        // interval is shown.
        interval.valueText = Kit.Caption(intervalButton);
        // Set here and not with the rest of the picker's wiring, because the button does not exist
        // until now.
        rain.intervalButton = intervalButton;

        Section(column, "AlertNotificationHours");
        var hours = settings.hours = content.gameObject.AddComponent<OptionAlertTime>();
        // Two blank entries fix the number of options; their texts are not set here.
        hours.dropdown = Kit.Dropdown(content, ["", ""], name: "HoursOption");
        column.Add(hours.dropdown.rectTransform, control);
        hours.start = TimePicker(column, "Start", "AlertStartTime", isStart: true, control, hours);
        hours.end = TimePicker(column, "End", "AlertEndTime", isStart: false, control, hours);
        // Must follow the last control added to the column: the height is read once, and a row
        // added later would lie outside the scroll range.
        content.sizeDelta = new Vector2(0, column.Height);

        // Both panels are children of the body and not of the scrolled content, so they cover the
        // list and stay put wherever it is scrolled.
        settings.timeZoneList = ZonePanel(body, settings);
        interval.panel = IntervalPanel(body, interval, control, choiceHeight);
    }

    private static void Section(MenuColumn column, string key, bool first = false)
    {
        // More room above a section's title than between it and its controls.
        if (!first) column.Add("Gap", Theme.Space(1));
        var title = Kit.Label(column.Parent, "", Theme.BodySize, bold: true, name: "Section", key: key);
        column.Add(title.rectTransform, 20);
    }

    /// <summary>
    /// Lays the values out as a grid of toggles, row by row, in one exclusive group. Each toggle's
    /// data is appended to the picker's list in the order of the values, and a change of any of
    /// them is reported through the one callback.
    /// </summary>
    private static void Choices(MenuColumn column, string name, int[] values, int columns, float height, List<ToggleData> into, Action<ToggleData> changed)
    {
        // Rounds up, so a last row that is not full still gets its height: 5 values in 2 columns
        // give (5 + 1) / 2 = 3 rows.
        var rows = (values.Length + columns - 1) / columns;
        var block = column.Add(name, rows * height);
        var group = block.gameObject.AddComponent<ToggleGroup>();
        for (var i = 0; i < values.Length; i++)
        {
            var toggle = Kit.Toggle(block, "", group: group, name: name + values[i]);
            var rt = toggle.rectTransform;
            // The cast keeps the fraction, which integer division would drop to 0. In 2 columns, i
            // = 3 gets the anchors 0.5 to 1 and row 3 / 2 = 1, so its top is at −height and its
            // foot at −2 × height.
            rt.anchorMin = new Vector2((float)(i % columns) / columns, 1);
            rt.anchorMax = new Vector2((float)(i % columns + 1) / columns, 1);
            rt.pivot = new Vector2(0, 1);
            rt.offsetMin = new Vector2(0, -(i / columns + 1) * height);
            rt.offsetMax = new Vector2(0, -(i / columns) * height);
            var data = toggle.gameObject.AddComponent<ToggleData>();
            data.value = values[i];
            data.toggle = toggle;
            data.labelTxt = toggle.GetComponentInChildren<Text>(includeInactive: true);
            // The new state is dropped and the callback gets just the data, so it has to look at
            // data.toggle to tell switching on from switching off. The variable belongs to one
            // pass of the loop, so each listener keeps its own toggle's data.
            toggle.onValueChanged.AddListener(_ => changed(data));
            into.Add(data);
        }
        // Lets the group stand with no toggle on, as when no choice matches the stored value.
        group.allowSwitchOff = true;
    }

    /// <summary>
    /// Builds one time row from left to right: caption, minus, field, plus, dropdown. With control
    /// 48 they span 0–72, 76–124, 128–212 and 216–264, and the dropdown takes the rest from 272.
    /// Changing one width means moving everything to its right.
    /// </summary>
    private static DropdownTime TimePicker(MenuColumn column, string name, string captionKey, bool isStart, float control, OptionAlertTime owner)
    {
        var row = column.Add(name, control);
        var picker = row.gameObject.AddComponent<DropdownTime>();
        picker.isStartTime = isStart;
        picker.owner = owner;
        var caption = Kit.Label(row, "", Theme.BodySize, name: "Caption", key: captionKey);
        caption.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(72, control));
        var earlier = Kit.IconButton(row, Icons.Minus, () => picker.OnArrowClick(-1), control, "Earlier");
        earlier.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(76, 0), new Vector2(control, control));
        picker.inputField = Kit.InputField(row, "", width: 84, name: "Field");
        // The field only displays the time; the user changes it with the two arrows, which pass −1
        // and 1, or with the dropdown.
        picker.inputField.readOnly = true;
        picker.inputField.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(80 + control, 0), new Vector2(84, control));
        var later = Kit.IconButton(row, Icons.Plus, () => picker.OnArrowClick(1), control, "Later");
        later.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(168 + control, 0), new Vector2(control, control));
        picker.dropdown = Kit.Dropdown(row, AlertTime.Options, name: "Options");
        picker.dropdown.rectTransform.anchorMin = new Vector2(0, 0);
        picker.dropdown.rectTransform.anchorMax = new Vector2(1, 1);
        picker.dropdown.rectTransform.offsetMin = new Vector2(176 + 2 * control, 0);
        picker.dropdown.rectTransform.offsetMax = Vector2.Zero;
        // The label is the dropdown's own caption, so writing to it changes what the closed
        // dropdown shows.
        picker.label = picker.dropdown.captionText;
        return picker;
    }

    /// <summary>
    /// A panel over the settings reaches this far above the list it covers: at a fractional scale its top edge
    /// is soft, and the list's clip holds the whole pixel row under it.
    /// </summary>
    private const float CoverEdge = 1;

    /// <summary>
    /// Builds the zone list hidden. Its rows come from createRow when the list asks for them, so
    /// the width is read from the parent at that time and not while the panel is still inactive.
    /// </summary>
    private static GameObject ZonePanel(RectTransform body, AlertSettingController settings)
    {
        var panel = Kit.Rect("AlertTimeZoneList", body, active: false);
        panel.rectTransform!.Stretch(top: -CoverEdge);
        panel.AddComponent<Image>().color = Theme.Surface;
        Ui.StackedPanel.Hiding(panel);
        var list = ZoneList.Build(panel.transform);
        // Marks this list as the one inside the alert settings; its rows are of the matching type
        // and get the settings controller just after Create returns, so Create itself cannot use
        // it.
        list.inAlertSettings = true;
        list.createRow = under => TimeZoneListItem.Create<AlertSettingTimeZoneListItem>(under,
            new Vector2(((RectTransform)under).rect.width, Theme.RowHeight)).With(item => item.controller = settings);
        ((RectTransform)list.transform).Stretch(left: Theme.Space(2), bottom: Theme.Space(2), right: Theme.Space(2), top: 0);
        return panel;
    }

    /// <summary>
    /// Builds the interval choices and the OK button on a hidden panel. The column lies directly on
    /// the panel without a scroll area, so all its rows must fit the height of the body.
    /// </summary>
    private static GameObject IntervalPanel(RectTransform body, IntervalTimeCondition interval, float control, float choiceHeight)
    {
        var panel = Kit.Rect("IntervalPanel", body, active: false);
        panel.rectTransform!.Stretch(top: -CoverEdge);
        panel.AddComponent<Image>().color = Theme.Surface;
        // The stack is given the interval's own Close, while the zone panel is registered with
        // Hiding and hands over no method of its controller.
        Ui.StackedPanel.On(panel, interval.Close);
        var column = new MenuColumn(panel.transform);
        Section(column, "AlertInterval", first: true);
        Choices(column, "Interval", AlertChoices.IntervalValues, columns: 1, choiceHeight, interval.choices, interval.OnChangeValue);
        var ok = Kit.Button(panel.transform, ButtonKind.Primary, interval.OkButtonOnClick, key: "CommonOK", name: "OK");
        column.Add(ok.rectTransform, control);
        return panel;
    }

    // ---- shared pieces ----

    private static T With<T>(this T item, Action<T> set)
    {
        set(item);
        // Returning the item lets a new row be configured inside a single expression.
        return item;
    }

    /// <summary>A full-width list row of <paramref name="height"/> at the top of the list, with a thin line at its foot.</summary>
    private static RectTransform RowRect(Transform parent, string name, float height)
    {
        var rt = Kit.Rect(name, parent).rectTransform!;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        // With the anchors at both sides, a width of 0 means exactly as wide as the parent. The
        // row is left at the parent's top, so whoever makes rows has to move them to their places.
        rt.sizeDelta = new Vector2(0, height);
        var line = Kit.Fill("Line", rt, Theme.Lines).rectTransform;
        line.anchorMin = Vector2.Zero;
        line.anchorMax = new Vector2(1, 0);
        line.pivot = new Vector2(0.5f, 0);
        line.sizeDelta = new Vector2(0, 1);
        return rt;
    }

    private static GameObject Placeholder(Transform parent, string key)
    {
        var text = Kit.Label(parent, "", Theme.BodySize, alignment: TextAnchor.MiddleCenter, name: "Placeholder", key: key);
        text.color = Theme.Muted;
        text.wrap = true;
        var rt = text.rectTransform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        // A band 96 px high at the top of the list; the text wraps and is centred within it.
        rt.offsetMin = new Vector2(Theme.Space(2), -96);
        rt.offsetMax = new Vector2(-Theme.Space(2), 0);
        return text.gameObject;
    }

    /// <summary>
    /// Uses the same anchor, offset and size as RowChevron, so a row's texts need one right margin
    /// for both. Change the two together.
    /// </summary>
    private static Toggle MarkToggle(RectTransform row, float control)
    {
        var toggle = Kit.Toggle(row, "", width: control, name: "Mark");
        toggle.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-Theme.Space(1), 0), new Vector2(control, control));
        return toggle;
    }

    /// <summary>The arrow at a row's right end that opens what lies behind the row: flat, inside the row's frame.</summary>
    private static Button RowChevron(RectTransform row, Action onClick, float control, string name)
    {
        var button = Kit.IconButton(row, Icons.ChevronRight, onClick, control, name);
        // The shadow is removed where the button is drawn by an Image; other graphics are left
        // alone.
        if (button.targetGraphic is Image chip) chip.shadowSize = 0;
        button.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-Theme.Space(1), 0), new Vector2(control, control));
        return button;
    }

    /// <summary>
    /// Places one text line by its distance from the parent's top. The right margin is given as a
    /// positive number and negated for the offset.
    /// </summary>
    private static Text Line(RectTransform parent, string name, float size, Color colour, float top, float height, float right, bool bold = false, float left = 0)
    {
        var text = Kit.Label(parent, "", size, bold: bold, name: name);
        text.color = colour;
        text.wrap = false;
        Kit.Band(text.rectTransform, top, height, 0);
        // Band has already set top and height, so the vertical parts are read back and kept while
        // the side margins are replaced.
        text.rectTransform.offsetMin = new Vector2(left, text.rectTransform.offsetMin.Y);
        text.rectTransform.offsetMax = new Vector2(-right, text.rectTransform.offsetMax.Y);
        return text;
    }

    /// <summary>
    /// A list's edit controls in its toolbar: the Edit button, and the edit mode that replaces it (delete the marked
    /// rows, Done), hidden until Edit is pressed.
    /// </summary>
    private static (Button Edit, GameObject EditMode, Button Trash) EditToolbar(Transform bar, Action onEdit, Action onDelete, Action onDone, float control)
    {
        var editButton = TextButton(bar, "EditButton", "CommonEdit", onEdit, ButtonKind.Secondary, 112, control, right: true);
        // The edit mode fills the bar but does not contain the Edit button, so the controller that
        // gets both has to hide one when it shows the other. Its two buttons take 176 + 112 = 288
        // px, which the bar must be wide enough to hold.
        var mode = Kit.Rect("EditMode", bar, active: false);
        mode.rectTransform!.Stretch();
        var trash = TextButton(mode.transform, "Trash", "AlertsDeleteMarked", onDelete, ButtonKind.Danger, 176, control, right: false);
        TextButton(mode.transform, "Done", "CommonDone", onDone, ButtonKind.Secondary, 112, control, right: true);
        return (editButton, mode, trash);
    }

    /// <summary>
    /// A width above 0 places the button at the left or right end of its parent, centred in height.
    /// Width 0 means that the caller positions it; Kit.Button then gets 160 as a width.
    /// </summary>
    private static Button TextButton(Transform parent, string name, string key, Action onClick, ButtonKind style, float width, float height, bool right)
    {
        // Desktop style is inferred from the height: a button no higher than Theme.ControlHeight
        // counts as desktop, so the callers pass no flag.
        var button = Kit.Button(parent, style, onClick, key: key, width: width == 0 ? 160 : width, name: name, desktop: height <= Theme.ControlHeight);
        if (width > 0) button.rectTransform.Place(new Vector2(right ? 1 : 0, 0.5f), Vector2.Zero, new Vector2(width, height));
        return button;
    }

    /// <summary>
    /// Stretches a rect along the parent's bottom edge, from bottom to bottom + height, with
    /// Space(2) free at each side. It replaces anchors, pivot and offsets, so it can follow any
    /// earlier placing.
    /// </summary>
    private static void BottomBand(RectTransform rt, float bottom, float height)
    {
        var inset = Theme.Space(2);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = new Vector2(0.5f, 0);
        rt.offsetMin = new Vector2(inset, bottom);
        rt.offsetMax = new Vector2(-inset, bottom + height);
    }

    /// <summary>
    /// Returns the card's root for the controller to show. The listeners added here just run the
    /// given actions, so cancel and ok themselves have to see to hiding the card.
    /// </summary>
    private static GameObject Confirm(Transform parent, string name, string titleKey, Action cancel, Action ok)
    {
        var card = ModalCard.Create(parent, name);
        card.AddTitle(titleKey);
        var (cancelButton, okButton) = card.AddButtons("CommonCancel", "CommonDelete", okKind: ButtonKind.Danger);
        cancelButton.onClick.AddListener(cancel);
        okButton.onClick.AddListener(ok);
        return card.Root;
    }
}

/// <summary>Hides <see cref="other"/> while its own object is shown (a toolbar's edit mode over the caption it replaces).</summary>
internal sealed class HidesWhileShown : Component
{
    /// <summary>
    /// May be null, in which case showing and hiding do nothing. The toolbar sets it while the edit
    /// mode is still inactive, before the first OnEnable.
    /// </summary>
    public GameObject? other;

    protected override void OnEnable() => other?.SetActive(false);

    /// <summary>
    /// Shows the other object again whatever its state was before, so it should not be one that
    /// something else also keeps hidden.
    /// </summary>
    protected override void OnDisable() => other?.SetActive(true);
}
