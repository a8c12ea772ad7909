/*
 * Manages the alert recipients of one point. LoadEmails stores the point code and fetches the
 * addresses, ShowEmails keeps them in listEmail and raises a flag, and the next Update builds one
 * row per address. Adding and deleting each post a request and, once accepted, fetch the list
 * again; a rename instead updates the map pins, the header and the places list. Rows hold their
 * delete mark in their own toggle, and their settings button stores the point and address in the
 * client session before the settings panel opens.
 */
using Alerts.Model;
using Core;
using Core.Config;
using Map.Ombrelix;
using Map.Registration.Model;
using Net;
using Notification.Model;
using Notification.View;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Maps;
using Ombrelix.Controller.Timezone;

namespace Alerts;

/// <summary>
/// The recipients of one point: its header, up to ten addresses, adding one, deleting the marked ones, renaming
/// the point and opening one address's alert settings.
/// </summary>
public sealed class PointInListEmail : IndentionChangeController
{
    public static readonly Color ValidOk = new(0.1f, 0.55f, 0.97f, 1);
    public static readonly Color InvalidOk = new(0.56f, 0.6f, 0.65f, 1);

    /// <summary>
    /// Set by LoadEmails and sent with the add, delete and rename requests, so a point must be
    /// loaded before those run.
    /// </summary>
    public string pointCode = "";
    public string clusterId = "";
    public float _lat;
    public float _lon;

    /// <summary>
    /// Addresses of the last reply. They are there before their rows in emails, which follow in the
    /// next Update, so the two counts can differ for a moment.
    /// </summary>
    public List<ListEmail> listEmail = new();
    public List<EmailSetting> emails = new();
    public RectTransform? content;
    public Func<Transform, EmailSetting>? rowTemplate;
    public Func<Transform, GameObject>? placeholderTemplate;
    public GameObject? placeholder;
    /// <summary>
    /// Raised by ShowEmails when there are addresses to show, and lowered by BuildRows.
    /// </summary>
    public bool loadDataPoint;
    /// <summary>
    /// Raised by an accepted deletion and lowered when the reloaded list is shown, which is when
    /// the toast appears.
    /// </summary>
    public bool deleteMailDone;
    /// <summary>
    /// The addresses of the last deletion sent, kept because the rows lose their marks before the
    /// request goes out.
    /// </summary>
    public string deleteKey = "";

    public GameObject? inputmailPanel;
    public InputField? inputFieldMail;
    public Button? btnOkPanelAddEmail;
    public Button? btnAddMail;
    public Text? textLimitedEmails;
    public Button? btnEditMode;
    public GameObject? editMode;
    public Button? btnTrash;
    public Button? btnRename;
    public GameObject? renamePanel;
    public InputField? inputFieldPoint;
    public GameObject? confirmdeletePanel;
    public GameObject? alertEmailSetting;
    public AlertSettingController? alertSettings;
    public PointAlertSetting? list;

    /// <summary>The height the add button takes at the foot of the panel, given to the list while it is hidden.</summary>
    public float addButtonBand;
    /// <summary>
    /// Bottom offsets of the limit text and the list as first found; PlaceFoot measures from these.
    /// </summary>
    private (float limit, float list)? _foot;

    /// <summary>The map whose pins of this point take a new name.</summary>
    public TileMap? map;

    public bool IsEditing => editMode is { activeSelf: true };

    protected override void Awake()
    {
        if (ApiManager.Intance is not { } api) return;
        // The handlers take no arguments and work from the panel's present state. Registration and
        // rename read their input fields again, which is why those are emptied after success and
        // not when sending; deletion uses the saved key because the marks are gone by then.
        api.SetHandler(ApiManager.API_TYPE.ALERT_MAIL, () => LoadEmails(pointCode, null));
        api.SetHandler(ApiManager.API_TYPE.REGISTRATION_MAIL, BtnRegisterMail);
        api.SetHandler(ApiManager.API_TYPE.DELETE_MAIL, () => Send(deleteKey));
        api.SetHandler(ApiManager.API_TYPE.RENAME_POINT, BtnRename);
    }

    protected override void OnDisable()
    {
        // Clearing comes first, so that EditModeOff counts no addresses and leaves the edit button
        // hidden.
        ClearData();
        EditModeOff();
        BtnAddEmailOff();
        renamePanel?.SetActive(false);
        confirmdeletePanel?.SetActive(false);
        alertEmailSetting?.SetActive(false);
    }

