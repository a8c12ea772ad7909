using System.Globalization;
using System.Numerics;
using Core.Config;
using Ombrelix.Maps;

namespace Map.Ombrelix;

/// <summary>Reverse geocoding through the operator's proxy; the reply text comes with the query's completion event.</summary>
public sealed class OmbrelixGoogleGeocoding : GeocodingQuery
{
    /// <summary>The proxy's base address; the configured one unless set.</summary>
    public static string? ProxyOverride { get => Core.ClientSession.Current.Run.GeocodingProxyOverride; set => Core.ClientSession.Current.Run.GeocodingProxyOverride = value; }

    private OmbrelixGoogleGeocoding(string url) : base(url) { }

    public static string Proxy => ProxyOverride ?? ConfigProvider.GoogleApiConfig.Proxy;

    /// <summary>The address of a lookup of (x = longitude, y = latitude); <paramref name="lang"/> may be empty.</summary>
    public static string BuildUrl(Vector2 lnglat, string? lang)
    {
        var url = Proxy.TrimEnd('/') + "/maps/api/geocode/xml?sensor=false&latlng="
            + lnglat.Y.ToString("R", CultureInfo.InvariantCulture) + "," + lnglat.X.ToString("R", CultureInfo.InvariantCulture);
        if (!string.IsNullOrEmpty(lang)) url += "&language=" + Uri.EscapeDataString(lang);
        return url;
    }

    /// <summary>Starts a lookup; subscribe to its events right away.</summary>
    public static OmbrelixGoogleGeocoding Find(Vector2 lnglat, string? lang)
    {
        var query = new OmbrelixGoogleGeocoding(BuildUrl(lnglat, lang));
        query.Send();
        return query;
    }
}
