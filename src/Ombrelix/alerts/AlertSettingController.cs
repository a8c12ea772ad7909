using System.Collections;
using System.Numerics;
using Alerts.Model;
using Core;
using Core.Config;
using Map.Ombrelix;
using Net;
using Notification.Model;
using Notification.View;
using Ombrelix.Controller.Timezone;
using Ombrelix.Model.Timezone;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Alerts;

/// <summary>
/// The alert settings of one (point, address) pair: loaded from the server when the panel opens, edited in
/// <see cref="CurrentAlertSetting"/> by the pickers, and saved when the user goes back.
/// </summary>
public sealed class AlertSettingController : Component
{
    public RectTransform? content;
    public ScrollRect? scrollRect;
    public Text? timeZoneName;
    public Text? timeZoneOffset;
    public GameObject? timeZoneList;
    public ConditionPicker? rainApproaching;
    public ConditionPicker? accumulated;
    public IntervalTimeCondition? interval;
    public OptionAlertTime? hours;

    /// <summary>Closes the panel, after a save or without one.</summary>
    public Action? close;

    /// <summary>Whether the configuration of the open pair has been loaded.</summary>
    public bool Loaded { get; private set; }

    /// <summary>Counts the showings, so that a save's reply closes only the showing it was sent from.</summary>
    private int _showing;

    /// <summary>A save of this showing is on its way.</summary>
    private bool _saving;

    private TimezoneController? _zones;
    private TimezoneController Zones => _zones ??= new TimezoneController();

    protected override void Awake()
    {
        if (ApiManager.Intance is not { } api) return;
        api.SetHandler(ApiManager.API_TYPE.ALERT_CONFIG, ExecutionGetConfigEmail);
        api.SetHandler(ApiManager.API_TYPE.ALERT_SETTING, BackToListMails);
    }

    protected override void OnEnable()
    {
        if (content is not null) content.anchoredPosition = Vector2.Zero;
        Loaded = false;
        _showing++;
        _saving = false;
        timeZoneList?.SetActive(false);
        StartCoroutine(LoadLater());
    }

    private IEnumerator LoadLater()
    {
        yield return new WaitForSeconds(0.2f);
        ExecutionGetConfigEmail();
    }

    /// <summary>Loads the configuration of the pair handed over by the recipient row.</summary>
    public void ExecutionGetConfigEmail()
    {
        LoadingBehaviour.Instance?.ShowLoading();
        ApiManager.Begin(ApiManager.API_TYPE.ALERT_CONFIG);
        var body = new ParameterMailConfigGet { pointCode = EmailSetting.pointCodeAlertSetting, mailAddress = EmailSetting.emailAlertSetting };
        AlertsApi.Post(ConstantConfig.MailConfigAPI, body, reply =>
        {
            LoadingBehaviour.Instance?.HideLoading(false);
            if (!JsonHelper.TryFromJson<MailConfigGet>(reply, out var got) || got is not { statusCode: StatusCode.SUCCESS, result: { } detail })
            {
                Log.Warning("[AlertSettingController] Configuration not loaded: " + reply);
                NotificationController.Instance?.Show(NotificationType.Toast, "AlertsLoadFailed");
                return;
            }
            CurrentAlertSetting.pointCode = EmailSetting.pointCodeAlertSetting;
            CurrentAlertSetting.mailAddress = EmailSetting.emailAlertSetting;
            CurrentAlertSetting.timeZone = detail.timezone;
            CurrentAlertSetting.language = CurrentUserData.language;
            CurrentAlertSetting.sendStartTime = detail.sendStartTime;
            CurrentAlertSetting.sendEndTime = detail.sendEndTime;
            CurrentAlertSetting.rainCloudAlertSetting = detail.rainCloudAlertSetting;
            CurrentAlertSetting.rainfallAmountAlertSetting = detail.rainfallAmountAlertSetting;
            CurrentAlertSetting.alertInterval = detail.alertInterval;
            RefreshZoneRow();
            hours?.start?.SetTime(detail.sendStartTime);
            hours?.end?.SetTime(detail.sendEndTime);
            hours?.SettingDropdown();
            Loaded = true;
            ApiManager.Done(ApiManager.API_TYPE.ALERT_CONFIG);
        });
    }