    /// <summary>
    /// Fills the header and stores what a rename sends back unchanged: cluster and position. The
    /// point code comes separately through LoadEmails.
    /// </summary>
    public void LoadData(string cluster, string name, string address, string coordinate, float lat, float lon)
    {
        if (namepointText is not null) namepointText.text = name;
        if (addrespointText is not null) addrespointText.text = address;
        if (lonlatpointText is not null) lonlatpointText.text = coordinate;
        clusterId = cluster;
        _lat = lat;
        _lon = lon;
        LayOutHeader();
    }

    /// <summary>Fetches and shows the point's addresses; <paramref name="finished"/> runs after the reply was handled.</summary>
    public void LoadEmails(string code, Action? finished)
    {
        // The code is stored before the request, so the handler for ALERT_MAIL can repeat the
        // fetch for the same point.
        pointCode = code;
        if (ApiManager.Intance is { } api) api.PointCode = code;
        LoadingBehaviour.Instance?.ShowLoading();
        ApiManager.Begin(ApiManager.API_TYPE.ALERT_MAIL);
        AlertsApi.Get(ConstantConfig.MailAPI + "/" + code, reply =>
        {
            ShowEmails(reply);
            finished?.Invoke();
        });
    }

    /// <summary>Shows a list reply: the addresses it holds, else the empty list; an empty text (no reply) changes nothing.</summary>
    public void ShowEmails(string reply)
    {
        // Leaving here skips Done, so the fetch is not reported as finished.
        if (string.IsNullOrEmpty(reply))
        {
            Log.Warning("[PointInListEmail] Get mails failed");
            return;
        }
        ClearData();
        // A failure reply (a code and a message, no list) is short and, like an empty list, is not read.
        if (reply.Length > Const.NOT_MAIL_LENGTH && GetEmail.Read(reply)?.result is { Count: > 0 } found)
        {
            foreach (var address in found) listEmail.Add(new ListEmail { result = address });
            // Rows are not built here but in the next Update, which also hides the loading display
            // and shows a pending deletion toast.
            loadDataPoint = true;
            btnEditMode?.gameObject.SetActive(!IsEditing);
        }
        else
        {
            // A short reply counts as an ordinary empty list and is not logged; a long one that
            // gave no addresses is.
            if (reply.Length > Const.NOT_MAIL_LENGTH) Log.Warning("[PointInListEmail] Mail list not read: " + reply);
            if (content is not null && placeholderTemplate is not null) placeholder = placeholderTemplate(content);
            btnAddMail?.gameObject.SetActive(true);
            textLimitedEmails?.gameObject.SetActive(false);
            // No rows will be built on this path, so it does for itself what BuildRows does at its
            // end: place the foot, hide the loading display and show the toast.
            PlaceFoot(0);
            LoadingBehaviour.Instance?.HideLoading(false);
            ShowDeletedToast();
            btnEditMode?.gameObject.SetActive(false);
        }
        ApiManager.Done(ApiManager.API_TYPE.ALERT_MAIL);
    }

    protected override void Update()
    {
        base.Update();
        if (loadDataPoint) BuildRows();
        if (inputmailPanel is { activeInHierarchy: true } && btnOkPanelAddEmail is not null)
        {
            // The typed text is checked in each frame while the input panel is visible, so the OK
            // button follows the typing without a change listener.
            var valid = AlertChoices.IsMailAddress(inputFieldMail?.text);
            btnOkPanelAddEmail.interactable = valid;
            if (btnOkPanelAddEmail.targetGraphic is { } g) g.color = valid ? ValidOk : InvalidOk;
        }
        // Here the toggles are the only record of the marks, which works because each address
        // keeps its own row, unlike the recycled places list.
        if (btnTrash is not null && IsEditing) btnTrash.interactable = emails.Any(e => e.toggle is { isOn: true });
    }

    private void BuildRows()
    {
        // Lowered first, so one reply builds its rows once.
        loadDataPoint = false;
        if (content is not null && rowTemplate is not null)
        {
            var y = 0f;
            foreach (var mail in listEmail)
            {
                var row = rowTemplate(content);
                row.list = this;
                var rt = (RectTransform)row.transform;
                rt.anchoredPosition = new System.Numerics.Vector2(rt.anchoredPosition.X, y);
                // Y runs downwards by each row's own height: three rows of 100 land at 0, -100 and
                // -200, and y ends at -300, which gives a content height of 300.
                y -= rt.rect.height;
                row.LoadData(mail);
                emails.Add(row);
            }
            content.sizeDelta = new System.Numerics.Vector2(content.sizeDelta.X, -y);
        }
        // Runs after listEmail is filled, since the choice between add button and lowered foot
        // depends on its count.
        LayOutLimit();
        ShowDeletedToast();
        LoadingBehaviour.Instance?.HideLoading(false);
    }

