namespace Core.Config;

/// <summary>Server endpoints: a base address of <see cref="ApiConfig"/> followed by a fixed path, built at each read.</summary>
public static class ConstantConfig
{
    public static string AppInfoAPI => GetRainApiPath("/talvek/appinfo");
    public static string RainDataAPI => GetRainApiPath("/talvek/data");
    public static string ScreeningDataAPI => GetRainApiPath("/talvek/data/screening");

    public static string VersionInfoAPI => GetWebApiPath("/api/version/info");
    public static string AuthAPI => GetWebApiPath("/api/auth");
    public static string LogoutAPI => GetWebApiPath("/api/auth/logout");
    public static string MyRadarsAPI => GetWebApiPath("/api/myRadar/radars");
    public static string MyRadarsNameAPI => GetWebApiPath("/api/myRadar/name");
    public static string MyRadarNameAPI => GetWebApiPath("/api/myRadar/name");
    public static string MyPointsAPI => GetWebApiPath("/api/myPoints");
    public static string DeleteMyPointsAPI => GetWebApiPath("/api/myPoints");
    public static string RainfallAPI => GetWebApiPath("/api/rainfall");
    public static string MailAPI => GetWebApiPath("/api/mail");
    public static string MailEditAPI => GetWebApiPath("/api/mail/edit");
    public static string DeleteMailAPI => GetWebApiPath("/api/mail/delete");
    public static string MailConfigAPI => GetWebApiPath("/api/mail/config");

    /// <summary>Plain concatenation: no separator is added or removed.</summary>
    public static string GetRainApiPath(string path) => ConfigProvider.ApiConfig.RainApiDomain + path;

    /// <summary>Plain concatenation: no separator is added or removed.</summary>
    public static string GetWebApiPath(string path) => ConfigProvider.ApiConfig.WebApiDomain + path;
}