    /// <summary>
    /// Going back: saves the configuration and closes on success; a cancelled connection closes without saving.
    /// A panel whose configuration never loaded closes without sending one.
    /// </summary>
    public void BackToListMails()
    {
        var language = AlertChoices.LanguageCode(CurrentUserData.language);
        if (!ApiManager.AlertCancel || !Loaded)
        {
            ApiManager.AlertCancel = true;
            close?.Invoke();
            return;
        }
        var body = new MailConfigEdit
        {
            pointCode = CurrentAlertSetting.pointCode ?? "",
            mailAddress = CurrentAlertSetting.mailAddress ?? "",
            timeZone = CurrentAlertSetting.timeZone ?? "",
            language = language,
            sendStartTime = CurrentAlertSetting.sendStartTime ?? "",
            sendEndTime = CurrentAlertSetting.sendEndTime ?? "",
            rainCloudAlertSetting = CurrentAlertSetting.rainCloudAlertSetting,
            rainfallAmountAlertSetting = CurrentAlertSetting.rainfallAmountAlertSetting,
            alertInterval = CurrentAlertSetting.alertInterval,
        };
        Log.Info("EDIT : " + ConstantConfig.MailEditAPI);
        LoadingBehaviour.Instance?.ShowLoading();
        ApiManager.Begin(ApiManager.API_TYPE.ALERT_SETTING);
        var showing = _showing;
        _saving = true;
        AlertsApi.Post(ConstantConfig.MailEditAPI, body, reply =>
        {
            if (showing == _showing) _saving = false;
            LoadingBehaviour.Instance?.HideLoading(false);
            if (AlertsApi.StatusOf(reply) != StatusCode.UPDATE_SUCCESS)
            {
                Log.Warning("[AlertSettingController] Settings not saved: " + reply);
                NotificationController.Instance?.Show(NotificationType.Toast, "AlertsSaveFailed");
                return;
            }
            ApiManager.Done(ApiManager.API_TYPE.ALERT_SETTING);
            NotificationController.Instance?.Show(NotificationType.Toast, "AlertsSaved");
            if (showing == _showing) close?.Invoke();
        });
    }

    /// <summary>
    /// The panel hidden some other way than going back (the side menu closing, the recipients closing under it):
    /// the edits are saved as going back saves them, unless a save of them is already on its way.
    /// </summary>
    public void SaveOnDismiss()
    {
        if (!_saving) BackToListMails();
    }

    public void OnClickTimeZoneSettingButton() => timeZoneList?.SetActive(true);

    public void ChangedAlertSettingTimeZone()
    {
        timeZoneList?.SetActive(false);
        RefreshZoneRow();
    }

    /// <summary>The zone row: the place name and offset of the setting's zone; empty when it is not in the list.</summary>
    public void RefreshZoneRow()
    {
        var name = "";
        var offset = "";
        var zone = TimeZoneScroll.SelectedIndex(inAlertSettings: true, Zones);
        if (zone >= 0) Zones.LocalizationTimeZone(CurrentUserData.language, zone, out name, out offset);
        if (timeZoneName is not null) timeZoneName.text = name;
        if (timeZoneOffset is not null) timeZoneOffset.text = offset;
    }

    private string? _rowLanguage;

    protected override void Update()
    {
        if (_rowLanguage == CurrentUserData.language) return;
        _rowLanguage = CurrentUserData.language;
        RefreshZoneRow();
        rainApproaching?.StartAddOptionsData(_rowLanguage);
        accumulated?.StartAddOptionsData(_rowLanguage);
        interval?.StartAddOptionsData(_rowLanguage);
        hours?.StartAddOptionsData(_rowLanguage);
    }
}

/// <summary>One choice of a condition picker.</summary>
public sealed class ToggleData : Component
{
    public int value;
    public Text? labelTxt;
    public Toggle? toggle;
}

/// <summary>
/// A condition picker: one choice per value, the one equal to the setting switched on. The rain-approaching
/// picker also switches the interval off with its "no notifying" choice.
/// </summary>
public sealed class ConditionPicker : Component
{
    public readonly List<ToggleData> choices = new();
    public Func<int, bool, string> label = (v, _) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public Func<int> read = () => 0;
    public Action<int> write = _ => { };

    /// <summary>The interval button this picker disables while it is "no notifying"; only the rain-approaching picker has one.</summary>
    public Button? intervalButton;

    public string logName = "";