    /// <summary>The add button while fewer than ten addresses; the limit text under the list.</summary>
    private void LayOutLimit()
    {
        // The add button needs both a free place and normal mode. When it is hidden for either
        // reason, the foot moves down by addButtonBand to use its space.
        var canAdd = listEmail.Count < AlertChoices.MaxMails;
        btnAddMail?.gameObject.SetActive(canAdd && !IsEditing);
        textLimitedEmails?.gameObject.SetActive(!IsEditing);
        PlaceFoot(canAdd && !IsEditing ? 0 : addButtonBand);
    }

    /// <summary>Moves the limit text and the list's foot <paramref name="drop"/> down, into the place of the hidden add button.</summary>
    private void PlaceFoot(float drop)
    {
        // The local list is the parent of content, whose lower edge is moved; it hides the field
        // of the same name.
        if (textLimitedEmails is null || content?.parent is not RectTransform list) return;
        var limit = textLimitedEmails.rectTransform;
        // Captured once, so every drop is measured from the same start: a list bottom of 160 with
        // a drop of 80 gives 80 however often it is called, and a drop of 0 restores 160.
        _foot ??= (limit.offsetMin.Y, list.offsetMin.Y);
        var (limitBottom, listBottom) = _foot.Value;
        // The top edge is set first, because it needs the old bottom to keep the text's height.
        // With top 140, bottom 100 and a drop of 80 the top becomes 140 - 100 + 100 - 80 = 60 and
        // the bottom 20, still 40 high.
        limit.offsetMax = new System.Numerics.Vector2(limit.offsetMax.X, limit.offsetMax.Y - limit.offsetMin.Y + limitBottom - drop);
        limit.offsetMin = new System.Numerics.Vector2(limit.offsetMin.X, limitBottom - drop);
        list.offsetMin = new System.Numerics.Vector2(list.offsetMin.X, listBottom - drop);
    }

    private void ShowDeletedToast()
    {
        if (!deleteMailDone) return;
        // Lowered before showing, so later reloads do not repeat the toast.
        deleteMailDone = false;
        NotificationController.Instance?.Show(NotificationType.Toast, "MailDeleted");
    }

    public void BtnAddEmail()
    {
        // Same limit as in LayOutLimit, but counted on the built rows: with MaxMails rows the
        // input panel stays closed.
        if (emails.Count > AlertChoices.MaxMails - 1) return;
        inputmailPanel?.SetActive(true);
        inputFieldMail?.ActivateInputField();
    }

    /// <summary>
    /// Closing by this path discards the typed address, whereas BtnRegisterMail hides the panel and
    /// keeps the text until the server accepts it.
    /// </summary>
    public void BtnAddEmailOff()
    {
        inputmailPanel?.SetActive(false);
        if (inputFieldMail is not null) inputFieldMail.text = "";
    }

    /// <summary>Adds the typed address with the user's language and time zone.</summary>
    public void BtnRegisterMail()
    {
        var address = inputFieldMail?.text ?? "";
        // Checked again because this method is also the REGISTRATION_MAIL handler and can run
        // without the OK button's own check.
        if (!AlertChoices.IsMailAddress(address)) return;
        ApiManager.Begin(ApiManager.API_TYPE.REGISTRATION_MAIL);
        var body = new RegisterMail
        {
            pointCode = pointCode,
            mailAddress = address,
            language = AlertChoices.LanguageCode(CurrentUserData.language),
            timezone = new TimezoneController().GetTimezoneID(CurrentUserData.timezoneId),
        };
        inputmailPanel?.SetActive(false);
        LoadingBehaviour.Instance?.ShowLoading();
        AlertsApi.Post(ConstantConfig.MailAPI, body, reply =>
        {
            LoadingBehaviour.Instance?.HideLoading(false);
            // No reply and a refusal get different toasts. Both return before Done and before the
            // field is emptied, so the typed address is still there for another try.
            if (string.IsNullOrEmpty(reply))
            {
                NotificationController.Instance?.Show(NotificationType.Toast, "AlertsFailed");
                return;
            }
            // Adding an address and renaming a point are confirmed by CREATE_SUCCESS, deletion by
            // SUCCESS.
            if (AlertsApi.StatusOf(reply) != StatusCode.CREATE_SUCCESS)
            {
                Log.Warning("[PointInListEmail] Address refused: " + reply);
                NotificationController.Instance?.Show(NotificationType.Toast, "AlertsMailRefused");
                return;
            }
            ClearData();
            LoadEmails(pointCode, null);
            NotificationController.Instance?.Show(NotificationType.Toast, "MailAdded");
            ApiManager.Done(ApiManager.API_TYPE.REGISTRATION_MAIL);
            if (inputFieldMail is not null) inputFieldMail.text = "";
        });
    }

