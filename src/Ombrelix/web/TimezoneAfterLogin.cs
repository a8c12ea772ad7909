using Core;
using L10n;
using Ombrelix.Engine;

namespace Web;

/// <summary>The confirmation of the time-zone panel shown after login.</summary>
public sealed class TimezoneAfterLogin : Component
{
    public void OnSubmitTimezone()
    {
        StoredSettings.SetInt(StoredSettingKeys.TIMEZONE_INDEX, CurrentUserData.timezoneId);
        StoredSettings.Save();
        UserDataUtils.SaveData();
        LocalizationData.ChangeLanguage(CurrentUserData.language);
    }
}