    public void StartAddOptionsData(string? language)
    {
        if (language is not (Const.JAPANESE or Const.ENGLISH)) return;
        foreach (var choice in choices)
            if (choice.labelTxt is { } t) t.text = label(choice.value, AlertChoices.IsJapanese(language));
    }

    public void OnChangeValue(ToggleData choice)
    {
        if (choice.toggle is not { isOn: true }) return;
        write(choice.value);
        if (logName.Length > 0) Log.Info("CurrentAlertSetting." + logName + " = " + choice.value);
    }

    protected override void Update()
    {
        var current = read();
        foreach (var choice in choices)
            if (choice.toggle is { } t && t.isOn != (choice.value == current)) t.SetIsOnWithoutNotify(choice.value == current);
        if (intervalButton is null) return;
        var off = CurrentAlertSetting.rainCloudAlertSetting == AlertChoices.VALUE_NO_NOTIFY;
        intervalButton.interactable = !off;
        if (off) CurrentAlertSetting.alertInterval = Const.DEFAULT_INTERVAL_TIME_SETTING;
    }
}

/// <summary>The re-notification interval: its button shows the value; a sub-panel picks a new one, committed by OK.</summary>
public sealed class IntervalTimeCondition : Component
{
    public readonly List<ToggleData> choices = new();
    public GameObject? panel;
    public Text? valueText;
    public ScrollRect? parentScroll;
    public int pending;

    private string? _language;

    public void StartAddOptionsData(string? language)
    {
        if (language is not (Const.JAPANESE or Const.ENGLISH)) return;
        _language = language;
        foreach (var choice in choices)
            if (choice.labelTxt is { } t) t.text = AlertChoices.IntervalLabel(choice.value, AlertChoices.IsJapanese(language));
    }

    public void Open()
    {
        pending = CurrentAlertSetting.alertInterval;
        foreach (var choice in choices) choice.toggle?.SetIsOnWithoutNotify(choice.value == pending);
        if (parentScroll is not null) parentScroll.vertical = false;
        panel?.SetActive(true);
    }

    public void OnChangeValue(ToggleData choice)
    {
        if (choice.toggle is { isOn: true }) pending = choice.value;
    }

    public void OkButtonOnClick()
    {
        CurrentAlertSetting.alertInterval = pending;
        Close();
    }

    public void Close()
    {
        foreach (var choice in choices) choice.toggle?.SetIsOnWithoutNotify(false);
        if (parentScroll is not null) parentScroll.vertical = true;
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        if (valueText is not null) valueText.text = AlertChoices.IntervalLabel(CurrentAlertSetting.alertInterval, AlertChoices.IsJapanese(_language ?? CurrentUserData.language));
    }
}

/// <summary>The notification hours: at any hour, or between a start and an end time.</summary>
public sealed class OptionAlertTime : Component
{
    public Dropdown? dropdown;
    public DropdownTime? start;
    public DropdownTime? end;

    /// <summary>The block under the hours, which moves up when the pickers are hidden.</summary>
    public RectTransform? panel1;
    public float pickersShownY = -20;
    public float pickersHiddenY = 85;

    protected override void Start() => dropdown?.onValueChanged.AddListener(_ => OnChangeValue());

    public void StartAddOptionsData(string? language)
    {
        if (dropdown is null || language is not (Const.JAPANESE or Const.ENGLISH)) return;
        var japanese = AlertChoices.IsJapanese(language);
        var selected = dropdown.value;
        dropdown.ClearOptions();
        dropdown.AddOptions([AlertChoices.HoursOptionLabel(OptionSetting.ConstantNotification, japanese), AlertChoices.HoursOptionLabel(OptionSetting.SettingNotificationTime, japanese)]);
        dropdown.SetValueWithoutNotify(selected);
        dropdown.RefreshShownValue();
    }

    public void OnChangeValue()
    {
        if (dropdown is null) return;
        if ((OptionSetting)dropdown.value == OptionSetting.SettingNotificationTime)
        {
            CurrentAlertSetting.sendStartTime = Const.DEFAULT_START_TIME_SETTING;
            CurrentAlertSetting.sendEndTime = Const.DEFAULT_END_TIME_SETTING;
            ShowPickers(true);
            start?.SetTime(Const.DEFAULT_START_TIME_SETTING);
            end?.SetTime(Const.DEFAULT_END_TIME_SETTING);
        }
        else
        {
            CurrentAlertSetting.sendStartTime = Const.START_TIME_IN_CONSTANT_SETTING;
            CurrentAlertSetting.sendEndTime = Const.END_TIME_IN_CONSTANT_SETTING;
            ShowPickers(false);
        }
    }