    public void EditModeOn()
    {
        editMode?.SetActive(true);
        btnEditMode?.gameObject.SetActive(false);
        btnRename?.gameObject.SetActive(false);
        // Must follow the change of editMode, because LayOutLimit reads IsEditing to decide on the
        // add button and the foot.
        LayOutLimit();
        foreach (var row in emails)
        {
            // Despite its name this is no change listener: it shows the row's toggle, unmarked.
            row.OnToggle();
            row.OffBtnAlert();
        }
    }

    public void EditModeOff()
    {
        editMode?.SetActive(false);
        // Uses the addresses and not the rows, which may still be waiting for the next Update.
        btnEditMode?.gameObject.SetActive(listEmail.Count > 0);
        btnRename?.gameObject.SetActive(true);
        LayOutLimit();
        foreach (var row in emails)
        {
            row.OffToggle();
            row.OnBtnAlert();
        }
    }

    public void DeleteBtn() => confirmdeletePanel?.SetActive(true);

    public void NoDelete() => confirmdeletePanel?.SetActive(false);

    /// <summary>The addresses of the marked rows in row order, joined with ",".</summary>
    public string MarkedKey() => string.Join(",", emails.Where(e => e.toggle is { isOn: true }).Select(e => e.emailText?.text ?? ""));

    /// <summary>Deletes the marked addresses.</summary>
    public void Delete()
    {
        // The key has to be read before EditModeOff, which unmarks the rows; afterwards it would
        // be empty.
        var key = MarkedKey();
        confirmdeletePanel?.SetActive(false);
        EditModeOff();
        if (key.Length > 0) Send(key);
    }

    private void Send(string key)
    {
        // Saved for the DELETE_MAIL handler, which sends the same addresses again.
        deleteKey = key;
        LoadingBehaviour.Instance?.ShowLoading();
        ApiManager.Begin(ApiManager.API_TYPE.DELETE_MAIL);
        AlertsApi.Post(ConstantConfig.DeleteMailAPI, new RequestMail { pointCode = pointCode, mailAddress = key }, reply =>
        {
            LoadingBehaviour.Instance?.HideLoading(false);
            if (AlertsApi.StatusOf(reply) != StatusCode.SUCCESS)
            {
                Log.Warning("[PointInListEmail] Deletion refused: " + reply);
                NotificationController.Instance?.Show(NotificationType.Toast, "AlertsFailed");
                return;
            }
            ClearData();
            // Set before the reload, whose display turns it into the toast; ClearData does not
            // touch it.
            deleteMailDone = true;
            LoadEmails(pointCode, null);
            ApiManager.Done(ApiManager.API_TYPE.DELETE_MAIL);
        });
    }

    public void OpenRename()
    {
        // The field starts with the name now shown, so the user edits it instead of typing it
        // anew.
        if (inputFieldPoint is not null) inputFieldPoint.text = namepointText?.text ?? "";
        renamePanel?.SetActive(true);
        inputFieldPoint?.ActivateInputField();
    }

    /// <summary>A rename the server took, with the point as it is now registered (the open detail follows it).</summary>
    public event Action<RegisteredPoint>? Renamed;

