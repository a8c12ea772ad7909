/*
 * Supplies fixed values shared across the client, plus one that changes: the last map position.
 * The fixed values are compiled into the code that uses them and need no runtime. The position is
 * only forwarded to the current `ClientSession`, so nothing is stored here and a new runtime
 * starts with its own.
 */
namespace Core.Config;

/// <summary>Application-wide constants.</summary>
public static class Const
{
    public const int DEFAULT_ZOOM = 10;

    /// <summary>
    /// `SurveyMonkeyPathConfig.GetSurveyUrl` matches this text exactly: "English" selects `PathEN`,
    /// while "english", "en" or null selects `PathJP`.
    /// </summary>
    public const string ENGLISH = "English";
    public const string JAPANESE = "Japanese";
    public const string EN = "en";
    public const string JA = "ja";
    public const string JP = "jp";

    public const int DEFAULT_TIMEZONE_ID = 32;
    public const int JAPAN_TIMEZONE_ID = 80;

    public const float TRANSPARENT_TEXT_EDIT_ON = 1.0f;
    public const float TRANSPARENT_TEXT_EDIT_OFF = 0.3f;
    public const float TIME_TOAST = 6.0f;

    public const string KEY_NAME_DROPDOWN = "TimezoneDropdown";

    public const string TEN_MINUITE_AMOUNT_JP = "10分雨量 (mm)";
    /// <summary>
    /// Same label as the one above without the " (mm)" unit; a wording change has to be made in
    /// both.
    /// </summary>
    public const string TEN_MINUITE_AMOUNT_NOMM_JP = "10分雨量";
    public const string TEN_MINUITE_AMOUNT_EN = "Amount per 10 min (mm)";
    public const string TEN_MINUITE_AMOUNT_NOMM_EN = "Amount per 10 min";
    public const string ONE_HOUR_AMOUNT_JP = "1時間雨量 (mm)";
    public const string ONE_HOUR_AMOUNT_NOMM_JP = "1時間雨量";
    public const string ONE_HOUR_AMOUNT_EN = "Amount per hour (mm)";
    public const string ONE_HOUR_AMOUNT_NOMM_EN = "Amount per hour";

    public const float VALUE_NO_NOTIFY = -99.0f;
    public const int MINUTE_PER_HOUR = 60;
    public const int DEFAULT_RAIN_CLOUD_SETTING = 30;
    public const int DEFAULT_RAINFALL_SETTING = 100;
    public const int DEFAULT_INTERVAL_TIME_SETTING = 60;
    /// <summary>
    /// Four digits without a colon, unlike `MIDNIGHT_HOUR`, so the two forms never compare equal.
    /// </summary>
    public const string DEFAULT_START_TIME_SETTING = "0700";
    public const string DEFAULT_END_TIME_SETTING = "1900";
    public const int SCALER_NULL = -99;
    public const string START_TIME_IN_CONSTANT_SETTING = "0000";
    public const string END_TIME_IN_CONSTANT_SETTING = "2359";
    public const string MIDNIGHT_HOUR = "00:00";
    public const int NOT_MAIL_LENGTH = 46;

    public const string HELP_LINK = "help";
    public const string PASSWORD_LINK = "password";
    public const string FOGETMAIL_LINK = "MailAddress";
    /// <summary>
    /// Starts with "&amp;", so it fits only after an address that already has a "?" query.
    /// </summary>
    public const string IOS_PARAMETER = "&client=ios";

    /// <summary>The last position the map centred on for the user's or a searched location.</summary>
    public static (float latitude, float longitude) CURRENT_LOCATION { get => ClientSession.Current.Hand.CURRENT_LOCATION; set => ClientSession.Current.Hand.CURRENT_LOCATION = value; }
}