    /// <summary>Shows the choice that matches the setting: at any hour is exactly 00:00 to 23:59.</summary>
    public void SettingDropdown()
    {
        var constant = CurrentAlertSetting.sendStartTime == Const.START_TIME_IN_CONSTANT_SETTING
                       && CurrentAlertSetting.sendEndTime == Const.END_TIME_IN_CONSTANT_SETTING;
        dropdown?.SetValueWithoutNotify((int)(constant ? OptionSetting.ConstantNotification : OptionSetting.SettingNotificationTime));
        dropdown?.RefreshShownValue();
        if (constant)
        {
            start?.dropdown?.Hide();
            end?.dropdown?.Hide();
        }
        ShowPickers(!constant);
    }

    private void ShowPickers(bool shown)
    {
        start?.gameObject.SetActive(shown);
        end?.gameObject.SetActive(shown);
        if (panel1 is not null) panel1.anchoredPosition = new Vector2(panel1.anchoredPosition.X, shown ? pickersShownY : pickersHiddenY);
    }
}

/// <summary>A start or end time: half-hour options, 15-minute arrows and digit entry into the field.</summary>
public sealed class DropdownTime : Component
{
    public bool isStartTime;
    public Dropdown? dropdown;
    public InputField? inputField;
    public Text? label;
    public TimeOnly currentTime;
    public OptionAlertTime? owner;

    private bool _storing;

    /// <summary>What a time that cannot be read becomes: 07:00 for the start, 19:00 for the end.</summary>
    private TimeOnly Fallback => isStartTime ? new TimeOnly(7, 0) : new TimeOnly(19, 0);

    protected override void Start()
    {
        dropdown?.onValueChanged.AddListener(_ => OnDropdownChangeValue());
        inputField?.onEndEdit.AddListener(_ => OnInputfieldChangeValue());
    }

    public void SetTime(string hhmm)
    {
        var t = AlertTime.FromWire(hhmm) ?? Fallback;
        var text = AlertTime.ToField(t);
        SetField(text);
        currentTime = text == "23:59" ? TimeOnly.MinValue : t;
        if (label is not null) label.text = text;
        dropdown?.SetValueWithoutNotify(AlertTime.OptionIndex(t));
        owner?.SettingDropdown();
    }

    private void SetField(string text)
    {
        _storing = true;
        inputField?.SetTextWithoutNotify(text);
        _storing = false;
    }

    /// <summary>Shows the current time and writes it into the setting; an end at midnight is sent as "2359".</summary>
    public void SetTimeSettingValue()
    {
        var text = AlertTime.FieldText(currentTime, isStartTime);
        SetField(text);
        if (label is not null) label.text = text;
        if (isStartTime) CurrentAlertSetting.sendStartTime = AlertTime.ToWire(text);
        else CurrentAlertSetting.sendEndTime = AlertTime.ToWire(text);
        owner?.SettingDropdown();
    }

    public void OnDropdownChangeValue()
    {
        if (dropdown is null) return;
        currentTime = AlertTime.FromField(AlertTime.Options[Math.Clamp(dropdown.value, 0, AlertTime.Options.Count - 1)]) ?? currentTime;
        SetTimeSettingValue();
    }

    public void OnArrowClick(int factor)
    {
        currentTime = currentTime.AddMinutes(15 * factor);
        SetTimeSettingValue();
    }

    public void OnInputfieldChangeValue()
    {
        if (_storing) return;
        currentTime = AlertTime.FromField(inputField?.text) ?? Fallback;
        SetTimeSettingValue();
    }

    protected override void Update()
    {
        // Digit entry: the field takes no text of its own; the typed digits shift through the hour or the minute part.
        if (inputField is not { isFocused: true }) return;
        var typed = Input.inputString;
        var backspace = Input.GetKeyDown(KeyCode.Backspace);
        if (typed.Length == 0 && !backspace) return;
        var (text, caret) = AlertTime.TypeInto(inputField.text, inputField.caretPosition, typed, backspace);
        if (text == inputField.text && caret == inputField.caretPosition) return;
        SetField(text);
        inputField.caretPosition = caret;
    }
}