    /// <summary>Renames the point: a blank name becomes the default name in every language.</summary>
    public void BtnRename()
    {
        // A name of spaces alone is trimmed to nothing and replaced by DefaultPointName.
        var name = (inputFieldPoint?.text ?? "").Trim();
        if (name.Length == 0) name = AlertChoices.DefaultPointName;
        // The whole point is sent, not just the name: code, cluster, position and address go back
        // as loaded.
        var point = new RegisteredPoint
        {
            clusterId = clusterId,
            lat = _lat,
            lon = _lon,
            address = addrespointText?.text ?? "",
            pointCode = pointCode,
            pointName = name,
        };
        ApiManager.Begin(ApiManager.API_TYPE.RENAME_POINT);
        LoadingBehaviour.Instance?.ShowLoading();
        renamePanel?.SetActive(false);
        AlertsApi.Post(ConstantConfig.MyPointsAPI, point, reply =>
        {
            LoadingBehaviour.Instance?.HideLoading(false);
            if (AlertsApi.StatusOf(reply) != StatusCode.CREATE_SUCCESS)
            {
                Log.Warning("[PointInListEmail] Rename refused: " + reply);
                NotificationController.Instance?.Show(NotificationType.Toast, "AlertsFailed");
                return;
            }
            // Pins, header and places list change after the server's consent, so a refused rename
            // leaves them with the old name.
            if (map is not null)
            {
                // The pin keeps the point's own cluster: the pin's payload is the point as registered.
                foreach (var marker in map.markers.WithTag(pointCode)) marker.customData = point.ToJson();
                map.Redraw();
            }
            if (namepointText is not null) namepointText.text = name;
            NotificationController.Instance?.Show(NotificationType.Toast, "AlertsRenamed");
            // The list under this sheet is shown again with the new name; a hidden one reloads when it opens.
            if (list is { isActiveAndEnabled: true }) list.LoadDataRegisteredPoint();
            Renamed?.Invoke(point);
            if (inputFieldPoint is not null) inputFieldPoint.text = "";
            ApiManager.Done(ApiManager.API_TYPE.RENAME_POINT);
        });
    }

    /// <summary>Opens the alert settings of one address of this point.</summary>
    public void OpenSettings(string address)
    {
        // The pair is stored before the panel is activated, so code that runs on activation
        // already finds it.
        EmailSetting.emailAlertSetting = address;
        EmailSetting.pointCodeAlertSetting = pointCode;
        Log.Info("[PointInListEmail] Alert settings of " + address + " at " + pointCode);
        alertEmailSetting?.SetActive(true);
    }

    public void ClearData()
    {
        // Removes addresses, rows and placeholder. The point code, the saved key and the pending
        // toast stay, because the reload after a change still needs the code and the toast.
        listEmail.Clear();
        foreach (var row in emails) Destroy(row.gameObject);
        emails.Clear();
        if (placeholder is not null) Destroy(placeholder);
        placeholder = null;
    }
}

/// <summary>One address row: the address, its delete mark and the button to its alert settings.</summary>
public sealed class EmailSetting : Component
{
    /// <summary>The (point, address) pair whose settings open next.</summary>
    public static string emailAlertSetting { get => Core.ClientSession.Current.Hand.emailAlertSetting; set => Core.ClientSession.Current.Hand.emailAlertSetting = value; }
    /// <summary>
    /// Both values are kept in the current client session and not in this class, so they belong to
    /// whichever session is current at the time of the access.
    /// </summary>
    public static string pointCodeAlertSetting { get => Core.ClientSession.Current.Hand.pointCodeAlertSetting; set => Core.ClientSession.Current.Hand.pointCodeAlertSetting = value; }

    public Text? emailText;
    public Toggle? toggle;
    public Button? btnAlert;
    public PointInListEmail? list;

    /// <summary>
    /// The listener just colours the box; the mark itself is the toggle's isOn, which MarkedKey and
    /// the trash button read.
    /// </summary>
    protected override void Start() => toggle?.onValueChanged.AddListener(Tint);

    public void LoadData(ListEmail mail)
    {
        // The label is more than display: MarkedKey and DataAlertMail read the address back from
        // it, so it must hold the plain address.
        if (emailText is not null) emailText.text = mail.result;
    }

    private void Tint(bool on)
    {
        if (toggle?.targetGraphic is { } box) box.color = on ? PointSetting.MarkedTint : Color.white;
    }

    public void OnToggle()
    {
        // Entering edit mode starts from a clean row. The change is made without an event, so Tint
        // is called by hand.
        toggle?.SetIsOnWithoutNotify(false);
        Tint(false);
        toggle?.gameObject.SetActive(true);
    }

    public void OffToggle()
    {
        // The mark is removed before the toggle is hidden, otherwise a hidden row would still
        // count in MarkedKey.
        toggle?.SetIsOnWithoutNotify(false);
        Tint(false);
        toggle?.gameObject.SetActive(false);
    }

    public void OnBtnAlert() => btnAlert?.gameObject.SetActive(true);

    public void OffBtnAlert() => btnAlert?.gameObject.SetActive(false);

    /// <summary>
    /// A row without a list does nothing; otherwise the panel adds its own point code to this
    /// address.
    /// </summary>
    public void DataAlertMail() => list?.OpenSettings(emailText?.text ?? "");
}
