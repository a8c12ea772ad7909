using System.Globalization;
using System.Xml;

namespace Map.Ombrelix;

/// <summary>
/// Reads a reverse-geocoding reply in the Google Geocoding XML format: its status, and the address components,
/// location and formatted address of the first result that has a formatted address. A reply that is not
/// well-formed XML reads as a failed status.
/// </summary>
public sealed class ProcessingNameLocationXmlResponse
{
    public bool status = true;
    public List<XmlNode> addressComponentNodes = new();
    public XmlNode? geoNode;
    public string? formatedAddress;

    /// <summary>Why the reply could not be read, when it could not.</summary>
    public string? error;

    public ProcessingNameLocationXmlResponse(string? xmlReponse)
    {
        if (string.IsNullOrEmpty(xmlReponse)) return;
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(xmlReponse), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            doc.Load(reader);
        }
        catch (XmlException ex)
        {
            status = false;
            error = ex.Message;
            return;
        }
        if (doc.SelectSingleNode("/GeocodeResponse/status")?.InnerText != "OK")
        {
            status = false;
            return;
        }
        var results = doc.SelectNodes("/GeocodeResponse/result");
        if (results is null) return;
        foreach (XmlNode result in results)
        {
            addressComponentNodes = result.SelectNodes("address_component")?.Cast<XmlNode>().ToList() ?? new();
            geoNode = result.SelectSingleNode("geometry/location");
            if (result.SelectSingleNode("formatted_address") is { } address)
            {
                formatedAddress = address.InnerText;
                break;
            }
        }
    }

    public string? GetValueNodeByType(string type)
    {
        foreach (var component in addressComponentNodes)
        {
            var types = component.SelectNodes("type");
            if (types is null) continue;
            foreach (XmlNode t in types)
                if (t.InnerText == type) return component.SelectSingleNode("long_name")?.InnerText;
        }
        return null;
    }

    public string? GetRoute() => GetValueNodeByType("route");
    public string? GetPremise() => GetValueNodeByType("premise");
    public string? GetSubLocality() => GetValueNodeByType("sublocality");
    public string? GetLocality() => GetValueNodeByType("locality");
    public string? GetAdministrativeAreaLevel1() => GetValueNodeByType("administrative_area_level_1");
    public string? GetAdministrativeAreaLevel2() => GetValueNodeByType("administrative_area_level_2");

    public double GetLatitude() => ReadNumber("lat");
    public double GetLongitude() => ReadNumber("lng");

    public string? GetFormattedAddress() => formatedAddress;

    private double ReadNumber(string name)
        => double.TryParse(geoNode?.SelectSingleNode(name)?.InnerText, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
