/*
 * Runs the menu's language buttons and its time-zone row. A language click goes through
 * LanguageChoice, which sets the current language, and then the zone text is written again from
 * the user data. A zone picked in the list stays pending there until ChangedUserSettingTimeZone
 * copies it to the user data, saves it, closes the list and fires the update event.
 */
using Core;
using Core.Config;
using EventManager;
using EventManager.Model;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Model.Timezone;

namespace Ombrelix.Controller.Timezone;

/// <summary>The language and time-zone section of the menu.</summary>
public sealed class LanguageTimezoneController : Component
{
    public Button? englishButton;
    public Button? japanButton;
    public TimeZoneSetting timeZoneSetting = new();
    public GameObject? userTimeZoneSetting;
    public TimezoneController? timezoneController;

    protected override void Start()
    {
        timezoneController = new TimezoneController();
        englishButton?.onClick.AddListener(() => SettingLanguage(true));
        japanButton?.onClick.AddListener(() => SettingLanguage(false));
        LanguageChoice.ShowChoice(englishButton, japanButton, LanguageChoice.IsEnglish(CurrentUserData.language));
        timeZoneSetting.TimeZoneSettingButton?.onClick.AddListener(OnClickTimeZoneSettingButton);
        SetTimeZoneText();
    }

    public void SettingLanguage(bool isEnglish)
    {
        LanguageChoice.ShowChoice(englishButton, japanButton, isEnglish);
        SaveUserData(isEnglish ? Const.ENGLISH : Const.JAPANESE);
        // Comes after the save call, which sets the language that the zone's name is read in.
        SetTimeZoneText();
    }

    public void SaveUserData(string lan) => LanguageChoice.SaveUserData(lan);

    public void SetTimeZoneText()
    {
        timezoneController ??= new TimezoneController();
        // A stored index outside the list shows the default entry, and a zone the database does
        // not know shows "UTC" with "UTC +00:00".
        timezoneController.LocalizationTimeZone(CurrentUserData.language, CurrentUserData.timezoneId, out var placeName, out var offset);
        if (timeZoneSetting.PlaceName is { } name) name.text = placeName;
        if (timeZoneSetting.Offset is { } offsetText) offsetText.text = offset;
    }

    public void OnClickTimeZoneSettingButton() => userTimeZoneSetting?.SetActive(true);

    /// <summary>Confirms the zone picked in the list: stores it, shows it and tells the slider and the menu.</summary>
    public void ChangedUserSettingTimeZone()
    {
        // Must run before the save, which stores the zone, and before the panel is hidden, since
        // the list clears its pending pick when disabled.
        userTimeZoneSetting?.GetComponentInChildren<TimeZoneListController>(includeInactive: true)?.ConfirmPick();
        UserDataUtils.SaveData();
        SetTimeZoneText();
        userTimeZoneSetting?.SetActive(false);
        EventBus.Instance.FireEvent(EventBusType.UPDATE_TIME_ZONE);
    }
}
