/*
 * Builds page addresses from configured domains and paths plus a language choice. IsEnglish
 * settles that choice for the whole class: a language other than Const.ENGLISH gets the Japanese
 * variant. The operator's own pages go through GetURL, while the survey and map licence addresses
 * come from their own config entries.
 */
using Core;
using Core.Config;

namespace Web;

/// <summary>Addresses of the operator's web pages, in the current language; computed at each read.</summary>
public static class URLCreater
{
    public const string LoginPath = "account/login";
    public const string FAQPath = "faq";
    public const string PolicyPath = "policy";
    public const string PersonalInformationPath = "private";
    public const string DownloadPath = "DL";

    public static bool IsEnglish => CurrentUserData.language == Const.ENGLISH;

    public static string Login => GetURL(LoginPath);
    public static string FAQ => GetURL(FAQPath);
    public static string Policy => GetURL(PolicyPath);
    public static string PersonalInformation => GetURL(PersonalInformationPath);
    public static string Download => GetURL(DownloadPath);

    public static string SurveyMonkey
    {
        get
        {
            var survey = ConfigProvider.SurveyMonkeyPathConfig;
            return survey.Domain + (IsEnglish ? survey.PathEN : survey.PathJP);
        }
    }

    /// <summary>
    /// Appends Const.JA for Japanese, where GetURL uses Const.JP; the two are not interchangeable.
    /// </summary>
    public static string OpenStreetMapLicense => ConfigProvider.OpenStreetMapPathConfig.URL + (IsEnglish ? Const.EN : Const.JA);

    /// <summary>
    /// Inserts the slash itself and does not escape the path.
    /// </summary>
    public static string GetURL(string path)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}?lang={2}", ConfigProvider.ApiConfig.WebApiDomain, path, IsEnglish ? Const.EN : Const.JP);
}
