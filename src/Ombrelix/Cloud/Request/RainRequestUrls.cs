using Core.Config;
using Ombrelix.Engine;

namespace Cloud.Request;

/// <summary>The addresses of the three rain-API requests; values are inserted as they are.</summary>
public static class RainRequestUrls
{
    /// <summary>"TWICE" on phones and tablets (Android, iOS), "SAME" everywhere else.</summary>
    public static string Magnification => Application.isMobilePlatform ? "TWICE" : "SAME";

    public static string Region(string clusterId) => string.Format("{0}?clusterId={1}&magnification={2}", ConstantConfig.AppInfoAPI, clusterId, Magnification);

    public static string Grid(string targetTime, string clusterId)
        => string.Format("{0}?dateTime={1}&clusterId={2}&magnification={3}", ConstantConfig.RainDataAPI, targetTime, clusterId, Magnification);

    public static string Screening(string clusterId) => string.Format("{0}?clusterId={1}&magnification={2}", ConstantConfig.ScreeningDataAPI, clusterId, Magnification);
}
